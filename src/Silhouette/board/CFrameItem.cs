using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>A decorative piece of the silhouette's rim. A picture larger than the cell keeps the cell's lower-left corner and reaches right and up.</summary>
public sealed class CFrameItem : Component
{
    protected internal override bool Updates => false;

    public Sprite[] pFrameSprites = Array.Empty<Sprite>();
    public float fTileW = 0.4f;
    public float fTileH = 0.4f;

    public void Init(int frameID, Vector2 pos)
    {
        if ((uint)frameID >= (uint)pFrameSprites.Length)
        {
            // A map that asks for a rim piece the frame sheet does not have: leave that piece of the
            // rim out and keep the level playable, rather than fail half way through building it.
            Scene.Log.Error("frame index " + frameID + " has no picture; that frame piece is left out");
            return;
        }
        var sprite = pFrameSprites[frameID];
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = sprite;
        var size = sprite.BoundsSize;
        Transform.LocalPosition = new Vector3(pos.X + (size.X - fTileW) * 0.5f, pos.Y + (size.Y - fTileH) * 0.5f, Transform.LocalPosition.Z);
    }
}
