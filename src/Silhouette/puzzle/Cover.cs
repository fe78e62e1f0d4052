namespace Silhouette.Puzzle;

/// <summary>A piece laid on a silhouette: piece number (1-based) and the grid cell of its mask's top-left corner.</summary>
public readonly record struct Placement(int Piece, int Col, int Row);

/// <summary>
/// The exact-cover space of one silhouette and a list of piece kinds: every spot where a piece fits by
/// the board's drop rule (mask inside the grid, each covered cell taking the piece's code), over the
/// quarters of the cells. A cell is cut by both diagonals into four quarters; a square fills all four,
/// a half square the two on its side, so two codes share a cell exactly when their quarters are
/// disjoint: the complement rule of the logic grid. Covering every quarter once is finishing the level.
///
/// The search state is kept the way dancing links keep it, with counts instead of lists: each spot
/// knows how many reasons block it (a quarter already covered, its kind used up), each open quarter
/// and each kind how many live spots it has left, so the most constrained choice and the forced moves
/// are found by a scan of counts, and a placement is undone by replaying its steps backwards.
/// </summary>
public sealed class Cover
{
    /// <summary>Number of quarters of the silhouette; quarter ids run in reading order of their cells.</summary>
    public int Quarters { get; }
    public int Kinds { get; }
    public int Spots => spotKind.Length;

    private readonly int[] spotKind, spotCol, spotRow, spotHalves;
    private readonly int[][] spotQuarters;
    private readonly int[][] byQuarter;
    private readonly int[][] byKind;
    private readonly int[] kindPiece, kindCount;
    private readonly bool mustUseAll;

    private readonly bool[] covered;
    private readonly int[] block, quarterLive, kindLive, kindLeft;
    private readonly int[] stack;
    private int depth, open;

    /// <param name="pattern">The silhouette.</param>
    /// <param name="pieces">Piece numbers (1-based) of the kinds, each with how many copies may be laid.</param>
    /// <param name="mustUseAll">True for a level (every piece must go on the board, so a kind with no spot
    /// left is a dead end); false when cutting a silhouette from a box of pieces that need not all be used.</param>
    public Cover(Shape pattern, IReadOnlyList<(int piece, int count)> pieces, bool mustUseAll)
    {
        this.mustUseAll = mustUseAll;
        var quarterId = new int[pattern.W * pattern.H * 4];
        Array.Fill(quarterId, -1);
        int q = 0;
        for (int cell = 0; cell < pattern.W * pattern.H; cell++)
        {
            int bits = Shape.Quarters(pattern[cell % pattern.W, cell / pattern.W]);
            for (int b = 0; b < 4; b++)
                if ((bits & (1 << b)) != 0) quarterId[cell * 4 + b] = q++;
        }
        Quarters = q;
        Kinds = pieces.Count;
        kindPiece = pieces.Select(p => p.piece).ToArray();
        kindCount = pieces.Select(p => p.count).ToArray();

        var kinds = new List<int>();
        var cols = new List<int>();
        var rows = new List<int>();
        var halves = new List<int>();
        var quarters = new List<int[]>();
        var scratch = new List<int>();
        for (int k = 0; k < Kinds; k++)
        {
            var s = PieceSet.Shapes[kindPiece[k] - 1];
            // Row by row, so the spots of a kind stand in reading order of their masks' top-left cells.
            for (int oy = 0; oy + s.H <= pattern.H; oy++)
                for (int ox = 0; ox + s.W <= pattern.W; ox++)
                {
                    scratch.Clear();
                    bool fits = true;
                    for (int r = 0; r < s.H && fits; r++)
                        for (int c = 0; c < s.W && fits; c++)
                        {
                            int bits = Shape.Quarters(s[c, r]);
                            int cell = (oy + r) * pattern.W + ox + c;
                            for (int b = 0; b < 4 && fits; b++)
                                if ((bits & (1 << b)) != 0)
                                {
                                    if (quarterId[cell * 4 + b] < 0) fits = false;
                                    else scratch.Add(quarterId[cell * 4 + b]);
                                }
                        }
                    if (!fits) continue;
                    kinds.Add(k); cols.Add(ox); rows.Add(oy); halves.Add(s.Halves);
                    quarters.Add(scratch.ToArray());
                }
        }
        spotKind = kinds.ToArray(); spotCol = cols.ToArray(); spotRow = rows.ToArray(); spotHalves = halves.ToArray();
        spotQuarters = quarters.ToArray();
        var byQ = Enumerable.Range(0, Quarters).Select(_ => new List<int>()).ToArray();
        var byK = Enumerable.Range(0, Kinds).Select(_ => new List<int>()).ToArray();
        for (int s = 0; s < Spots; s++)
        {
            foreach (int x in spotQuarters[s]) byQ[x].Add(s);
            byK[spotKind[s]].Add(s);
        }
        byQuarter = byQ.Select(l => l.ToArray()).ToArray();
        byKind = byK.Select(l => l.ToArray()).ToArray();

        covered = new bool[Quarters];
        block = new int[Spots];
        quarterLive = byQuarter.Select(l => l.Length).ToArray();
        kindLive = byKind.Select(l => l.Length).ToArray();
        kindLeft = (int[])kindCount.Clone();
        stack = new int[Quarters + 1];
        open = Quarters;
        for (int k = 0; k < Kinds; k++)
            if (kindLeft[k] == 0) foreach (int s in byKind[k]) Block(s);
    }

