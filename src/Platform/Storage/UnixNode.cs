using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// The system calls the storage needs that the runtime does not give: what a path or an open file is (its type
/// bits, its device and inode), and an open that never waits. Linux answers through statx, whose record has one
/// layout on every architecture; macOS through stat and fstat, whose record starts with a 32-bit device number,
/// the 16-bit mode and, after the link count, the 64-bit inode on both its architectures. Elsewhere nothing is
/// asked, and the callers fall back on the runtime.
/// </summary>
internal static partial class UnixNode
{
    public const int TypeMask = 0xF000;
    public const int Pipe = 0x1000;
    public const int CharacterDevice = 0x2000;
    public const int Folder = 0x4000;
    public const int BlockDevice = 0x6000;
    public const int Regular = 0x8000;
    public const int Socket = 0xC000;

    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint StatxTypeAndInode = 0x1 | 0x100;
    private const uint StatxModeAndOwners = 0x2 | 0x8 | 0x10;
    private const int StatxMaskOffset = 0;
    private const int StatxUserOffset = 20;
    private const int StatxGroupOffset = 24;
    private const int StatxModeOffset = 28;
    private const int StatxInodeOffset = 32;
    private const int StatxDeviceMajorOffset = 136;
    private const int StatxDeviceMinorOffset = 140;
    private const int AppleDeviceOffset = 0;
    private const int AppleModeOffset = 4;
    private const int AppleInodeOffset = 8;
    private const int AppleUserOffset = 16;
    private const int AppleGroupOffset = 20;
    private const uint Unchanged = uint.MaxValue;

    // Larger than either record (statx's is 256 bytes, macOS's stat 144): the system writes the whole of it.
    private const int RecordLength = 512;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int Interrupted = 4;
    private const int InvalidArgument = 22;
    private const uint LinuxNoReplace = 1;
    private const uint AppleExclusive = 4;

    /// <summary>Whether this system is asked at all: elsewhere every answer is "cannot say".</summary>
    public static bool IsAsked => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>
    /// What <paramref name="path"/> names, its links followed; <see cref="NodeStatus.Nothing"/> when nothing is
    /// there; null where the system cannot say (not asked here, or refused for another reason than a missing name).
    /// </summary>
    public static NodeStatus? Of(string path)
    {
        if (!IsAsked)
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
                result = Statx(CurrentFolder, name, 0, StatxTypeAndInode, record);
            }
            else
            {
                result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? AppleStatX64(name, record) : AppleStat(name, record);
            }

