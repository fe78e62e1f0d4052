using System.Globalization;
using System.Text;
using Silhouette.Level;
using static Silhouette.Level.BoardGeometry;

namespace Silhouette.Puzzle;

/// <summary>A tray box in map pixels: the piece's bottom-left anchor and its size.</summary>
public readonly record struct TrayBox(int Piece, int X, int Y, int W, int H);

/// <summary>Writes one level as a TMX map that Tiled opens and that the board builds.</summary>
public static class MapWriter
{
    public const int Cell = BoardGeometry.CellMapPixels;   // map pixels per pattern cell
    public const int TrayCell = 30;        // map pixels per tray cell (0.6 world units)
    public const int TrayGap = 20;         // map pixels between tray boxes (0.4 world units)
    public const int TrayMaxW = 620;       // 12.4 world units
    public const int TrayMaxH = 250;       // 5.0 world units
    public const int X0 = Cell;            // one free cell left of the pattern for its frame
    public const int Y0 = Cell;
    public const int FirstHintGid = BoardGeometry.FirstHintGid;
    public const int FirstFrameGid = BoardGeometry.FirstFrameGid;

    /// <summary>Frame pieces of a silhouette: (frame index, column, row), columns and rows may be −1 or W, H.</summary>
    public static List<(int f, int c, int r)> Frames(Shape s)
    {
        var list = new List<(int, int, int)>();
        for (int r = -1; r <= s.H; r++)
            for (int c = -1; c <= s.W; c++)
            {
                int k = s[c, r];
                if (FillsTop(s[c, r + 1]) && !FillsBottom(k)) list.Add((FRAME_BOTTOM, c, r));
                if (FillsBottom(s[c, r - 1]) && !FillsTop(k)) list.Add((FRAME_TOP, c, r));
                if (FillsRight(s[c - 1, r]) && !FillsLeft(k)) list.Add((FRAME_LEFT, c, r));
                if (FillsLeft(s[c + 1, r]) && !FillsRight(k)) list.Add((FRAME_RIGHT, c, r));
                if (k == 0)
                {
                    // A cap where the silhouette only touches this cell at a corner point.
                    if ((Corners(s[c - 1, r + 1]) & 2) != 0 && (Corners(s[c - 1, r]) & 8) == 0 && (Corners(s[c, r + 1]) & 1) == 0) list.Add((CAP_BL, c, r));
                    if ((Corners(s[c + 1, r + 1]) & 1) != 0 && (Corners(s[c + 1, r]) & 4) == 0 && (Corners(s[c, r + 1]) & 2) == 0) list.Add((CAP_BR, c, r));
                    if ((Corners(s[c - 1, r - 1]) & 8) != 0 && (Corners(s[c - 1, r]) & 2) == 0 && (Corners(s[c, r - 1]) & 4) == 0) list.Add((CAP_TL, c, r));
                    if ((Corners(s[c + 1, r - 1]) & 4) != 0 && (Corners(s[c + 1, r]) & 1) == 0 && (Corners(s[c, r - 1]) & 8) == 0) list.Add((CAP_TR, c, r));
                    // Where a diagonal rim ends at one of this cell's corners: a wedge when the outline runs on
                    // through the corner (a staircase of triangles), a plain cap when the diagonal stops there.
                    End(WEDGE_BL, CAP_BL, CellCodes.TRIANGLE_2, (c, r + 1, 1), (c - 1, r, 8), c, r);
                    End(WEDGE_BR, CAP_BR, CellCodes.TRIANGLE_1, (c, r + 1, 2), (c + 1, r, 4), c, r);
                    End(WEDGE_TL, CAP_TL, CellCodes.TRIANGLE_4, (c, r - 1, 4), (c - 1, r, 2), c, r);
                    End(WEDGE_TR, CAP_TR, CellCodes.TRIANGLE_3, (c, r - 1, 8), (c + 1, r, 1), c, r);
                }
                switch (k)
                {
                    case CellCodes.TRIANGLE_1: list.Add((RIM_T1, c, r)); break;
                    case CellCodes.TRIANGLE_2: list.Add((RIM_T2, c, r)); break;
                    case CellCodes.TRIANGLE_3: list.Add((RIM_T3, c, r)); break;
                    case CellCodes.TRIANGLE_4: list.Add((RIM_T4, c, r)); break;
                }
            }

        // a and b are the two neighbours whose diagonals could end at the corner, each with the corner
        // bit it must fill for the outline to carry on through it.
        void End(int wedge, int cap, int tri, (int c, int r, int bit) a, (int c, int r, int bit) b, int cCur, int rCur)
        {
            bool aTri = s[a.c, a.r] == tri, bTri = s[b.c, b.r] == tri;
            if ((aTri && (Corners(s[b.c, b.r]) & b.bit) != 0) || (bTri && (Corners(s[a.c, a.r]) & a.bit) != 0)) list.Add((wedge, cCur, rCur));
            else if (aTri || bTri) list.Add((cap, cCur, rCur));
        }
        return list;
    }

