using Game.Tests.Gui.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.UI;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Effects;

/// <summary>
/// The GUI fixture booted, in frames of 0.125 s (a binary fraction, so elapsed times add up exactly), with
/// one frame stepped so that effects started between frames already see the fixed frame time.
/// </summary>
public abstract class EffectsTestBase : GuiTestBase
{
    protected const float Frame = 0.125f;

    protected EffectsTestBase()
    {
        Boot();
        Host.StepFrame();
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions
        {
            PreferencesPath = options.PreferencesPath,
            ContentRoot = options.ContentRoot,
            IsDevelopmentBuild = options.IsDevelopmentBuild,
            SafeArea = options.SafeArea,
            Scenes = options.Scenes,
            FrameDelta = Frame,
        };
    }

    /// <summary>An image under the UI root's menu rectangle with <paramref name="color"/>.</summary>
    protected static Image AddImage(string name, Color color)
    {
        var rect = RectTransform.Create(name, Gui.UiRoot!.MenuRoot!);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>The routine bound to the object of <paramref name="graphic"/>, or null when none is.</summary>
    protected static Platform.Scenes.Routine? BoundRoutine(Graphic graphic) => graphic.SceneObject.GetComponent<UiRoutineDisposer>()?.Routine;

    /// <summary><paramref name="read"/> now and after each of <paramref name="frames"/> frames.</summary>
    protected List<T> Record<T>(int frames, Func<T> read)
    {
        var values = new List<T> { read() };
        for (var i = 0; i < frames; i++)
        {
            Host.StepFrame();
            values.Add(read());
        }

        return values;
    }

    protected static void Near(float[] expected, IReadOnlyList<float> actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Length == actual.Count, $"Expected {expected.Length} values, got {actual.Count}: {string.Join("; ", actual)}");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"Value {i}: expected {expected[i]}, got {actual[i]} ({string.Join("; ", actual)}).");
        }
    }
}
