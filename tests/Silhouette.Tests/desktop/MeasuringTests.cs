/*
 * Covers the background cut, from the command line switch that asks for it to the worker that
 * keeps making puzzles.
 */
using Silhouette.Desktop;

namespace Silhouette.Tests.Desktop;

public class MeasuringTests
{
    [Fact]
    public void The_background_cut_is_a_measuring_switch_the_game_never_sees()
    {
        var (options, rest, error) = MeasureOptions.Extract(["--level", "3", "--background-cut", "--stats"]);
        Assert.Null(error);
        Assert.True(options!.BackgroundCut);
        // The measuring switches are taken out and the game's own arguments keep their order.
        Assert.Equal(["--level", "3"], rest);
        Assert.False(MeasureOptions.Extract(["--stats"]).Options!.BackgroundCut);
    }

    [Fact]
    public void The_background_cut_makes_puzzle_after_puzzle_on_its_worker()
    {
        Assert.Null(BackgroundCut.StartIf(false));
        using var cut = BackgroundCut.StartIf(true)!;
        // The wait ends early on a failure and gives up after 60 seconds, so a stuck worker cannot
        // hang the run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (cut.Cuts < 2 && cut.Failure == null && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(10);
        Assert.Null(cut.Failure);
        Assert.True(cut.Cuts >= 2, "two cuts made one after the other");
    }
}
