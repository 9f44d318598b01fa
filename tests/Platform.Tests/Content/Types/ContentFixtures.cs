using Platform.Content;
using TestKit;

namespace Platform.Tests.Content;

/// <summary>The fixture content folder copied next to the tests, and the short names its documents use.</summary>
public static class ContentFixtures
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "ContentFixtures");

    public static void RegisterTypes()
    {
        ContentTypes.Register<TestCar>();
        ContentTypes.Register<TestWheel>();
        ContentTypes.Register<TestPreset>();
        ContentTypes.Register<TestManager>();
        ContentTypes.Register<TestGuiManager>();
        ContentTypes.Register<TestRect>();
        ContentTypes.Register<Counter>();
        ContentTypes.Register<RecordingBehaviour>("Recorder");
    }

    /// <summary>A fresh content folder holding <paramref name="files"/> (content-relative name → text).</summary>
    public static string Folder(params (string File, string Text)[] files)
    {
        var root = TempFiles.NewFolder();
        foreach (var (file, text) in files)
        {
            var full = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        return root;
    }
}
