using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Scenes;

/// <summary>Small layout helpers shared by the menu, level select and more-games builders.</summary>
internal static class UiLayout
{
    /// <summary>
    /// The camera the controller fits to this aspect (orthographic size, y); the builders use it to keep
    /// pictures inside the visible area of every aspect class.
    /// </summary>
    public static (float Size, float Y) CameraFit(float aspect)
    {
        var l = ScreenLayout.For(aspect);
        return (l.OrthoSize, l.CameraY);
    }

    public static GameObject Sprite(Scene scene, string name, GameObject parent, Sprite? sprite, int order)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return o;
    }

    /// <summary>The uniform scale that fits the object's sprite inside w × h (world units).</summary>
    public static float Contain(GameObject o, float w, float h)
    {
        var s = o.RequireComponent<SpriteRenderer>().BoundsSize;
        if (s.X <= 0f || s.Y <= 0f) return 1f;
        return MathF.Min(w / s.X, h / s.Y);
    }

    public static Vector3 Uniform(float s) => new(s, s, 1f);

    /// <summary>Puts a child at a world offset and world scale from a parent that stands unturned, whatever the parent's scale.</summary>
    public static void PlaceUnder(GameObject child, Vector3 worldOffset, Vector3 worldScale)
    {
        var ps = child.Parent?.Transform.LossyScale ?? Vector3.One;
        child.Transform.LocalPosition = new Vector3(worldOffset.X / ps.X, worldOffset.Y / ps.Y, worldOffset.Z);
        child.Transform.LocalScale = new Vector3(worldScale.X / ps.X, worldScale.Y / ps.Y, 1f);
    }
}
