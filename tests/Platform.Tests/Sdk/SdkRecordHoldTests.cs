using Platform.Sdk;
using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using Platform.Storage;
using TestKit;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

/// <summary>
/// A stand-in's record that this run cannot hold (its lock file cannot be made or locked) is read but never
/// written: unheld, a write could go over that of another run, which nothing would keep out. The answer holds for the
/// run, and the log says so once.
/// </summary>
public sealed class SdkRecordHoldTests : IDisposable
{
    private readonly SdkTestRun run = new();

    public void Dispose() => run.Dispose();

    // Each record: its stand-in's name in the log, and its player's answer given on the path.
    private static readonly Dictionary<string, (string Sdk, string Record, Func<SdkTestRun, string, bool> Answer)> Records = new()
    {
        ["the consent record"] = (StandInConsentPlatformSdk.SdkName, "consent record", RecordAnswers.Consent),
        ["the leaderboard file"] = (StandInGameServicesSdk.SdkName, "leaderboard file", RecordAnswers.Score),
    };

    [Theory]
    [InlineData("the consent record")]
    [InlineData("the leaderboard file")]
    public void ARecordThatCannotBeHeldIsNeverWritten(string record)
    {
        var (sdk, name, answer) = Records[record];
        var path = TempFiles.NewPath("record.json");

        // A folder where the lock file goes: no lock can be made, and nothing else is wrong.
        Directory.CreateDirectory(FileHold.LockPathOf(path));

        Assert.True(answer(run, path), "the answer holds for this run");

        Assert.False(File.Exists(path), "the record was written unheld");
        var line = Assert.Single(run.Log, l => l.Level == SdkLogLevel.Error).Line;
        Assert.Contains(sdk, line, StringComparison.Ordinal);
        Assert.Contains($"The {name} \"{path}\" cannot be held (", line, StringComparison.Ordinal);
        Assert.EndsWith("it is read, and what this run changes is kept for this run only.", line, StringComparison.Ordinal);
    }
}
