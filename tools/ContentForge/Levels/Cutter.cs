namespace ContentForge.Levels;

/// <summary>What one level must be: its piece count, how many solutions it may have, whether it may fall
/// to deduction or greed, how many lone half squares it may take, and the effort it aims at.</summary>
public sealed record Targets(int Level, int Lo, int Hi, double Ideal, int MaxSolutions, bool MayFall, double MaxHalfShare, double Effort, int Copies = 1)
{
    /// <summary>
    /// The climb. Pieces: each block of ten a step up from the last, 11–14 at the end. One solution from
    /// level 21 on. No level from 11 on that forced moves or a greedy habit finish, but for a marked
    /// breather. Effort aims a little higher every block.
    /// </summary>
    public static Targets For(int level, bool breather)
    {
        int block = (level - 1) / 10;
        // The count each block aims at, and the range it takes when a silhouette asks for one piece more.
        var (lo, hi, ideal) = block switch
        {
            0 => (2, 4, 3.0),
            1 => (4, 6, 4.5),
            2 => (5, 7, 5.5),
            3 => (6, 8, 6.5),
            4 => (7, 9, 7.5),
            5 => (8, 10, 8.5),
            6 => (9, 11, 9.5),
            7 => (9, 12, 10.0),
            8 => (10, 13, 11.0),
            _ => (11, 14, 12.5),
        };
        double[] effort = { 0, 1, 2, 3.5, 5, 7, 9, 12, 16, 24 };
        return new Targets(level, lo, hi, ideal, level >= 21 ? 1 : 3, level <= 10 || breather, level > 20 ? 0.4 : 1.0, effort[block]);
    }

    public bool IsHalfSquare(int piece) => PieceSet.Shapes[piece - 1].Halves == 1;

    /// <summary>
    /// Looser targets for a silhouette that cannot meet its own, step by step: first a fall to deduction or
    /// greed is allowed, then a wider piece range, then more solutions, then any cover at all, at last one with a shape twice. The level table shows what was missed.
    /// </summary>
    public Targets Relaxed(int step) => step switch
    {
        0 => this,
        1 => this with { MayFall = true },
        2 => this with { MayFall = true, Lo = Math.Max(2, Lo - 2), Hi = Math.Min(14, Hi + 1) },
        3 => this with { MayFall = true, Lo = 2, Hi = 14, MaxSolutions = Math.Max(MaxSolutions, 3), MaxHalfShare = 1.0 },
        4 => this with { MayFall = true, Lo = 2, Hi = 14, MaxSolutions = Analyser.SolutionCap, MaxHalfShare = 1.0 },
        // A silhouette no set of distinct shapes covers: two pieces of one shape (and colour) rather than no level.
        _ => this with { MayFall = true, Lo = 2, Hi = 14, MaxSolutions = Analyser.SolutionCap, MaxHalfShare = 1.0, Copies = 2 },
    };
}

/// <summary>One cut of a silhouette: the solution (the hints), the tray in map order, and how hard it is.</summary>
public sealed record Cut(List<Placement> Solution, List<int> Tray, Difficulty Difficulty);

/// <summary>
/// Cuts a silhouette into pieces meeting a level's targets: random covers with each shape at most once
/// (every shape has its own colour, so no two pieces of a level look alike), each kept only if the
/// analyser finds it unique enough and, where asked, beyond forced moves and greed; among those the one
/// whose effort comes nearest the target from above wins. Every random choice comes from the level's
/// own seed, so the search is the same on every machine and every thread.
/// </summary>
public static class Cutter
{
    /// <summary>Effort orders while screening candidates; the table uses the full count.</summary>
    public const int ScreenOrders = 40;

    /// <summary>The best cuts for the level's targets, or, when none meets them, for the least loosened ones.</summary>
    public static List<Cut> Candidates(Shape shape, Targets t, int seed, int attempts, int keep)
    {
        for (int step = 0; step <= 5; step++)
        {
            var list = Candidates(shape, t, t.Relaxed(step), seed + step, attempts, keep);
            if (list.Count > 0) return list;
        }
        return new List<Cut>();
    }

    private static List<Cut> Candidates(Shape shape, Targets goal, Targets t, int seed, int attempts, int keep)
    {
        var all = Enumerable.Range(1, PieceSet.Count).Select(p => (p, t.Copies)).ToList();
        var box = new Cover(shape, all, mustUseAll: false);
        var rng = new Random(seed);
        var found = new List<Cut>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long spent = 0;
        for (int a = 0; a < attempts && spent < TotalBudget; a++)
        {
            var bias = new double[PieceSet.Count];
            for (int i = 0; i < bias.Length; i++) bias[i] = rng.NextDouble();
            // Aim mostly at the block's count, now and then at the edges of its range.
            int target = rng.Next(3) == 0 ? rng.Next(t.Lo, t.Hi + 1) : (int)Math.Round(t.Ideal + rng.NextDouble() - 0.5);
            long nodes = 0;
            var laid = new List<int>();
            bool tiled = Tile(box, t, target, bias, rng, laid, ref nodes);
            spent += nodes;
            if (!tiled) { box.UndoTo(0); continue; }
            var solution = laid.Select(box.PlacementOf).ToList();
            box.UndoTo(0);
            var key = string.Join(",", solution.Select(p => p.Piece).Order());
            if (!seen.Add(key + "@" + string.Join(",", solution.OrderBy(p => p.Piece).Select(p => p.Col * 100 + p.Row)))) continue;
            var cut = Judge(shape, solution, t, rng);
            if (cut != null) found.Add(cut);
        }
        return found
            .OrderBy(c => Score(c, goal))
            .ThenBy(c => string.Join(",", c.Tray))
            .Take(keep)
            .ToList();
    }

