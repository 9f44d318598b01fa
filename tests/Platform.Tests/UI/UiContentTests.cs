/*
 * Checks that a dialog described in a JSON file loads as a UI template with the authored layout,
 * and that a copy placed in a canvas is laid out against that canvas and can be tapped.
 * WriteContent builds a small content folder on disk, CreateOptions points the host at it, and the
 * test then loads the template by its path without the file extension.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class UiContentTests : HostTestBase
{
    /// <summary>
    /// Written once, when the type is initialised, and reused by each call of CreateOptions, which
    /// asks for a new preferences path each time.
    /// </summary>
    private static readonly string ContentRoot = WriteContent();

    protected override HostOptions CreateOptions() => new() { ContentRoot = ContentRoot, PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void AUiTemplateIsLaidOutAsAuthoredAndItsCopyInTheCanvasItIsPlacedIn()
    {
        var ui = new UiFixture();
        var template = Resources.Load<SceneObject>("Assets/UI/Dialog")!;
        var templateRect = Assert.IsType<RectTransform>(template.Transform);
        Assert.Equal(new Vector2(600, 400), templateRect.Rect.Size);
        // The button's size can be read from the template itself, before a copy or a canvas is
        // involved.
        var templateButton = (RectTransform)templateRect.Find("Ok")!;
        Assert.Equal(new Vector2(200, 60), templateButton.Rect.Size);

        // In the canvas the 600 x 400 dialog is centred on (960, 540), so its bottom edge is at
        // 540 - 200 = 340, and the 200-wide button starts at x 960 - 100 = 860.
        var copy = EngineObject.Instantiate(template, ui.Root);
        var button = copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The dialog is centred on the 1920 x 1080 screen; its button sits 20 above its bottom edge.
        Assert.True(button.RectTransform.GetScreenRect().ApproximatelyEquals(new Rect(860, 340 + 20, 200, 60), 0.01f), button.RectTransform.GetScreenRect().ToString());
        Assert.Equal("OK", UiDriver.GetLabel(button));
        // The label inside the button has RaycastTarget off, so a touch at the centre is left to
        // the button's own image.
        new UiDriver(Host).Tap(button);
        Assert.Equal(1, clicks);
        Assert.Empty(Problems());
    }

    private static string WriteContent()
    {
        // The folders below must match the path given to Resources.Load: Assets/UI/Dialog finds
        // Assets/UI/Dialog.json under this root.
        var root = TempFiles.NewFolder();
        Directory.CreateDirectory(Path.Combine(root, "Assets", "UI"));
        File.WriteAllText(Path.Combine(root, "BuildInfo.xml"), "<BuildInfo><Version>1</Version></BuildInfo>");
        File.WriteAllText(Path.Combine(root, "Settings.xml"), "<settings><properties></properties></settings>");

        // The image is listed before the rect transform on the button: either order is the same object.
        File.WriteAllText(Path.Combine(root, "Assets", "UI", "Dialog.json"), """
            {
              "kind": "template",
              "objects": [
                {
                  "components": [
                    { "type": "Platform.UI.RectTransform", "SizeDelta": [600, 400] },
                    { "type": "Platform.UI.Image", "Color": [0, 0, 0, 0.5] }
                  ],
                  "children": [
                    {
                      "name": "Ok",
                      "components": [
                        { "type": "Platform.UI.Image" },
                        { "type": "Platform.UI.RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "SizeDelta": [200, 60], "AnchoredPosition": [0, 20] },
                        { "type": "Platform.UI.Button" }
                      ],
                      "children": [
                        {
                          "name": "Label",
                          "components": [
                            { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                            { "type": "Platform.UI.Label", "Text": "OK", "RaycastTarget": false }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            }
            """);
        return root;
    }
}