            error = Marshal.GetLastPInvokeError();
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library too old to have the call: the path is taken as a file.
            return null;
        }

        if (result != 0)
        {
            return error is NoSuchFile or NotAFolder ? NodeStatus.Nothing : null;
        }

        return Read(record);
    }

    /// <summary>
    /// The mode (permission, set-id and sticky bits), owner and group of what <paramref name="path"/> names, its links
    /// followed; null where nothing is there or the system cannot say.
    /// </summary>
    public static FileOwnership? OwnershipOf(string path)
    {
        if (!IsAsked)
        {
            return null;
        }

        var name = Encoding.UTF8.GetBytes(path + "\0");
        var record = new byte[RecordLength];
        try
        {
            if (OperatingSystem.IsLinux())
            {
                if (Statx(CurrentFolder, name, 0, StatxModeAndOwners, record) != 0
                    || (BitConverter.ToUInt32(record, StatxMaskOffset) & StatxModeAndOwners) != StatxModeAndOwners)
                {
                    return null;
                }

                return new FileOwnership(
                    (UnixFileMode)(BitConverter.ToUInt16(record, StatxModeOffset) & 0xFFF),
                    BitConverter.ToUInt32(record, StatxUserOffset),
                    BitConverter.ToUInt32(record, StatxGroupOffset));
            }

            if ((RuntimeInformation.ProcessArchitecture == Architecture.X64 ? AppleStatX64(name, record) : AppleStat(name, record)) != 0)
            {
                return null;
            }

            return new FileOwnership(
                (UnixFileMode)(BitConverter.ToUInt16(record, AppleModeOffset) & 0xFFF),
                BitConverter.ToUInt32(record, AppleUserOffset),
                BitConverter.ToUInt32(record, AppleGroupOffset));
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Gives the open file <paramref name="handle"/> the owner and group of <paramref name="ownership"/> where this
    /// user may give them (only the group where only that: a user may give a group of theirs, and only a privileged
    /// process another owner), then its mode: the owner given first, since a change of owner clears the set-id bits.
    /// What cannot be given stays as a new file has it: the bytes matter more.
    /// </summary>
    public static void Give(SafeFileHandle handle, FileOwnership ownership)
    {
        // IsAsked, in the words the platform analyser reads.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        var isAdded = false;
        try
        {
            handle.DangerousAddRef(ref isAdded);
            var descriptor = (int)handle.DangerousGetHandle();
            if (ChangeOwner(descriptor, ownership.User, ownership.Group) != 0)
            {
                ChangeOwner(descriptor, Unchanged, ownership.Group);
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // The owner stays this user's, as a new file's is.
        }
        finally
        {
            if (isAdded)
            {
                handle.DangerousRelease();
            }
        }

        try
        {
            File.SetUnixFileMode(handle, ownership.Mode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file system without modes (FAT) gives every file the same.
        }
    }

    /// <summary>What the open file <paramref name="handle"/> is; null where the system cannot say.</summary>
    public static NodeStatus? Of(SafeFileHandle handle)
    {
        if (!IsAsked)
        {
            return null;
        }

        var record = new byte[RecordLength];
        var isAdded = false;
        try
        {
            handle.DangerousAddRef(ref isAdded);
            var descriptor = (int)handle.DangerousGetHandle();
            int result;
            if (OperatingSystem.IsLinux())
            {
                result = Statx(descriptor, [0], EmptyPath, StatxTypeAndInode, record);
            }
            else
            {
                result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? AppleFstatX64(descriptor, record) : AppleFstat(descriptor, record);
            }

            return result == 0 ? Read(record) : null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        finally
        {
            if (isAdded)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// Opens what <paramref name="path"/> names (its links followed), which must be there, without waiting: a fifo
    /// opens at once, where the runtime's open would wait for its other end. The caller asks the open file what it
    /// is before using it. Null where this system is not asked (the caller opens as the runtime does).
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there, or a link there ends at nothing.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or a folder on the way refuses this user.</exception>
    /// <exception cref="IOException">Another refusal; its HResult is the system's error number.</exception>
    public static SafeFileHandle? OpenExisting(string path, FileAccess access)
    {
        if (!IsAsked)
        {
            return null;
        }

        var flags = OperatingSystem.IsLinux() ? LinuxFlags(access) : AppleFlags(access);
        var name = Encoding.UTF8.GetBytes(path + "\0");
        while (true)
        {
            // No O_CREAT, so the call reads no mode: the same on every calling convention, Apple's variadic one too.
            var descriptor = Open(name, flags);
            if (descriptor >= 0)
            {
                return new SafeFileHandle((IntPtr)descriptor, ownsHandle: true);
            }

            var error = Marshal.GetLastPInvokeError();
            if (error != Interrupted)
            {
                throw Refusal(path, error);
            }
        }
    }

    /// <summary>
    /// Renames <paramref name="from"/> to <paramref name="to"/> in one rename, which moves the file whole or not at
    /// all, never over a file at <paramref name="to"/>: 0 when moved, else the errno of the refusal (EXDEV where the
    /// two are on different mounts, a bind mount of the same disk too); -1 where this system is not asked. Where the
    /// file system cannot rename without replacing (EINVAL), it renames plainly: the caller holds <paramref name="to"/>
    /// and found nothing there.
    /// </summary>
    public static int RenameNoReplace(string from, string to)
    {
        if (!IsAsked)
        {
            return -1;
        }

        var (source, target) = (Encoding.UTF8.GetBytes(from + "\0"), Encoding.UTF8.GetBytes(to + "\0"));
        while (true)
        {
            int result;
            try
            {
                result = OperatingSystem.IsLinux() ? RenameAt2(CurrentFolder, source, CurrentFolder, target, LinuxNoReplace) : AppleRenameExclusive(source, target, AppleExclusive);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than the call.
                result = PlainRename(source, target);
            }

            var error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            if (error == InvalidArgument)
            {
                result = PlainRename(source, target);
                error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            }

            if (error != Interrupted)
            {
                return error;
            }
        }
    }

    /// <summary>The exception the runtime would give for <paramref name="error"/>, an errno met on <paramref name="path"/>.</summary>
    public static Exception Refusal(string path, int error)
    {
        var words = Marshal.GetPInvokeErrorMessage(error);
        return error switch
        {
            NoSuchFile => new FileNotFoundException($"Could not find file '{path}'.", path),
            NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({words})."),
            _ => new IOException($"{path}: {words}", error),
        };
    }

    private static int LinuxFlags(FileAccess access)
    {
        const int nonBlocking = 0x800, noTerminal = 0x100, closeOnExec = 0x80000;
        return AccessFlags(access) | nonBlocking | noTerminal | closeOnExec;
    }

    private static int AppleFlags(FileAccess access)
    {
        const int nonBlocking = 0x4, noTerminal = 0x20000, closeOnExec = 0x1000000;
        return AccessFlags(access) | nonBlocking | noTerminal | closeOnExec;
    }

    private static int AccessFlags(FileAccess access) => access switch
    {
        FileAccess.Read => 0,
        FileAccess.Write => 1,
        _ => 2,
    };

    // Null when the record holds no type: the system cannot say.
    private static NodeStatus? Read(byte[] record)
    {
        if (OperatingSystem.IsLinux())
        {
            var mask = BitConverter.ToUInt32(record, StatxMaskOffset);
            if ((mask & 0x1) == 0)
            {
                return null;
            }

            // A file system that gives no inode numbers gives every file the same: no two are told apart by them.
            var inode = (mask & 0x100) == 0 ? 0UL : BitConverter.ToUInt64(record, StatxInodeOffset);
            var device = ((ulong)BitConverter.ToUInt32(record, StatxDeviceMajorOffset) << 32) | BitConverter.ToUInt32(record, StatxDeviceMinorOffset);
            return new NodeStatus(BitConverter.ToUInt16(record, StatxModeOffset) & TypeMask, device, inode);
        }

        return new NodeStatus(
            BitConverter.ToUInt16(record, AppleModeOffset) & TypeMask,
            BitConverter.ToUInt32(record, AppleDeviceOffset),
            BitConverter.ToUInt64(record, AppleInodeOffset));
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(int folder, byte[] path, int flags, uint mask, byte[] record);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static partial int AppleStat(byte[] path, byte[] record);

    // The x64 names of the calls with 64-bit inode numbers, whose record is the one arm64's stat fills.
    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static partial int AppleStatX64(byte[] path, byte[] record);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int AppleFstat(int descriptor, byte[] record);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int AppleFstatX64(int descriptor, byte[] record);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static partial int RenameAt2(int fromFolder, byte[] from, int toFolder, byte[] to, uint flags);

    [LibraryImport("libc", EntryPoint = "renamex_np", SetLastError = true)]
    private static partial int AppleRenameExclusive(byte[] from, byte[] to, uint flags);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static partial int PlainRename(byte[] from, byte[] to);

    [LibraryImport("libc", EntryPoint = "fchown", SetLastError = true)]
    private static partial int ChangeOwner(int descriptor, uint user, uint group);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte[] path, int flags);
}
