using Silhouette.Puzzle;

namespace Silhouette.Desktop;

/// <summary>
/// For measuring play while the puzzle maker works (--background-cut): one job on the maker's own
/// background worker that cuts puzzles one after another, each with a new seed, until the game ends.
/// The silhouette is a 30-cell lozenge cut into a unique 12-piece puzzle in the last block's band,
/// about as much work as a cut of the set takes. It starts before the first frame and the frames
/// never touch it, so whatever the frames show of it is what the work costs them from beside them.
/// </summary>
internal sealed class BackgroundCut : IDisposable
{
    private readonly PuzzleJob<int> job;
    private int cuts;

    private BackgroundCut()
    {
        var shape = Shape.Parse(@"
/######\
########
########
7######F");
        var band = Targets.ForBlock(10) with { Lo = 12, Hi = 12, IdealTwice = 24 };
        job = PuzzleJob<int>.Start(token =>
        {
            for (int seed = 1; !token.IsCancellationRequested; seed++)
            {
                PuzzleMaker.Make(shape, band, seed, token);
                Interlocked.Increment(ref cuts);
            }
            return cuts;
        });
    }

    /// <summary>Starts the work when asked for; null when not.</summary>
    public static BackgroundCut? StartIf(bool asked) => asked ? new BackgroundCut() : null;

    /// <summary>Cuts finished so far.</summary>
    public int Cuts => Volatile.Read(ref cuts);

    /// <summary>Whether the work stopped on a fault of its own (the job keeps what it threw).</summary>
    public Exception? Failure => job.Failure;

    public void Dispose() => job.Cancel();
}
