using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Orvo.Platform.Storage;

/// <summary>
/// The few questions about files that .NET cannot answer on its own: is this path a regular file (a FIFO or a device
/// would make a read hang or never end), who owns it, and who is this process. On Linux they are answered by the
/// system (statx, geteuid); elsewhere they answer "unknown" and callers keep their ordinary behaviour.
/// </summary>
public static partial class UnixFiles
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8, StatxIno = 0x100;

    /// <summary>The effective user id of this process; null where it cannot be asked.</summary>
    public static uint? CurrentUserId => OperatingSystem.IsLinux() ? geteuid() : null;

    /// <summary>
    /// The status of <paramref name="path"/> (of the link itself when <paramref name="followLinks"/> is false); null
    /// when the path does not exist, or the system cannot be asked.
    /// </summary>
    public static UnixFileStatus? Stat(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // struct statx is laid out the same on every Linux architecture: uid at 20, mode at 28.
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxMode | StatxUid, buffer) != 0)
        {
            return null;
        }

        var uid = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(20));
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28));
        if (!BitConverter.IsLittleEndian)
        {
            uid = BinaryPrimitives.ReverseEndianness(uid);
            mode = BinaryPrimitives.ReverseEndianness(mode);
        }

        var kind = (mode & 0xF000) switch
        {
            0x8000 => UnixFileKind.Regular,
            0x4000 => UnixFileKind.Directory,
            0xA000 => UnixFileKind.SymbolicLink,
            0x1000 => UnixFileKind.Fifo,
            0xC000 => UnixFileKind.Socket,
            0x2000 => UnixFileKind.CharacterDevice,
            0x6000 => UnixFileKind.BlockDevice,
            _ => UnixFileKind.Other,
        };
        return new UnixFileStatus(kind, uid, (UnixFileMode)(mode & 0xFFF));
    }

    /// <summary>
    /// True when <paramref name="path"/> still names the file open in <paramref name="handle"/> (same device and
    /// inode); false when it names another file or nothing. True where the system cannot be asked.
    /// </summary>
    public static bool StillNames(string path, SafeHandle handle)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var byPath = new byte[256];
        var byHandle = new byte[256];
        if (statx(AtFdCwd, path, 0, StatxIno, byPath) != 0)
        {
            return false;
        }

        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxIno, byHandle) != 0)
            {
                return false;
            }
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }

        // stx_ino at 32, stx_dev_major and stx_dev_minor at 136 and 140.
        return byPath.AsSpan(32, 8).SequenceEqual(byHandle.AsSpan(32, 8)) && byPath.AsSpan(136, 8).SequenceEqual(byHandle.AsSpan(136, 8));
    }

    /// <summary>
    /// Null when <paramref name="path"/> is missing or a regular file (or cannot be told); otherwise why it must not be
    /// opened as one, for instance "is a FIFO, not a regular file".
    /// </summary>
    public static string? WhyNotRegularFile(string path)
    {
        var status = Stat(path);
        return status?.Kind switch
        {
            null or UnixFileKind.Regular => null,
            UnixFileKind.Directory => "is a folder, not a file",
            UnixFileKind.Fifo => "is a FIFO, not a regular file",
            UnixFileKind.Socket => "is a socket, not a regular file",
            UnixFileKind.CharacterDevice or UnixFileKind.BlockDevice => "is a device, not a regular file",
            _ => "is not a regular file",
        };
    }

    /// <summary>
    /// Makes a rename or a new entry in <paramref name="directory"/> durable (fsync of the folder); does nothing where
    /// the system has no such call. Failures are ignored: the data itself was already flushed.
    /// </summary>
    public static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = open(directory, 0);
        if (fd < 0)
        {
            return;
        }

        fsync(fd);
        close(fd);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc")]
    private static partial uint geteuid();

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
