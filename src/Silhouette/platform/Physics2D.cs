using System.Numerics;

namespace Silhouette.Platform;

/// <summary>An axis-aligned box collider centred on its object's world position plus an offset, sized by the world scale.</summary>
public sealed class BoxCollider2D : Component
{
    protected internal override bool Updates => false;

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public bool Contains(Vector2 world)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var size = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
        return CentredBox.Contains(new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y), size, world);
    }
}

/// <summary>Point queries against the scene's box colliders.</summary>
public sealed class Physics2D
{
    private readonly Scene scene;

    internal Physics2D(Scene scene) => this.scene = scene;

    /// <summary>
    /// The collider under a world point, or null. Only colliders on objects active in the hierarchy
    /// count (edges included). Where several overlap, the one made last wins: the object added later
    /// is the one drawn on top in a scene built back to front.
    /// </summary>
    public BoxCollider2D? OverlapPoint(Vector2 world)
    {
        var list = scene.ActiveColliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy && c.Contains(world)) return c;
        }
        return null;
    }
}
