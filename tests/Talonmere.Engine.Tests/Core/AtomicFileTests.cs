using System.Text;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>The one write path for kept files: whole files only, the replaced one kept when asked, nothing left behind on failure.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("atomic-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Writes_exact_bytes_and_keeps_the_replaced_file_as_backup()
    {
        string path = Path.Combine(_dir.FullName, "save");
        string backup = path + ".bak";
        AtomicFile.WriteAllText(path, "first é\n", backup);
        Assert.False(File.Exists(backup)); // nothing was replaced yet
        AtomicFile.WriteAllText(path, "second\n", backup);

        Assert.Equal(Encoding.UTF8.GetBytes("second\n"), File.ReadAllBytes(path));
        Assert.Equal(new UTF8Encoding(false).GetBytes("first é\n"), File.ReadAllBytes(backup)); // no byte-order mark
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_failed_write_throws_leaves_the_target_alone_and_removes_the_temporary_file()
    {
        // The target's name is taken by a folder, so the final rename cannot happen.
        string path = Path.Combine(_dir.FullName, "taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.True(Directory.Exists(path));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }
}
