namespace Silhouette.Level;

/// <summary>A level map as the game reads it: its tilesets and object groups, in document order.</summary>
public sealed class XMLLevelReader
{
    public List<XMLTileset> tileset = new();
    public List<XMLObjectGroup> xmlObjectGroup = new();
    /// <summary>The figure's name, the map's "title" property (tidied, at most <see cref="Serializer.MaxTitleChars"/> characters), or "" without one.</summary>
    public string title = "";
}

public sealed class XMLTileset
{
    public int firstgid;
    public string name = "";
    public int tilewidth;
    public int tileheight;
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
