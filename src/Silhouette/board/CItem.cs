using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Board;

/// <summary>
/// A piece, or its shadow in the tray: picks its sprite and drawing order by view, answers hit tests,
/// follows the pointer while held, goes back to its rest position or settles on the pattern.
/// The board decides which piece is picked, where it snaps and whether it fits.
/// </summary>
public sealed class CItem : Component
{
    protected internal override bool Updates => false;

    public const int TAPPED_ORDER = 7;
    public const int BASIC_ORDER = 6;
    public const int SHADOW_ORDER = 5;
    public const int SMALL_VIEW = 0;
    public const int BIG_VIEW = 1;
    public const int SELECTED_VIEW = 2;
    public const int SHADOW_VIEW = 3;

    /// <summary>Highest y a held piece's centre may reach, so it never leaves the top of the tallest screen.</summary>
    public const float MAX_HELD_Y = 11.36f;

    public AudioClip? click;
    /// <summary>The placement's own sound; without one a placement clicks like the pick-up.</summary>
    public AudioClip? snap;
    public Sprite[] pSmallSprites = Array.Empty<Sprite>();
    public Sprite[] pBigSprites = Array.Empty<Sprite>();
    public Sprite[] pShadowSprite = Array.Empty<Sprite>();
    public float fTapOffset;
    public int iState;
    public int iTileID;
    public int iSpriteID;
    public Vector2 smallTilePos;
    public Vector3 smallSize;
    public Vector3 bigSize;
    /// <summary>
    /// How much larger than its picture the tray shows the piece (and its shadow): the tray grows on
    /// screens whose camera shows the world small. The tray-scale box (<see cref="smallSize"/>) grows with it.
    /// </summary>
    public float fTrayScale = 1f;

    /// <summary>Sets the tray's scale; the tray-scale box follows.</summary>
    public void SetTrayScale(float scale)
    {
        fTrayScale = scale;
        smallSize = pSmallSprites[iSpriteID].BoundsSize * scale;
    }

    public void Init(int tileID, int spriteID, Vector2 smallPos, Vector2 bigPos)
    {
        Take(tileID, spriteID, smallPos, SMALL_VIEW);
        fTapOffset = bigSize.Y;
        // smallPos is the lower-left corner of the tray-scale picture; sprites are drawn centred.
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(smallPos.X + smallSize.X * 0.5f, smallPos.Y + smallSize.Y * 0.5f, z);
        SetSprite();
    }

    // What a piece and its shadow both take on: ids, rest corner, view and both picture sizes.
    private void Take(int tileID, int spriteID, Vector2 smallPos, int state)
    {
        smallTilePos = smallPos;
        iTileID = tileID;
        iSpriteID = spriteID;
        iState = state;
        smallSize = pSmallSprites[spriteID].BoundsSize * fTrayScale;
        bigSize = pBigSprites[spriteID].BoundsSize;
    }

    public void InitShadow(int tileID, int spriteID, Vector2 smallPos, Vector2 bigPos)
    {
        Take(tileID, spriteID, smallPos, SHADOW_VIEW);
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(smallPos.X, smallPos.Y, z);
        SetSprite();
    }

    public void SetRestPos(Vector2 pos) => smallTilePos = pos;

    public int GetTileID() => iTileID;

    public int GetLogicID() => iSpriteID;

    public Vector3 GetSmallSize() => smallSize;

    /// <summary>True when the point lies in the piece's box (edges included): tray-scale in the tray, board-scale otherwise.</summary>
    public bool CheckTouch(Vector3 wp)
    {
        var size = iState == SMALL_VIEW ? smallSize : bigSize;
        var p = Transform.LocalPosition;
        return CentredBox.Contains(new Vector2(p.X, p.Y), new Vector2(size.X, size.Y), new Vector2(wp.X, wp.Y));
    }

    /// <summary>
    /// True when the point lies on the piece's drawn shape, by its mask (width, height, then the cells
    /// from the top row): on a whole square, or on the filled half of a triangle cell.
    /// </summary>
    public bool ShapeContains(Vector3 wp, int[] mask)
    {
        int w = mask[0], h = mask[1];
        if (w <= 0 || h <= 0 || mask.Length < 2 + w * h) return false;
        var size = iState == SMALL_VIEW ? smallSize : bigSize;
        if (size.X <= 0f || size.Y <= 0f) return false;
        var p = Transform.LocalPosition;
        float u = (wp.X - (p.X - size.X * 0.5f)) / size.X * w;
        float v = ((p.Y + size.Y * 0.5f) - wp.Y) / size.Y * h;
        if (u < 0f || v < 0f || u > w || v > h) return false;
        int column = Math.Min((int)u, w - 1), row = Math.Min((int)v, h - 1);
        float fx = u - column, fy = v - row;   // within the cell, from its top-left corner
        return mask[2 + row * w + column] switch
        {
            CellCodes.SQUARE => true,
            CellCodes.TRIANGLE_1 => fx + fy >= 1f,   // lower right
            CellCodes.TRIANGLE_2 => fy >= fx,        // lower left
            CellCodes.TRIANGLE_3 => fx >= fy,        // upper right
            CellCodes.TRIANGLE_4 => fx + fy <= 1f,   // upper left
            _ => false,
        };
    }

    public void Get(Vector3 wp)
    {
        if (iState == SELECTED_VIEW) return;
        SfxPlay();
        iState = SELECTED_VIEW;
        SetSprite();
        Move(wp);
    }

    /// <summary>Keeps the held piece one board-scale height above the finger, so the finger does not hide it.</summary>
    public void Move(Vector3 wp)
    {
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(wp.X, MathF.Min(wp.Y + fTapOffset, MAX_HELD_Y), z);
    }

    public void Drop()
    {
        iState = SMALL_VIEW;
        SetSprite();
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(smallTilePos.X, smallTilePos.Y, z);
    }

    public void Use()
    {
        SoundEffect.Play(this, snap ?? click);
        iState = BIG_VIEW;
        SetSprite();
    }

    private void SetSprite()
    {
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r == null) return;
        switch (iState)
        {
            case SMALL_VIEW: r.Sprite = pSmallSprites[iSpriteID]; r.SortingOrder = BASIC_ORDER; break;
            case BIG_VIEW: r.Sprite = pBigSprites[iSpriteID]; r.SortingOrder = BASIC_ORDER; break;
            case SELECTED_VIEW: r.Sprite = pBigSprites[iSpriteID]; r.SortingOrder = TAPPED_ORDER; break;
            case SHADOW_VIEW: r.Sprite = pShadowSprite[iSpriteID]; r.SortingOrder = SHADOW_ORDER; break;
        }
    }

    private void SfxPlay() => SoundEffect.Play(this, click);
}
