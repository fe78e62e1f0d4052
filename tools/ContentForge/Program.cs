namespace ContentForge;

/// <summary>
/// Writes the whole resource bundle: maps and masks first, then the pictures (which read the
/// masks and maps back), then the sounds. Deterministic: the same run writes the same bytes.
/// Usage:
///   ContentForge [resources-dir]        the bundle (default: src/Silhouette/resources from the repository root)
///   ContentForge check FILE.tmx         whether a map's hints solve it, its solutions and difficulty
///   ContentForge levels [resources-dir] the difficulty table of a bundle and its targets
///   ContentForge search [first [last]]  cut the levels afresh (all, or a range) into the committed cut file
///   ContentForge sheet [folder]         the review sheet of the silhouettes
///   ContentForge daily [resources-dir]  the daily puzzle's catalogue: the main set's figures written, the new ones checked
///   ContentForge daily-sheet FOLDER KEY the untitled reading sheet of the daily's new figures
///   ContentForge daily-fit [resources]  which weekdays each daily figure cuts well for (daily/suits.txt)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sheet") return Levels.DesignSheet.Run(args[1..]);
        if (args.Length > 0 && args[0] == "daily-sheet") return Levels.DailyForge.Sheet(args[1..]);
        if (args.Length > 0 && args[0] == "daily-fit") return Levels.DailyForge.Fit(args.Length > 1 ? args[1] : Path.Combine(FindRepoRoot(), "src", "Silhouette", "resources"));
        if (args.Length > 0 && args[0] == "daily")
        {
            var dailyProblems = Levels.DailyForge.Run(args.Length > 1 ? args[1] : Path.Combine(FindRepoRoot(), "src", "Silhouette", "resources"), Console.Out);
            foreach (var p in dailyProblems) Console.Error.WriteLine(p);
            return dailyProblems.Count == 0 ? 0 : 1;
        }
        if (args.Length > 0 && args[0] == "check")
        {
            if (args.Length != 2)
            {
                Console.Error.WriteLine("usage: ContentForge check FILE.tmx");
                return 2;
            }
            return Levels.MapCheck.Run(args[1], Console.Out, Console.Error);
        }
        if (args.Length > 0 && args[0] == "levels")
        {
            var rows = Levels.LevelReport.Measure(args.Length > 1 ? args[1] : Path.Combine(FindRepoRoot(), "src", "Silhouette", "resources"), Levels.Designs.All);
            Levels.LevelReport.Print(rows, Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "search")
            return Levels.LevelForge.Search(args.Skip(1).ToArray(), Console.Out);

        var root = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Silhouette", "resources");
        Directory.CreateDirectory(root);
        Levels.LevelForge.Run(root);
        Art.ArtForge.Run(root);
        Sounds.SoundForge.Run(root);
        Console.WriteLine("ContentForge: wrote " + root);
        var table = Levels.LevelReport.Measure(root, Levels.Designs.All);
        Levels.LevelReport.Print(table, Console.Out);
        // The table and its plot describe the game's own bundle only.
        if (args.Length == 0) Levels.LevelReport.WriteMarkdown(table, FindRepoRoot());
        return 0;
    }

    public static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return d.FullName;
        throw new InvalidOperationException("run ContentForge inside the repository, or give the resources folder");
    }
}
