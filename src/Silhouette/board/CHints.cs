using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>
/// A hint marker: the outline of one piece at its place in the solution. Hidden until asked for; a revealed
/// marker shrinks from twice its size while it turns from 90° to 0° and fades in to 40 % opacity.
/// </summary>
public sealed class CHints : Component
{
    public const float HINT_ALPHA = 0.4f;

    public Sprite[] pSprites = Array.Empty<Sprite>();
    /// <summary>Each piece's colour by sprite number: a marker is tinted with its piece's colour, so it says which piece goes there.</summary>
    public Color[] pColours = Array.Empty<Color>();
    /// <summary>
    /// The marker's outline, a child drawn over it in the piece's colour at the reveal's own pace but at
    /// full strength once settled: the body stays at its 40 %, the edge reads on the dark silhouette.
    /// Optional, with its pictures by sprite number.
    /// </summary>
    public GameObject? pEdge;
    public Sprite?[] pEdgeSprites = Array.Empty<Sprite?>();
    public bool isShow;
    public bool isAnim;
    public int iSpriteID;
    public float fScale = 2f;
    public float fAlpha = 0.4f;
    public float fActualAlpha;
    public float fSpeed = 2f;
    public float fAngle = 90f;

    /// <summary>pos is the marker's lower-left corner.</summary>
    public void Init(Vector3 pos, int spriteID)
    {
        fAngle = 90f;
        isShow = false;
        isAnim = false;
        iSpriteID = spriteID;
        fScale = 2f;
        fActualAlpha = 0f;
        var size = pSprites[spriteID].BoundsSize;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, fAngle);
        Transform.LocalPosition = new Vector3(pos.X + size.X * 0.5f, pos.Y + size.Y * 0.5f, pos.Z);
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r != null)
        {
            r.Sprite = pSprites[iSpriteID];
            var tint = iSpriteID >= 0 && iSpriteID < pColours.Length ? pColours[iSpriteID] : r.Color;
            r.Color = tint.WithAlpha(HINT_ALPHA);
            if (pEdge?.GetComponent<SpriteRenderer>() is { } edge)
            {
                edge.Sprite = iSpriteID >= 0 && iSpriteID < pEdgeSprites.Length ? pEdgeSprites[iSpriteID] : null;
                edge.Color = tint.WithAlpha(0f);
            }
        }
        GameObject.SetActive(false);
    }

    public void Use()
    {
        isShow = true;
        isAnim = true;
        GameObject.SetActive(true);
    }

    public void Reset()
    {
        isShow = false;
        isAnim = false;
        fAngle = 90f;
        fScale = 2f;
        fActualAlpha = 0f;
        if (pEdge?.GetComponent<SpriteRenderer>() is { } edge) edge.Color = edge.Color.WithAlpha(0f);
        GameObject.SetActive(false);
    }

    public bool GetUseFlag() => isShow;

    public override void Update()
    {
        if (isAnim) Anim(Scene.Time.DeltaTime);
    }

    private void Anim(float dt)
    {
        fScale -= fSpeed * dt;
        fActualAlpha += 2f * fSpeed * dt;
        float s;
        if (fScale <= 1f)
        {
            isAnim = false;
            fScale = 1f;
            s = 1f;
            fAngle = 0f;
        }
        else
        {
            s = fScale;
            fAngle = (fScale - 1f) * 90f;
        }
        Transform.LocalScale = new Vector3(s, s, s);
        if (fActualAlpha >= fAlpha) fActualAlpha = fAlpha;
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = r.Color.WithAlpha(fActualAlpha);
        if (pEdge?.GetComponent<SpriteRenderer>() is { } edge && fAlpha > 0f) edge.Color = edge.Color.WithAlpha(Math.Min(1f, fActualAlpha / fAlpha));
        Transform.LocalEulerAngles = new Vector3(0f, 0f, fAngle);
    }
}
