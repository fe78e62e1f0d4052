/*
 * Checks that a screen's width divided by its height picks the right shape class, with sizes on
 * and around the bounds between classes.
 */
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class ScreenShapeTests
{
    [Theory]
    [InlineData(450, 975, ScreenShape.Ratio9x19)]
    [InlineData(469, 1000, ScreenShape.Ratio9x19)]
    [InlineData(470, 1000, ScreenShape.Ratio1x2)]    // each bound belongs to the class above it
    [InlineData(480, 960, ScreenShape.Ratio1x2)]
    [InlineData(510, 1000, ScreenShape.Ratio9x16)]
    [InlineData(540, 960, ScreenShape.Ratio9x16)]
    [InlineData(580, 1000, ScreenShape.Ratio2x3)]
    [InlineData(640, 960, ScreenShape.Ratio2x3)]
    [InlineData(680, 1000, ScreenShape.Ratio3x4)]
    [InlineData(768, 1024, ScreenShape.Ratio3x4)]
    [InlineData(1920, 1080, ScreenShape.Ratio3x4)]
    public void A_screen_falls_into_the_class_of_its_width_over_height(int width, int height, ScreenShape expected)
    {
        // For 469 × 1000 the ratio is 0.469 and for 470 × 1000 it is 0.47, which already belongs
        // to the next class.
        var screen = new Screen(width, height);
        Assert.Equal(expected, screen.Shape);
        Assert.Equal(expected, ScreenShapes.Of(screen.Aspect));
    }
}
