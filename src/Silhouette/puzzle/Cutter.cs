namespace Silhouette.Puzzle;

/// <summary>What one level must be: its piece count, how many solutions it may have, whether it may fall
/// to deduction or greed, how many lone half squares it may take, and the effort it aims at. Fractions
/// are kept as whole numbers (the ideal count doubled, shares and effort in tenths), so that every
/// decision taken on them is exact.</summary>
/// <param name="IdealTwice">Twice the piece count the level aims at (25 for 12.5).</param>
/// <param name="MaxHalfTenths">The most single half squares the tray may hold, in tenths of its pieces.</param>
/// <param name="EffortTenths">The effort aimed at, in tenths of a placement taken back.</param>
/// <param name="EffortFloorTenths">For a band: the least effort a puzzle must take (tenths); a block's band starts at the aim of the block before.</param>
/// <param name="EffortCeilingTenths">For a band: the most effort a puzzle may take (tenths); a block's band ends at the aim of the block after.</param>
public sealed record Targets(int Level, int Lo, int Hi, int IdealTwice, int MaxSolutions, bool MayFall, int MaxHalfTenths, int EffortTenths, int Copies = 1,
    int EffortFloorTenths = 0, int EffortCeilingTenths = int.MaxValue)
{
    /// <summary>Levels in a block of the main set.</summary>
    public const int BlockSize = 10;

    /// <summary>Blocks of the main set.</summary>
    public const int Blocks = 10;

    // Per block of ten: the piece count it aims at (doubled) with the range it takes when a silhouette
    // asks for one piece more, and the effort it aims at (tenths).
    private static readonly (int lo, int hi, int idealTwice, int effortTenths)[] Climb =
    {
        (2, 4, 6, 0), (4, 6, 9, 10), (5, 7, 11, 20), (6, 8, 13, 35), (7, 9, 15, 50),
        (8, 10, 17, 70), (9, 11, 19, 90), (9, 12, 20, 120), (10, 13, 22, 160), (11, 14, 25, 240),
    };

    /// <summary>
    /// The climb. Pieces: each block of ten a step up from the last, 11–14 at the end. One solution from
    /// level 21 on. No level from 11 on that forced moves or a greedy habit finish, but for a marked
    /// breather. Effort aims a little higher every block.
    /// </summary>
    public static Targets For(int level, bool breather)
    {
        var (lo, hi, idealTwice, effort) = Climb[BlockOf(level)];
        return new Targets(level, lo, hi, idealTwice, level >= 21 ? 1 : 3, level <= 10 || breather, level > 20 ? 4 : 10, effort);
    }

    /// <summary>The block (0-based) a level of the main set stands in; levels past the set count as the last block.</summary>
    public static int BlockOf(int level) => Math.Clamp((level - 1) / BlockSize, 0, Blocks - 1);

    /// <summary>The targets of block <paramref name="block"/> of the main set (1 for levels 1–10 … 10 for 91–100; no breather).</summary>
    public static Targets ForBlock(int block)
    {
        block = Math.Clamp(block, 1, Blocks);
        // The set's own levels spread from about the aim of the block before to that of the block after.
        return For((block - 1) * BlockSize + 1, breather: false) with
        {
            EffortFloorTenths = block > 1 ? Climb[block - 2].effortTenths : 0,
            EffortCeilingTenths = block < Blocks ? Climb[block].effortTenths : int.MaxValue,
        };
    }

    /// <summary>
    /// Targets that take in the blocks from <paramref name="first"/> to <paramref name="last"/> (levels of the
    /// main set): the piece range and solution limit of both ends, the effort of the first, the ideal count
    /// between them. <c>LikeLevels(21, 30)</c> is the third block.
    /// </summary>
    public static Targets LikeLevels(int first, int last)
    {
        if (last < first) (first, last) = (last, first);
        var a = ForBlock(BlockOf(first) + 1);
        var b = ForBlock(BlockOf(last) + 1);
        return new Targets(a.Level, a.Lo, Math.Max(a.Hi, b.Hi), (a.IdealTwice + b.IdealTwice) / 2,
            Math.Max(a.MaxSolutions, b.MaxSolutions), a.MayFall && b.MayFall, Math.Max(a.MaxHalfTenths, b.MaxHalfTenths), a.EffortTenths,
            EffortFloorTenths: a.EffortFloorTenths, EffortCeilingTenths: b.EffortCeilingTenths);
    }

    /// <summary>Whether an analysed puzzle of <paramref name="pieces"/> pieces lies inside these targets as a band: pieces, solutions, falls and effort.</summary>
    public bool Holds(Difficulty d, int pieces) =>
        !d.TooManyWays && pieces >= Lo && pieces <= Hi && d.Solutions >= 1 && d.Solutions <= MaxSolutions
        && (MayFall || !d.Falls) && d.EffortAtLeast(EffortFloorTenths) && (EffortCeilingTenths == int.MaxValue || d.EffortAtMost(EffortCeilingTenths));

    /// <summary>
    /// About which level of the main set a puzzle is as hard as, 1 to 100: its effort placed on the climb
    /// of the blocks' effort aims (the set's levels are cut to land just above their block's aim), within
    /// the block in proportion to the way to the next aim. A puzzle with more than one solution is at most
    /// a level before 21, one that falls to deduction or greed at most one of the first ten.
    /// </summary>
    public static int LevelLike(Difficulty d)
    {
        if (d.Solutions == 0 || d.Orders == 0) return 1;
        int block = 0;
        while (block + 1 < Blocks && d.EffortAtLeast(Climb[block + 1].effortTenths)) block++;
        long from = Climb[block].effortTenths;
        long to = block + 1 < Blocks ? Climb[block + 1].effortTenths : 2 * from - Climb[block - 1].effortTenths;
        // Tenths × orders: the effort and the two aims on one whole-number scale.
        long e = d.Undone * 10, lo = from * d.Orders, hi = to * d.Orders;
        int step = (int)Math.Clamp((e - lo) * BlockSize / Math.Max(1, hi - lo), 0, BlockSize - 1);
        int level = block * BlockSize + 1 + step;
        if (d.Solutions > 1) level = Math.Min(level, 20);
        if (d.Falls) level = Math.Min(level, BlockSize);
        return level;
    }

    /// <summary>The effort each block of the main set aims at, in tenths, from the first block up.</summary>
    public static IReadOnlyList<int> BlockEffortTenths { get; } = Climb.Select(c => c.effortTenths).ToArray();

    public bool IsHalfSquare(int piece) => PieceSet.IsHalfSquare(piece);

    /// <summary>
    /// Looser targets for a silhouette that cannot meet its own, step by step: first a fall to deduction or
    /// greed is allowed, then a wider piece range, then more solutions, then any cover at all, at last one with a shape twice. The level table shows what was missed.
    /// </summary>
    public Targets Relaxed(int step) => step switch
    {
        0 => this,
        1 => this with { MayFall = true },
        2 => this with { MayFall = true, Lo = Math.Max(2, Lo - 2), Hi = Math.Min(14, Hi + 1) },
        3 => this with { MayFall = true, Lo = 2, Hi = 14, MaxSolutions = Math.Max(MaxSolutions, 3), MaxHalfTenths = 10 },
        4 => this with { MayFall = true, Lo = 2, Hi = 14, MaxSolutions = Analyser.SolutionCap, MaxHalfTenths = 10 },
        // A silhouette no set of distinct shapes covers: two pieces of one shape (and colour) rather than no level.
        _ => this with { MayFall = true, Lo = 2, Hi = 14, MaxSolutions = Analyser.SolutionCap, MaxHalfTenths = 10, Copies = 2 },
    };
}

