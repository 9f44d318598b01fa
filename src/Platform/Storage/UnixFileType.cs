using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Storage;

/// <summary>
/// The type bits of a file's mode, asked of the system by path without opening it (the runtime gives only its
/// permission bits). Linux answers through statx, whose record has one layout on every architecture; macOS
/// through stat, whose record starts with a 32-bit device number and then the 16-bit mode on both its
/// architectures. Elsewhere nothing is asked.
/// </summary>
internal static partial class UnixFileType
{
    public const int TypeMask = 0xF000;
    public const int Pipe = 0x1000;
    public const int CharacterDevice = 0x2000;
    public const int Folder = 0x4000;
    public const int BlockDevice = 0x6000;
    public const int Regular = 0x8000;
    public const int Socket = 0xC000;

    private const int CurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxMaskOffset = 0;
    private const int StatxModeOffset = 28;
    private const int AppleModeOffset = 4;

    // Larger than either record (statx's is 256 bytes, macOS's stat 144): the system writes the whole of it.
    private const int RecordLength = 512;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    /// <summary>
    /// The type bits of what <paramref name="path"/> names, its links followed; 0 when nothing is there; null where
    /// the system cannot say (not asked here, or refused for another reason than a missing name).
    /// </summary>
    public static int? Of(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        var name = Encoding.UTF8.GetBytes(path + "\0");
        var record = new byte[RecordLength];
        int result, error;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                result = Statx(CurrentFolder, name, 0, StatxType, record);
                error = Marshal.GetLastPInvokeError();
                if (result == 0 && (BitConverter.ToUInt32(record, StatxMaskOffset) & StatxType) == 0)
                {
                    return null;
                }
            }
            else
            {
                result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? AppleStatX64(name, record) : AppleStat(name, record);
                error = Marshal.GetLastPInvokeError();
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library too old to have the call: the path is taken as a file.
            return null;
        }

        if (result != 0)
        {
            return error is NoSuchFile or NotAFolder ? 0 : null;
        }

        var offset = OperatingSystem.IsLinux() ? StatxModeOffset : AppleModeOffset;
        return BitConverter.ToUInt16(record, offset) & TypeMask;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(int folder, byte[] path, int flags, uint mask, byte[] record);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static partial int AppleStat(byte[] path, byte[] record);

    // The x64 name of the call with 64-bit inode numbers, whose record is the one arm64's stat fills.
    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static partial int AppleStatX64(byte[] path, byte[] record);
}
