using Silhouette.Desktop;

namespace Silhouette.Tests.Desktop;

public class SoftwareRendererTests
{
    [Theory]
    // cores, the player's own setting, what the game asks the software renderer for (0: nothing)
    [InlineData(15, null, 8)]
    [InlineData(64, null, 8)]
    [InlineData(9, null, 8)]
    [InlineData(8, null, 0)]
    [InlineData(2, null, 0)]
    [InlineData(15, "2", 0)]
    [InlineData(15, "", 0)]
    public void At_most_eight_rasteriser_threads_unless_the_player_chose(int cores, string? chosen, int asked) =>
        Assert.Equal(asked == 0 ? null : asked, SoftwareRenderer.ThreadsToAsk(cores, chosen));
}
