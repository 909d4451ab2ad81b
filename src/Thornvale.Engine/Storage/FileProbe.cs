using System.Runtime.InteropServices;

namespace Thornvale.Engine;

/// <summary>What lies at a path, as far as the stores care.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,

    /// <summary>A pipe, socket or device: reading one may block forever or never end.</summary>
    Special,
}

/// <summary>
/// Looks at a path without opening it. On Linux through statx (its record has one layout on every
/// architecture); elsewhere through what the runtime tells, which cannot see a pipe or a device.
/// </summary>
public static class FileProbe
{
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int STATX_MODE_OFFSET = 28;
    private const int STATX_SIZE_OFFSET = 40;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static bool statxMissing;

    /// <summary>The kind of what is at <paramref name="path"/> (the link itself, not what it points to) and its size in bytes.</summary>
    public static FileKind KindOf(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                var record = new byte[256];
                if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_SIZE, record) == 0)
                {
                    size = (long)BitConverter.ToUInt64(record, STATX_SIZE_OFFSET);
                    return (BitConverter.ToUInt16(record, STATX_MODE_OFFSET) & 0xF000) switch
                    {
                        0x8000 => FileKind.Regular,
                        0x4000 => FileKind.Directory,
                        0xA000 => FileKind.Link,
                        _ => FileKind.Special,
                    };
                }

                int error = Marshal.GetLastPInvokeError();
                if (error is ENOENT or ENOTDIR)
                {
                    return FileKind.Missing;
                }
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }

        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return FileKind.Link;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        if (!info.Exists)
        {
            return FileKind.Missing;
        }

        size = info.Length;
        return FileKind.Regular;
    }

    private const uint STATX_UID = 0x8;
    private const int STATX_UID_OFFSET = 20;

    /// <summary>
    /// Whether the link or file at <paramref name="path"/> itself belongs to the user this process runs as, and is
    /// writable by nobody else (no group or other write bit). Null where this cannot be told (not Linux).
    /// </summary>
    public static bool? IsPrivateToMe(string path)
    {
        if (!OperatingSystem.IsLinux() || statxMissing) return null;
        try
        {
            var record = new byte[256];
            if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_UID, record) != 0) return false;
            uint owner = BitConverter.ToUInt32(record, STATX_UID_OFFSET);
            int mode = BitConverter.ToUInt16(record, STATX_MODE_OFFSET);
            const int GROUP_OR_OTHER_WRITE = 0x12;
            return owner == geteuid() && (mode & GROUP_OR_OTHER_WRITE) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
}
