using System.Runtime.InteropServices;

namespace Pebblix.Engine.Storage;

/// <summary>
/// What a path names without following links: nothing, a regular file, or something else (a directory,
/// a link, a pipe, a device, a socket). A store opens only a regular file: opening a pipe blocks, and a
/// link to a device makes SQLite create its side files where the link points.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Directory, Link, Other }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern unsafe int LStat(byte* path, byte* status);

    // The runtime's own file status record: its second field is the mode with the file type bits.
    const int StatusBytes = 512, ModeOffset = 4, TypeMask = 0xF000, Fifo = 0x1000, Char = 0x2000, Dir = 0x4000, Block = 0x6000, Reg = 0x8000, Lnk = 0xA000, Sock = 0xC000;

    public static unsafe Kind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                var status = stackalloc byte[StatusBytes];
                fixed (byte* p = bytes)
                {
                    if (LStat(p, status) != 0) return Kind.Missing;
                }
                int mode = *(int*)(status + ModeOffset) & TypeMask;
                return mode switch
                {
                    Reg => Kind.Regular,
                    Dir => Kind.Directory,
                    Lnk => Kind.Link,
                    Fifo or Char or Block or Sock => Kind.Other,
                    _ => Kind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Directory;
        return info.Exists ? Kind.Regular : Kind.Missing;
    }

    // The runtime's record after the mode: uid, gid, size, then six times, then device, rdev and inode.
    const int DevOffset = 88, InoOffset = 104;

    /// <summary>
    /// Which file the path names now (device and inode, links not followed), or null where that cannot
    /// be told. Another file moved into place has another identity even with the same name and size.
    /// </summary>
    public static unsafe (long Device, long Inode)? Identity(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            var status = stackalloc byte[StatusBytes];
            fixed (byte* p = bytes)
            {
                if (LStat(p, status) != 0) return null;
            }
            return (*(long*)(status + DevOffset), *(long*)(status + InoOffset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a folder",
        Kind.Link => "a link",
        Kind.Other => "not a regular file (a pipe, device or socket)",
        _ => "a file",
    };
}
