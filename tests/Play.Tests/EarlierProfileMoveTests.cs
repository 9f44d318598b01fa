using Platform.Storage;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A profile that an earlier version kept in the home folder reaches the data folder whole or not at all, whenever a
/// kill comes: its move is one rename, and where the rename is refused as crossing mounts (EXDEV), it is played where
/// it is; where no save can go there, it is copied whole and left as it is. Both places are held while it moves.
/// The start runs here, killed at each step through its seams (the kill lets go of the holds, as a process's end
/// does); the next run is the built program, and it plays on the earlier profile's dollars, never a new player's.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class EarlierProfileMoveTests
{
    // Where the start is killed, or None.
    public enum Step
    {
        DataFolderHeld,
        EarlierPlaceHeld,
        Rename,
        CopyWritten,
        CopyOnTheDisk,
        None,
    }

    [UnixTheory]
    [InlineData(Step.DataFolderHeld)]
    [InlineData(Step.EarlierPlaceHeld)]
    [InlineData(Step.Rename)]
    [InlineData(Step.None)]
    public void AMoveRefusedAsCrossingMountsKilledAtEachStepLeavesTheProfileWhole(Step killedAt)
    {
        var home = new PlayerHome();
        PlayerHome.Save(home.EarlierProfile, 7777);
        var earlier = File.ReadAllBytes(home.EarlierProfile);

        var start = Start(home, killedAt);

        if (killedAt == Step.None)
        {
            Assert.Equal(
                $"The profile: {home.EarlierProfile}, where an earlier version of the game kept it, is played there: it could not be moved to {home.Profile} (it is on another file system).",
                start);
        }

        Assert.Equal(earlier, File.ReadAllBytes(home.EarlierProfile));
        Assert.False(File.Exists(home.Profile), "a move that no rename made left a file in the data folder");
        AssertTheNextRunPlaysOn(home);
    }

    [SmallFileSystemTheory]
    [InlineData(Step.CopyWritten)]
    [InlineData(Step.CopyOnTheDisk)]
    [InlineData(Step.None)]
    public void ACopyFromAReadOnlyPlaceKilledAtEachStepLeavesTheProfileWhole(Step killedAt)
    {
        var home = new PlayerHome();
        using var disk = new SmallFileSystem(home.EarlierFolder);
        PlayerHome.Save(home.EarlierProfile, 7777);
        var earlier = File.ReadAllBytes(home.EarlierProfile);
        disk.MakeReadOnly();

        var start = Start(home, killedAt);

        Assert.Equal(killedAt == Step.None, start?.StartsWith($"The profile: copied from {home.EarlierProfile}", StringComparison.Ordinal) ?? false);
        Assert.Equal(earlier, File.ReadAllBytes(home.EarlierProfile));
        Assert.True(!File.Exists(home.Profile) || File.ReadAllBytes(home.Profile).SequenceEqual(earlier), "the copy was left half-made");
        AssertTheNextRunPlaysOn(home);
    }

    // The start of a default run on the home, through seams that kill it at the step; gives the line it ends with.
    private static string? Start(PlayerHome home, Step killedAt)
    {
        var holds = new List<FileHold>();
        var killedAtHold = killedAt switch { Step.DataFolderHeld => 1, Step.EarlierPlaceHeld => 2, _ => 0 };
        FileHold? Hold(string path)
        {
            var hold = HeldProfile.HoldOf(path);
            if (hold is not null)
            {
                holds.Add(hold);
            }

            return hold is not null && holds.Count == killedAtHold ? throw new Killed() : hold;
        }

        string? Move(string from, string to)
        {
            // Both places are the run's while the profile moves: no other run, of this version or an earlier one, is under way.
            Assert.Null(FileHold.TryTake(home.EarlierProfile));
            Assert.Null(FileHold.TryTake(home.Profile));
            return killedAt == Step.Rename ? throw new Killed() : MoveSeams.AcrossMounts(from, to);
        }

        Stream CopyThrough(Stream stream) => killedAt switch
        {
            Step.CopyWritten => new KillingStream(stream, isKilledAtFlush: false),
            Step.CopyOnTheDisk => new KillingStream(stream, isKilledAtFlush: true),
            _ => stream,
        };

        try
        {
            using var held = HeldProfile.TakeDefault(home.Profile, home.EarlierProfile, Hold, Move, CopyThrough);
            Assert.Equal(Step.None, killedAt);
            return held.Note;
        }
        catch (Killed)
        {
            return null;
        }
        finally
        {
            // What a kill leaves held, the system lets go of as the process ends.
            holds.ForEach(hold => hold.Dispose());
        }
    }

    private static void AssertTheNextRunPlaysOn(PlayerHome home)
    {
        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.Equal(7777, ProfileLine.Dollars(output).Before);
    }

    // The end of the process, in the middle of what it was doing.
    private sealed class Killed : Exception;

    // The copy's stream, killed once half the bytes are written, or once they all are, before they are on the disk.
    private sealed class KillingStream(Stream inner, bool isKilledAtFlush) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (isKilledAtFlush)
            {
                inner.Write(buffer);
                return;
            }

            inner.Write(buffer[..(buffer.Length / 2)]);
            throw new Killed();
        }

        public override void Flush()
        {
            inner.Flush();
            if (isKilledAtFlush)
            {
                throw new Killed();
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
