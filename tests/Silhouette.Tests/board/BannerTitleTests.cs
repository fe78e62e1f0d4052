using Silhouette.Board;
using SkiaSharp;

namespace Silhouette.Tests.Board;

/// <summary>The finished level's title fits its banner on one line, measured with the bundled face itself.</summary>
public class BannerTitleTests
{
    private static readonly string Font = Path.Combine(AppContext.BaseDirectory, "resources", "fonts", "DejaVuSans-Bold.ttf");

    [Theory]
    [InlineData("Wwwwwwwwwwwwwwwwwwwwwwwwwwwwwww…")]   // the widest word the reader lets through
    [InlineData("Mmmmmmmmmmmmmmmmmmmmmmmmmmmmmmmm")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWW")]
    [InlineData("Steam train")]
    [InlineData("Fish & chips <3 é, 100% ÆØÅ @ home")]
    [InlineData("Жар-птица и серый волк")]
    public void A_title_is_drawn_no_wider_than_the_banner_at_any_width(string title)
    {
        using var face = SKTypeface.FromFile(Font);
        Assert.NotNull(face);
        foreach (float width in new[] { 120f, 180f, 240f, 320f, 480f })
        {
            var (text, size) = CFinish.FitTitle(title, width, 30);
            Assert.InRange(size, CFinish.MIN_TITLE_PX, 30);
            using var font = new SKFont(face, size);
            float drawn = font.MeasureText(text);
            Assert.True(drawn <= width, $"\"{text}\" at {size} px is {drawn:0} px wide, the banner {width:0}");
            // Cut only when even the smallest font is too big, and then marked.
            if (text != title)
            {
                Assert.Equal(CFinish.MIN_TITLE_PX, size);
                Assert.EndsWith("…", text);
                Assert.StartsWith(text[..^1], title, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void A_short_title_keeps_the_full_size()
    {
        Assert.Equal(("Steam train", 30), CFinish.FitTitle("Steam train", 400, 30));
        Assert.Equal(("", 30), CFinish.FitTitle("", 400, 30));
    }
}
