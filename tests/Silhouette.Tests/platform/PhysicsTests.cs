using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class PhysicsTests
{
    [Theory]
    // point, expected collider ("" for none)
    [InlineData(0, 0, "top")]          // inside both: the one made last
    [InlineData(-0.9f, 0, "bottom")]   // only in the wide one
    [InlineData(1.5f, 0.5f, "bottom")] // on the wide one's corner: edges count
    [InlineData(1.6f, 0, "")]
    [InlineData(0, 3, "scaled")]       // the scaled one is 2 × 2 in the world
    [InlineData(0, 4.05f, "")]
    [InlineData(5, 5, "")]             // the inactive one does not count
    public void The_collider_under_a_point(float x, float y, string expected)
    {
        using var t = new TestScene();
        Box(t.Scene, "bottom", Vector3.Zero, new Vector2(3, 1));
        Box(t.Scene, "top", Vector3.Zero, new Vector2(1, 1));
        Box(t.Scene, "scaled", new Vector3(0, 3, 0), new Vector2(1, 1)).Transform.LocalScale = new Vector3(2, 2, 1);
        Box(t.Scene, "off", new Vector3(5, 5, 0), new Vector2(1, 1)).GameObject.SetActive(false);
        var hit = t.Scene.Physics2D.OverlapPoint(new Vector2(x, y));
        Assert.Equal(expected, hit?.GameObject.Name ?? "");
    }

    private static BoxCollider2D Box(Scene scene, string name, Vector3 at, Vector2 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = at;
        return o.AddComponent(new BoxCollider2D { Size = size });
    }
}
