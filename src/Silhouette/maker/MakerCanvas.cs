using Silhouette.Puzzle;
using Silhouette.Level;

namespace Silhouette.Maker;

/// <summary>What a player paints with: the whole square, the four half squares, and the eraser.</summary>
public enum PaintTool
{
    Square = 0,
    LowerRight = 1,
    LowerLeft = 2,
    UpperRight = 3,
    UpperLeft = 4,
    Eraser = 5,
}

/// <summary>
/// The maker's painting grid: up to <see cref="Columns"/> × <see cref="Rows"/> cells of cell codes, row 0
/// at the top. Every press-and-drag (or key press) is one stroke; undo and redo take whole strokes.
/// </summary>
public sealed class MakerCanvas
{
    public const int Columns = 12;
    public const int Rows = 8;

    /// <summary>Strokes kept for undo; older ones are dropped.</summary>
    public const int MaxUndo = 200;

    private readonly int[] cells = new int[Columns * Rows];
    private readonly List<Stroke> undo = new();
    private readonly List<Stroke> redo = new();
    private Stroke? open;

    /// <summary>One stroke: every cell it changed, with the code before and after.</summary>
    private sealed class Stroke
    {
        public readonly List<(int Index, int Before, int After)> Changes = new();
    }

    /// <summary>Bumped on every change, so views and the live word know when to look again.</summary>
    public int Version { get; private set; }

    public int this[int col, int row] => col < 0 || row < 0 || col >= Columns || row >= Rows ? 0 : cells[row * Columns + col];

    public bool CanUndo => undo.Count > 0 && open == null;
    public bool CanRedo => redo.Count > 0 && open == null;
    public bool IsEmpty => cells.All(c => c == 0);

    public static int CodeOf(PaintTool tool) => tool switch
    {
        PaintTool.Square => CellCodes.SQUARE,
        PaintTool.LowerRight => CellCodes.TRIANGLE_1,
        PaintTool.LowerLeft => CellCodes.TRIANGLE_2,
        PaintTool.UpperRight => CellCodes.TRIANGLE_3,
        PaintTool.UpperLeft => CellCodes.TRIANGLE_4,
        _ => 0,
    };

    /// <summary>Starts a stroke (a press); cells painted until <see cref="EndStroke"/> undo together.</summary>
    public void BeginStroke()
    {
        EndStroke();
        open = new Stroke();
    }

    /// <summary>Paints one cell with the tool; outside the grid nothing happens. Outside a stroke it is a stroke of its own.</summary>
    public void Paint(int col, int row, PaintTool tool)
    {
        if (col < 0 || row < 0 || col >= Columns || row >= Rows) return;
        bool single = open == null;
        if (single) open = new Stroke();
        Set(row * Columns + col, CodeOf(tool));
        if (single) EndStroke();
    }

    /// <summary>Ends the stroke in progress; a stroke that changed nothing leaves no undo step.</summary>
    public void EndStroke()
    {
        if (open == null) return;
        var s = open;
        open = null;
        if (s.Changes.Count == 0) return;
        undo.Add(s);
        if (undo.Count > MaxUndo) undo.RemoveAt(0);
        redo.Clear();
    }

    private void Set(int index, int code)
    {
        int before = cells[index];
        if (before == code) return;
        cells[index] = code;
        int known = open!.Changes.FindIndex(c => c.Index == index);
        if (known >= 0) open.Changes[known] = (index, open.Changes[known].Before, code);
        else open.Changes.Add((index, before, code));
        Version++;
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        var s = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        for (int i = s.Changes.Count - 1; i >= 0; i--) cells[s.Changes[i].Index] = s.Changes[i].Before;
        redo.Add(s);
        Version++;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo) return false;
        var s = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        foreach (var c in s.Changes) cells[c.Index] = c.After;
        undo.Add(s);
        Version++;
        return true;
    }

    /// <summary>Empties the grid as one stroke, so a clear can be undone too.</summary>
    public void Clear()
    {
        BeginStroke();
        for (int i = 0; i < cells.Length; i++) Set(i, 0);
        EndStroke();
    }

    /// <summary>
    /// Puts a shape on the grid as one undoable stroke, centred; false (and the grid left alone) when it
    /// is larger than the grid.
    /// </summary>
    public bool Load(CellShape shape)
    {
        if (shape.Width > Columns || shape.Height > Rows) return false;
        int c0 = (Columns - shape.Width) / 2, r0 = (Rows - shape.Height) / 2;
        BeginStroke();
        for (int i = 0; i < cells.Length; i++) Set(i, 0);
        for (int r = 0; r < shape.Height; r++)
            for (int c = 0; c < shape.Width; c++)
                Set((r0 + r) * Columns + c0 + c, shape[c, r]);
        EndStroke();
        return true;
    }

    /// <summary>The painted cells cut to their bounding box.</summary>
    public CellShape Shape() => CellShape.Trimmed(Columns, Rows, cells);
}

