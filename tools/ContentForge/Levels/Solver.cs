/*
 * Searches for an exact cover of a silhouette by set pieces, with the piece count held between two
 * limits. The constructor lists the positions where a piece fits the bare silhouette and indexes
 * them by the quarters they cover. Solve then runs a series of bounded searches with varying
 * targets and random seeds, resetting the shared working state before each. Search extends the
 * cover one piece at a time, using Apply to place a piece and to take it back. Since that state
 * lives in fields, one instance can run only one Solve at a time.
 */
namespace ContentForge.Levels;

/// <summary>A piece laid on a silhouette: piece number (1-based) and the grid cell of its mask's top-left corner.</summary>
public readonly record struct Placement(int Piece, int Col, int Row);

/// <summary>
/// Cuts a silhouette into pieces of the set, by translation only, so that every quarter of every cell is
/// covered exactly once (a whole square may thus take two complementary half squares from two pieces).
/// Depth-first over the first uncovered quarter; deterministic for a given seed.
/// </summary>
public sealed class Solver
{
    /// <summary>
    /// Cells and Quarters run in parallel: Quarters[k] is the mask the piece covers in grid cell
    /// Cells[k].
    /// </summary>
    private sealed record Option(int Piece, int Col, int Row, int[] Cells, int[] Quarters, int Halves);

    private readonly Shape pattern;
    private readonly int[] need;
    private readonly int[] covered;
    private readonly List<Option> options = new();
    /// <summary>
    /// Indexed by cell * 4 + bit; each list holds indexes into options.
    /// </summary>
    private readonly List<int>[] byQuarter;
    private readonly int[] usesHere = new int[PieceSet.Count];
    /// <summary>
    /// Held by reference and only read here, so counts the caller changes between solves affect
    /// later scores. The same seed repeats a result only with the same counts.
    /// </summary>
    private readonly int[] globalUses;
    private readonly List<Option> chosen = new();
    private Random rng = new(0);
    private long nodes;
    private int lo, hi, target, maxRepeat;
    private int remaining;

    public Solver(Shape pattern, int[] globalUses)
    {
        this.pattern = pattern;
        this.globalUses = globalUses;
        need = new int[pattern.W * pattern.H];
        covered = new int[need.Length];
        for (int r = 0; r < pattern.H; r++)
            for (int c = 0; c < pattern.W; c++)
                need[r * pattern.W + c] = Shape.Quarters(pattern[c, r]);
        byQuarter = new List<int>[need.Length * 4];
        for (int i = 0; i < byQuarter.Length; i++) byQuarter[i] = new List<int>();
        for (int p = 0; p < PieceSet.Count; p++)
        {
            var s = PieceSet.Shapes[p];
            // These bounds keep the whole mask on the grid; a piece larger than the pattern gets
            // no options.
            for (int oy = 0; oy + s.H <= pattern.H; oy++)
                for (int ox = 0; ox + s.W <= pattern.W; ox++)
                {
                    var cells = new List<int>();
                    var quarters = new List<int>();
                    bool ok = true;
                    for (int r = 0; r < s.H && ok; r++)
                        for (int c = 0; c < s.W && ok; c++)
                        {
                            int q = Shape.Quarters(s[c, r]);
                            if (q == 0) continue;
                            int cell = (oy + r) * pattern.W + ox + c;
                            // The piece may cover only quarters the silhouette has: where need is
                            // 6 a full square (15) is rejected, while a half square with mask 6
                            // fits.
                            if ((need[cell] & q) != q) ok = false;
                            else { cells.Add(cell); quarters.Add(q); }
                        }
                    if (!ok) continue;
                    int id = options.Count;
                    options.Add(new Option(p + 1, ox, oy, cells.ToArray(), quarters.ToArray(), s.Halves));
                    for (int k = 0; k < cells.Count; k++)
                        for (int b = 0; b < 4; b++)
                            if ((quarters[k] & (1 << b)) != 0) byQuarter[cells[k] * 4 + b].Add(id);
                }
        }
    }

