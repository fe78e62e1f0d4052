/*
 * Builds frame pieces and hint markers in a headless scene and checks where they stand and how a
 * marker's reveal runs. Marker sets up a fresh host and hint for each call, so no test inherits a
 * half-finished reveal. The reveal test starts the marker with Use and then moves time on by hand
 * with Step, which lets it check scale, turn and opacity at chosen moments.
 */
using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Platform.Headless;

namespace Silhouette.Tests.Board;

public class MarkerTests
{
    private static Scene NewScene() => HeadlessHost.Create(540, 960, Path.GetTempPath(), new ResourceBundle(Path.GetTempPath())).Scene;

    [Theory]
    [InlineData(80, 40, 0.4f, 1.2f, 1f)]     // wider than the cell: keeps the cell's lower-left corner
    [InlineData(88, 88, 0.88f, 1f, 1f)]      // exactly the cell: centred on it
    [InlineData(40, 80, 0.4f, 1f, 1.2f)]
    public void A_frame_piece_keeps_its_cells_lower_left_corner(int w, int h, float cell, float x, float y)
    {
        var scene = NewScene();
        var o = scene.CreateObject("frame");
        var r = o.AddComponent(new SpriteRenderer());
        var sprite = new Sprite("f", "f.png", w, h);
        var frame = o.AddComponent(new CFrameItem { pFrameSprites = new[] { sprite }, fTileW = cell, fTileH = cell });
        frame.Init(0, new Vector2(1f, 1f));
        Assert.Same(sprite, r.Sprite);
        // At 100 pixels to the unit, the position is the given point plus half the picture minus
        // half the cell: 80 pixels on a 0.4 cell give 1 + 0.4 − 0.2 = 1.2, and 40 pixels give 1.
        Assert.Equal(x, o.Transform.LocalPosition.X, 5);
        Assert.Equal(y, o.Transform.LocalPosition.Y, 5);
    }

    private static (HeadlessHost, CHints, SpriteRenderer) Marker()
    {
        var host = HeadlessHost.Create(540, 960, Path.GetTempPath(), new ResourceBundle(Path.GetTempPath()));
        var o = host.Scene.CreateObject("hint");
        var r = o.AddComponent(new SpriteRenderer());
        var hint = o.AddComponent(new CHints { pSprites = new[] { new Sprite("h", "h.png", 176, 88) } });
        hint.Init(new Vector3(1f, 2f, 0f), 0);
        return (host, hint, r);
    }

    [Fact]
    public void A_marker_starts_hidden_turned_at_its_place()
    {
        var (_, hint, r) = Marker();
        Assert.False(hint.GameObject.ActiveSelf);
        // Half the 176 by 88 picture, 0.88 by 0.44 units, is added to the given corner (1, 2).
        Assert.Equal(new Vector3(1.88f, 2.44f, 0f), hint.Transform.LocalPosition);
        Assert.Equal(90f, hint.Transform.LocalEulerAngles.Z);
        Assert.Equal(CHints.HINT_ALPHA, r.Color.a);
    }

    [Fact]
    public void A_reveal_shrinks_turns_and_fades_in_and_a_spike_ends_it_at_rest()
    {
        var (host, hint, r) = Marker();
        hint.Use();
        host.Step(0.05f);
        Assert.Equal(1.9f, hint.Transform.LocalScale.X, 4);
        Assert.Equal(81f, hint.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.2f, r.Color.a, 4);
        Assert.True(hint.isAnim);

        // At the pace just seen, a full second would take the scale to −0.1 and the turn to −99
        // degrees, so the exact rest values show that the end is clamped.
        host.Step(1f);
        Assert.False(hint.isAnim);
        Assert.Equal(Vector3.One, hint.Transform.LocalScale);
        Assert.Equal(0f, hint.Transform.LocalEulerAngles.Z);
        Assert.Equal(0.4f, r.Color.a);

        // Shown again without a reset: nothing to replay, it settles at once.
        hint.Use();
        host.Step(0.01f);
        Assert.False(hint.isAnim);
        Assert.Equal(0.4f, r.Color.a);

        // After a reset the reveal starts over from twice the size, turned and transparent.
        hint.Reset();
        Assert.False(hint.GameObject.ActiveSelf);
        hint.Use();
        host.Step(0.05f);
        Assert.Equal(1.9f, hint.Transform.LocalScale.X, 4);
        Assert.Equal(0.2f, r.Color.a, 4);
    }
}
