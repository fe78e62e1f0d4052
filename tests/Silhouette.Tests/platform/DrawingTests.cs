/*
 * Checks the draw list a scene builds from its sprite renderers: which ones are in it, in what
 * order, and with what placement. Most tests add named sprites through Add and compare the names
 * that Order reads back from the list. Several change the scene between two reads, so an order
 * kept from the earlier read would show up as a failure.
 */
using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class DrawingTests
{
    private static readonly Sprite Pic = new("p", "p.png", 100, 50);

    /// <summary>
    /// The object's name is also given to its sprite, because a draw item is identified here by its
    /// sprite's name.
    /// </summary>
    private static SpriteRenderer Add(Scene scene, string name, int order, float z = 0, Color? color = null)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new(0, 0, z);
        return o.AddComponent(new SpriteRenderer { Sprite = new Sprite(name, name, 10, 10), SortingOrder = order, Color = color ?? Color.White });
    }

    private static string[] Order(Scene scene) => scene.BuildDrawList().Select(d => d.Sprite.Name).ToArray();

    [Fact]
    public void Draws_by_sorting_order_then_farthest_z_then_creation()
    {
        using var t = new TestScene();
        Add(t.Scene, "front", 5);
        Add(t.Scene, "back", -1);
        Add(t.Scene, "near", 0, z: -1);
        Add(t.Scene, "far", 0, z: 3);
        Add(t.Scene, "firstTie", 0);
        Add(t.Scene, "secondTie", 0);
        // Four sprites share order 0: z 3 comes first, the two at z 0 follow in the order they
        // were made, and z -1 comes last, on top of them.
        Assert.Equal(["back", "far", "firstTie", "secondTie", "near", "front"], Order(t.Scene));
    }

    [Fact]
    public void Changes_of_order_are_sorted_again_before_the_next_draw()
    {
        using var t = new TestScene();
        var a = Add(t.Scene, "a", 0);
        var b = Add(t.Scene, "b", 1);
        Assert.Equal(["a", "b"], Order(t.Scene));
        a.SortingOrder = 2;
        Assert.Equal(["b", "a"], Order(t.Scene));
        a.SortingOrder = 1;
        Assert.Equal(["a", "b"], Order(t.Scene));                   // a tie: creation order
        // Both have sorting order 1 now, so z decides: b at 5 is drawn before a at 0.
        b.Transform.LocalPosition = new(0, 0, 5);                   // b moves farther away
        Assert.Equal(["b", "a"], Order(t.Scene));
        var holder = t.Scene.CreateObject("holder");
        holder.Transform.LocalPosition = new(0, 0, 10);
        // With keepWorldPosition false, a keeps its local z of 0 and takes on the holder's 10,
        // which puts it behind b at 5. Keeping the world position would leave a at 0 and the order
        // unchanged.
        a.GameObject.SetParent(holder, keepWorldPosition: false);   // a now lies farther than b
        Assert.Equal(["a", "b"], Order(t.Scene));
    }

    [Fact]
    public void Sprites_switched_on_later_take_their_place_in_the_order()
    {
        using var t = new TestScene();
        var screen = t.Scene.CreateObject("screen");
        var a = Add(t.Scene, "a", 0);
        var b = Add(t.Scene, "b", 1);
        var c = Add(t.Scene, "c", 2);
        b.GameObject.SetParent(screen);
        screen.SetActive(false);
        c.GameObject.SetActive(false);
        Assert.Equal(["a"], Order(t.Scene));
        // Both changes happen while b is off through its parent, so they must count once it is
        // shown: order -1 now puts it before a.
        b.Transform.LocalPosition = new(0, 0, 4);   // moved while hidden
        b.SortingOrder = -1;
        screen.SetActive(true);
        Assert.Equal(["b", "a"], Order(t.Scene));
        c.GameObject.SetActive(true);
        a.GameObject.SetActive(false);
        Assert.Equal(["b", "c"], Order(t.Scene));
        t.Scene.Destroy(b.GameObject);
        // No frame is stepped in this test, so the removal is flushed by hand before the list is
        // read again.
        t.Scene.FlushDestroyed();
        a.GameObject.SetActive(true);
        Assert.Equal(["a", "c"], Order(t.Scene));
    }

    [Fact]
    public void Hidden_sprites_are_not_drawn()
    {
        using var t = new TestScene();
        // One sprite is plainly visible; the others each have a single reason to be left out: zero
        // alpha, own object off, parent off, or no sprite.
        Add(t.Scene, "shown", 0);
        Add(t.Scene, "clear", 0, color: Color.White.WithAlpha(0));
        Add(t.Scene, "off", 0).GameObject.SetActive(false);
        var parent = t.Scene.CreateObject("parent");
        Add(t.Scene, "underOff", 0).GameObject.SetParent(parent);
        parent.SetActive(false);
        Add(t.Scene, "noSprite", 0).Sprite = null;
        Assert.Equal(["shown"], Order(t.Scene));
    }

    [Fact]
    public void A_draw_item_carries_the_world_placement()
    {
        using var t = new TestScene();
        var parent = t.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new(2, 3, 1);
        parent.Transform.LocalEulerAngles = new(0, 0, 30);
        var o = t.Scene.CreateObject("o", parent);
        o.Transform.LocalEulerAngles = new(0, 0, 15);
        o.AddComponent(new SpriteRenderer { Sprite = Pic, Color = new Color(1, 0, 0, 0.5f) });
        var item = Assert.Single(t.Scene.BuildDrawList());
        // The child has no scale of its own, so the parent's 2 by 3 comes through whole, and the
        // angles add up: 30 + 15 = 45.
        Assert.Equal(new Vector2(2, 3), item.Scale);
        Assert.Equal(45f, item.RotationZ, 4);
        Assert.Equal(new Color(1, 0, 0, 0.5f), item.Color);
        // The 100 by 50 pixel sprite measures 1 by 0.5 units, that is 100 pixels to a unit; the
        // parent's scale is not part of this size.
        Assert.Equal(new Vector3(1, 0.5f, 0), o.GetComponent<SpriteRenderer>()!.BoundsSize);
    }
}
