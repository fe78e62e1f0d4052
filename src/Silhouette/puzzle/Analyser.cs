namespace Silhouette.Puzzle;

/// <summary>How hard a level is over the board's fit rules.</summary>
/// <param name="Solutions">Distinct covers with exactly the level's pieces (identical pieces interchangeable), capped at <see cref="Analyser.SolutionCap"/>.</param>
/// <param name="Deduction">True when forced moves alone finish it.</param>
/// <param name="Greed">The first greedy strategy that finishes it without undoing, or null when none does.</param>
/// <param name="Undone">Placements a reasoning solver takes back, summed over <paramref name="Orders"/> random orders.</param>
/// <param name="Orders">How many orders the effort was measured over (0 when it was not measured).</param>
public sealed record Difficulty(int Solutions, bool Deduction, string? Greed, long Undone, int Orders)
{
    /// <summary>Nothing measured: no solution, no effort.</summary>
    public static readonly Difficulty None = new(0, false, null, 0, 0);

    /// <summary>Mean number of placements taken back per order; for showing, never for deciding.</summary>
    public double Effort => Orders == 0 ? 0 : Undone / (double)Orders;

    /// <summary>Which part of the analysis ran out of its work limit, if any.</summary>
    public GaveUp GaveUp { get; init; }

    /// <summary>True when the analysis ran out of its work limit: too many ways to tell how many solutions there are or how hard it is.</summary>
    public bool TooManyWays => GaveUp != GaveUp.Nothing;

    /// <summary>Whether the effort is at least <paramref name="tenths"/> tenths of a placement, in whole numbers.</summary>
    public bool EffortAtLeast(int tenths) => Orders > 0 ? Undone * 10 >= (long)tenths * Orders : tenths <= 0;

    /// <summary>Whether the effort is at most <paramref name="tenths"/> tenths of a placement, in whole numbers.</summary>
    public bool EffortAtMost(int tenths) => Orders > 0 ? Undone * 10 <= (long)tenths * Orders : tenths >= 0;

    public bool FallsToGreed => Greed != null;
    public bool Falls => Deduction || FallsToGreed;
}

/// <summary>Where an analysis stopped for its work limit: nowhere, while counting solutions (the count is a lower bound), or while measuring the effort.</summary>
public enum GaveUp
{
    Nothing,
    Counting,
    Effort,
}

/// <summary>
/// Measures a level the way players meet it:
/// - solutions: how many ways the silhouette takes exactly the level's pieces;
/// - deduction: whether forced moves alone (a piece with one spot left, an open quarter only one spot
///   covers) finish it;
/// - greed: whether one of three place-and-never-undo habits finishes it: each piece in tray order at
///   its first spot in reading order; the largest piece first, first spot; the first open quarter in
///   reading order takes the largest piece that covers it;
/// - effort: a reasoning solver lays forced moves and, when none is left, branches at the most
///   constrained choice trying its options in a random order; effort is the mean number of placements
///   it takes back before it finishes, over <see cref="Orders"/> orders (seeded, so the figure is fixed).
/// </summary>
public static class Analyser
{
    public const int Orders = 200;
    public const int SolutionCap = 100;

    /// <summary>
    /// The work limit of one analysis, in placements, for counting and for the effort alike: far above any
    /// level of the set (none takes more than some twelve thousand for all its orders), and about a second
    /// or two of work on a silhouette with more ways to try than any machine gets through.
    /// </summary>
    public const long NodeBudget = 2_000_000;
    public const string TrayOrder = "tray order", LargestFirst = "largest first", FirstHole = "first hole";

    /// <summary>The cover space of a level: one kind per distinct piece, in order of first appearance in the tray.</summary>
    public static Cover Level(Shape pattern, IReadOnlyList<int> tray, out int[] kindOfTray)
    {
        var kinds = new List<(int piece, int count)>();
        kindOfTray = new int[tray.Count];
        for (int i = 0; i < tray.Count; i++)
        {
            int k = kinds.FindIndex(x => x.piece == tray[i]);
            if (k < 0) { k = kinds.Count; kinds.Add((tray[i], 0)); }
            kinds[k] = (tray[i], kinds[k].count + 1);
            kindOfTray[i] = k;
        }
        return new Cover(pattern, kinds, mustUseAll: true);
    }

    public static bool AreaMatches(Shape pattern, IReadOnlyList<int> tray) =>
        tray.Sum(p => PieceSet.Shapes[p - 1].Halves) == pattern.Halves;

    public static Difficulty Analyse(Shape pattern, IReadOnlyList<int> tray, int orders = Orders) =>
        Analyse(pattern, tray, orders, NodeBudget, CancellationToken.None);

    /// <summary>
    /// The full analysis within a work limit (placements, for the count and again for the effort). Out of
    /// work, the answer says <see cref="Difficulty.TooManyWays"/> with what it found so far; the token throws
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public static Difficulty Analyse(Shape pattern, IReadOnlyList<int> tray, int orders, long nodeBudget, CancellationToken token)
    {
        if (!AreaMatches(pattern, tray)) return Difficulty.None;
        var cover = Level(pattern, tray, out var kindOfTray);
        var count = cover.CountSolutions(SolutionCap, nodeBudget, token);
        if (count.OutOfWork) return Difficulty.None with { Solutions = count.Solutions, GaveUp = GaveUp.Counting };
        if (count.Solutions == 0) return Difficulty.None;
        var deduction = FallsToDeduction(cover);
        var greed = FallsToGreed(cover, tray, kindOfTray);
        var undone = Undone(cover, orders, nodeBudget, token);
        return new Difficulty(count.Solutions, deduction, greed, undone ?? 0, undone == null ? 0 : orders) { GaveUp = undone == null ? GaveUp.Effort : GaveUp.Nothing };
    }