    /// <summary>A cover with lo to hi pieces, or null when none was found within the search budget.</summary>
    public List<Placement>? Solve(int lo, int hi, int seed)
    {
        this.lo = lo; this.hi = hi;
        // Two quarters make one half cell, the unit of Option.Halves, so remaining reaches zero
        // exactly when the cover is complete.
        int total = need.Sum(q => System.Numerics.BitOperations.PopCount((uint)q)) / 2;
        // The middle count is tried first, then the rest upwards: limits 4 and 7 give 5, 4, 6, 7.
        var targets = new List<int> { (lo + hi) / 2 };
        for (int t = lo; t <= hi; t++) if (!targets.Contains(t)) targets.Add(t);
        // Covers without a repeated piece get all their attempts before any piece may be used
        // twice.
        foreach (int repeat in new[] { 1, 2 })
            for (int attempt = 0; attempt < 4; attempt++)
                foreach (int t in targets)
                {
                    target = t; maxRepeat = repeat;
                    rng = new Random(seed * 7919 + attempt * 104729 + t * 31 + repeat);
                    Array.Clear(covered);
                    Array.Clear(usesHere);
                    chosen.Clear();
                    remaining = total;
                    nodes = 0;
                    if (Search())
                        return chosen.Select(o => new Placement(o.Piece, o.Col, o.Row)).ToList();
                }
        return null;
    }

    private bool Search()
    {
        // The budget applies to each search, not to the whole Solve call.
        if (++nodes > 150_000) return false;
        // A full cover with fewer than lo pieces counts as a dead end.
        if (remaining == 0) return chosen.Count >= lo;
        if (chosen.Count >= hi) return false;
        // A piece covers at most 12 halves: too few pieces left means no way on.
        if (chosen.Count + (remaining + 11) / 12 > hi) return false;

        int cell = -1, bit = -1;
        // Some piece has to cover the first open quarter, so trying only the options that contain
        // it misses no cover.
        for (int i = 0; i < need.Length && cell < 0; i++)
        {
            int open = need[i] & ~covered[i];
            if (open != 0) { cell = i; bit = System.Numerics.BitOperations.TrailingZeroCount(open); }
        }

        // At least 1, because the search may go past target up to hi and the division needs a
        // positive number.
        int left = Math.Max(1, target - chosen.Count);
        double avg = remaining / (double)left;
        var candidates = new List<(double score, int id)>();
        foreach (int id in byQuarter[cell * 4 + bit])
        {
            var o = options[id];
            if (usesHere[o.Piece - 1] >= maxRepeat) continue;
            bool free = true;
            for (int k = 0; k < o.Cells.Length && free; k++)
                if ((covered[o.Cells[k]] & o.Quarters[k]) != 0) free = false;
            if (!free) continue;
            // Lower is tried first. With 24 halves left and 3 pieces to go the average is 8, so a
            // piece of 6 costs 1.2; a second use here adds 2.5, and earlier uses elsewhere add at
            // most 2.
            double score = Math.Abs(o.Halves - avg) * 0.6
                           + usesHere[o.Piece - 1] * 2.5
                           + Math.Min(globalUses[o.Piece - 1], 8) * 0.25
                           + rng.NextDouble() * 1.5;
            candidates.Add((score, id));
        }
        // List.Sort is not stable, so the id settles equal scores and keeps the order repeatable.
        candidates.Sort((a, b) => a.score != b.score ? a.score.CompareTo(b.score) : a.id.CompareTo(b.id));

        foreach (var (_, id) in candidates)
        {
            var o = options[id];
            Apply(o, +1);
            // On success the pieces stay applied, because Solve reads the answer from chosen.
            if (Search()) return true;
            Apply(o, -1);
            if (nodes > 150_000) return false;
        }
        return false;
    }

    private void Apply(Option o, int sign)
    {
        for (int k = 0; k < o.Cells.Length; k++)
            covered[o.Cells[k]] ^= o.Quarters[k];
        usesHere[o.Piece - 1] += sign;
        remaining -= sign * o.Halves;
        // Removal takes the last entry, so pieces must be taken back in the reverse order of
        // placing.
        if (sign > 0) chosen.Add(o); else chosen.RemoveAt(chosen.Count - 1);
    }
}
