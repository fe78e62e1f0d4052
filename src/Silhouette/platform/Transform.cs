using System.Numerics;

namespace Silhouette.Platform;

/// <summary>
/// Position, scale and rotation of an object relative to its parent. Only the z rotation turns
/// a sprite; world scale is the product of the local scales; world position follows the parent
/// chain (rotation of parents is applied to children's positions about the z axis).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>The parent object's transform; kept by <see cref="GameObject"/> as the parent changes.</summary>
    public Transform? Parent => ParentTransform;

    internal Transform? ParentTransform { get; set; }

    /// <summary>Position within the parent, in world units.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value.Z != localPosition.Z) GameObject.Scene.MarkDrawOrderDirty();
            localPosition = value;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            // The z scale carries into the children's world z, which the drawing order reads.
            if (value.Z != localScale.Z) GameObject.Scene.MarkDrawOrderDirty();
            localScale = value;
        }
    }

    /// <summary>Local rotation as Euler angles in degrees; z turns the sprite counter-clockwise.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Parent;
            if (p == null) return localPosition;
            return p.TransformPoint(localPosition);
        }
        set
        {
            var p = Parent;
            LocalPosition = p == null ? value : p.InverseTransformPoint(value);
        }
    }

    /// <summary>World scale: the product of local scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float WorldRotationZ
    {
        get
        {
            float r = LocalEulerAngles.Z;
            for (var p = Parent; p != null; p = p.Parent) r += p.LocalEulerAngles.Z;
            return r;
        }
    }

    /// <summary>
    /// <see cref="Position"/>, <see cref="LossyScale"/> and <see cref="WorldRotationZ"/> in one walk up
    /// the parents, each the same sum to the last bit: the draw list asks all three of every picture
    /// in every frame.
    /// </summary>
    internal void World(out Vector3 position, out Vector3 scale, out float rotationZ)
    {
        var v = localPosition;
        var s = localScale;
        float r = LocalEulerAngles.Z;
        for (var p = ParentTransform; p != null; p = p.ParentTransform)
        {
            v *= p.localScale;
            float z = p.LocalEulerAngles.Z;
            if (z != 0f)
            {
                float a = z * MathF.PI / 180f;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                v = new Vector3(v.X * c - v.Y * sn, v.X * sn + v.Y * c, v.Z);
            }
            v += p.localPosition;
            s *= p.localScale;
            r += z;
        }
        position = v;
        scale = s;
        rotationZ = r;
    }

    /// <summary>A point in this transform's local space turned into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var v = local * localScale;
        if (LocalEulerAngles.Z != 0f)
        {
            float a = LocalEulerAngles.Z * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        v += localPosition;
        var p = Parent;
        return p == null ? v : p.TransformPoint(v);
    }

    /// <summary>A world point turned into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent;
        var v = (p == null ? world : p.InverseTransformPoint(world)) - localPosition;
        if (LocalEulerAngles.Z != 0f)
        {
            float a = -LocalEulerAngles.Z * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        return new Vector3(
            localScale.X != 0 ? v.X / localScale.X : 0,
            localScale.Y != 0 ? v.Y / localScale.Y : 0,
            localScale.Z != 0 ? v.Z / localScale.Z : 0);
    }

    /// <summary>Attach to a new parent (or none). With keepWorldPosition the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true) =>
        GameObject.SetParent(parent?.GameObject, keepWorldPosition);
}
