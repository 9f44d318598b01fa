using Platform.Storage;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A picture written over the one before it, as the program writes it: whatever point of the write a kill or a
/// failure strikes, the earlier picture is there byte for byte, and a failed write leaves no file of its own.
/// A kill leaves the files as they are at that moment, so the file is read back at each point of the write.
/// </summary>
public sealed class PictureFileTests
{
    private const int Chunk = 4096;

    // Two pictures of the program's own, of two short matches.
    private static readonly Lazy<(byte[] Earlier, byte[] Later)> Pictures = new(() => (Draw(5), Draw(6)));

    [Fact]
    public void AKillAtAnyPointOfTheWriteLeavesTheEarlierPictureByteForByte()
    {
        var (earlier, later) = Pictures.Value;
        var folder = TempFiles.NewFolder();
        var file = Path.Combine(folder, "match.png");
        File.WriteAllBytes(file, earlier);
        var looked = 0;

        DurableFile.Replace(file, later, stream => new WatchedStream(stream, _ =>
        {
            Assert.Equal(earlier, File.ReadAllBytes(file));
            looked++;
        }));

        Assert.True(looked > later.Length / Chunk, $"looked at {looked} points of the write");
        Assert.Equal(later, File.ReadAllBytes(file));
        Assert.Equal(["match.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Chunk)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AWriteThatFailsLeavesTheEarlierPictureAndNoFileOfItsOwn(int failAt)
    {
        var (earlier, later) = Pictures.Value;
        var folder = TempFiles.NewFolder();
        var file = Path.Combine(folder, "match.png");
        File.WriteAllBytes(file, earlier);

        // -1: at the last byte; int.MaxValue: when all is written, as it is flushed.
        var at = failAt < 0 ? later.Length - 1 : Math.Min(failAt, later.Length);
        var failure = Assert.Throws<IOException>(() => DurableFile.Replace(file, later, stream => new WatchedStream(stream, written =>
        {
            if (written >= at)
            {
                throw new IOException("No space left on device");
            }
        }, at)));

        Assert.Equal("No space left on device", failure.Message);
        Assert.Equal(earlier, File.ReadAllBytes(file));
        Assert.Equal(["match.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    private static byte[] Draw(int seed)
    {
        var file = TempFiles.NewPath("match.png");
        string[] args = ["--derby", "DERBY_002", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "2", "--quiet", "--picture", file, "--profile", TempFiles.NewPath("profile.json")];
        Assert.Equal(0, Program.Main(args));
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// Passes writes on in chunks (one of them ending at byte <c>breakAt</c>), calling <c>beforeEach</c> with the
    /// bytes written so far before each chunk, and with <see cref="long.MaxValue"/> before the flush.
    /// </summary>
    private sealed class WatchedStream(Stream inner, Action<long> beforeEach, long breakAt = long.MaxValue) : Stream
    {
        private long written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => written;

        public override long Position
        {
            get => written;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (!buffer.IsEmpty)
            {
                var piece = buffer[..(int)Math.Min(Math.Min(Chunk, buffer.Length), written < breakAt ? breakAt - written : Chunk)];
                beforeEach(written);
                inner.Write(piece);
                inner.Flush();
                written += piece.Length;
                buffer = buffer[piece.Length..];
            }
        }

        public override void Flush()
        {
            beforeEach(long.MaxValue);
            inner.Flush();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