/// <summary>One cut of a silhouette: the solution (the hints), the tray in map order, and how hard it is.</summary>
public sealed record Cut(List<Placement> Solution, List<int> Tray, Difficulty Difficulty);

/// <summary>A fraction of whole numbers (positive denominator), compared exactly.</summary>
public readonly record struct Ratio(long Num, long Den) : IComparable<Ratio>
{
    public int CompareTo(Ratio other) => (Num * other.Den).CompareTo(other.Num * Den);

    public static Ratio operator -(Ratio a, Ratio b) => a.Den == b.Den ? new(a.Num - b.Num, a.Den) : new(a.Num * b.Den - b.Num * a.Den, a.Den * b.Den);

    /// <summary>Whether the fraction is above <paramref name="tenths"/> tenths.</summary>
    public bool Above(int tenths) => Num * 10 > tenths * Den;
}

/// <summary>
/// Cuts a silhouette into pieces meeting a level's targets: random covers with each shape at most once
/// (every shape has its own colour, so no two pieces of a level look alike), each kept only if the
/// analyser finds it unique enough and, where asked, beyond forced moves and greed; among those the one
/// whose effort comes nearest the target from above wins. Every random choice comes from the level's
/// own seed through <see cref="PuzzleRandom"/>, and every choice is taken on whole numbers, so the search
/// is the same on every machine and every thread.
/// </summary>
public static class Cutter
{
    /// <summary>Effort orders while screening candidates; the table uses the full count.</summary>
    public const int ScreenOrders = 40;

    /// <summary>The best cuts for the level's targets, or, when none meets them, for the least loosened ones.</summary>
    public static List<Cut> Candidates(Shape shape, Targets t, int seed, int attempts, int keep) =>
        Candidates(shape, t, seed, attempts, keep, new CutLimits(), CancellationToken.None);

