/*
 * Checks which aspect class a screen size gets, asking both a Screen built from the pixels and the
 * bare ratio, so the two routes cannot drift apart.
 */
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class AspectClassTests
{
    /// <summary>
    /// Pairs such as 469 and 470 over 1000 sit on either side of a bound: 0.469 is still 9x19,
    /// 0.470 is already 1x2. The landscape 1920 by 1080, about 1.78, lands in the widest class,
    /// 3x4.
    /// </summary>
    [Theory]
    [InlineData(450, 975, AspectClass.Ratio9x19)]
    [InlineData(469, 1000, AspectClass.Ratio9x19)]
    [InlineData(470, 1000, AspectClass.Ratio1x2)]    // each bound belongs to the class above it
    [InlineData(480, 960, AspectClass.Ratio1x2)]
    [InlineData(510, 1000, AspectClass.Ratio9x16)]
    [InlineData(540, 960, AspectClass.Ratio9x16)]
    [InlineData(580, 1000, AspectClass.Ratio2x3)]
    [InlineData(640, 960, AspectClass.Ratio2x3)]
    [InlineData(680, 1000, AspectClass.Ratio3x4)]
    [InlineData(768, 1024, AspectClass.Ratio3x4)]
    [InlineData(1920, 1080, AspectClass.Ratio3x4)]
    public void A_screen_falls_into_the_class_of_its_width_over_height(int width, int height, AspectClass expected)
    {
        var screen = new Screen(width, height);
        Assert.Equal(expected, screen.AspectClass);
        Assert.Equal(expected, AspectClasses.Of(screen.Aspect));
    }
}