    /// <summary>Lower is better: effort just above the target, and a piece count near the block's aim.</summary>
    public static double Score(Cut c, Targets t)
    {
        double e = c.Difficulty.Effort;
        double miss = e >= t.Effort ? (e - t.Effort) / Math.Max(1, t.Effort) * 0.5 : (t.Effort - e) / Math.Max(1, t.Effort) * 4 + 1;
        return miss + Math.Abs(c.Tray.Count - t.Ideal) * 0.3;
    }

    /// <summary>The analyser's verdict on a cover; null when it breaks a target whatever the tray order.</summary>
    public static Cut? Judge(Shape shape, List<Placement> solution, Targets t, Random rng)
    {
        var pieces = solution.Select(p => p.Piece).ToList();
        if (pieces.Count(t.IsHalfSquare) > t.MaxHalfShare * pieces.Count + 1e-9) return null;
        var cover = Analyser.Level(shape, pieces, out _);
        int solutions = cover.CountSolutions(t.MaxSolutions + 1);
        if (solutions > t.MaxSolutions) return null;
        bool deduction = Analyser.FallsToDeduction(cover);
        if (deduction && !t.MayFall) return null;
        // The tray order decides two of the greedy habits: try a few shuffles for one that beats them all.
        List<int>? tray = null;
        string? greed = null;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var order = pieces.OrderBy(_ => rng.Next()).ToList();
            var boxes = MapWriter.TryTray(order);
            if (boxes == null) continue;
            var laidOut = boxes.Select(b => b.Piece).ToList();
            var trayCover = Analyser.Level(shape, laidOut, out var kindOfTray);
            var g = Analyser.FallsToGreed(trayCover, laidOut, kindOfTray);
            if (tray == null || g == null) { tray = laidOut; greed = g; }
            if (g == null || t.MayFall) break;
        }
        if (tray == null || (greed != null && !t.MayFall)) return null;
        var final = Analyser.Level(shape, tray!, out _);
        double effort = Analyser.Effort(final, ScreenOrders);
        return new Cut(solution, tray!, new Difficulty(solutions, deduction, greed, effort));
    }

    /// <summary>Search steps for one random cover, and for all the covers of one level at one loosening step.</summary>
    private const long NodeBudget = 5_000, TotalBudget = 1_500_000;

    /// <summary>The shapes from the largest down (piece numbers), for the bound on what the pieces left can still cover.</summary>
    private static readonly int[] BySize = Enumerable.Range(1, PieceSet.Count).OrderByDescending(p => PieceSet.Shapes[p - 1].Halves).ThenBy(p => p).ToArray();

    /// <summary>The most half cells <paramref name="n"/> more pieces can cover: the largest shapes not yet used that still have a spot.</summary>
    private static int MostCovered(Cover box, int n)
    {
        int sum = 0;
        foreach (int p in BySize)
        {
            if (box.KindLive(p - 1) == 0) continue;
            for (int copy = 0; copy < box.KindLeft(p - 1) && n > 0; copy++, n--) sum += PieceSet.Shapes[p - 1].Halves;
            if (n == 0) break;
        }
        return sum;
    }

    /// <summary>A random cover with <paramref name="target"/> pieces give or take the range, each shape at most once.</summary>
    private static bool Tile(Cover box, Targets t, int target, double[] bias, Random rng, List<int> laid, ref long nodes)
    {
        if (++nodes > NodeBudget) return false;
        int halvesLeft = box.Open / 2;
        if (box.Solved) return laid.Count >= t.Lo && laid.Count <= t.Hi;
        if (laid.Count >= t.Hi) return false;
        // Too few pieces left to cover what is open, even the largest ones; or too many for it.
        if (MostCovered(box, t.Hi - laid.Count) < halvesLeft) return false;
        if (laid.Count + halvesLeft < t.Lo) return false;
        int q = box.TightestQuarter();
        if (box.QuarterLive(q) == 0) return false;
        int halfSquares = laid.Count(s => box.HalvesOf(s) == 1);
        int maxHalf = (int)Math.Floor(t.MaxHalfShare * t.Hi + 1e-9);
        double avg = halvesLeft / (double)Math.Max(1, target - laid.Count);
        var options = new List<(double score, int spot)>();
        foreach (int s in box.SpotsOver(q))
        {
            if (!box.IsLive(s)) continue;
            int h = box.HalvesOf(s);
            if (h == 1 && halfSquares >= maxHalf) continue;
            options.Add((Math.Abs(h - avg) * 0.7 + bias[box.PieceOf(s) - 1] * 2.0 + rng.NextDouble() * 1.5, s));
        }
        options.Sort((a, b) => a.score != b.score ? a.score.CompareTo(b.score) : a.spot.CompareTo(b.spot));
        foreach (var (_, s) in options)
        {
            box.Place(s);
            laid.Add(s);
            if (Tile(box, t, target, bias, rng, laid, ref nodes)) return true;
            laid.RemoveAt(laid.Count - 1);
            box.Undo();
            if (nodes > NodeBudget) return false;
        }
        return false;
    }
}
