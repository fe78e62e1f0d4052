using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>One cell of the silhouette: a whole square or a half-square triangle, drawn centred on its grid cell.</summary>
public sealed class CPatternItem : Component
{
    protected internal override bool Updates => false;

    public Sprite[] pPatternSprites = Array.Empty<Sprite>();

    public void Init(int patternID, Vector2 pos)
    {
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = pPatternSprites[patternID];
        Transform.LocalPosition = new Vector3(pos.X, pos.Y, Transform.LocalPosition.Z);
    }
}
