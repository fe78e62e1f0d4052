/*
 * Checks that the file store replaces files whole and that files from elsewhere are read under
 * strict conditions. The write tests look at the folder as well as the content, since a write goes
 * through a temporary file that must not remain. The reading test uses real links, devices and
 * pipes, so it needs Linux.
 */
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class FileStoreTests
{
    /// <summary>
    /// Throws at the hook that runs before the temporary file takes the final name, so a write
    /// breaks off at its last step.
    /// </summary>
    private sealed class FailingStore(string dir) : FileStore(dir)
    {
        protected override void BeforeReplace(string tempPath, string finalPath) => throw new IOException("disk full");
    }

    [Fact]
    public void Writes_reads_and_creates_whole_files()
    {
        using var t = new TestScene();
        var files = t.Scene.Files;
        files.EnsureDirectory();
        var path = files.DataPath + "/kq7l.dat";
        Assert.False(files.Exists(path));
        files.CreateEmpty(path);
        Assert.True(files.Exists(path));
        Assert.Empty(files.ReadAll(path));
        files.WriteAll(path, [1, 2, 3]);
        // The second write is shorter on purpose: writing over the old bytes in place would give
        // 9, 2, 3.
        files.WriteAll(path, [9]);
        Assert.Equal([9], files.ReadAll(path));
        Assert.Single(Directory.GetFiles(files.DataPath));   // no temporary file left behind
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole()
    {
        using var t = new TestScene();
        var dir = Path.Combine(t.Root, "data");
        var good = new FileStore(dir);
        good.EnsureDirectory();
        var path = Path.Combine(dir, "kq7s.dat");
        good.WriteAll(path, [1, 2, 3]);
        Assert.Throws<IOException>(() => new FailingStore(dir).WriteAll(path, [4, 5, 6, 7]));
        Assert.Equal([1, 2, 3], good.ReadAll(path));
        // One file in the folder means the temporary file was removed although the write threw.
        Assert.Single(Directory.GetFiles(dir));
    }

    /// <summary>
    /// Returns 0 on success; the mode holds the usual Unix permission bits.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    [Fact]
    public async Task A_file_from_outside_is_read_only_when_it_is_a_regular_file_within_the_bound()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var map = Path.Combine(dir.Path, "map.tmx");
        File.WriteAllBytes(map, [1, 2, 3, 4]);
        // The bound is inclusive: four bytes pass a limit of 4 and are refused at 3.
        Assert.Equal([1, 2, 3, 4], FileStore.ReadRegularFile(map, 4));
        Assert.Contains("larger than 3", Assert.Throws<IOException>(() => FileStore.ReadRegularFile(map, 3)).Message);

        var link = Path.Combine(dir.Path, "link.tmx");
        File.CreateSymbolicLink(link, map);
        // The link's target would pass under this limit, so the refusal is due to the link itself.
        Assert.Contains("symbolic link", Assert.Throws<IOException>(() => FileStore.ReadRegularFile(link, 100)).Message);
        Assert.Throws<IOException>(() => FileStore.ReadRegularFile("/dev/zero", 100));
        Assert.Throws<IOException>(() => FileStore.ReadRegularFile(dir.Path, 100));
        // Assert.Throws wants the exact type, so a missing file must stay distinct from the plain
        // IOException of the refusals above.
        Assert.Throws<FileNotFoundException>(() => FileStore.ReadRegularFile(Path.Combine(dir.Path, "none.tmx"), 100));

        // A FIFO would hang an ordinary open until a writer comes: refused at once.
        var fifo = Path.Combine(dir.Path, "fifo.tmx");
        // Octal 600 lets the owner read and write, so permissions are not what makes the read
        // fail.
        Assert.Equal(0, MakeFifo(fifo, Convert.ToInt32("600", 8)));
        // The read runs on another thread so that a blocked open fails the test after 20 seconds
        // and does not hang the whole run.
        var read = Task.Run(() => Assert.Throws<IOException>(() => FileStore.ReadRegularFile(fifo, 100)));
        await read.WaitAsync(TimeSpan.FromSeconds(20));
    }
}