    /// <summary>
    /// Lays the tray out in rows, left to right, each row centred, boxes <see cref="TrayGap"/> apart.
    /// Returns boxes relative to the tray's top-left corner, or null when they do not fit the band.
    /// </summary>
    public static List<TrayBox>? LayTray(IReadOnlyList<int> pieces, int maxRowWidth)
    {
        var rows = new List<List<int>>();
        var cur = new List<int>();
        int curW = 0;
        foreach (int p in pieces)
        {
            int w = PieceSet.Shapes[p - 1].W * TrayCell;
            if (cur.Count > 0 && curW + TrayGap + w > maxRowWidth) { rows.Add(cur); cur = new List<int>(); curW = 0; }
            curW += (cur.Count > 0 ? TrayGap : 0) + w;
            cur.Add(p);
        }
        if (cur.Count > 0) rows.Add(cur);
        int widest = rows.Max(r => r.Sum(p => PieceSet.Shapes[p - 1].W * TrayCell) + TrayGap * (r.Count - 1));
        var boxes = new List<TrayBox>();
        int top = 0;
        foreach (var row in rows)
        {
            int rowW = row.Sum(p => PieceSet.Shapes[p - 1].W * TrayCell) + TrayGap * (row.Count - 1);
            int rowH = row.Max(p => PieceSet.Shapes[p - 1].H * TrayCell);
            // Rows centred on the widest; the offset is kept on the 5-pixel grid so every coordinate stays whole.
            int x = (widest - rowW) / 10 * 5;
            foreach (int p in row)
            {
                var s = PieceSet.Shapes[p - 1];
                int w = s.W * TrayCell, h = s.H * TrayCell;
                boxes.Add(new TrayBox(p, x, top + (rowH + h) / 2, w, h));
                x += w + TrayGap;
            }
            top += rowH + TrayGap;
        }
        int height = top - TrayGap;
        return widest <= TrayMaxW && height <= TrayMaxH ? boxes : null;
    }

    /// <summary>The tray for a level: tries a few row widths until the band holds the pieces.</summary>
    public static List<TrayBox> Tray(IReadOnlyList<int> pieces) =>
        TryTray(pieces) ?? throw new InvalidOperationException("tray does not fit: " + string.Join(",", pieces));

    /// <summary>
    /// The tray in the given order at the narrowest row width that fits the band; else with the tallest
    /// pieces first, so that each row is about as tall as its pieces; null when the band cannot hold them.
    /// </summary>
    public static List<TrayBox>? TryTray(IReadOnlyList<int> pieces)
    {
        for (int width = 400; width <= TrayMaxW; width += 20)
        {
            var boxes = LayTray(pieces, width);
            if (boxes != null) return boxes;
        }
        var tall = pieces.OrderByDescending(p => PieceSet.Shapes[p - 1].H).ThenBy(p => p).ToList();
        for (int width = 400; width <= TrayMaxW; width += 20)
        {
            var boxes = LayTray(tall, width);
            if (boxes != null) return boxes;
        }
        return null;
    }

    /// <summary>A made puzzle as a map: its solution as the hints, its tray in order, and a title.</summary>
    public static string Write(Shape s, Cut cut, string title) => Write(s, cut.Solution, cut.Tray, title);

    /// <summary>A made puzzle as a level the board plays without a file (see <see cref="OutsideMap.FromText"/>).</summary>
    public static OutsideMap Playable(Shape s, Cut cut, string title, BoardConfig config) => OutsideMap.FromText(title, Write(s, cut, title), config);

