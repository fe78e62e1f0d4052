namespace ContentForge;

/// <summary>
/// Writes the whole resource bundle: maps and masks first, then the pictures (which read the
/// masks and maps back), then the sounds. Deterministic: the same run writes the same bytes.
/// Usage: ContentForge [resources-dir] (default: src/Silhouette/resources from the repository root).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Silhouette", "resources");
        Directory.CreateDirectory(root);
        Levels.LevelForge.Run(root);
        Art.ArtForge.Run(root);
        Sounds.SoundForge.Run(root);
        Console.WriteLine("ContentForge: wrote " + root);
        return 0;
    }

    public static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return d.FullName;
        throw new InvalidOperationException("run ContentForge inside the repository, or give the resources folder");
    }
}
