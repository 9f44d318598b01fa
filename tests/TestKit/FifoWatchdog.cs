using System.Runtime.InteropServices;
using Xunit;

namespace TestKit;

/// <summary>
/// Runs work that must never wait on a fifo, and turns a wait into a failure instead of a hang: once the work is
/// still going after a limit far beyond its own (a minute, on any machine), the fifo at the path is opened for
/// writing, again and again until the work ends, which gives a reader waiting on it its writer and then its end.
/// The opens never wait themselves (a fifo nobody reads refuses them at once), and nothing of the code under test is
/// asked: the test made the node, and names where it is.
/// </summary>
public static partial class FifoWatchdog
{
    /// <summary>Far beyond any keeper's own work on any machine.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(1);

    private const int Interval = 100;

    /// <summary>Runs <paramref name="work"/> on this thread and gives what it gave; fails the test when it waited on <paramref name="fifo"/>.</summary>
    public static T Run<T>(string fifo, Func<T> work, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var done = new ManualResetEventSlim();
        var isWaitedOn = false;
        var freeing = Task.Run(() =>
        {
            if (done.Wait(limit ?? DefaultLimit))
            {
                return;
            }

            isWaitedOn = true;
            while (!done.Wait(Interval))
            {
                OpenForWritingNow(fifo);
            }
        });

        T result;
        try
        {
            result = work();
        }
        finally
        {
            done.Set();
            freeing.Wait();
        }

        Assert.False(isWaitedOn, $"The work waited on {fifo}: it opened a fifo as if it were a file.");
        return result;
    }

    // O_WRONLY | O_NONBLOCK: a fifo with a reader opens, one without refuses (ENXIO), a file or device just opens.
    private static void OpenForWritingNow(string path)
    {
        var flags = 1 | (OperatingSystem.IsLinux() ? 0x800 : 0x4);
        var descriptor = Open(path, flags);
        if (descriptor >= 0)
        {
            Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
