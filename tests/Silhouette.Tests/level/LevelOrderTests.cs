/*
 * Pins the table that turns a level number into a map number: entry level - 1 holds the map, so
 * level 5 reads entry 4 and plays map 87. Spot values, the table as a whole and its independence
 * between callers are checked in turn.
 */
using Silhouette.Level;

namespace Silhouette.Tests.Level;

public class LevelOrderTests
{
    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 15)]
    [InlineData(5, 87)]
    [InlineData(9, 45)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 12)]
    [InlineData(100, 100)]
    [InlineData(200, 200)]
    public void Level_plays_its_map(int level, int map)
    {
        var tab = LevelOrder.CreateTable();
        Assert.Equal(map, tab[level - 1]);
    }

    [Theory]
    [InlineData(1, "maps/mapa11")]
    [InlineData(9, "maps/mapa45")]
    [InlineData(10, "maps/mapa1")]
    [InlineData(100, "maps/mapa100")]
    public void Level_reads_its_resource(int level, string resource) =>
        Assert.Equal(resource, LevelOrder.MapResourceName(LevelOrder.CreateTable()[level - 1]));

    [Fact]
    public void Table_is_a_permutation_and_levels_1_to_100_play_maps_1_to_100()
    {
        var tab = LevelOrder.CreateTable();
        Assert.Equal(200, tab.Length);
        // Sorted, a duplicate or a gap would break the run from 1 to 200.
        Assert.Equal(Enumerable.Range(1, 200), tab.OrderBy(m => m));
        Assert.Equal(Enumerable.Range(1, 100), tab.Take(100).OrderBy(m => m));
        // Entries 10 to 200 ascend.
        Assert.Equal(tab.Skip(9).OrderBy(m => m), tab.Skip(9));
    }

    [Fact]
    public void Each_copy_is_its_own()
    {
        // A shared array would hand the -5 on to the next caller.
        var a = LevelOrder.CreateTable();
        a[0] = -5;
        Assert.Equal(11, LevelOrder.CreateTable()[0]);
    }
}
