/*
 * Exercises the static Prefs calls, which pass their work to the store held in Prefs.Current. One
 * theory clears Current and expects every listed call to throw; the other test sets a real store
 * and compares both sides. Current is shared static state, so each test sets it before calling.
 */
using Platform.Preferences;

namespace Platform.Tests.Preferences;

public sealed class PrefsTests : IDisposable
{
    private readonly PreferenceFolder folder = new();

    public void Dispose()
    {
        // The static reference is cleared before the folder goes, so no later test inherits a
        // store whose file was deleted.
        Prefs.Current = null;
        folder.Dispose();
    }

    /// <summary>
    /// Save returns a value, so a lambda adapts it to Action.
    /// </summary>
    public static TheoryData<string, Action> Calls => new()
    {
        { nameof(Prefs.GetInt), () => Prefs.GetInt("k") },
        { nameof(Prefs.SetInt), () => Prefs.SetInt("k", 1) },
        { nameof(Prefs.GetString), () => Prefs.GetString("k") },
        { nameof(Prefs.SetString), () => Prefs.SetString("k", "v") },
        { nameof(Prefs.HasKey), () => Prefs.HasKey("k") },
        { nameof(Prefs.DeleteKey), () => Prefs.DeleteKey("k") },
        { nameof(Prefs.DeleteAll), Prefs.DeleteAll },
        { nameof(Prefs.Save), () => Prefs.Save() },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EveryCallBeforeTheHostStartsSaysSo(string call, Action act)
    {
        _ = call;
        Prefs.Current = null;

        var exception = Assert.Throws<InvalidOperationException>(act);

        Assert.Contains("the host has not been started", exception.Message);
    }

    [Fact]
    public void CallsGoToTheCurrentStore()
    {
        var store = folder.Open();
        Prefs.Current = store;

        Prefs.SetInt("coins", 10);
        Prefs.SetString("name", "Ada");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");

        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal("Ada", Prefs.GetString("name"));
        // "name" holds text, so reading it as an integer gives the default.
        Assert.Equal(-1, Prefs.GetInt("name", -1));
        Assert.False(Prefs.HasKey("gone"));
        Assert.True(Prefs.Save());
        Assert.Equal(10, folder.Open().GetInt("coins"));

        Prefs.DeleteAll();
        Assert.False(store.HasKey("coins"));
    }
}
