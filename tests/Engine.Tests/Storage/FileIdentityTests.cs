/*
 * Compares FileKind.Identity with what the system's stat command reports, through rewriting,
 * replacing and deleting a file.
 */
using System.Diagnostics;
using Pebblix.Engine.Storage;

namespace Pebblix.Engine.Tests.Storage;

public sealed class FileIdentityTests : IDisposable
{
    readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    static string Stat(string path)
    {
        // Asks for device and inode in decimal, joined by a colon, the same form the tests build
        // from Identity. Output is read to its end before waiting, so a full pipe cannot block the
        // child process.
        var p = Process.Start(new ProcessStartInfo("stat", $"-c %d:%i {path}") { RedirectStandardOutput = true })!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    [Fact]
    public void TheIdentityIsTheFilesDeviceAndInode_AndChangesWhenAnotherFileIsMovedIntoPlace()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = _dir.File("a.db");
        var other = _dir.File("b.db");
        File.WriteAllText(path, "one");
        File.WriteAllText(other, "two");
        var first = FileKind.Identity(path);
        Assert.NotNull(first);
        Assert.Equal(Stat(path), $"{first.Value.Device}:{first.Value.Inode}");

        File.WriteAllText(path, "three"); // rewritten in place: the same file
        Assert.Equal(first, FileKind.Identity(path));
        File.Move(other, path, overwrite: true);
        // The move puts b.db's inode under the name a.db, so the same path now yields another
        // identity.
        Assert.NotEqual(first, FileKind.Identity(path));
        Assert.Equal(Stat(path), $"{FileKind.Identity(path)!.Value.Device}:{FileKind.Identity(path)!.Value.Inode}");
        File.Delete(path);
        Assert.Null(FileKind.Identity(path));
    }
}
