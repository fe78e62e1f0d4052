using System.Globalization;

namespace Silhouette.Daily;

/// <summary>One figure a day's puzzle can take: its title and its drawing (rows joined by '|', glyphs as in the puzzle engine's shapes).</summary>
public sealed record CatalogueFigure(string Title, string Art);

/// <summary>
/// The figures the daily puzzle draws from, kept as text in the bundle: the main set's silhouettes
/// (written by the content tool from the levels) and the ones drawn for the daily alone. A figure is
/// line "= title" with its rows of glyphs under it; a blank line ends it, and a line starting "//" is a
/// comment ('#' is a glyph).
/// </summary>
public static class DailyCatalogue
{
    /// <summary>The bundle's two catalogue files, in the order their figures are numbered.</summary>
    public static readonly string[] Files = { "daily/shipped", "daily/figures" };

    /// <summary>The longest title kept; a longer one is a mistake in the file.</summary>
    public const int MaxTitle = 40;

    /// <summary>
    /// Every figure of the bundle, numbered in file order (the main set's first); null when a file is
    /// missing or malformed, with the reason in <paramref name="problem"/>.
    /// </summary>
    public static List<CatalogueFigure>? Load(Silhouette.Platform.ResourceBundle resources, out string? problem)
    {
        var all = new List<CatalogueFigure>();
        foreach (var name in Files)
        {
            var text = resources.LoadText(name);
            if (text == null)
            {
                problem = $"the daily catalogue {name}.txt is missing";
                return null;
            }
            try { all.AddRange(Parse(text)); }
            catch (FormatException e)
            {
                problem = $"the daily catalogue {name}.txt: {e.Message}";
                return null;
            }
        }
        problem = all.Count == 0 ? "the daily catalogue is empty" : null;
        return all.Count == 0 ? null : all;
    }

    /// <summary>The bundle's schedule of the catalogue: its figures on the weekdays the suits file gives them; null with the reason when a file is missing or malformed.</summary>
    public static DailySchedule? Schedule(Silhouette.Platform.ResourceBundle resources, out string? problem)
    {
        var figures = Load(resources, out problem);
        if (figures == null) return null;
        var suits = resources.LoadText(SuitsFile);
        if (suits == null)
        {
            problem = $"the daily catalogue {SuitsFile}.txt is missing";
            return null;
        }
        try { return new DailySchedule(figures, DailySchedule.ParseSuits(suits)); }
        catch (FormatException e)
        {
            problem = $"the daily catalogue {SuitsFile}.txt: {e.Message}";
            return null;
        }
    }

    /// <summary>The weekdays each figure stands on (written by the content tool).</summary>
    public const string SuitsFile = "daily/suits";

    /// <summary>The figures of one file, in file order; a malformed entry is an error with its line number.</summary>
    public static List<CatalogueFigure> Parse(string text)
    {
        var list = new List<CatalogueFigure>();
        string? title = null;
        int titleLine = 0;
        var rows = new List<string>();
        var lines = text.Replace("\r", "").Split('\n');
        void End(int line)
        {
            if (title == null) return;
            if (rows.Count == 0) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"line {titleLine}: figure \"{title}\" has no rows"));
            list.Add(new CatalogueFigure(title, string.Join("|", rows)));
            title = null;
            rows.Clear();
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].TrimEnd();
            if (l.StartsWith("//", StringComparison.Ordinal)) continue;
            if (l.Length == 0) { End(i + 1); continue; }
            if (l.StartsWith("= ", StringComparison.Ordinal))
            {
                End(i + 1);
                title = l[2..].Trim();
                titleLine = i + 1;
                if (title.Length == 0 || title.Length > MaxTitle)
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: a title of 1 to {MaxTitle} characters"));
                continue;
            }
            if (title == null) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: rows before a title"));
            foreach (char ch in l)
                if (ch is not ('.' or '#' or '/' or '\\' or '7' or 'F'))
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: unknown glyph '{ch}'"));
            rows.Add(l);
        }
        End(lines.Length);
        return list;
    }
}
