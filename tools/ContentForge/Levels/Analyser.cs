namespace ContentForge.Levels;

/// <summary>How hard a level is over the board's fit rules.</summary>
/// <param name="Solutions">Distinct covers with exactly the level's pieces (identical pieces interchangeable), capped at <see cref="Analyser.SolutionCap"/>.</param>
/// <param name="Deduction">True when forced moves alone finish it.</param>
/// <param name="Greed">The first greedy strategy that finishes it without undoing, or null when none does.</param>
/// <param name="Effort">Mean number of placements a reasoning solver takes back, over the random orders.</param>
public sealed record Difficulty(int Solutions, bool Deduction, string? Greed, double Effort)
{
    public bool FallsToGreed => Greed != null;
    public bool Falls => Deduction || FallsToGreed;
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

    public static Difficulty Analyse(Shape pattern, IReadOnlyList<int> tray, int orders = Orders)
    {
        if (!AreaMatches(pattern, tray)) return new Difficulty(0, false, null, 0);
        var cover = Level(pattern, tray, out var kindOfTray);
        int solutions = cover.CountSolutions(SolutionCap);
        if (solutions == 0) return new Difficulty(0, false, null, 0);
        return new Difficulty(solutions, FallsToDeduction(cover), FallsToGreed(cover, tray, kindOfTray), Effort(cover, orders));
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
    public static double Effort(Cover cover, int orders = Orders)
    {
        long total = 0;
        for (int o = 0; o < orders; o++)
        {
            var rng = new Random(1_000_003 * (o + 1));
            long undone = 0;
            Reason(cover, rng, ref undone);
            cover.UndoTo(0);
            total += undone;
        }
        return total / (double)orders;
    }

    private static bool Reason(Cover cover, Random rng, ref long undone)
    {
        int mark = cover.Depth;
        if (!cover.Propagate())
        {
            undone += cover.Depth - mark;
            cover.UndoTo(mark);
            return false;
        }
        if (cover.Solved) return true;
        var options = cover.TightestChoice();
        // Fisher–Yates: the order a player happens to try the options in.
        for (int i = options.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (options[i], options[j]) = (options[j], options[i]);
        }
        foreach (int s in options)
        {
            cover.Place(s);
            if (Reason(cover, rng, ref undone)) return true;
            cover.Undo();
            undone++;
        }
        undone += cover.Depth - mark;
        cover.UndoTo(mark);
        return false;
    }
}
