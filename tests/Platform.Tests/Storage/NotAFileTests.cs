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
    // Opens raced against the swap of a name: a fifth to a third of them meet the fifo here.
    private const int RacingOpens = 2000;
    private const int MostRacingOpens = 200_000;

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

        // A keeper that opens a fifo to read it waits for a writer: the watchdog gives it one, and the test fails.
        // The keeper runs on the test's thread, the stand-ins' main thread.
        var said = FifoWatchdog.Run(path, () => Keep(keeper, path));

        Assert.Contains($"{path} is {described}", said, StringComparison.Ordinal);
        Assert.Equal(entries, Entries());
        Assert.Equal(nodes, entries.Select(SpecialFiles.NodeOf));
    }

    // The node at "p.json", and how the refusal names it.
    private (string Path, string Described) Make(string node)
    {
        var path = Path.Combine(root, "p.json");
        return (path, Nodes[node](path, Path.Combine(root, "node")));
    }

    // Each node made at the path (a link's end at the second path), and how the refusal names it.
    private static readonly Dictionary<string, Func<string, string, string>> Nodes = new()
    {
        ["a fifo"] = (path, _) =>
        {
            SpecialFiles.MakeFifo(path);
            return "a fifo (a named pipe)";
        },
        ["a socket"] = (path, _) =>
        {
            SpecialFiles.MakeSocket(path);
            return "a socket";
        },
        ["a link to a fifo"] = (path, end) =>
        {
            SpecialFiles.MakeFifo(end);
            File.CreateSymbolicLink(path, end);
            return $"a symbolic link to a fifo (a named pipe) ({end})";
        },
        ["a copy of the null device"] = (path, _) =>
        {
            SpecialFiles.MakeNullDevice(path);
            return "a device";
        },
        ["a copy of the zero device"] = (path, _) =>
        {
            SpecialFiles.MakeZeroDevice(path);
            return "a device";
        },
        ["a link to a copy of the null device"] = (path, end) =>
        {
            SpecialFiles.MakeNullDevice(end);
            File.CreateSymbolicLink(path, end);
            return $"a symbolic link to a device ({end})";
        },
    };

    // What the keeper said of the path: its refusal, problem or log line. A keeper that goes on with the file does
    // what it would do next (saves, or answers), so that a write over the node would show.
    private string Keep(string keeper, string path) => Keeps[keeper](run, path);

    // Each keeper of a file, in the run whose stand-ins keep the records.
    private static readonly Dictionary<string, Func<SdkTestRun, string, string>> Keeps = new()
    {
        ["the preference file"] = (_, path) =>
        {
            var problems = new List<PreferenceProblem>();
            var store = new PreferenceFile(path, problems.Add);
            store.SetInt("PROFILE_DOLLARS", 1000);
            Assert.False(store.Flush());
            Assert.Equal([PreferenceProblemKind.Unreadable, PreferenceProblemKind.WriteFailed], problems.Select(p => p.Kind));
            return problems[0].Message;
        },
        ["a whole write"] = (_, path) => Assert.Throws<NotAFileException>(() => DurableFile.Replace(path, "whole"u8)).Message,
        ["a set-aside"] = (_, path) => Assert.Throws<NotAFileException>(() => DamagedFile.SetAside(path, out var _)).Message,
        ["a hold"] = (_, path) => Assert.Throws<NotAFileException>(() => FileHold.TryTake(path)).Message,
        ["the consent record"] = (run, path) =>
        {
            Assert.True(RecordAnswers.Consent(run, path), "the answer holds for this run");
            return Said(run, StandInConsentPlatformSdk.SdkName);
        },
        ["the leaderboard file"] = (run, path) =>
        {
            Assert.True(RecordAnswers.Score(run, path), "the score holds for this run");
            return Said(run, StandInGameServicesSdk.SdkName);
        },
    };

    // The stand-in's one line on the record, which says it is kept for the run only.
    private static string Said(SdkTestRun run, string sdk)
    {
        var line = Assert.Single(run.Log, l => l.Level == SdkLogLevel.Error).Line;
        Assert.Contains(sdk, line, StringComparison.Ordinal);
        Assert.Contains("is neither read nor written", line, StringComparison.Ordinal);
        Assert.Contains("kept for this run only", line, StringComparison.Ordinal);
        return line;
    }

    private string[] Entries() => [.. Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal)];

    // The run's hold asked what the profile is as it was taken; a fifo put at the name since is met by the load, which
    // opens it without waiting, asks the open file what it is, refuses it in one problem, and never saves over it.
    // Rows: whether a profile was there before the fifo.
    [SpecialFileTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFifoPutAtAHeldProfileAfterTheHoldIsRefusedByTheLoad(bool wasAProfileThere)
    {
        var path = Path.Combine(root, "p.json");
        if (wasAProfileThere)
        {
            File.WriteAllText(path, "{\"format\":\"quarvel-preferences\",\"version\":1,\"entries\":[]}");
        }

        using var hold = FileHold.TryTake(path)!;
        File.Delete(path);
        SpecialFiles.MakeFifo(path);
        var fifo = SpecialFiles.NodeOf(path);
        var problems = new List<PreferenceProblem>();

        var store = FifoWatchdog.Run(path, () => new PreferenceFile(hold, problems.Add));
        store.SetInt("PROFILE_DOLLARS", 1000);

        Assert.False(store.Flush());
        Assert.Equal([PreferenceProblemKind.Unreadable, PreferenceProblemKind.WriteFailed], problems.Select(p => p.Kind));
        Assert.Contains($"{path} is a fifo (a named pipe), not a preference file", problems[0].Message, StringComparison.Ordinal);
        Assert.Equal(fifo, SpecialFiles.NodeOf(path));
    }

    // Each opener that races the swap, and what it met: null for the file (or no node, between two renames), else its refusal.
    private static readonly Dictionary<string, Func<string, string?>> Openers = new()
    {
        ["the preference file's load"] = path =>
        {
            var problems = new List<PreferenceProblem>();
            _ = new PreferenceFile(path, problems.Add);
            return problems.SingleOrDefault()?.Message;
        },
        ["a lock's take"] = path =>
        {
            try
            {
                using var held = FileLock.TryTake(path, mayCreate: false);
                Assert.NotNull(held);
                return null;
            }
            catch (FileNotFoundException)
            {
                return null;
            }
            catch (NotAFileException ex)
            {
                return ex.Message;
            }
        },
    };

    // The race as a person or a program could run it: the name swapped between a file and a fifo by renames, again
    // and again, while it is opened. A path asked what it is before an open that may wait would, now and then, open
    // the fifo that came in between and wait on it; each open here ends at once, with the file or refusing the fifo.
    [SpecialFileTheory]
    [InlineData("the preference file's load")]
    [InlineData("a lock's take")]
    public void OpensRacingASwapOfTheNameNeverWait(string opener)
    {
        var path = Path.Combine(root, "p.json");
        var (spare, moving) = (path + ".spare", path + ".moving");
        File.WriteAllText(path, "{\"format\":\"quarvel-preferences\",\"version\":1,\"entries\":[]}");
        SpecialFiles.MakeFifo(spare);
        using var stop = new CancellationTokenSource();
        var swapping = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Three renames, so that the name is without a node only between two of them.
                File.Move(path, moving);
                File.Move(spare, path);
                File.Move(moving, spare);
            }
        });

        // Counted, the refusals show that the race was run: the opens go on past their number, up to the most,
        // until one has met the fifo. Each refusal names it.
        var refusals = new List<string>();
        var opens = 0;
        try
        {
            for (; opens < RacingOpens || (refusals.Count == 0 && opens < MostRacingOpens); opens++)
            {
                if (FifoWatchdog.Run(path, () => Openers[opener](path)) is { } refusal)
                {
                    refusals.Add(refusal);
                }
            }
        }
        finally
        {
            stop.Cancel();
            swapping.Wait();
        }

        Assert.True(refusals.Count > 0, $"None of {opens} opens met the fifo swapped in at {path}: the race did not happen.");
        Assert.All(refusals, refusal => Assert.Contains($"{path} is a fifo (a named pipe), not a", refusal, StringComparison.Ordinal));
    }
}
