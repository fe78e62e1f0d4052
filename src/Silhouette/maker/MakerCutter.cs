using Silhouette.Puzzle;

namespace Silhouette.Maker;

/// <summary>A made puzzle: the shape, its cut (solution, tray, the analyser's figures) and what it was made from.</summary>
public sealed record MadePuzzle(CellShape Shape, Cut Cut, uint Seed, MakerDifficulty Difficulty, int LikeLevel)
{
    public int Pieces => Cut.Tray.Count;
}

/// <summary>What a cut came to: a puzzle, or why none was found and what the player could try.</summary>
public sealed record CutOutcome(MadePuzzle? Puzzle, string Word);

/// <summary>
/// Cuts a painted shape into a puzzle with exactly one solution at the chosen difficulty. The same
/// shape, seed and difficulty always give the same cut (the engine draws from its own seeded
/// generator), which is what lets a share code stand for a puzzle. The work is bounded: a shape that
/// yields no unique cut within it gets a "none found" word, never a hang.
/// </summary>
public static class MakerCutter
{
    /// <summary>Random covers tried per loosening step, and the cuts kept to choose from.</summary>
    public const int Attempts = 240, Keep = 6;

    /// <summary>Search work for the whole cut (cover steps per loosening), and for judging one cover.</summary>
    public static readonly CutLimits Limits = new(CoverBudget: 5_000, TotalBudget: 400_000, JudgeBudget: 2_000_000, LastLoosening: 2);

    /// <summary>The block of ten of the main set each difficulty is like: 11–20, 41–50, 71–80, 91–100.</summary>
    public static int BlockOf(MakerDifficulty d) => d switch
    {
        MakerDifficulty.Easy => 2,
        MakerDifficulty.Medium => 5,
        MakerDifficulty.Hard => 8,
        _ => 10,
    };

    public static string NameOf(MakerDifficulty d) => d switch
    {
        MakerDifficulty.Easy => "Easy",
        MakerDifficulty.Medium => "Medium",
        MakerDifficulty.Hard => "Hard",
        _ => "Expert",
    };

    /// <summary>The engine's shape of a painted one.</summary>
    public static Shape ToShape(CellShape s) => new(s.Width, s.Height, s.Codes());

    public static CellShape FromShape(Shape s)
    {
        var codes = new int[s.W * s.H];
        for (int r = 0; r < s.H; r++)
            for (int c = 0; c < s.W; c++)
                codes[r * s.W + c] = s[c, r];
        return new CellShape(s.W, s.H, codes);
    }

    /// <summary>The cut for the shape; throws <see cref="OperationCanceledException"/> when the token is cancelled.</summary>
    public static CutOutcome Cut(CellShape shape, MakerDifficulty difficulty, uint seed, CancellationToken token)
    {
        var word = ShapeWord.Of(shape);
        if (!word.CanCut) return new CutOutcome(null, word.Text);
        var s = ToShape(shape);
        // One solution at every difficulty: a made puzzle is proven to have exactly one.
        var targets = Targets.ForBlock(BlockOf(difficulty)) with { MaxSolutions = 1 };
        var cuts = Cutter.Candidates(s, targets, unchecked((int)seed), Attempts, Keep, Limits, token);
        foreach (var cut in cuts)
        {
            token.ThrowIfCancellationRequested();
            var count = Analyser.Solutions(s, cut.Tray, 2, Analyser.NodeBudget, token);
            if (count.OutOfWork || count.Solutions != 1) continue;
            return new CutOutcome(new MadePuzzle(shape, cut, seed, difficulty, LikeLevel(cut.Difficulty)), "");
        }
        return new CutOutcome(null, NoneFound(shape, difficulty));
    }

    /// <summary>What to try when no cut with one solution was found.</summary>
    public static string NoneFound(CellShape shape, MakerDifficulty difficulty)
    {
        if (shape.Halves > MostHalves(difficulty))
            return difficulty == MakerDifficulty.Expert
                ? "No cut found: the shape is too large for the pieces, paint a smaller one"
                : $"No cut found: too large for {NameOf(difficulty)}'s few pieces, try a harder difficulty or a smaller shape";
        string tip = shape.CellCount < 12 ? "paint a larger shape"
            : Math.Min(shape.Width, shape.Height) < 3 ? "make it wider"
            : difficulty > MakerDifficulty.Easy ? "try an easier difficulty"
            : "change a few cells";
        return $"No cut with one solution found: {tip}, or cut again";
    }

    /// <summary>The most half squares the pieces of a difficulty can cover: its largest piece count, each a different shape, the largest first.</summary>
    public static int MostHalves(MakerDifficulty d)
    {
        int most = Targets.ForBlock(BlockOf(d)).Relaxed(Limits.LastLoosening).Hi;
        return PieceSet.Shapes.Select(p => p.Halves).OrderDescending().Take(most).Sum();
    }

    /// <summary>
    /// The level of the main set the cut is about as hard as: where its effort falls on the climb of
    /// effort the blocks of ten aim at, read between the block marks.
    /// </summary>
    public static int LikeLevel(Difficulty d)
    {
        var marks = Targets.BlockEffortTenths;
        long e10 = d.Orders == 0 ? 0 : (long)Math.Round(d.Undone * 10.0 / d.Orders);
        if (e10 <= marks[0]) return 1;
        for (int b = 1; b < marks.Count; b++)
        {
            if (e10 > marks[b]) continue;
            // Block b's mark stands at its first level; between two marks, as far on as the effort is.
            long span = marks[b] - marks[b - 1];
            long into = e10 - marks[b - 1];
            return Math.Clamp((b - 1) * Targets.BlockSize + 1 + (int)(into * Targets.BlockSize / Math.Max(1, span)), 1, 100);
        }
        return 100;
    }

    /// <summary>The analyser's word on a made puzzle, one line.</summary>
    public static string Word(MadePuzzle p) =>
        $"{p.Pieces} pieces, one solution, about as hard as level {p.LikeLevel}";

    /// <summary>A fresh seed for "cut again".</summary>
    public static uint NewSeed() => (uint)Random.Shared.NextInt64(1, uint.MaxValue);
}

/// <summary>
/// Work on a background thread that the frame polls: it never waits, it looks at <see cref="IsDone"/>
/// and then takes <see cref="Result"/>. Cancelling is asking the work to stop at its next check; a
/// cancelled job is done with no result.
/// </summary>
public sealed class BackgroundJob<T> where T : class
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task<T?> task;

    public BackgroundJob(Func<CancellationToken, T> work)
    {
        var token = stop.Token;
        task = Task.Run<T?>(() =>
        {
            try { return work(token); }
            catch (OperationCanceledException) { return null; }
        });
    }

    public bool IsDone => task.IsCompleted;

    public bool Cancelled => stop.IsCancellationRequested;

    /// <summary>The work's answer once done (null when cancelled); the error it failed with comes out here.</summary>
    public T? Result => task.IsCompleted ? task.GetAwaiter().GetResult() : null;

    public void Cancel() => stop.Cancel();

    /// <summary>For tests and the bot only: waits for the work to finish.</summary>
    public T? Wait()
    {
        try { task.Wait(); } catch (AggregateException) { }
        return Result;
    }
}
