namespace Silhouette.Level;

/// <summary>A level map as the game reads it: its tilesets and object groups, in document order.</summary>
public sealed class XMLLevelReader
{
    public List<XMLTileset> tileset = new();
    public List<XMLObjectGroup> xmlObjectGroup = new();
    /// <summary>The figure's name, the map's "title" property (tidied, at most <see cref="Serializer.MaxTitleChars"/> characters), or "" without one.</summary>
    public string title = "";
    /// <summary>The layers the game does not read (tile, image and group layers), each as its kind and name, in document order.</summary>
    public List<string> skippedLayers = new();
    /// <summary>Tiled's map area in map pixels (the map's width and height in tiles times its tile size), 0 when the file does not say.</summary>
    public long areaWidth, areaHeight;
}

public sealed class XMLTileset
{
    public int firstgid;
    public string name = "";
    public int tilewidth;
    public int tileheight;
    /// <summary>
    /// An external tileset's file ("source" attribute), as Tiled writes a tileset kept in a .tsx file of its
    /// own; empty for a tileset written into the map. Only <see cref="MapFile"/> follows it.
    /// </summary>
    public string source = "";
}

public sealed class XMLObjectGroup
{
    public string name = "";
    public List<XMLObject> xmlObject = new();
}

public sealed class XMLObject
{
    public int gid;
    public int x;
    public int y;
}
