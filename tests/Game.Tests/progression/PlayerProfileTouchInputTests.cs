/*
 * Checks how the player profile loads, announces and stores the touch input scheme kept under
 * PROFILE_TOUCHINPUTMODE. Two tests put a raw string into the preferences before Boot, since the
 * profile takes its scheme from there as the managers start; the third changes the scheme on a
 * running host, saves, and restarts to read it back. The fallback comes from the input manager
 * template, which also has to be written before Boot.
 */
using Platform.Preferences;
using Quarvel.Input.Touch;

namespace Game.Tests.Progression;

public sealed class PlayerProfileTouchInputTests : ProgressionTestBase
{
    private void WriteInputManager(TouchInputMode defaultMode)
        => WriteContent(
            "Assets/Managers/QvInputManager.json",
            $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Input.QvInputManager", "DefaultInputMode": "{{defaultMode}}" }] }] }""");

    /// <summary>
    /// In these rows a stored value counts when it is the exact member name. Wrong case, digits and
    /// the empty string give the default with a warning, while a missing key (null) gives the same
    /// default silently.
    /// </summary>
    [Theory]
    [InlineData(null, TouchInputMode.AccelerometerSliders, false)]
    [InlineData("ArrowPedals", TouchInputMode.ArrowPedals, false)]
    [InlineData("AccelerometerSliders", TouchInputMode.AccelerometerSliders, false)]
    [InlineData("arrowpedals", TouchInputMode.AccelerometerSliders, true)]
    [InlineData("1", TouchInputMode.AccelerometerSliders, true)]
    [InlineData("7", TouchInputMode.AccelerometerSliders, true)]
    [InlineData("", TouchInputMode.AccelerometerSliders, true)]
    public void TheStoredSchemeIsLoadedByNameElseTheInputManagersDefault(string? stored, TouchInputMode expected, bool warns)
    {
        WriteInputManager(TouchInputMode.AccelerometerSliders);
        if (stored is not null)
        {
            Prefs.SetString("PROFILE_TOUCHINPUTMODE", stored);
        }

        Boot();

        Assert.Equal(expected, Profile.TouchInputMode);
        string[] warnings = warns ? ["Unable to load touch input mode preferences. Using default touch input mode."] : [];
        Assert.Equal(warnings, Warnings());
    }

    [Fact]
    public void WithoutTheGamesInputManagerTheSchemeIsArrowPedals()
    {
        // With an unknown name in the store and no template written, neither source can supply the
        // expected ArrowPedals.
        Prefs.SetString("PROFILE_TOUCHINPUTMODE", "Sideways");

        Boot();

        Assert.Equal(TouchInputMode.ArrowPedals, Profile.TouchInputMode);
    }

    [Fact]
    public void TheChosenSchemeReachesTheStoreOnlyThroughSaveAndIsAnnouncedEvenWhenUnchanged()
    {
        WriteInputManager(TouchInputMode.ArrowPedals);
        Boot();
        var heard = new List<TouchInputMode>();
        Profile.OnTouchInputModeChanged += heard.Add;

        // ArrowPedals is already the template's default, so this assignment changes nothing and
        // yet must be heard.
        Profile.TouchInputMode = TouchInputMode.ArrowPedals;
        Profile.SetInputTouchMode(TouchInputMode.AccelerometerSliders);
        Assert.False(Prefs.HasKey("PROFILE_TOUCHINPUTMODE"));
        Profile.Save();

        Assert.Equal([TouchInputMode.ArrowPedals, TouchInputMode.AccelerometerSliders], heard);
        Assert.Equal("AccelerometerSliders", Prefs.GetString("PROFILE_TOUCHINPUTMODE"));
        // The template's default is ArrowPedals, so AccelerometerSliders after the restart can
        // only come from the store.
        Restart();
        Assert.Equal(TouchInputMode.AccelerometerSliders, Profile.TouchInputMode);
    }
}
