using Silhouette.Puzzle;

namespace Silhouette.Daily;

/// <summary>A made day: its puzzle's silhouette and cut (one solution, in the weekday's band), and how many tries it took.</summary>
public sealed record DailyMade(DailyDay Day, Shape Shape, Cut Cut, int Tries);

/// <summary>
/// Makes a day's puzzle with the puzzle engine: random cuts of the day's figure from the day's seed,
/// each judged by the analyser until one lands in the weekday's band. Every step is whole-number work
/// from the date under fixed work limits, so every machine makes the same puzzle, and none takes long:
/// the catalogue only lets a figure stand on the weekdays it has been seen to cut well for.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Rounds of cutting (each from the next seed of the day), random covers per round, the best judged of each.</summary>
    public const int Rounds = 6, Attempts = 60, Keep = 5;

    /// <summary>The work limits of a round: steps per cover and per round, placements for judging one cut.</summary>
    public static readonly CutLimits Limits = new(CoverBudget: 4_000, TotalBudget: 200_000, JudgeBudget: 120_000, LastLoosening: 0);

    /// <summary>Passes of <see cref="Rounds"/> rounds, each from a seed of its own, before the band's effort is let go of.</summary>
    public const int Passes = 2;

    /// <summary>
    /// The day's puzzle: in the band, from the day's seed and then the next; should neither pass find one
    /// (the catalogue makes that rare), from one of the day's spare figures; should none do, one with
    /// the band's pieces and one solution whatever its effort, so that the day still has a puzzle. Null
    /// only for a figure that cannot be cut at all.
    /// </summary>
    public static DailyMade? Make(DailyDay day, DailySchedule schedule, CancellationToken token)
    {
        var shape = day.Shape.Trimmed();
        int tried = 0;
        for (int pass = 0; pass < Passes; pass++)
        {
            var (cut, rounds) = Make(shape, day.Band, unchecked(day.Seed + pass * 104_729), token);
            tried += rounds;
            if (cut != null) return new DailyMade(day, shape, cut, tried);
        }
        // The day's spares, one pass each: another figure rather than a puzzle out of its band.
        foreach (int spare in day.Alternates)
        {
            var other = schedule.WithFigure(day, spare);
            var otherShape = other.Shape.Trimmed();
            var (cut, rounds) = Make(otherShape, other.Band, day.Seed, token);
            tried += rounds;
            if (cut != null) return new DailyMade(other, otherShape, cut, tried);
        }
        var easier = day.Band with { EffortFloorTenths = 0, EffortCeilingTenths = int.MaxValue };
        var (any, last) = Make(shape, easier, day.Seed, token);
        return any == null ? null : new DailyMade(day, shape, any, tried + last);
    }

    /// <summary>A cut of the shape in the band from the seed, with the round that found it; null and the rounds tried when none did.</summary>
    public static (Cut? Cut, int Rounds) Make(Shape shape, Targets band, int seed, CancellationToken token)
    {
        shape = shape.Trimmed();
        if (PuzzleMaker.Refusal(shape, band) != null) return (null, 0);
        var seeds = new PuzzleRandom(seed);
        for (int round = 0; round < Rounds; round++)
        {
            token.ThrowIfCancellationRequested();
            foreach (var cut in Cutter.Candidates(shape, band, seeds.NextDraw(), Attempts, Keep, Limits, token))
            {
                var full = Analyser.Analyse(shape, cut.Tray, Analyser.Orders, Limits.JudgeBudget, token);
                if (band.Holds(full, cut.Tray.Count)) return (cut with { Difficulty = full }, round + 1);
            }
        }
        return (null, Rounds);
    }
}
