using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class FileStoreTests
{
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
        Assert.Single(Directory.GetFiles(dir));
    }
}
