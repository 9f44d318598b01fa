using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using Platform.Storage;
using Platform.Tests.Sdk;
using TestKit;
using TestKit.Sdk;

namespace Platform.Tests.Storage;

/// <summary>
/// Only a regular file is kept: each keeper of a file (the preference file, a whole write, the set-aside of a
/// damaged file, a hold, the consent record, the leaderboard file) that meets a device, a fifo or a socket, or a link
/// to one, where its file should be, refuses it without opening it, says so, and leaves the node as it was with
/// nothing beside it. Opened, a fifo would wait for a writer for ever and a copy of the zero device would be read
/// without end; written over, a device would be taken away from every program.
/// </summary>
public sealed class NotAFileTests : IDisposable
{
    private readonly string root = TempFiles.NewFolder();
    private readonly SdkTestRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<string, string> Keepers(params string[] nodes)
    {
        var rows = new TheoryData<string, string>();
        foreach (var keeper in (string[])["the preference file", "a whole write", "a set-aside", "a hold", "the consent record", "the leaderboard file"])
        {
            foreach (var node in nodes)
            {
                rows.Add(keeper, node);
            }
        }

        return rows;
    }

    public static TheoryData<string, string> FifosAndSockets => Keepers("a fifo", "a socket", "a link to a fifo");

    public static TheoryData<string, string> Devices => Keepers("a copy of the null device", "a copy of the zero device", "a link to a copy of the null device");

    [SpecialFileTheory]
    [MemberData(nameof(FifosAndSockets))]
    public void AFifoOrASocketIsRefusedUnopenedAndLeftAsItWas(string keeper, string node) => Meet(keeper, node);

    [DeviceTheory]
    [MemberData(nameof(Devices))]
    public void ADeviceIsRefusedUnopenedAndLeftAsItWas(string keeper, string node) => Meet(keeper, node);

    private void Meet(string keeper, string node)
    {
        var (path, described) = Make(node);
        var entries = Entries();
        var nodes = entries.Select(SpecialFiles.NodeOf).ToArray();

        var said = WithoutWaiting(path, () => Keep(keeper, path));

        Assert.Contains($"{path} is {described}", said, StringComparison.Ordinal);
        Assert.Equal(entries, Entries());
        Assert.Equal(nodes, entries.Select(SpecialFiles.NodeOf));
    }

    // The node at "p.json", and how the refusal names it.
    private (string Path, string Described) Make(string node)
    {
        var path = Path.Combine(root, "p.json");
        var end = Path.Combine(root, "node");
        switch (node)
        {
            case "a fifo":
                SpecialFiles.MakeFifo(path);
                return (path, "a fifo (a named pipe)");
            case "a socket":
                SpecialFiles.MakeSocket(path);
                return (path, "a socket");
            case "a link to a fifo":
                SpecialFiles.MakeFifo(end);
                File.CreateSymbolicLink(path, end);
                return (path, $"a symbolic link to a fifo (a named pipe) ({end})");
            case "a copy of the null device":
                SpecialFiles.MakeNullDevice(path);
                return (path, "a device");
            case "a copy of the zero device":
                SpecialFiles.MakeZeroDevice(path);
                return (path, "a device");
            default:
                SpecialFiles.MakeNullDevice(end);
                File.CreateSymbolicLink(path, end);
                return (path, $"a symbolic link to a device ({end})");
        }
    }

    // What the keeper said of the path: its refusal, problem or log line. A keeper that goes on with the file does
    // what it would do next (saves, or answers), so that a write over the node would show.
    private string Keep(string keeper, string path)
    {
        switch (keeper)
        {
            case "the preference file":
                var problems = new List<PreferenceProblem>();
                var store = new PreferenceFile(path, problems.Add);
                store.SetInt("PROFILE_DOLLARS", 1000);
                Assert.False(store.Flush());
                Assert.Equal([PreferenceProblemKind.Unreadable, PreferenceProblemKind.WriteFailed], problems.Select(p => p.Kind));
                return problems[0].Message;
            case "a whole write":
                return Assert.Throws<IOException>(() => DurableFile.Replace(path, "whole"u8)).Message;
            case "a set-aside":
                return Assert.Throws<IOException>(() => DamagedFile.SetAside(path, out _)).Message;
            case "a hold":
                return Assert.Throws<IOException>(() => FileHold.TryTake(path)).Message;
            case "the consent record":
                Assert.True(RecordAnswers.Consent(run, path), "the answer holds for this run");
                return Said(StandInConsentPlatformSdk.SdkName);
            default:
                Assert.True(RecordAnswers.Score(run, path), "the score holds for this run");
                return Said(StandInGameServicesSdk.SdkName);
        }
    }

    // The stand-in's one line on the record, which says it is kept for the run only.
    private string Said(string sdk)
    {
        var line = Assert.Single(run.Log, l => l.Level == SdkLogLevel.Error).Line;
        Assert.Contains(sdk, line, StringComparison.Ordinal);
        Assert.Contains("is neither read nor written", line, StringComparison.Ordinal);
        Assert.Contains("kept for this run only", line, StringComparison.Ordinal);
        return line;
    }

    private string[] Entries() => [.. Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal)];

    // A keeper that opens a fifo to read it waits for a writer: after a minute (far beyond any keeper's work, on any
    // machine) the test writes to it, again and again, so that the keeper ends, and fails. The keeper runs on the
    // test's thread, the stand-ins' main thread.
    private static string WithoutWaiting(string path, Func<string> keep)
    {
        var isWaitedOn = false;
        using var kept = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromMinutes(1), kept.Token);
            isWaitedOn = true;
            while (!kept.IsCancellationRequested && FileNode.KindOf(path) == FileKind.Pipe)
            {
                // Each writer waits for a reader of its own, so none is waited on here.
                _ = Task.Run(() => new FileStream(path, FileMode.Open, FileAccess.Write).Dispose());
                await Task.Delay(TimeSpan.FromMilliseconds(100), kept.Token);
            }
        });

        var said = keep();
        kept.Cancel();
        Assert.False(isWaitedOn, $"The keeper waited on {path}: it opened what is no file.");
        return said;
    }
}