    public int Depth => depth;
    public int Open => open;
    public bool Solved => open == 0;
    public int KindOf(int spot) => spotKind[spot];
    public int PieceOf(int spot) => kindPiece[spotKind[spot]];
    public int HalvesOf(int spot) => spotHalves[spot];
    public bool IsLive(int spot) => block[spot] == 0;
    public int KindLeft(int kind) => kindLeft[kind];
    public int PieceOfKind(int kind) => kindPiece[kind];
    public IReadOnlyList<int> SpotsOfKind(int kind) => byKind[kind];
    public IReadOnlyList<int> SpotsOver(int quarter) => byQuarter[quarter];
    public bool IsCovered(int quarter) => covered[quarter];
    public int QuarterLive(int quarter) => quarterLive[quarter];
    public int KindLive(int kind) => kindLive[kind];
    public Placement PlacementOf(int spot) => new(PieceOf(spot), spotCol[spot], spotRow[spot]);
    public IEnumerable<Placement> Laid() => Enumerable.Range(0, depth).Select(i => PlacementOf(stack[i]));

    /// <summary>Every placement made so far, undone or not: the work a search has done, for its budget.</summary>
    public long Placements => placements;
    private long placements;

    public void Place(int spot)
    {
        placements++;
        stack[depth++] = spot;
        int k = spotKind[spot];
        kindLeft[k]--;
        foreach (int q in spotQuarters[spot])
        {
            covered[q] = true;
            open--;
            foreach (int s in byQuarter[q]) Block(s);
        }
        if (kindLeft[k] == 0) foreach (int s in byKind[k]) Block(s);
    }

    public void Undo()
    {
        int spot = stack[--depth];
        int k = spotKind[spot];
        if (kindLeft[k] == 0) foreach (int s in byKind[k]) Unblock(s);
        kindLeft[k]++;
        foreach (int q in spotQuarters[spot])
        {
            foreach (int s in byQuarter[q]) Unblock(s);
            covered[q] = false;
            open++;
        }
    }

    public void UndoTo(int mark)
    {
        while (depth > mark) Undo();
    }

    private void Block(int s)
    {
        if (block[s]++ != 0) return;
        foreach (int q in spotQuarters[s]) quarterLive[q]--;
        kindLive[spotKind[s]]--;
    }

    private void Unblock(int s)
    {
        if (--block[s] != 0) return;
        foreach (int q in spotQuarters[s]) quarterLive[q]++;
        kindLive[spotKind[s]]++;
    }

    /// <summary>True when no way on is left: an open quarter no live spot covers, or (for a level) a piece with nowhere to go.</summary>
    public bool Dead()
    {
        for (int q = 0; q < Quarters; q++)
            if (!covered[q] && quarterLive[q] == 0) return true;
        if (mustUseAll)
            for (int k = 0; k < Kinds; k++)
                if (kindLive[k] < kindLeft[k]) return true;
        return false;
    }