    /// <summary>
    /// As <see cref="Candidates(Shape, Targets, int, int, int)"/>, within <paramref name="limits"/>; the token
    /// is checked as the search goes and throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static List<Cut> Candidates(Shape shape, Targets t, int seed, int attempts, int keep, CutLimits limits, CancellationToken token)
    {
        for (int step = 0; step <= limits.LastLoosening; step++)
        {
            var list = Candidates(shape, t, t.Relaxed(step), seed + step, attempts, keep, limits, token);
            if (list.Count > 0) return list;
        }
        return new List<Cut>();
    }

    private static List<Cut> Candidates(Shape shape, Targets goal, Targets t, int seed, int attempts, int keep, CutLimits limits, CancellationToken token)
    {
        var all = Enumerable.Range(1, PieceSet.Count).Select(p => (p, t.Copies)).ToList();
        var box = new Cover(shape, all, mustUseAll: false);
        var rng = new PuzzleRandom(seed);
        var found = new List<Cut>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long spent = 0;
        for (int a = 0; a < attempts && spent < limits.TotalBudget; a++)
        {
            token.ThrowIfCancellationRequested();
            var bias = new int[PieceSet.Count];
            for (int i = 0; i < bias.Length; i++) bias[i] = rng.NextDraw();
            // Aim mostly at the block's count, now and then at the edges of its range.
            int target = rng.Below(3) == 0 ? rng.Between(t.Lo, t.Hi + 1) : AimNearIdeal(t.IdealTwice, rng.NextDraw());
            var tiling = new Tiling(box, t, target, bias, rng, limits.CoverBudget, token);
            bool tiled = tiling.Tile();
            spent += tiling.Nodes;
            if (!tiled) { box.UndoTo(0); continue; }
            var solution = tiling.Laid.Select(box.PlacementOf).ToList();
            box.UndoTo(0);
            var key = string.Join(",", solution.Select(p => p.Piece).Order());
            if (!seen.Add(key + "@" + string.Join(",", solution.OrderBy(p => p.Piece).Select(p => p.Col * 100 + p.Row)))) continue;
            var cut = Judge(shape, solution, t, rng, limits.JudgeBudget, token);
            if (cut != null) found.Add(cut);
        }
        return found
            .OrderBy(c => Score(c, goal))
            .ThenBy(c => string.Join(",", c.Tray), StringComparer.Ordinal)
            .Take(keep)
            .ToList();
    }

    /// <summary>
    /// The ideal count with a random nudge of up to half a piece either way, rounded to the nearest
    /// whole count (a tie to the even one): an ideal of 12.5 gives 12 or 13 alike, a whole ideal itself.
    /// </summary>
    private static int AimNearIdeal(int idealTwice, int draw)
    {
        int whole = idealTwice / 2;
        if (idealTwice % 2 == 1) return 2L * draw > PuzzleRandom.Range ? whole + 1 : whole;
        // Exactly half a piece below only for the lowest draw, where the tie goes to the even count.
        return draw == 0 && whole % 2 == 1 ? whole - 1 : whole;
    }

    /// <summary>
    /// Lower is better: effort just above the target (a miss below it costs eight times as much, plus one
    /// whole point), and a piece count near the block's aim (three tenths a piece).
    /// </summary>
    public static Ratio Score(Cut c, Targets t)
    {
        long orders = Math.Max(1, c.Difficulty.Orders);
        long e = c.Difficulty.Undone, t10 = t.EffortTenths, d10 = Math.Max(10, t.EffortTenths);
        long miss = 10 * e >= orders * t10 ? 10 * (10 * e - orders * t10) : 80 * (orders * t10 - 10 * e) + 20 * orders * d10;
        return new Ratio(miss + 3 * Math.Abs(2L * c.Tray.Count - t.IdealTwice) * orders * d10, 20 * orders * d10);
    }

    /// <summary>The analyser's verdict on a cover; null when it breaks a target whatever the tray order.</summary>
    public static Cut? Judge(Shape shape, List<Placement> solution, Targets t, PuzzleRandom rng) =>
        Judge(shape, solution, t, rng, Analyser.NodeBudget, CancellationToken.None);

