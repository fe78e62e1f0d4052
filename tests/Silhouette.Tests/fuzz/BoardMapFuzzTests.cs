using CsCheck;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;

namespace Silhouette.Tests.Fuzz;

/// <summary>
/// Mutated maps all the way onto the board: a map the loader accepts is built and can be played with,
/// one it refuses leaves an empty board with its message, and in neither case does anything throw.
/// </summary>
public class BoardMapFuzzTests
{
    /// <summary>Level 1 plays this map.</summary>
    private static readonly string FirstMap = LevelOrder.MapResourceName(LevelOrder.CreateTable()[0]);
    private static readonly ResourceBundle Real = ResourceBundle.Default();
    private static readonly string RealMap = Real.LoadText(FirstMap)!;

    /// <summary>
    /// A bundle of our own holding the map text as level 1's map beside the real pictures, sounds and
    /// masks; a board built on it, with level 1 set, slid in, and a few pieces dragged anywhere.
    /// </summary>
    private static (bool built, Log log) BuildAndPlay(string text, int seed)
    {
        var root = Path.Combine(Path.GetTempPath(), "silhouette-bundle-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "maps"));
            foreach (var sub in new[] { "Masks", "sprites", "sounds", "fonts" })
                Directory.CreateSymbolicLink(Path.Combine(root, sub), Path.Combine(Real.Root, sub));
            File.WriteAllText(Path.Combine(root, FirstMap + ".tmx"), text);

            var host = HeadlessHost.Create(540, 960, Path.Combine(root, "data"), new ResourceBundle(root));
            var scene = host.Scene;
            var layout = ScreenLayout.For(scene.Screen);
            var camObject = scene.CreateObject("Main Camera");
            camObject.Transform.LocalPosition = new System.Numerics.Vector3(0f, layout.CameraY, -10f);
            var cam = camObject.AddComponent(new Camera { OrthographicSize = layout.OrthoSize });
            scene.MainCamera = cam;
            var parts = BoardSetup.Build(scene, scene.CreateObject("InGame"), cam);
            var board = parts.Board;
            host.Step();
            int empty = scene.ObjectCount;

            board.SetLevel(1);
            board.NewGame();
            host.Run(70);
            if (!board.isLevelLoaded)
            {
                Assert.Empty(board.pTiles);
                Assert.True(parts.Message.ActiveSelf, "a refused map shows the message");
                Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(FirstMap));
                Assert.Equal(empty, scene.ObjectCount);
                return (false, scene.Log);
            }
            Assert.False(parts.Message.ActiveSelf);
            Assert.Equal(board.pTiles.Count, board.pShadow.Count);
            // Grab pieces and drop them anywhere: the drop must cope with whatever grid the map made.
            var rng = new Random(seed);
            foreach (var t in board.pTiles.Take(4))
            {
                var at = cam.WorldToScreen(t.Transform.LocalPosition);
                host.Press(at.X, at.Y);
                host.Step();
                host.Move(rng.Next(0, 540), rng.Next(0, 960));
                host.Step();
                host.Release(rng.Next(0, 540), rng.Next(0, 960));
                host.Step();
                Assert.Equal(-1, board.iSelectedTile);
            }
            return (true, scene.Log);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The first object of the pattern group with its gid replaced.</summary>
    private static string WithPatternGid(string gid)
    {
        int group = RealMap.IndexOf("<objectgroup", StringComparison.Ordinal);
        int at = RealMap.IndexOf("gid=\"", group, StringComparison.Ordinal) + 5;
        int end = RealMap.IndexOf('"', at);
        return RealMap[..at] + gid + RealMap[end..];
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("66", null)]                     // below the frame sheet: draws nothing
    [InlineData("99", null)]                     // the sheet's last tile
    [InlineData("100", "frame index 33 has no picture")]
    [InlineData("2147483647", "has no picture")]
    public void A_first_map_with_its_first_pattern_object_changed_is_built(string? patternGid, string? error)
    {
        var (built, log) = BuildAndPlay(patternGid == null ? RealMap : WithPatternGid(patternGid), 1);
        Assert.True(built);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(error));
    }

    [Fact]
    public void A_mutated_first_map_is_built_and_played_with_or_refused_with_the_message()
    {
        Gen.Select(ContentFuzzTests.Edits, Gen.Int).Sample((edits, seed) => BuildAndPlay(ContentFuzzTests.Apply(RealMap, edits), seed), iter: 200);
    }
}
