using Silhouette.Level;

namespace Silhouette.Puzzle;

/// <summary>What the maker came back with: the silhouette as cut (trimmed), the cut with its full analysis, or why there is none.</summary>
public sealed record MadeCut(Shape Shape, Cut? Cut, string? Problem)
{
    public bool Found => Cut != null;
}

/// <summary>
/// Makes a puzzle of a silhouette: a cut into distinct pieces whose analysis lands inside a requested
/// band (piece count, solutions, no fall to deduction or greed where the band says so, effort between
/// the band's aim and its ceiling), or a plain answer why not. Deterministic (the same silhouette, band
/// and seed give the same cut everywhere), bounded (a fixed amount of work, whatever the silhouette),
/// and cancellable; run it off the frame thread, in a <see cref="PuzzleJob{T}"/>.
/// </summary>
public static class PuzzleMaker
{
    /// <summary>The largest silhouette (see <see cref="BoardGeometry.MaxPatternWidth"/>).</summary>
    public const int MaxWidth = BoardGeometry.MaxPatternWidth, MaxHeight = BoardGeometry.MaxPatternHeight;

    /// <summary>Rounds of the cutting search, random covers tried in each, and the best kept of each for the full analysis.</summary>
    public const int Rounds = 8, AttemptsPerRound = 60, KeepPerRound = 6;

    /// <summary>The work limits of one round: steps per cover and per round, placements for judging one cover.</summary>
    public static readonly CutLimits Limits = new(CoverBudget: 5_000, TotalBudget: 400_000, JudgeBudget: 200_000, LastLoosening: 0);

    /// <summary>
    /// A cut of <paramref name="shape"/> inside <paramref name="band"/>, or the reason there is none within
    /// the work limit. Throws <see cref="OperationCanceledException"/> when the token is cancelled.
    /// </summary>
    public static MadeCut Make(Shape shape, Targets band, int seed, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(band);
        shape = shape.Trimmed();
        var refusal = Refusal(shape, band);
        if (refusal != null) return new MadeCut(shape, null, refusal);

        var seeds = new PuzzleRandom(seed);
        int judged = 0, easier = 0;
        for (int round = 0; round < Rounds; round++)
        {
            token.ThrowIfCancellationRequested();
            var candidates = Cutter.Candidates(shape, band, seeds.NextDraw(), AttemptsPerRound, KeepPerRound, Limits, token);
            foreach (var cut in candidates)
            {
                judged++;
                var full = Analyser.Analyse(shape, cut.Tray, Analyser.Orders, Limits.JudgeBudget, token);
                if (band.Holds(full, cut.Tray.Count)) return new MadeCut(shape, cut with { Difficulty = full }, null);
                if (!full.EffortAtLeast(band.EffortFloorTenths)) easier++;
            }
        }
        return new MadeCut(shape, null, judged == 0
            ? $"no way found to cut this silhouette into {band.Lo}–{band.Hi} different pieces{(band.MaxSolutions == 1 ? " with one solution" : "")}{(band.MayFall ? "" : " that beats deduction and greed")}"
            : $"no cut of this silhouette lands in the band: of {judged} good cuts tried, {easier} were easier and {judged - easier} harder than asked");
    }

    /// <summary>Why a silhouette cannot be cut for the band at all, or null.</summary>
    public static string? Refusal(Shape shape, Targets band)
    {
        if (shape.Halves == 0) return "the silhouette is empty";
        if (shape.W > MaxWidth || shape.H > MaxHeight) return $"the silhouette is {shape.W} × {shape.H} cells; the board takes {MaxWidth} × {MaxHeight} at most";
        int largest = PieceSet.Shapes.Max(s => s.Halves);
        if (shape.Halves > band.Hi * largest) return $"the silhouette has {shape.Halves / 2.0:0.#} cells; {band.Hi} pieces cover {band.Hi * largest / 2} at most";
        if (shape.Halves < band.Lo) return $"the silhouette has {shape.Halves / 2.0:0.#} cells, too few for {band.Lo} pieces";
        return null;
    }
}