/// <summary>A rectangle of cell codes, row 0 at the top; every code is 0 or one of the five cell codes.</summary>
public sealed class CellShape : IEquatable<CellShape>
{
    private readonly int[] codes;

    public CellShape(int width, int height, int[] codes)
    {
        if (width < 0 || height < 0 || codes.Length != width * height) throw new ArgumentException("codes do not fill the rectangle");
        foreach (var k in codes)
            if (!IsCode(k)) throw new ArgumentException($"{k} is not a cell code");
        Width = width;
        Height = height;
        this.codes = (int[])codes.Clone();
    }

    public int Width { get; }
    public int Height { get; }

    public int this[int col, int row] => col < 0 || row < 0 || col >= Width || row >= Height ? 0 : codes[row * Width + col];

    public static bool IsCode(int k) => k is 0 or CellCodes.SQUARE or CellCodes.TRIANGLE_1 or CellCodes.TRIANGLE_2 or CellCodes.TRIANGLE_3 or CellCodes.TRIANGLE_4;

    public int CellCount => codes.Count(k => k != 0);

    /// <summary>Area in half squares.</summary>
    public int Halves => codes.Sum(k => k == 0 ? 0 : k == CellCodes.SQUARE ? 2 : 1);

    public int[] Codes() => (int[])codes.Clone();

    /// <summary>The cells of a w × h grid cut to the box round the painted ones (0 × 0 when none is).</summary>
    public static CellShape Trimmed(int w, int h, IReadOnlyList<int> cells)
    {
        int c0 = w, c1 = -1, r0 = h, r1 = -1;
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                if (cells[r * w + c] != 0) { c0 = Math.Min(c0, c); c1 = Math.Max(c1, c); r0 = Math.Min(r0, r); r1 = Math.Max(r1, r); }
        if (c1 < 0) return new CellShape(0, 0, Array.Empty<int>());
        int tw = c1 - c0 + 1, th = r1 - r0 + 1;
        var codes = new int[tw * th];
        for (int r = 0; r < th; r++)
            for (int c = 0; c < tw; c++)
                codes[r * tw + c] = cells[(r0 + r) * w + c0 + c];
        return new CellShape(tw, th, codes);
    }

    public bool Equals(CellShape? other) => other != null && other.Width == Width && other.Height == Height && other.codes.AsSpan().SequenceEqual(codes);
    public override bool Equals(object? obj) => Equals(obj as CellShape);
    public override int GetHashCode() => HashCode.Combine(Width, Height, codes.Length > 0 ? codes.Sum() : 0);

    /// <summary>Rows of glyphs joined by '|': '.' empty, '#' square, '/' lower-right, '\' lower-left, '7' upper-right, 'F' upper-left.</summary>
    public override string ToString() =>
        string.Join("|", Enumerable.Range(0, Height).Select(r => new string(Enumerable.Range(0, Width).Select(c => Glyph(this[c, r])).ToArray())));

    /// <summary>The shape drawn in the glyphs of <see cref="ToString"/>; rows by '|'. For tests and fixtures.</summary>
    public static CellShape Parse(string art)
    {
        var rows = art.Split('|');
        int w = rows.Max(r => r.Length);
        var codes = new int[w * rows.Length];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                codes[r * w + c] = rows[r][c] is '#' or '/' or '\\' or '7' or 'F' ? Shape.Code(rows[r][c]) : 0;
        return Trimmed(w, rows.Length, codes);
    }

    private static char Glyph(int k) => Shape.Glyph(k);

    /// <summary>The cell's quarters as bits (1 top, 2 right, 4 bottom, 8 left): a half square holds the two on its side.</summary>
    public static int Quarters(int code) => Shape.Quarters(code);
}
