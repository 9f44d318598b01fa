using TestKit;

namespace Play.Tests;

/// <summary>
/// Only a regular file is a profile or a picture: the built program given a device, a fifo or a socket (or a link
/// to one) as the profile, the default one too, or as the picture, is refused in one line with exit code 2 before
/// anything is played, and reads, moves, renames or makes nothing there: the node is as it was, with nothing beside
/// it. Opened, a fifo would hold the run for ever and a copy of the zero device would be read until the memory ran
/// out; saved over, a device would be taken away from every program. Each node is made in the test's own folder.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class NotAFileRunTests
{
    private const string NotKept = ", not a preference file, so the progress could not be kept.";

    // Well past what a refusal takes on a loaded machine, far short of what a run held by the node would.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    public static TheoryData<string> FifosAndSockets => ["a fifo as --profile", "a socket as --profile", "a fifo as the default profile", "a fifo as --profile with --runs", "a fifo as --picture"];

    public static TheoryData<string> Devices => ["a copy of the null device as --profile", "a copy of the zero device as --profile", "a link to a copy of the null device as --profile"];

    [SpecialFileTheory]
    [MemberData(nameof(FifosAndSockets))]
    public void AFifoOrASocketIsRefusedInOneLineAndLeftAsItWas(string row) => Refused(row);

    [DeviceTheory]
    [MemberData(nameof(Devices))]
    public void ADeviceIsRefusedInOneLineAndLeftAsItWas(string row) => Refused(row);

    private static void Refused(string row)
    {
        var folder = TempFiles.NewFolder();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = TempFiles.NewFolder() };
        var (path, args, expected) = Make(row, folder);
        var entries = Entries(folder);
        var nodes = entries.Select(SpecialFiles.NodeOf).ToArray();

        var (code, output, error) = PlayProgram.AsProcess(Limit, environment, args);

        Assert.Equal((2, string.Empty, expected), (code, output, error));
        Assert.Equal(entries, Entries(folder));
        Assert.Equal(nodes, entries.Select(SpecialFiles.NodeOf));
        Assert.Contains(path, entries);
    }

    // The node the row names, in its folder; the command line; and the line it is refused with.
    private static (string Path, string[] Args, string Expected) Make(string row, string folder) => Rows[row](folder, Path.Combine(folder, "p.json"));

    // Each row's node, made in the folder (at the profile given, or where the row says), its command line, and its
    // refusal.
    private static readonly Dictionary<string, Func<string, string, (string Path, string[] Args, string Expected)>> Rows = new()
    {
        ["a fifo as --profile"] = (_, profile) =>
        {
            SpecialFiles.MakeFifo(profile);
            return (profile, ["--derby", "DERBY_001", "--profile", profile], $"--profile: {profile} is a fifo (a named pipe){NotKept}");
        },
        ["a socket as --profile"] = (_, profile) =>
        {
            SpecialFiles.MakeSocket(profile);
            return (profile, ["--derby", "DERBY_001", "--profile", profile], $"--profile: {profile} is a socket{NotKept}");
        },
        ["a fifo as the default profile"] = (folder, _) =>
        {
            var defaultProfile = Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "Quarvel")).FullName, "preferences.json");
            SpecialFiles.MakeFifo(defaultProfile);
            return (Path.Combine(folder, "Quarvel"), ["--derby", "DERBY_001"], $"The profile: {defaultProfile} is a fifo (a named pipe){NotKept}");
        },
        ["a fifo as --profile with --runs"] = (_, profile) =>
        {
            SpecialFiles.MakeFifo(profile);
            return (profile, ["--derby", "DERBY_001", "--runs", "2", "--profile", profile], $"--profile: {profile} is a fifo (a named pipe), not a preference file, so no match could start from a copy of it.");
        },
        ["a fifo as --picture"] = (folder, _) =>
        {
            var picture = Path.Combine(folder, "match.png");
            SpecialFiles.MakeFifo(picture);
            return (picture, ["--derby", "DERBY_001", "--picture", picture, "--new-player"], $"--picture: {picture} is a fifo (a named pipe), not a picture file; it is left as it is.");
        },
        ["a copy of the null device as --profile"] = (_, profile) =>
        {
            SpecialFiles.MakeNullDevice(profile);
            return (profile, ["--derby", "DERBY_001", "--profile", profile], $"--profile: {profile} is a device{NotKept}");
        },
        ["a copy of the zero device as --profile"] = (_, profile) =>
        {
            SpecialFiles.MakeZeroDevice(profile);
            return (profile, ["--derby", "DERBY_001", "--profile", profile], $"--profile: {profile} is a device{NotKept}");
        },
        ["a link to a copy of the null device as --profile"] = (folder, profile) =>
        {
            var device = Path.Combine(folder, "null");
            SpecialFiles.MakeNullDevice(device);
            File.CreateSymbolicLink(profile, device);
            return (profile, ["--derby", "DERBY_001", "--profile", profile], $"--profile: {profile} is a symbolic link to a device ({device}){NotKept}");
        },
    };

    // Every node under the folder, at any depth.
    private static string[] Entries(string folder) => [.. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
}
