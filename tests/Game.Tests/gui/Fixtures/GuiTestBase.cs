using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using Button = Platform.UI.Button;

namespace Game.Tests.Gui.Fixtures;

/// <summary>
/// A host over a small content folder: a quiet core, the shipped graphics and GUI managers with the shipped
/// UI root and frame-rate overlay templates, and two empty code scenes, "Level" (the first) and "Other".
/// Tests may rewrite a content file before <see cref="Boot"/>. The screen is 1920 x 1080, so the GUI camera
/// (orthographic, 5 units high above and below its centre) shows 108 pixels per world unit.
/// </summary>
public abstract class GuiTestBase : HostTestBase
{
    protected const string Level = "Level";
    protected const string Other = "Other";

    /// <summary>Pixels per world unit of the GUI camera on a 1080-pixel-high screen.</summary>
    protected const float PixelsPerUnit = 108f;

    private static readonly string[] ShippedFiles =
    [
        "EngineAssets/Managers/GuiManager.json",
        "EngineAssets/Managers/GraphicsManager.json",
        "EngineAssets/Gui/UiRoot.json",
        "EngineAssets/Gui/ProfilingOverlay.json",
    ];

    // Set before the base constructor asks for the options: field initialisers run first.
    private readonly string contentRoot = CreateContent();

    private UiDriver? driver;

    protected GuiTestBase() => RecordingElement.DefaultLog = Calls;

    protected CallLog Calls { get; } = new();

    protected UiDriver Driver => driver ??= new UiDriver(Host);

    protected static GuiManager Gui => Manager<GuiManager>.Instance ?? throw new InvalidOperationException("No GUI manager.");

    protected static Transform GuiRoot => UlvaneCore.GetTransform(CoreTransforms.UI) ?? throw new InvalidOperationException("No \"Gui\" root.");

    protected virtual bool IsDevelopmentBuild => false;

    protected virtual Rect? SafeArea => null;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = contentRoot,
        IsDevelopmentBuild = IsDevelopmentBuild,
        SafeArea = SafeArea,
        Scenes = [new CodeSceneSource(Level, _ => { }), new CodeSceneSource(Other, _ => { })],
    };

    /// <summary>Writes <paramref name="text"/> at <paramref name="relativePath"/> (with its extension) in the content folder.</summary>
    protected void WriteContent(string relativePath, string text) => MiniCoreContent.Write(contentRoot, relativePath, text);

    /// <summary>Loads "Level" and starts the core, which makes the managers.</summary>
    protected void Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>Loads a scene of the build list at the end of a frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    /// <summary>
    /// A world-space element under <paramref name="parent"/> (the "Gui" root when null) at a local position,
    /// with a pick box of <paramref name="box"/> (one unit when null; none for <see cref="Vector3.Zero"/>)
    /// and handlers that write "Name.down", "Name.up" and "Name.clicked" to <see cref="Calls"/>.
    /// </summary>
    protected RecordingElement AddElement(string name, Vector3 localPosition, Transform? parent = null, Vector3? box = null)
    {
        var obj = new SceneObject(name, parent ?? GuiRoot);
        obj.Transform.LocalPosition = localPosition;
        var boxSize = box ?? Vector3.One;
        if (boxSize != Vector3.Zero)
        {
            PickBoxes.Add(obj, boxSize);
        }

        var element = obj.AddComponent<RecordingElement>();
        element.OnPressedDown += c => Calls.Add(c.Name + ".down");
        element.OnPressedUp += c => Calls.Add(c.Name + ".up");
        element.OnClicked += c => Calls.Add(c.Name + ".clicked");
        return element;
    }

    /// <summary>Where the GUI camera shows <paramref name="element"/>'s position, in screen pixels.</summary>
    protected static Vector2 ScreenPointOf(GuiComponent element)
    {
        var point = Gui.GuiCamera!.WorldToScreenPoint(element.Transform.Position);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>The calls of the log about the press protocol ("down", "up", "clicked" handlers), in order.</summary>
    protected string[] Presses() => Calls.Calls.Where(c => c.EndsWith(".down", StringComparison.Ordinal) || c.EndsWith(".up", StringComparison.Ordinal) || c.EndsWith(".clicked", StringComparison.Ordinal)).ToArray();

    /// <summary>A screen-space button under the UI root's menu rectangle, covering <paramref name="pixels"/> from the canvas's lower-left corner.</summary>
    protected static Button AddScreenButton(string name, Rect pixels)
    {
        var rect = RectTransform.Create(name, Gui.UiRoot!.MenuRoot!);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = pixels.Size;
        rect.AnchoredPosition = pixels.Position;
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        foreach (var file in ShippedFiles)
        {
            var target = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(ContentLoader.DefaultRoot, file), target);
        }

        return root;
    }
}