    /// <summary>"Unique or not": the solution count up to <paramref name="cap"/>, within a work limit.</summary>
    public static SolutionCount Solutions(Shape pattern, IReadOnlyList<int> tray, int cap, long nodeBudget, CancellationToken token)
    {
        if (!AreaMatches(pattern, tray)) return new SolutionCount(0, false);
        return Level(pattern, tray, out _).CountSolutions(cap, nodeBudget, token);
    }

    public static bool FallsToDeduction(Cover cover)
    {
        bool ok = cover.Propagate() && cover.Solved;
        cover.UndoTo(0);
        return ok;
    }

    /// <summary>The first greedy strategy that finishes the level, or null.</summary>
    public static string? FallsToGreed(Cover cover, IReadOnlyList<int> tray, int[] kindOfTray)
    {
        var inTray = Enumerable.Range(0, tray.Count).ToList();
        if (EachAtFirstSpot(cover, inTray, kindOfTray)) return TrayOrder;
        // A stable sort: equal sizes keep their tray order.
        var largest = inTray.OrderByDescending(i => PieceSet.Shapes[tray[i] - 1].Halves).ToList();
        if (EachAtFirstSpot(cover, largest, kindOfTray)) return LargestFirst;
        if (FirstHoleTakesLargest(cover, kindOfTray)) return FirstHole;
        return null;
    }

    private static bool EachAtFirstSpot(Cover cover, List<int> order, int[] kindOfTray)
    {
        foreach (int i in order)
        {
            int spot = -1;
            foreach (int s in cover.SpotsOfKind(kindOfTray[i]))
                if (cover.IsLive(s)) { spot = s; break; }
            if (spot < 0) break;
            cover.Place(spot);
        }
        bool ok = cover.Solved;
        cover.UndoTo(0);
        return ok;
    }

    private static bool FirstHoleTakesLargest(Cover cover, int[] kindOfTray)
    {
        var trayRank = new int[cover.Kinds];
        for (int i = kindOfTray.Length - 1; i >= 0; i--) trayRank[kindOfTray[i]] = i;
        while (!cover.Solved)
        {
            int q = 0;
            while (cover.IsCovered(q)) q++;
            int best = -1;
            foreach (int s in cover.SpotsOver(q))
            {
                if (!cover.IsLive(s)) continue;
                if (best < 0 || cover.HalvesOf(s) > cover.HalvesOf(best)
                    || (cover.HalvesOf(s) == cover.HalvesOf(best) && trayRank[cover.KindOf(s)] < trayRank[cover.KindOf(best)]))
                    best = s;
            }
            if (best < 0) break;
            cover.Place(best);
        }
        bool ok = cover.Solved;
        cover.UndoTo(0);
        return ok;
    }

    /// <summary>Mean placements taken back by the reasoning solver over <paramref name="orders"/> seeded random orders.</summary>
    public static double Effort(Cover cover, int orders = Orders) => Undone(cover, orders, long.MaxValue, CancellationToken.None)!.Value / (double)orders;

    /// <summary>The seed of effort order <paramref name="order"/> (0-based): fixed, so the figure is.</summary>
    public static int OrderSeed(int order) => 1_000_003 * (order + 1);

    /// <summary>
    /// Placements the reasoning solver takes back, summed over <paramref name="orders"/> seeded orders; null
    /// when it needs more than <paramref name="nodeBudget"/> placements in all.
    /// </summary>
    public static long? Undone(Cover cover, int orders, long nodeBudget, CancellationToken token)
    {
        long total = 0;
        long stopAt = nodeBudget == long.MaxValue ? long.MaxValue : cover.Placements + nodeBudget;
        try
        {
            for (int o = 0; o < orders; o++)
            {
                var search = new Reasoning(cover, new PuzzleRandom(OrderSeed(o)), stopAt, token);
                bool done = search.Reason();
                cover.UndoTo(0);
                if (!done && search.OutOfWork) return null;
                total += search.Undone;
            }
        }
        finally
        {
            cover.UndoTo(0);
        }
        return total;
    }

    /// <summary>One run of the reasoning solver: forced moves, then the tightest choice in a random order.</summary>
    private sealed class Reasoning(Cover cover, PuzzleRandom random, long stopAt, CancellationToken token)
    {
        public long Undone;
        public bool OutOfWork;

        public bool Reason()
        {
            if (cover.Placements >= stopAt) { OutOfWork = true; return false; }
            if ((cover.Placements & 1023) == 0) token.ThrowIfCancellationRequested();
            int mark = cover.Depth;
            if (!cover.Propagate())
            {
                Undone += cover.Depth - mark;
                cover.UndoTo(mark);
                return false;
            }
            if (cover.Solved) return true;
            var options = cover.TightestChoice();
            // The order a player happens to try the options in.
            random.Shuffle(options);
            foreach (int s in options)
            {
                cover.Place(s);
                if (Reason()) return true;
                cover.Undo();
                Undone++;
                if (OutOfWork) return false;
            }
            Undone += cover.Depth - mark;
            cover.UndoTo(mark);
            return false;
        }
    }
}