    public static string Write(Shape s, IReadOnlyList<Placement> solution, IReadOnlyList<int> trayOrder, string title)
    {
        var inv = CultureInfo.InvariantCulture;
        var tray = Tray(trayOrder);
        int trayW = tray.Max(b => b.X + b.W), trayH = tray.Max(b => b.Y);
        int mapW = Math.Max(s.W + 2, (trayW + 2 * Cell + Cell - 1) / Cell);
        int trayTop = Y0 + (s.H + 2) * Cell;
        int mapH = (trayTop + trayH + Cell + Cell - 1) / Cell;
        // Pattern and tray both centred across the map, the tray below the pattern's frame.
        int patternShift = (mapW - s.W - 2) / 2 * Cell;
        int trayLeft = (mapW * Cell - trayW) / 2;

        var sb = new StringBuilder();
        int nextId = 1;
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(inv, $"<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{mapW}\" height=\"{mapH}\" tilewidth=\"{Cell}\" tileheight=\"{Cell}\" infinite=\"0\" nextlayerid=\"3\" nextobjectid=\"@NEXT@\">\n");
        sb.Append(" <properties>\n");
        sb.Append(inv, $"  <property name=\"title\" value=\"{System.Security.SecurityElement.Escape(title)}\"/>\n");
        sb.Append(" </properties>\n");
        for (int n = 1; n <= PieceSet.Count; n++)
        {
            var p = PieceSet.Shapes[n - 1];
            sb.Append(inv, $" <tileset firstgid=\"{n}\" name=\"klocki_{n}_m\" tilewidth=\"{p.W * 60}\" tileheight=\"{p.H * 60}\" tilecount=\"1\" columns=\"1\">\n");
            sb.Append(inv, $"  <image source=\"../sprites/pieces/small_{n}.png\" width=\"{p.W * 60}\" height=\"{p.H * 60}\"/>\n");
            sb.Append(" </tileset>\n");
        }
        for (int n = 1; n <= PieceSet.Count; n++)
        {
            var p = PieceSet.Shapes[n - 1];
            sb.Append(inv, $" <tileset firstgid=\"{PieceSet.Count + n}\" name=\"klocki_{n}\" tilewidth=\"{p.W * BoardGeometry.CellUnits}\" tileheight=\"{p.H * BoardGeometry.CellUnits}\" tilecount=\"1\" columns=\"1\">\n");
            sb.Append(inv, $"  <image source=\"../sprites/pieces/hint_{n}.png\" width=\"{p.W * BoardGeometry.CellUnits}\" height=\"{p.H * BoardGeometry.CellUnits}\"/>\n");
            sb.Append(" </tileset>\n");
        }
        sb.Append(inv, $" <tileset firstgid=\"{FirstFrameGid}\" name=\"frame\" tilewidth=\"{Cell}\" tileheight=\"{Cell}\" tilecount=\"{BoardGeometry.FrameTiles}\" columns=\"{BoardGeometry.FrameColumns}\">\n");
        sb.Append(inv, $"  <image source=\"../sprites/frame/tileset.png\" width=\"{FrameColumns * Cell}\" height=\"{FrameTiles / FrameColumns * Cell}\"/>\n");
        sb.Append(" </tileset>\n");

        int px0 = X0 + patternShift;
        sb.Append(" <objectgroup id=\"1\" name=\"pattern\">\n");
        for (int r = 0; r < s.H; r++)
            for (int c = 0; c < s.W; c++)
                if (s[c, r] != 0)
                    sb.Append(inv, $"  <object id=\"{nextId++}\" gid=\"{FirstFrameGid + BoardGeometry.FrameIndexOfCellCode(s[c, r])}\" x=\"{px0 + Cell * c}\" y=\"{Y0 + Cell * (r + 1)}\" width=\"{Cell}\" height=\"{Cell}\"/>\n");
        foreach (var (f, c, r) in Frames(s))
            sb.Append(inv, $"  <object id=\"{nextId++}\" gid=\"{FirstFrameGid + f}\" x=\"{px0 + Cell * c}\" y=\"{Y0 + Cell * (r + 1)}\" width=\"{Cell}\" height=\"{Cell}\"/>\n");
        sb.Append(" </objectgroup>\n");

        sb.Append(" <objectgroup id=\"2\" name=\"pieces\">\n");
        int tx0 = trayLeft, ty0 = trayTop;
        foreach (var b in tray)
            sb.Append(inv, $"  <object id=\"{nextId++}\" gid=\"{b.Piece}\" x=\"{tx0 + b.X}\" y=\"{ty0 + b.Y}\" width=\"{b.W}\" height=\"{b.H}\"/>\n");
        foreach (var pl in solution)
        {
            var p = PieceSet.Shapes[pl.Piece - 1];
            sb.Append(inv, $"  <object id=\"{nextId++}\" gid=\"{FirstHintGid + pl.Piece - 1}\" x=\"{px0 + Cell * pl.Col}\" y=\"{Y0 + Cell * (pl.Row + p.H)}\" width=\"{Cell * p.W}\" height=\"{Cell * p.H}\"/>\n");
        }
        sb.Append(" </objectgroup>\n");
        sb.Append("</map>\n");
        return sb.ToString().Replace("@NEXT@", nextId.ToString(inv));
    }

    public static string WriteMask(Shape s)
    {
        var sb = new StringBuilder();
        sb.Append(s.W).Append(' ').Append(s.H);
        for (int r = 0; r < s.H; r++)
            for (int c = 0; c < s.W; c++)
                sb.Append(' ').Append(s[c, r]);
        sb.Append('\n');
        return sb.ToString();
    }
}
