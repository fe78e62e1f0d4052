using System.Numerics;
using CsCheck;
using Silhouette.Platform;

namespace Silhouette.Tests.Abuse;

/// <summary>
/// The window's letterbox mapping while the window is resized or made full screen under a drag:
/// whatever the window's size, the pointer lands on the logical screen, the picture keeps its shape,
/// and the point under a still finger follows the picture as the window changes.
/// </summary>
public class LetterboxTests
{
    private static readonly Gen<(int lw, int lh, int ww, int wh)> Sizes =
        Gen.Select(Gen.Int[1, 4000], Gen.Int[1, 4000], Gen.Int[1, 8000], Gen.Int[1, 8000]);

    [Fact]
    public void Any_window_shows_the_whole_logical_screen_centred_at_its_own_shape()
    {
        Sizes.Sample((lw, lh, ww, wh) =>
        {
            var box = Letterbox.Fit(lw, lh, ww, wh);
            Assert.True(box.Scale > 0);
            Assert.True(box.X >= -0.01f && box.Y >= -0.01f);
            Assert.True(box.X + box.Width <= ww + 0.01f && box.Y + box.Height <= wh + 0.01f);
            // It fills the window in one direction and is centred in the other.
            Assert.True(MathF.Abs(box.Width - ww) < 0.01f || MathF.Abs(box.Height - wh) < 0.01f);
            Assert.Equal(ww - box.Width, 2 * box.X, 0.01f);
            Assert.Equal(wh - box.Height, 2 * box.Y, 0.01f);
            Assert.Equal(lw / (double)lh, box.Width / box.Height, lw / (double)lh * 1e-4);
        }, iter: 2000);
    }

    [Fact]
    public void Every_window_point_lands_on_the_logical_screen_and_points_on_the_picture_come_back()
    {
        Gen.Select(Sizes, Gen.Float[-10000, 10000], Gen.Float[-10000, 10000]).Sample((size, px, py) =>
        {
            var (lw, lh, ww, wh) = size;
            var box = Letterbox.Fit(lw, lh, ww, wh);
            var p = new Vector2(px, py);
            var l = box.WindowToLogical(p, lw, lh);
            Assert.InRange(l.X, 0f, lw);
            Assert.InRange(l.Y, 0f, lh);
            bool onPicture = px >= box.X && px <= box.X + box.Width && py >= box.Y && py <= box.Y + box.Height;
            if (onPicture)
            {
                var back = box.LogicalToWindow(l, lh);
                float tolerance = 0.01f + MathF.Max(ww, wh) * 1e-6f;
                Assert.Equal(px, back.X, tolerance);
                Assert.Equal(py, back.Y, tolerance);
            }
        }, iter: 5000);
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 1920, 1080)]   // made full screen on a wide monitor
    [InlineData(540, 960, 1920, 1080, 540, 960)]   // and back
    [InlineData(540, 960, 540, 960, 300, 2000)]    // dragged tall and narrow
    [InlineData(1080, 1920, 800, 600, 801, 601)]   // one pixel
    public void A_resize_under_a_drag_keeps_the_held_point_on_the_screen_and_moves_it_with_the_picture(int lw, int lh, int w0, int h0, int w1, int h1)
    {
        // The finger is on a logical point; the window changes; where is that point now, and what does
        // the finger, still at its old window position, point at?
        var before = Letterbox.Fit(lw, lh, w0, h0);
        var after = Letterbox.Fit(lw, lh, w1, h1);
        var held = new Vector2(lw * 0.3f, lh * 0.7f);
        var finger = before.LogicalToWindow(held, lh);
        Assert.Equal(held, before.WindowToLogical(finger, lw, lh), new Vector2Comparer(0.01f));

        var moved = after.LogicalToWindow(held, lh);
        Assert.Equal(held, after.WindowToLogical(moved, lw, lh), new Vector2Comparer(0.01f));
        var under = after.WindowToLogical(finger, lw, lh);
        Assert.InRange(under.X, 0f, lw);
        Assert.InRange(under.Y, 0f, lh);
        // The centre of the window is always the centre of the logical screen.
        Assert.Equal(new Vector2(lw / 2f, lh / 2f), after.WindowToLogical(new Vector2(w1 / 2f, h1 / 2f), lw, lh), new Vector2Comparer(0.01f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
