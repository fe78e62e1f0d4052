/*
 * Starts a ShellWorld on a prepared progress file and calls SetStars, to check that the call
 * writes the file even when its bytes stay the same, and that star bytes above 3 survive.
 */
using static Silhouette.Tests.SaveBytes;
using Silhouette.Platform;

namespace Silhouette.Tests.Shell;

/// <summary>Storage rules whose effect a test of the final bytes alone would not see.</summary>
public class StorageRuleTests
{
    /// <summary>Counts the writes of each file.</summary>
    private sealed class CountingStore(string path) : FileStore(path)
    {
        public readonly Dictionary<string, int> writes = new();

        public override void WriteAll(string path, ReadOnlySpan<byte> bytes)
        {
            // The bare file name is the key, whatever the temporary directory; the count rises
            // before the base call, so a write that throws counts too.
            var name = Path.GetFileName(path);
            writes[name] = writes.GetValueOrDefault(name) + 1;
            base.WriteAll(path, bytes);
        }
    }

    [Theory]
    [InlineData(3, 1)]   // fewer stars than stored
    [InlineData(3, 3)]   // the same
    [InlineData(2, -1)]  // "never completed" asked for a completed level: 255 wins the signed comparison
    public void SetStars_writes_the_progress_file_whether_or_not_the_stars_change(int stored, int asked)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.LevelFile, Progress(4, (5, (byte)stored)));
        var store = new CountingStore(dir.Path);
        var world = ShellWorld.Create(store);
        world.Host.Step();
        // Start-up has already written the file, so the key exists and this baseline leaves just
        // the write made by SetStars to be counted.
        int before = store.writes["kq7l.dat"];
        world.Game.SetStars(5, asked);
        Assert.Equal(before + 1, store.writes["kq7l.dat"]);
        Assert.Equal(asked == -1 ? Progress(4) : Progress(4, (5, (byte)stored)), File.ReadAllBytes(dir.LevelFile));
    }

    /// <summary>
    /// 254 is the highest row because 255 reads back as -1; asking for 3 stars loses to each of
    /// these values, as 3 &lt; 4.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(200)]
    [InlineData(254)]
    public void A_stars_byte_above_3_reads_as_it_is_and_is_kept_over_fewer_stars(int value)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.LevelFile, Progress(2, (9, (byte)value)));
        var world = ShellWorld.Create(dir.Path);
        world.Host.Step();
        Assert.Equal(value, world.Game.GetStars(9));
        world.Game.SetStars(9, 3);
        Assert.Equal(value, world.Game.GetStars(9));
        Assert.Equal(Progress(2, (9, (byte)value)), File.ReadAllBytes(dir.LevelFile));
    }
}
