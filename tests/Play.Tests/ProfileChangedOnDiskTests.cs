using Platform.Hosting;
using Platform.Preferences;
using Platform.Storage;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A run saves only over what it read: where the profile's folder is moved away while the run loads it and then moved
/// back, the run has played a new player on a profile it never saw, and saving would replace the player's progress.
/// The profile keeps its dollars; the run says its progress was not kept, and ends with 1. The program runs in this
/// process, the folder moved between its hold and its load, and back as the host starts.
/// </summary>
public sealed class ProfileChangedOnDiskTests
{
    private const string Dollars = "PROFILE_DOLLARS";

    [UnixFact]
    public void AFolderMovedAwayAndBackAsTheProfileLoadsKeepsTheProfilesDollars()
    {
        var folder = Path.Combine(TempFiles.NewFolder(), "saves");
        var away = folder + ".away";
        var profile = Path.Combine(folder, "p.json");
        Directory.CreateDirectory(folder);
        var saved = new PreferenceFile(profile);
        saved.SetInt(Dollars, 3000);
        Assert.True(saved.Flush());

        // Away once the run holds it, with an empty folder in its place where the run makes sure it can save.
        FileHold? HoldThenMoveAway(string path)
        {
            var hold = HeldProfile.HoldOf(path);
            Directory.Move(folder, away);
            Directory.CreateDirectory(folder);
            return hold;
        }

        // Back once the host has loaded the profile, before anything of the game runs.
        var isMovedBack = false;
        void MoveBack(Host host)
        {
            if (!isMovedBack)
            {
                isMovedBack = true;
                Directory.Delete(folder);
                Directory.Move(away, folder);
            }
        }

        Host.Started += MoveBack;
        (int Code, string Output, string Error) run;
        try
        {
            run = PlayProgram.InProcess(HoldThenMoveAway, "--derby", "DERBY_001", "--seed", "1", "--quiet", "--profile", profile);
        }
        finally
        {
            Host.Started -= MoveBack;
        }

        Assert.True(isMovedBack, "the folder was never moved back");
        Assert.True(run.Code == 1, run.Output + run.Error);
        Assert.Equal(1000, ProfileLine.Dollars(run.Output).Before);
        Assert.Equal(3000, new PreferenceFile(profile).GetInt(Dollars));
        var line = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("The progress was not kept: ", StringComparison.Ordinal));
        Assert.Contains($"{profile} changed on disk during this run: a file is there where this run found none", line, StringComparison.Ordinal);
        Assert.DoesNotContain("another run", line, StringComparison.Ordinal);
    }
}
