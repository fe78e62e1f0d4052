/*
 * Measures two costs of the board without a window: building a level and stepping one frame of
 * play. Setup writes a temporary resource bundle, assembles a scene around the board, picks a
 * level with nine pieces and presses the pointer on the first piece so that it is held. PlayFrame
 * then moves that held piece between two fixed points, while BuildLevel reloads the chosen level.
 * Both work on the host and board that Setup leaves in the fields, and Cleanup deletes the
 * temporary folder.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;

namespace Silhouette.Bench;

/// <summary>
/// The board on the headless back end with the game's maps and masks: building a level from its map
/// (read, construct, lay out the tray), and one frame of play with a piece carried across the board.
/// Pictures and sounds are header-only stand-ins of the sizes the masks call for, so the figures do not
/// depend on the art being generated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardBench
{
    private string root = "";
    private HeadlessHost host = null!;
    private CBoard board = null!;
    private int level;
    /// <summary>
    /// Screen positions the pointer alternates between, projected once in Setup so that PlayFrame
    /// does not pay for the projection.
    /// </summary>
    private Vector2 a, b;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        // The fresh GUID gives each run its own folder, so two runs at once cannot overwrite or
        // delete each other's files.
        root = Path.Combine(Path.GetTempPath(), "silhouette-boardbench-" + Guid.NewGuid().ToString("N"));
        var bundle = new ResourceBundle(WriteBundle(Path.Combine(root, "resources")));
        host = HeadlessHost.Create(540, 960, Path.Combine(root, "data"), bundle);
        var scene = host.Scene;
        var camObject = scene.CreateObject("Main Camera");
        var cam = camObject.AddComponent(new Camera());
        scene.MainCamera = cam;
        var gameObject = scene.CreateObject("Game");
        gameObject.Tag = Tags.Game;
        gameObject.AddComponent(new CGame { skipSplash = true, cam = cam });
        gameObject.AddComponent(new AudioSource());
        var inGame = scene.CreateObject("InGame");
        inGame.Tag = Tags.InGame;
        var parts = BoardSetup.Build(scene, inGame, cam);
        inGame.AddComponent(new CInGame { pBoard = parts.BoardObject });
        // Linked only now because the in-game object needs the board built first; it has to be in
        // place before the first step below.
        gameObject.RequireComponent<CGame>().pInGame = inGame;
        board = parts.Board;
        host.Step();

        // A level of nine pieces, the size the frame figure is quoted for.
        level = Enumerable.Range(1, 100).First(n => { board.SetLevel(n); return board.pTiles.Count == 9; });
        // The search built one level after another, so the objects those levels gave up are
        // flushed before play starts.
        scene.FlushDestroyed();

        board.SetLevel(level);
        board.NewGame();
        // 61 steps of 1/60 s are just over one second of game time, which passes before the piece
        // is located and pressed.
        host.Run(61, 1f / 60f);
        var p = board.pTiles[0].Transform.LocalPosition;
        var s = cam.WorldToScreen(p);
        host.Press(s.X, s.Y);
        host.Step();
        // The press was aimed at piece 0, so any other selection means PlayFrame would measure a
        // frame with the wrong piece, or none, in hand.
        if (board.iSelectedTile != 0) throw new InvalidOperationException("the benchmark could not pick up a piece");
        var s1 = cam.WorldToScreen(new Vector3(-2f, 0f, 0f));
        var s2 = cam.WorldToScreen(new Vector3(2f, 1f, 0f));
        a = new Vector2(s1.X, s1.Y);
        b = new Vector2(s2.X, s2.Y);
        // Warms up the frame path before measuring. An even number of calls leaves flip false
        // again, so the next frame goes to a.
        for (int i = 0; i < 100; i++) PlayFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A file still in use leaves the folder behind instead of failing a finished run.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>LoadLevel as the end of a level runs it: old objects cleared, the map read and the level built.</summary>
    [Benchmark]
    public int BuildLevel()
    {
        board.LoadLevel(level);
        // Flushed inside the measured call, so objects from the previous build do not pile up from
        // one invocation to the next.
        host.Scene.FlushDestroyed();
        return board.pTiles.Count;
    }

    /// <summary>One frame of play with nine pieces on the board and one of them carried by the pointer.</summary>
    [Benchmark]
    public int PlayFrame()
    {
        // Switching points on each call makes the pointer really move every frame: the first call
        // goes to a, the second to b.
        flip = !flip;
        var p = flip ? a : b;
        host.Move(p.X, p.Y);
        host.Step();
        return board.iSelectedTile;
    }

    /// <summary>
    /// Copies the maps and masks from the default bundle and writes placeholder pictures and sounds
    /// beside them. Must finish before a ResourceBundle is opened on the returned folder.
    /// </summary>
    private static string WriteBundle(string dir)
    {
        var real = ResourceBundle.Default();
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        Directory.CreateDirectory(Path.Combine(dir, "Masks"));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(real.Root, "maps"), "mapa*.tmx"))
            File.Copy(f, Path.Combine(dir, "maps", Path.GetFileName(f)));
        for (int n = 1; n <= CBoard.TILES_COUNT; n++)
        {
            var text = real.LoadText(PieceMasks.ResourceName(n)) ?? throw new FileNotFoundException("mask " + n);
            File.WriteAllText(Path.Combine(dir, "Masks", $"klocki_{n}_m_mask.txt"), text);
            var t = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A mask starts with its width and height in cells, which set the picture sizes. A
            // mask starting "2 3" gets small and shadow pictures of 120 by 180 pixels, and big and
            // hint ones of 2 by 3 CellUnits.
            int w = int.Parse(t[0], CultureInfo.InvariantCulture), h = int.Parse(t[1], CultureInfo.InvariantCulture);
            Png(dir, $"sprites/pieces/small_{n}", w * 60, h * 60);
            Png(dir, $"sprites/pieces/shadow_{n}", w * 60, h * 60);
            Png(dir, $"sprites/pieces/big_{n}", w * BoardGeometry.CellUnits, h * BoardGeometry.CellUnits);
            Png(dir, $"sprites/pieces/hint_{n}", w * BoardGeometry.CellUnits, h * BoardGeometry.CellUnits);
        }
        for (int i = 0; i <= 4; i++) Png(dir, $"sprites/pattern/pattern_{i}", BoardGeometry.CellUnits, BoardGeometry.CellUnits);
        for (int i = 0; i <= 32; i++) Png(dir, $"sprites/frame/frame_{i}", BoardGeometry.CellUnits, BoardGeometry.CellUnits);
        Png(dir, "sprites/ui/hud_bar", 1300, 200);
        foreach (var name in new[] { "hud_hint", "hud_restart", "hud_back" }) Png(dir, "sprites/ui/" + name, 160, 160);
        Png(dir, "sprites/ui/star", 80, 80);
        Png(dir, "sprites/ui/star_empty", 80, 80);
        for (int d = 0; d <= 9; d++) Png(dir, $"sprites/ui/digit_{d}", 48, 72);
        Png(dir, "sprites/ui/message_bg", 900, 200);
        foreach (var name in new[] { "win", "next", "click", "menu_click" }) Wav(dir, "sounds/" + name);
        return dir;
    }

    /// <summary>
    /// Writes only the 8-byte signature and the 25-byte IHDR chunk, 33 bytes in all, with no pixel
    /// data. That serves a reader that takes just the size. The name may hold subfolders, which are
    /// created as needed.
    /// </summary>
    private static void Png(string dir, string name, int w, int h)
    {
        var path = Path.Combine(dir, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores numbers big-endian, with the width at offset 16 and the height at 20, right
        // after the chunk's length and type.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Writes a bare 44-byte WAV header with no samples after it, enough for a reader that works
    /// out the length from the header alone.
    /// </summary>
    private static void Wav(string dir, string name)
    {
        var path = Path.Combine(dir, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 8000);
        // 16000 bytes per second at 8000 samples per second is 2 bytes a sample, so the 1600 data
        // bytes declared below amount to 0.1 s of sound.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 16000);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), 1600);
        File.WriteAllBytes(path, bytes);
    }
}
