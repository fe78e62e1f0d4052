using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>A decorative piece of the silhouette's rim. A picture larger than the cell keeps the cell's lower-left corner and reaches right and up.</summary>
public sealed class CFrameItem : Component
{
    public Sprite[] pFrameSprites = Array.Empty<Sprite>();
    public float fTileW = 0.4f;
    public float fTileH = 0.4f;

    public void Init(int frameID, Vector2 pos)
    {
        var sprite = pFrameSprites[frameID];
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = sprite;
        var size = sprite.BoundsSize;
        Transform.LocalPosition = new Vector3(pos.X + (size.X - fTileW) * 0.5f, pos.Y + (size.Y - fTileH) * 0.5f, Transform.LocalPosition.Z);
    }
}