    private int FirstLive(int[] spots)
    {
        foreach (int s in spots) if (block[s] == 0) return s;
        return -1;
    }

    /// <summary>
    /// A forced move, or −1: the first open quarter (reading order) that only one live spot covers, else
    /// the first piece with a single spot left (for a level, where every piece must be laid).
    /// </summary>
    public int Forced()
    {
        for (int q = 0; q < Quarters; q++)
            if (!covered[q] && quarterLive[q] == 1) return FirstLive(byQuarter[q]);
        if (mustUseAll)
            for (int k = 0; k < Kinds; k++)
                if (kindLeft[k] == 1 && kindLive[k] == 1) return FirstLive(byKind[k]);
        return -1;
    }

    /// <summary>Lays forced moves until none is left. False at a dead end (the moves stay laid).</summary>
    public bool Propagate()
    {
        while (true)
        {
            if (Dead()) return false;
            if (open == 0) return true;
            int f = Forced();
            if (f < 0) return true;
            Place(f);
        }
    }

    /// <summary>The open quarter with the fewest live spots (the first of them in reading order), or −1 when all are covered.</summary>
    public int TightestQuarter()
    {
        int best = -1, bestLive = int.MaxValue;
        for (int q = 0; q < Quarters; q++)
            if (!covered[q] && quarterLive[q] < bestLive) { best = q; bestLive = quarterLive[q]; }
        return best;
    }

    /// <summary>
    /// The most constrained choice: the live spots of the open quarter or of the piece with the fewest of
    /// them (quarters first on a tie, each in order). Empty when solved.
    /// </summary>
    public List<int> TightestChoice()
    {
        int q = TightestQuarter();
        var list = new List<int>();
        if (q < 0) return list;
        int[] from = byQuarter[q];
        int live = quarterLive[q];
        if (mustUseAll)
            for (int k = 0; k < Kinds; k++)
                if (kindLeft[k] > 0 && kindLive[k] < live) { live = kindLive[k]; from = byKind[k]; }
        foreach (int s in from) if (block[s] == 0) list.Add(s);
        return list;
    }

    /// <summary>Distinct covers with the pieces (identical pieces interchangeable), counting stops at <paramref name="limit"/>.</summary>
    public int CountSolutions(int limit) => CountSolutions(limit, long.MaxValue, CancellationToken.None).Solutions;

    /// <summary>
    /// Distinct covers as <see cref="CountSolutions(int)"/>, with a work limit: after
    /// <paramref name="maxPlacements"/> placements the count stops and says it could not tell (a silhouette
    /// can have more ways to try than any machine gets through). The token is checked as it goes and
    /// throws <see cref="OperationCanceledException"/>; the cover is back at the state it started from.
    /// </summary>
    public SolutionCount CountSolutions(int limit, long maxPlacements, CancellationToken token)
    {
        int mark = depth;
        stopAt = maxPlacements == long.MaxValue ? long.MaxValue : placements + maxPlacements;
        outOfWork = false;
        try
        {
            int n = Count(limit, token);
            return new SolutionCount(n, outOfWork && n < limit);
        }
        finally
        {
            UndoTo(mark);
        }
    }

    private long stopAt = long.MaxValue;
    private bool outOfWork;

    private int Count(int limit, CancellationToken token)
    {
        if (open == 0) return 1;
        if (Dead()) return 0;
        if (placements >= stopAt) { outOfWork = true; return 0; }
        if ((placements & 1023) == 0) token.ThrowIfCancellationRequested();
        // Branching on a quarter meets each cover exactly once, whatever copies of a piece it uses.
        int q = TightestQuarter();
        int n = 0;
        foreach (int s in byQuarter[q])
        {
            if (block[s] != 0) continue;
            Place(s);
            n += Count(limit - n, token);
            Undo();
            if (n >= limit || outOfWork) break;
        }
        return n;
    }
}

/// <summary>How many covers a count found (up to its limit), and whether it ran out of work before it could tell.</summary>
public readonly record struct SolutionCount(int Solutions, bool OutOfWork);
