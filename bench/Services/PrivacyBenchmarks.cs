/*
 * Measures a host frame with and without the game's privacy manager, using a small content folder
 * written for the run. The set-up writes the files, boots the core from them, records consent if
 * the manager is present, and steps ten frames before checking the state. The benchmark then steps
 * one frame at a time on that host.
 */
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Privacy;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Bench.Services;

/// <summary>
/// A frame of a core whose only manager is the game's privacy manager, consent recorded and saved: the
/// manager's per-frame step finds no save waiting. The frame of an empty core is the baseline.
/// </summary>
[MemoryDiagnoser]
public class PrivacyBenchmarks
{
    private Host host = null!;

    [Params(false, true)]
    public bool WithPrivacyManager { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var root = TempFiles.NewFolder();
        Write(root, "Assets/UlvaneCore.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Core.UlvaneCore" }] }] }""");
        Write(root, "Assets/Version.txt", "1.0-bench");
        Write(root, "BuildInfo.xml", "<Brevane><Version>1.0-bench</Version></Brevane>");
        if (WithPrivacyManager)
        {
            // This template is the only content that differs between the two parameter values, so
            // the gap between their results is the manager's cost.
            Write(root, "Assets/Managers/QvPrivacyManager.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Privacy.QvPrivacyManager" }] }] }""");
        }

        // The files must be on disk before the host loads content from this root. Its one scene
        // builds nothing, which keeps other objects out of the frame.
        host = new Host(new HostOptions
        {
            PreferencesPath = TempFiles.NewPath("bench.json"),
            ContentRoot = root,
            Scenes = [new CodeSceneSource("Level", _ => { })],
        });
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        if (WithPrivacyManager)
        {
            var manager = QvPrivacyManager.Instance ?? throw new InvalidOperationException("The privacy manager did not load.");
            manager.SetConsentToAll(true);
        }

        host.StepFrames(10);
        // A consent record must exist exactly when the manager does, and no preference may still
        // be waiting to be saved, or the frames would include that write.
        if (WithPrivacyManager != PrivacyManager.HasConsentRecord(PrivacyOptions.Personalization) || host.Preferences.IsDirty)
        {
            throw new InvalidOperationException("The benchmark's consent is not set up as intended.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StepOneFrame() => host.StepFrame();

    private static void Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        // WriteAllText does not create missing folders, so nested ones such as Assets/Managers are
        // made first; an existing folder is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
