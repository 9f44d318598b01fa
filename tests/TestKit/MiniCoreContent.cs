namespace TestKit;

/// <summary>
/// The least content folder the game's core starts from: the core's template ("Assets/UlvaneCore", a core
/// with no manager templates of its own), a version text and a build description. Fixtures write their own
/// managers and documents beside it.
/// </summary>
public static class MiniCoreContent
{
    /// <summary>The version that both the version text and the build description carry.</summary>
    public const string Version = "1.0-test";

    /// <summary>A fresh folder holding the minimal core content.</summary>
    public static string CreateFolder()
    {
        var root = TempFiles.NewFolder();
        Write(root, "Assets/UlvaneCore.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Core.UlvaneCore" }] }] }""");
        Write(root, "Assets/Version.txt", Version);
        Write(root, "BuildInfo.xml", "<Brevane><Version>" + Version + "</Version></Brevane>");
        return root;
    }

    /// <summary>Writes <paramref name="text"/> at <paramref name="relativePath"/> (with its extension) under <paramref name="root"/>, making the folders on the way.</summary>
    public static void Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