    /// <summary>As <see cref="Judge(Shape, List{Placement}, Targets, PuzzleRandom)"/>; a cover whose analysis needs more than <paramref name="budget"/> placements is refused.</summary>
    public static Cut? Judge(Shape shape, List<Placement> solution, Targets t, PuzzleRandom rng, long budget, CancellationToken token)
    {
        var pieces = solution.Select(p => p.Piece).ToList();
        if (pieces.Count(t.IsHalfSquare) * 10 > t.MaxHalfTenths * pieces.Count) return null;
        var cover = Analyser.Level(shape, pieces, out _);
        var count = cover.CountSolutions(t.MaxSolutions + 1, budget, token);
        if (count.OutOfWork || count.Solutions > t.MaxSolutions) return null;
        bool deduction = Analyser.FallsToDeduction(cover);
        if (deduction && !t.MayFall) return null;
        // The tray order decides two of the greedy habits: try a few shuffles for one that beats them all.
        List<int>? tray = null;
        string? greed = null;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var order = ShuffledByDraws(pieces, rng);
            var boxes = MapWriter.TryTray(order);
            if (boxes == null) continue;
            var laidOut = boxes.Select(b => b.Piece).ToList();
            var trayCover = Analyser.Level(shape, laidOut, out var kindOfTray);
            var g = Analyser.FallsToGreed(trayCover, laidOut, kindOfTray);
            if (tray == null || g == null) { tray = laidOut; greed = g; }
            if (g == null || t.MayFall) break;
        }
        if (tray == null || (greed != null && !t.MayFall)) return null;
        var final = Analyser.Level(shape, tray, out _);
        var undone = Analyser.Undone(final, ScreenOrders, budget, token);
        if (undone == null) return null;
        return new Cut(solution, tray, new Difficulty(count.Solutions, deduction, greed, undone.Value, ScreenOrders));
    }

    /// <summary>The list in the order of one draw per item, smallest first (equal draws keep their order).</summary>
    private static List<int> ShuffledByDraws(List<int> items, PuzzleRandom rng)
    {
        var draws = new int[items.Count];
        for (int i = 0; i < draws.Length; i++) draws[i] = rng.NextDraw();
        var order = Enumerable.Range(0, items.Count).ToArray();
        Array.Sort(order, (a, b) => draws[a] != draws[b] ? draws[a].CompareTo(draws[b]) : a.CompareTo(b));
        return order.Select(i => items[i]).ToList();
    }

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

    /// <summary>One random cover with a target piece count give or take the range, each shape at most once.</summary>
    private sealed class Tiling(Cover box, Targets t, int target, int[] bias, PuzzleRandom rng, long budget, CancellationToken token)
    {
        public readonly List<int> Laid = new();
        public long Nodes;

        public bool Tile()
        {
            if (++Nodes > budget) return false;
            if ((Nodes & 1023) == 0) token.ThrowIfCancellationRequested();
            int halvesLeft = box.Open / 2;
            if (box.Solved) return Laid.Count >= t.Lo && Laid.Count <= t.Hi;
            if (Laid.Count >= t.Hi) return false;
            // Too few pieces left to cover what is open, even the largest ones; or too many for it.
            if (MostCovered(box, t.Hi - Laid.Count) < halvesLeft) return false;
            if (Laid.Count + halvesLeft < t.Lo) return false;
            int q = box.TightestQuarter();
            if (box.QuarterLive(q) == 0) return false;
            int halfSquares = Laid.Count(s => box.HalvesOf(s) == 1);
            int maxHalf = t.MaxHalfTenths * t.Hi / 10;
            // Pieces near the size that fills what is open with the pieces still to come, each shape's
            // standing preference, and chance: 0.7 × |size − open / pieces to come| + 2 × bias + 1.5 × draw,
            // bias and draw as fractions of the draws' range, all multiplied out to whole numbers.
            long toCome = Math.Max(1, target - Laid.Count);
            var options = new List<(long score, int spot)>();
            foreach (int s in box.SpotsOver(q))
            {
                if (!box.IsLive(s)) continue;
                int h = box.HalvesOf(s);
                if (h == 1 && halfSquares >= maxHalf) continue;
                long score = 7L * PuzzleRandom.Range * Math.Abs(h * toCome - halvesLeft)
                    + 20 * toCome * bias[box.PieceOf(s) - 1] + 15 * toCome * rng.NextDraw();
                options.Add((score, s));
            }
            options.Sort((a, b) => a.score != b.score ? a.score.CompareTo(b.score) : a.spot.CompareTo(b.spot));
            foreach (var (_, s) in options)
            {
                box.Place(s);
                Laid.Add(s);
                if (Tile()) return true;
                Laid.RemoveAt(Laid.Count - 1);
                box.Undo();
                if (Nodes > budget) return false;
            }
            return false;
        }
    }
}

/// <summary>
/// The work limits of a cut search, in search steps and placements, so it ends on any silhouette: steps
/// for one random cover, steps for all the covers of one loosening step, placements for judging one cover,
/// and how far the targets may be loosened (0 to 5, see <see cref="Targets.Relaxed"/>).
/// </summary>
public sealed record CutLimits(long CoverBudget = 5_000, long TotalBudget = 1_500_000, long JudgeBudget = Analyser.NodeBudget, int LastLoosening = 5);
