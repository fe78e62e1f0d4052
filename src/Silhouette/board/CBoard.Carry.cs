using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Board;

// How a carried piece looks (drawing only, never a rule): lifted off the board on a soft shadow, by
// pointer and keys alike, and, while it is over the silhouette, the outline of where a release would
// snap it, in one colour where it would stay and another where it would go back to the tray.
public partial class CBoard
{
    /// <summary>The shadow under a carried piece and the snap outline; both optional, set by the scene.</summary>
    public GameObject? pCarryShadow;
    public GameObject? pCarryOutline;
    /// <summary>By sprite number: the filled shape (the shadow) and the outline pictures.</summary>
    public Sprite?[] pCarryShadowSprites = Array.Empty<Sprite?>();
    public Sprite?[] pCarryOutlineSprites = Array.Empty<Sprite?>();

    /// <summary>
    /// How much larger a carried piece is drawn and how far up its picture stands (both by CPieceMotion),
    /// and where its shadow falls from the piece's own place (world units): the shadow keeps to the
    /// place, the picture rises off it.
    /// </summary>
    public const float CARRY_SCALE = 1.06f;
    public static readonly Vector2 CARRY_LIFT = new(0f, 0.14f);
    public static readonly Vector2 CARRY_SHADOW_OFFSET = new(0.1f, -0.06f);
    public static readonly Color CARRY_SHADOW_COLOUR = new(0.08f, 0.1f, 0.18f, 0.35f);
    /// <summary>The snap outline where the piece would stay, and where it would not.</summary>
    public static readonly Color FITS_COLOUR = Color.FromBytes(0x7c, 0xe0, 0x8a);
    public static readonly Color MISFITS_COLOUR = Color.FromBytes(0xf2, 0x6b, 0x5b);

    /// <summary>Where a release now would put the carried piece, and whether it would stay there; null when it would go home.</summary>
    public (Vector3 Centre, bool Fits)? CarryPreview { get; private set; }

    private GameObject? liftedPiece;
    private int previewTile = -1, previewColumn = -1, previewRow = -1;
    private bool previewFits;

    /// <summary>Brings the carried piece's look up to date: after the play step, and after the keys moved it.</summary>
    private void ShowCarry()
    {
        var held = iSelectedTile >= 0 && iSelectedTile < pTiles.Count && !isAnim ? pTiles[iSelectedTile] : null;
        if (!ReferenceEquals(held, liftedPiece))
        {
            // Let go (the keys do it after the pictures have moved for the frame): it is drawn at its size at
            // once, and a placed piece on its place; one going home glides from where it was seen.
            if (liftedPiece != null && !liftedPiece.IsDestroyed && liftedPiece.GetComponent<SpriteRenderer>() is { } was)
            {
                was.PictureScale = 1f;
                if (liftedPiece.GetComponent<CItem>()?.iState == CItem.BIG_VIEW) was.PictureOffset = Vector2.Zero;
            }
            liftedPiece = held;
            previewTile = -1;
        }
        CarryPreview = held == null ? null : Preview(held);
        // The piece's picture itself grows while carried (CPieceMotion); here its shadow and the outline.
        int sprite = held?.GetComponent<CItem>()?.GetLogicID() ?? -1;

        if (pCarryShadow != null)
        {
            bool on = held != null && Picture(pCarryShadowSprites, sprite) != null;
            pCarryShadow.SetActive(on);
            if (on)
            {
                var p = held!.Transform.Position;
                pCarryShadow.Transform.Position = new Vector3(p.X + CARRY_SHADOW_OFFSET.X, p.Y + CARRY_SHADOW_OFFSET.Y, p.Z + 0.01f);
                var sr = pCarryShadow.RequireComponent<SpriteRenderer>();
                sr.Sprite = Picture(pCarryShadowSprites, sprite);
                sr.Color = CARRY_SHADOW_COLOUR;
                pCarryShadow.Transform.LocalScale = held.Transform.LossyScale * CARRY_SCALE;
            }
        }
        if (pCarryOutline != null)
        {
            bool on = CarryPreview != null && Picture(pCarryOutlineSprites, sprite) != null;
            pCarryOutline.SetActive(on);
            if (on)
            {
                var (centre, fits) = CarryPreview!.Value;
                var world = pTilesParent.Transform.Position + centre;
                pCarryOutline.Transform.Position = world with { Z = world.Z - 0.01f };
                var or = pCarryOutline.RequireComponent<SpriteRenderer>();
                or.Sprite = Picture(pCarryOutlineSprites, sprite);
                or.Color = fits ? FITS_COLOUR : MISFITS_COLOUR;
            }
        }
    }

    private static Sprite? Picture(Sprite?[] pictures, int sprite) => sprite >= 0 && sprite < pictures.Length ? pictures[sprite] : null;

    /// <summary>The drop rule asked where the piece would land, and the grid whether it would stay; the grid is left as it was.</summary>
    private (Vector3 Centre, bool Fits)? Preview(GameObject piece)
    {
        var item = piece.RequireComponent<CItem>();
        int id = item.GetLogicID();
        if (id < 0 || id >= pTilesLogic.Count || pPatterns.Count == 0) return null;
        var mask = pTilesLogic[id];
        Span<Vector3> cells = pPatterns.Count <= 512 ? stackalloc Vector3[pPatterns.Count] : new Vector3[pPatterns.Count];
        for (int k = 0; k < cells.Length; k++) cells[k] = pPatterns[k].Transform.LocalPosition;
        var spot = BoardGeometry.Drop(mask, piece.Transform.LocalPosition, cells, patterLogicTab, iBoardW, iBoardH, iTileW, iTileH);
        if (!spot.Lands) return null;
        if (previewTile != item.GetTileID() || previewColumn != spot.Column || previewRow != spot.Row)
        {
            previewTile = item.GetTileID();
            previewColumn = spot.Column;
            previewRow = spot.Row;
            // The held piece holds no cells (it was lifted off the grid), so trying it and taking it off
            // again leaves the grid exactly as it was. The trial is not the player's: it logs nothing.
            var log = Grid.Log;
            Grid.Log = null;
            previewFits = CheckBoard(id, item.GetTileID(), spot.Column, spot.Row);
            RemoveTileFromBoard(item.GetTileID());
            Grid.Log = log;
        }
        return (SnapCentre(mask, cells[spot.Cell]), previewFits);
    }
}
