/*
 * Checks how a transform's world position, scale and z turn follow from its own local values and
 * its parents', and what SetParent does to them. The tests build small parent chains in a headless
 * TestScene, set local values and read world values straight away. No frame is stepped in between,
 * so a changed local value or parent must show at once.
 */
using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// Rounds to four decimals per axis, because going through a parent's scale and turn leaves
    /// small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Theory]
    // parent position, parent scale, parent z rotation; the child's world point before and after re-parenting
    [InlineData(0, 0, 1, 0)]
    [InlineData(2, -3, 1, 0)]
    [InlineData(1, 1, 0.5f, 0)]
    [InlineData(-1, 2, 2, 90)]
    [InlineData(4, 0.5f, 0.25f, -33)]
    public void Reparenting_keeps_the_world_position(float px, float py, float scale, float degrees)
    {
        using var t = new TestScene();
        var parent = t.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new(px, py, 1);
        parent.Transform.LocalScale = new(scale, scale, 1);
        parent.Transform.LocalEulerAngles = new(0, 0, degrees);
        var child = t.Scene.CreateObject("child");
        child.Transform.LocalPosition = new(0.7f, -1.3f, 0.2f);

        // Keeping the world position means new local values: under the parent at (1, 1, 1) with
        // scale 0.5, local x becomes (0.7 - 1) / 0.5 = -0.6 and z becomes 0.2 - 1 = -0.8.
        child.SetParent(parent, keepWorldPosition: true);
        Near(new(0.7f, -1.3f, 0.2f), child.Transform.Position);
        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);

        // The child now moves with its parent.
        parent.Transform.LocalPosition += new Vector3(1, 1, 0);
        // The parent has no parent itself, so its step of (1, 1) reaches the child unchanged,
        // whatever its own scale and turn.
        Near(new(1.7f, -0.3f, 0.2f), child.Transform.Position);

        child.SetParent(null, keepWorldPosition: true);
        Near(new(1.7f, -0.3f, 0.2f), child.Transform.Position);
        Assert.Empty(parent.Children);
    }

    [Fact]
    public void World_position_follows_the_parent_chain_with_scale_and_turn()
    {
        using var t = new TestScene();
        var a = t.Scene.CreateObject("a");
        a.Transform.LocalPosition = new(1, 0, 0);
        a.Transform.LocalEulerAngles = new(0, 0, 90);
        a.Transform.LocalScale = new(2, 2, 1);
        var b = t.Scene.CreateObject("b", a);
        b.Transform.LocalPosition = new(1, 0, 0);
        b.Transform.LocalEulerAngles = new(0, 0, 45);
        // (1, 0) scaled by 2 and turned a quarter counter-clockwise is (0, 2); plus a's (1, 0).
        Near(new(1, 2, 0), b.Transform.Position);
        Assert.Equal(135f, b.Transform.WorldRotationZ, 4);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LossyScale);

        // Here the local values are kept instead, so b's local (1, 0, 0) becomes its world
        // position.
        b.SetParent(null, keepWorldPosition: false);
        Near(new(1, 0, 0), b.Transform.Position);
    }

    [Theory]
    // three levels of parents, each turned by these degrees (0: not turned), scaled and moved
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, -30f)]
    [InlineData(12.5f, 200f, 7f)]
    public void The_world_pose_in_one_walk_is_the_three_sums_to_the_last_bit(float a, float b, float c)
    {
        using var t = new TestScene();
        var top = t.Scene.CreateObject("top");
        var mid = t.Scene.CreateObject("mid", top);
        var low = t.Scene.CreateObject("low", mid);
        var leaf = t.Scene.CreateObject("leaf", low);
        float[] turns = [a, b, c, 5f];
        var chain = new[] { top, mid, low, leaf };
        for (int i = 0; i < chain.Length; i++)
        {
            // Uneven values per level and axis, such as scale (0.7, 1.6, 1) for the leaf, make a
            // mixed-up level or axis visible.
            chain[i].Transform.LocalPosition = new(0.3f * i - 1.1f, 2.7f / (i + 1), 0.01f * i);
            chain[i].Transform.LocalScale = new(1.3f - 0.2f * i, 0.7f + 0.3f * i, 1f);
            chain[i].Transform.LocalEulerAngles = new(0, 0, turns[i]);
        }
        // Compares without tolerance, so World and the three properties must agree exactly; even
        // summing in another order could fail here.
        void Same()
        {
            leaf.Transform.World(out var position, out var scale, out float turn);
            Assert.Equal(leaf.Transform.Position, position);
            Assert.Equal(leaf.Transform.LossyScale, scale);
            Assert.Equal(leaf.Transform.WorldRotationZ, turn);
        }
        Same();
        // The walk follows a new parent, and none.
        low.SetParent(top, keepWorldPosition: false);
        Same();
        leaf.SetParent(null);
        Same();
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var t = new TestScene();
        var a = t.Scene.CreateObject("a");
        var b = t.Scene.CreateObject("b", a);
        // Since a is b's parent, this would close a loop, and a walk up the parents would never
        // reach a top.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
