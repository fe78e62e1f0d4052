using System.Xml.Linq;
using Silhouette.Level;
using Silhouette.Tests.Level;

namespace Silhouette.Tests.Content;

/// <summary>The Tiled kit beside the maps: what a designer drops from it has the size the maps give it.</summary>
public class TiledKitTests
{
    [Fact]
    public void A_tile_dropped_from_the_kit_has_the_size_the_shipped_maps_give_that_tile()
    {
        var tilesets = Path.Combine(HandMadeMap.Bundle, MapFile.TilesetsFolder);
        var sizes = Enumerable.Range(0, 67).Select(k =>
        {
            var root = XDocument.Load(Path.Combine(tilesets, HandMadeMap.TilesetName(k) + ".tsx")).Root!;
            Assert.Equal(HandMadeMap.TilesetName(k), (string?)root.Attribute("name"));
            var image = root.Element("image")!;
            // Tiled cuts a larger picture into tiles: each single-image tileset's picture is exactly one tile.
            if (k < 66) Assert.Equal(((int)root.Attribute("tilewidth")!, (int)root.Attribute("tileheight")!), ((int)image.Attribute("width")!, (int)image.Attribute("height")!));
            return ((int)root.Attribute("tilewidth")!, (int)root.Attribute("tileheight")!);
        }).ToArray();

        var mismatches = new List<string>();
        for (int n = 1; n <= 100; n++)
        {
            var map = XDocument.Load(Path.Combine(HandMadeMap.Bundle, "maps", $"mapa{n}.tmx")).Root!;
            foreach (var o in map.Elements("objectgroup").SelectMany(g => g.Elements("object")))
            {
                // The frame sheet, the last tileset, holds all the tiles from its first tile id on.
                int k = Math.Min((int)o.Attribute("gid")! - 1, 66);
                var size = ((int)o.Attribute("width")!, (int)o.Attribute("height")!);
                if (size != sizes[k]) mismatches.Add($"map {n}, object {o.Attribute("id")}: {size} in the map, {sizes[k]} in the kit");
            }
        }
        Assert.Empty(mismatches);
    }
}
