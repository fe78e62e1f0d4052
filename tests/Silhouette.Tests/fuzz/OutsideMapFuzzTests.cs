using System.Diagnostics;
using CsCheck;
using Silhouette.App;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Tests.Level;

namespace Silhouette.Tests.Fuzz;

/// <summary>
/// Maps from outside the game where a careless or hostile machine leaves them: behind links, as pipes
/// and devices, far from Tiled's origin, with pieces to spare. Each is played as the designer meant it,
/// or refused in one line at once; nothing hangs and nothing is read without end.
/// </summary>
public class OutsideMapFuzzTests
{
    private static MapLoad Load(string path) => MapFile.Load(path, HandMadeMap.Bundle, BoardSetup.MapConfig);

    /// <summary>The load, which must come back within a few seconds whatever the file is.</summary>
    private static MapLoad LoadInTime(string path)
    {
        var task = Task.Run(() => Load(path));
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), $"reading {path} did not come back");
        return task.Result;
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Pipes_devices_and_links_to_them_are_refused_as_maps_and_as_tilesets_and_a_link_to_a_map_is_played()
    {
        if (!OperatingSystem.IsLinux()) return;   // pipes and /dev/zero are what this is about
        using var m = new HandMadeMap();
        var fifo = Path.Combine(m.Dir, "pipe.tmx");
        MakeFifo(fifo);
        var zero = Path.Combine(m.Dir, "zero.tmx");
        File.CreateSymbolicLink(zero, "/dev/zero");
        const string notRegular = "this is not a regular file (a pipe, a device or a socket), so it is not read";
        const string link = "this is a symbolic link, and a file from outside the game is never read through one: give the file it points to";
        foreach (var (special, problem) in new[] { (fifo, notRegular), ("/dev/zero", notRegular), (zero, link) })
        {
            var load = LoadInTime(special);
            Assert.True(load.Unreadable, special);
            Assert.Equal(special + ": " + problem, load.Problem);
        }

        // A link to a real map is refused too, by name; the map itself plays.
        m.Write(HandMadeMap.Text());
        var linked = Path.Combine(m.Dir, "link.tmx");
        File.CreateSymbolicLink(linked, m.Path);
        Assert.Equal(linked + ": " + link, LoadInTime(linked).Problem);
        Assert.Null(LoadInTime(m.Path).Problem);

        // A tileset beside the map that is a pipe, or a link to an endless device.
        foreach (var (name, make, problem) in new (string, Action<string>, string)[]
                 {
                     ("klocki_1_m.tsx", MakeFifo, notRegular),
                     ("klocki_2_m.tsx", p => File.CreateSymbolicLink(p, "/dev/zero"), link),
                     ("klocki_3_m.tsx", p => File.CreateSymbolicLink(p, Path.Combine(HandMadeMap.Bundle, "maps", "tilesets", "klocki_3_m.tsx")), link),
                 })
        {
            var tsx = Path.Combine(m.Dir, name);
            make(tsx);
            var load = LoadInTime(m.Path);
            Assert.Equal($"{m.Path}: {tsx}: {problem}", load.Problem);
            File.Delete(tsx);
        }
    }

    [Fact]
    public void A_map_longer_than_the_cap_is_refused_without_being_read_to_its_end()
    {
        using var m = new HandMadeMap();
        using (var f = new FileStream(m.Path, FileMode.Create)) f.SetLength(8L * Serializer.MaxDocumentChars);   // sparse: no disk used
        var load = LoadInTime(m.Path);
        Assert.True(load.Unreadable);
        Assert.Equal($"{m.Path}: the file is longer than the limit of {4L * Serializer.MaxDocumentChars} bytes", load.Problem);
    }

    /// <summary>The level as the board builds it, in the terms that do not depend on where the map was drawn.</summary>
    private static string Shape(OutsideMap map)
    {
        var plan = MapInterpreter.Interpret(map.Fresh()!, BoardSetup.MapConfig, map.Name);
        var cells = string.Join(" ", plan.PatternGroup.Where(o => o.IsPatternCell).Select(o => $"{o.CellIndex}:{o.CellCode}@{o.X:0.00},{o.Y:0.00}"));
        var hints = string.Join(" ", plan.Hints.Select(h => $"{h.SpriteId}@{h.X:0.00},{h.Y:0.00}"));
        // Pieces are laid out by their arrangement alone: their places relative to the first one.
        var first = plan.Pieces[0];
        var pieces = string.Join(" ", plan.Pieces.Select(p => $"{p.SpriteId}@{p.X - first.X:0.00},{p.Y - first.Y:0.00}"));
        return $"{plan.iBoardW}x{plan.iBoardH} {cells} | {hints} | {pieces}";
    }

    private static string Shifted(string lines, long dx, long dy) => System.Text.RegularExpressions.Regex.Replace(lines, "x=\"(-?\\d+)\" y=\"(-?\\d+)\"",
        g => $"x=\"{long.Parse(g.Groups[1].Value) + dx}\" y=\"{long.Parse(g.Groups[2].Value) + dy}\"");

    [Fact]
    public void A_map_drawn_anywhere_builds_the_level_it_builds_near_the_origin()
    {
        using var m = new HandMadeMap();
        m.Write(HandMadeMap.Text());
        var near = Shape(Load(m.Path).Map!);
        Gen.Select(Gen.Long[-200_000, 200_000], Gen.Long[-200_000, 200_000], Gen.Long[-5000, 5000]).Sample((dx, dy, trayDx) =>
        {
            // The silhouette, its hints and its pieces all moved, the pieces on their own a little more.
            var pattern = Shifted(HandMadeMap.PatternLines, dx, dy);
            var tray = Shifted(HandMadeMap.PieceLine, dx + trayDx, dy) + "\n" + Shifted(HandMadeMap.HintLine, dx, dy);
            m.Write(HandMadeMap.Text(pattern: pattern, pieces: tray));
            var load = Load(m.Path);
            Assert.True(load.Problem == null, load.Problem);
            Assert.Equal(near, Shape(load.Map!));
            bool moved = 88 + dx > 1024 || 132 + dx < 0 || 88 + dy > 1024 || 88 + dy < 0;
            Assert.Equal(moved, load.Warnings.Any(w => w.Contains("far from Tiled's origin", StringComparison.Ordinal)));
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void Spare_pieces_never_make_a_finishable_map_refused_and_the_check_never_calls_it_proven()
    {
        // Two squares and their domino, then one to four spare pieces of any shapes in the tray.
        var masks = PieceSet.Masks();
        Gen.Int[1, 33].Array[1, 4].Sample(spare =>
        {
            using var m = new HandMadeMap();
            var extra = string.Join("\n", spare.Select((n, i) => $"<object id=\"{10 + i}\" gid=\"{n}\" x=\"{88 + 200 * (i + 1)}\" y=\"400\" width=\"30\" height=\"30\"/>"));
            m.Write(HandMadeMap.Text(pieces: HandMadeMap.PieceLine + "\n" + HandMadeMap.HintLine + "\n" + extra));
            var load = Load(m.Path);
            Assert.True(load.Problem == null, load.Problem);
            var verdict = MapReview.Judge(load.Map!, BoardSetup.MapConfig, masks);
            Assert.Null(verdict.Refusal);
            Assert.True(verdict.Solutions >= 1);
            Assert.Contains("spare and", verdict.Warning);
            var (o, e) = (new StringWriter(), new StringWriter());
            Assert.Equal(1, ContentForge.Levels.MapCheck.Run(m.Path, o, e));
        }, iter: 25);
    }
}
