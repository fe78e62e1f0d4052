using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class LetterboxTests
{
    [Theory]
    // window, then the box: x, y, width, height, scale
    [InlineData(540, 960, 540, 960, 0, 0, 540, 960, 1)]        // same size
    [InlineData(540, 960, 1080, 1920, 0, 0, 1080, 1920, 2)]    // exact double
    [InlineData(540, 960, 1920, 1080, 656.25, 0, 607.5, 1080, 1.125)] // landscape monitor: bars left and right
    [InlineData(540, 960, 540, 1200, 0, 120, 540, 960, 1)]     // taller window: bars above and below
    [InlineData(768, 1024, 384, 1024, 0, 256, 384, 512, 0.5)]  // narrow window
    public void Fits_centred_with_uniform_scale(int lw, int lh, int ww, int wh, float x, float y, float w, float h, float scale)
    {
        var box = Letterbox.Fit(lw, lh, ww, wh);
        Assert.Equal(new Letterbox(x, y, w, h, scale), box);
    }

    [Fact]
    public void A_minimised_window_has_no_box()
    {
        var box = Letterbox.Fit(540, 960, 0, 0);
        Assert.Equal(0f, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToLogical(new Vector2(10, 10), 540, 960));
    }

    [Theory]
    // window point → logical point (bottom-left origin, y up) for 540×960 in a 1920×1080 window
    [InlineData(656.25, 1080, 0, 0)]           // bottom-left corner of the picture
    [InlineData(656.25, 0, 0, 960)]            // top-left
    [InlineData(1263.75, 0, 540, 960)]         // top-right
    [InlineData(960, 540, 270, 480)]           // centre
    [InlineData(960, 990, 270, 80)]            // 90 window pixels above the bottom = 80 logical
    [InlineData(100, 540, 0, 480)]             // on the left bar: clamped to the left edge
    [InlineData(1900, -50, 540, 960)]          // off the top-right: clamped to the corner
    public void Maps_window_points_into_the_logical_screen(float wx, float wy, float lx, float ly)
    {
        var box = Letterbox.Fit(540, 960, 1920, 1080);
        var p = box.WindowToLogical(new Vector2(wx, wy), 540, 960);
        Assert.Equal(lx, p.X, 3);
        Assert.Equal(ly, p.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 1)]        // shown at its size
    [InlineData(540, 960, 1600, 900, 1)]       // shown at 0.9375: drawn at 1, shrunk a little
    [InlineData(540, 960, 1920, 1080, 1.25)]   // 1.125
    [InlineData(540, 960, 2560, 1440, 1.5)]    // exactly 1.5
    [InlineData(540, 960, 1081, 1924, 2)]      // a hair over 2 stays at 2
    [InlineData(540, 960, 100, 100, 0.25)]     // tiny window: never below a quarter
    [InlineData(540, 960, 8000, 8000, 4)]      // huge window: never above four
    public void Renders_in_quarter_steps_rounded_up(int lw, int lh, int ww, int wh, float expected)
    {
        Assert.Equal(expected, Letterbox.Fit(lw, lh, ww, wh).RenderScale);
    }

    [Theory]
    [InlineData(540, 960, 800, 600)]
    [InlineData(450, 975, 1280, 1024)]
    [InlineData(768, 1024, 333, 777)]
    public void Logical_to_window_is_the_inverse_inside_the_picture(int lw, int lh, int ww, int wh)
    {
        var box = Letterbox.Fit(lw, lh, ww, wh);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(lw, lh), new Vector2(lw * 0.3f, lh * 0.8f) })
        {
            var back = box.WindowToLogical(box.LogicalToWindow(p, lh), lw, lh);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }
}
