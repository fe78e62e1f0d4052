namespace Silhouette.Maker;

/// <summary>Why a painted shape cannot be cut yet; <see cref="ShapeProblem.None"/> when it can.</summary>
public enum ShapeProblem
{
    None,
    Empty,
    TooFewCells,
    NotConnected,
    TriangleHole,
    TooLarge,
}

/// <summary>The maker's live word on the shape: its size, and what stands in the way of a cut.</summary>
public readonly record struct ShapeWord(int Cells, int Halves, ShapeProblem Problem)
{
    /// <summary>The fewest cells a puzzle is made of.</summary>
    public const int MinCells = 5;

    /// <summary>
    /// The most half squares the pieces of one puzzle can cover: the fourteen largest distinct shapes
    /// of the hardest difficulty (84, that is 42 squares).
    /// </summary>
    public static int MaxHalves { get; } = MakerCutter.MostHalves(MakerDifficulty.Expert);

    public bool CanCut => Problem == ShapeProblem.None;

    /// <summary>One line for the player: the count, and the reason when it cannot be cut.</summary>
    public string Text
    {
        get
        {
            string count = Cells == 1 ? "1 cell" : $"{Cells} cells";
            return Problem switch
            {
                ShapeProblem.Empty => "Paint a silhouette: press and drag on the grid",
                ShapeProblem.TooFewCells => $"{count}: paint at least {MinCells} to make a puzzle",
                ShapeProblem.NotConnected => $"{count}: every part must touch the rest along an edge",
                ShapeProblem.TriangleHole => $"{count}: fill the one-triangle hole or open it to the outside",
                ShapeProblem.TooLarge => $"{count}: too large, at most {MaxHalves / 2} squares of area fit one puzzle",
                _ => $"{count}: ready to cut",
            };
        }
    }

    public static ShapeWord Of(CellShape s)
    {
        int cells = s.CellCount, halves = s.Halves;
        if (cells == 0) return new(0, 0, ShapeProblem.Empty);
        if (s.Width > MakerCanvas.Columns || s.Height > MakerCanvas.Rows || halves > MaxHalves) return new(cells, halves, ShapeProblem.TooLarge);
        if (cells < MinCells) return new(cells, halves, ShapeProblem.TooFewCells);
        var q = new QuarterGrid(s);
        if (q.Regions(filled: true).Count != 1) return new(cells, halves, ShapeProblem.NotConnected);
        if (q.HasTriangleHole()) return new(cells, halves, ShapeProblem.TriangleHole);
        return new(cells, halves, ShapeProblem.None);
    }

    /// <summary>
    /// The shape's quarters on a grid one cell larger on every side. Two quarters touch inside a cell when
    /// they are neighbours round its centre, across a cell edge when they face each other over it; so
    /// parts that meet only at a corner point do not touch, and a half square's empty half belongs to
    /// whatever empty space it opens onto.
    /// </summary>
    private sealed class QuarterGrid
    {
        private readonly int w, h;
        private readonly bool[] filled;

        public QuarterGrid(CellShape s)
        {
            w = s.Width + 2;
            h = s.Height + 2;
            filled = new bool[w * h * 4];
            for (int r = 0; r < s.Height; r++)
                for (int c = 0; c < s.Width; c++)
                {
                    int bits = CellShape.Quarters(s[c, r]);
                    for (int b = 0; b < 4; b++)
                        if ((bits & (1 << b)) != 0) filled[Id(c + 1, r + 1, b)] = true;
                }
        }

        private int Id(int c, int r, int b) => (r * w + c) * 4 + b;

        /// <summary>The connected regions of filled (or of empty) quarters, each a list of quarter ids.</summary>
        public List<List<int>> Regions(bool filled)
        {
            var seen = new bool[this.filled.Length];
            var regions = new List<List<int>>();
            var stack = new Stack<int>();
            for (int start = 0; start < seen.Length; start++)
            {
                if (seen[start] || this.filled[start] != filled) continue;
                var region = new List<int>();
                seen[start] = true;
                stack.Push(start);
                while (stack.Count > 0)
                {
                    int id = stack.Pop();
                    region.Add(id);
                    foreach (int n in Neighbours(id))
                        if (n >= 0 && !seen[n] && this.filled[n] == filled) { seen[n] = true; stack.Push(n); }
                }
                regions.Add(region);
            }
            return regions;
        }

        private IEnumerable<int> Neighbours(int id)
        {
            int b = id % 4, cell = id / 4, c = cell % w, r = cell / w;
            // Round the centre: top(0) touches right(1) and left(3), and so on.
            yield return Id(c, r, (b + 1) % 4);
            yield return Id(c, r, (b + 3) % 4);
            // Across the edge: top faces the bottom of the cell above, right the left of the cell to the right.
            yield return b switch
            {
                0 => r > 0 ? Id(c, r - 1, 2) : -1,
                1 => c < w - 1 ? Id(c + 1, r, 3) : -1,
                2 => r < h - 1 ? Id(c, r + 1, 0) : -1,
                _ => c > 0 ? Id(c - 1, r, 1) : -1,
            };
        }

        /// <summary>An empty region shut in by the shape that is just one half square of one cell.</summary>
        public bool HasTriangleHole()
        {
            foreach (var region in Regions(filled: false))
            {
                if (region.Contains(0)) continue;   // the outside: the padding's first quarter
                if (region.Count == 2 && region[0] / 4 == region[1] / 4) return true;
            }
            return false;
        }
    }
}
