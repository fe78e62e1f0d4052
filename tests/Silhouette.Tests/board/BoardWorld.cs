using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.Board;

/// <summary>
/// A small resource bundle written to a temporary folder: header-only PNGs and WAVs in the sizes the
/// game expects, a few piece masks, and TMX maps built from cell, piece and hint lists.
/// </summary>
public static class BoardFixture
{
    /// <summary>Masks of the fixture's pieces; every other piece is a single square.</summary>
    public static readonly Dictionary<int, string> Masks = new()
    {
        [1] = "1 1 1",
        [2] = "2 1 1 1",
        [3] = "2 2 1 1 0 1",
        [4] = "2 2 0 1 1 4",
        [5] = "1 1 4",
        [6] = "1 1 2",
    };

    public const float WinLength = 2f;
    public const float ClickLength = 0.1f;

    /// <summary>Pattern-group object: a cell at column c, row r (row 0 at the top), by its frame index.</summary>
    public static (int gid, int x, int y) Cell(int c, int r, int frameIndex = 13) => (67 + frameIndex, 44 + 44 * c, 44 + 44 * (r + 1));

    /// <summary>Piece-group object: piece n with its tray picture's lower-left corner at map point (x, y).</summary>
    public static (int gid, int x, int y) Piece(int n, int x, int y) => (n, x, y);

    /// <summary>Piece-group object: the hint of piece n whose footprint's lower-left cell is (c, r).</summary>
    public static (int gid, int x, int y) Hint(int n, int c, int r) => (33 + n, 44 + 44 * c, 44 + 44 * (r + 1));

    public static string Tmx(IEnumerable<(int gid, int x, int y)> pattern, IEnumerable<(int gid, int x, int y)> pieces)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" width=\"16\" height=\"30\" tilewidth=\"44\" tileheight=\"44\">\n");
        for (int k = 0; k < 33; k++) sb.Append($" <tileset firstgid=\"{k + 1}\" name=\"klocki_{k + 1}_m\" tilewidth=\"44\" tileheight=\"44\"/>\n");
        for (int k = 0; k < 33; k++) sb.Append($" <tileset firstgid=\"{k + 34}\" name=\"klocki_{k + 1}\" tilewidth=\"44\" tileheight=\"44\"/>\n");
        sb.Append(" <tileset firstgid=\"67\" name=\"frame\" tilewidth=\"44\" tileheight=\"44\"/>\n");
        foreach (var (name, list) in new[] { ("pattern", pattern), ("pieces", pieces) })
        {
            sb.Append($" <objectgroup name=\"{name}\">\n");
            int id = 1;
            foreach (var (gid, x, y) in list) sb.Append($"  <object id=\"{id++}\" gid=\"{gid}\" x=\"{x}\" y=\"{y}\" width=\"44\" height=\"44\"/>\n");
            sb.Append(" </objectgroup>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Map 11 (level 1): a 3 × 2 silhouette, five squares and a lower-right triangle, with frames on two
    /// sides. Piece 2 (two squares) fills (0,0)–(1,0), piece 4 (an L ending in the triangle) (2,0), (1,1),
    /// (2,1), piece 1 the square (0,1). Tray: piece 2, piece 4, piece 1, each with its hint.
    /// </summary>
    public static string Level1 => Tmx(
        new[]
        {
            Cell(0, 0), Cell(1, 0), Cell(2, 0), Cell(0, 1), Cell(1, 1), Cell(2, 1, 11),
            Cell(-1, 0, 3), Cell(-1, 1, 3), Cell(0, -1, 0),
        },
        new[]
        {
            Hint(2, 0, 0), Piece(2, 0, 300),
            Hint(4, 1, 1), Piece(4, 100, 330),
            Hint(1, 0, 1), Piece(1, 200, 300),
        });

    /// <summary>Map 15 (level 2): one square filled by piece 1.</summary>
    public static string Level2 => Tmx(new[] { Cell(0, 0) }, new[] { Hint(1, 0, 0), Piece(1, 0, 300) });

    /// <summary>Writes the bundle with the given maps (map number → TMX text) and returns its folder.</summary>
    public static string Write(string root, IReadOnlyDictionary<int, string> maps, IReadOnlyDictionary<int, string>? masks = null)
    {
        Directory.CreateDirectory(root);
        masks ??= Masks;
        for (int n = 1; n <= CBoard.TILES_COUNT; n++)
        {
            var mask = masks.TryGetValue(n, out var m) ? m : "1 1 1";
            File.WriteAllText(Path.Combine(Dir(root, "Masks"), $"klocki_{n}_m_mask.txt"), mask);
            var parts = mask.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int w = int.Parse(parts[0], CultureInfo.InvariantCulture), h = int.Parse(parts[1], CultureInfo.InvariantCulture);
            Png(root, $"sprites/pieces/small_{n}", w * 60, h * 60);
            Png(root, $"sprites/pieces/shadow_{n}", w * 60, h * 60);
            Png(root, $"sprites/pieces/big_{n}", w * 88, h * 88);
            Png(root, $"sprites/pieces/hint_{n}", w * 88, h * 88);
            Png(root, $"sprites/pieces/hint_edge_{n}", w * 88, h * 88);
        }
        for (int i = 0; i <= 4; i++) Png(root, $"sprites/pattern/pattern_{i}", 88, 88);
        for (int i = 0; i <= 32; i++) Png(root, $"sprites/frame/frame_{i}", 88, 88);
        Png(root, "sprites/ui/hud_bar", 1300, 200);
        Png(root, "sprites/ui/hud_hint", 160, 160);
        Png(root, "sprites/ui/hud_restart", 160, 160);
        Png(root, "sprites/ui/hud_back", 160, 160);
        Png(root, "sprites/ui/star", 80, 80);
        Png(root, "sprites/ui/star_empty", 80, 80);
        for (int d = 0; d <= 9; d++) Png(root, $"sprites/ui/digit_{d}", 48, 72);
        Png(root, "sprites/ui/message_bg", 900, 200);
        Png(root, "sprites/ui/banner", 900, 300);
        Png(root, "sprites/ui/banner_glint", 160, 224);
        Wav(root, "sounds/win", WinLength);
        Wav(root, "sounds/next", 0.5f);
        Wav(root, "sounds/click", ClickLength);
        Wav(root, "sounds/menu_click", ClickLength);
        foreach (var (number, text) in maps) File.WriteAllText(Path.Combine(Dir(root, "maps"), $"mapa{number}.tmx"), text);
        return root;
    }

    private static string Dir(string root, string sub)
    {
        var d = Path.Combine(root, sub);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The signature and IHDR chunk only: the headless back end reads nothing more.</summary>
    private static void Png(string root, string name, int w, int h)
    {
        var path = Path.Combine(root, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8;
        b[25] = 6;
        File.WriteAllBytes(path, b);
    }

    /// <summary>A PCM header whose data chunk claims the given length; the samples themselves are not needed headless.</summary>
    private static void Wav(string root, string name, float seconds)
    {
        var path = Path.Combine(root, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const int rate = 8000;
        int dataSize = (int)(seconds * rate * 2);
        var b = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        File.WriteAllBytes(path, b);
    }
}

/// <summary>
/// The game's scene as far as play needs it: the controller (splash skipped) with its storage, the
/// in-game screen holding the board from <see cref="BoardSetup"/>, a main-menu object, the camera.
/// The first frame starts the controller, which builds the current level and parks it.
/// </summary>
public sealed class BoardWorld : HeadlessWorld
{

    private BoardWorld(string root, ResourceBundle bundle, int width, int height, int maxLevels, int startLevel = 0, bool mapScaleTray = true)
        : base(HeadlessHost.Create(width, height, Path.Combine(root, "data"), bundle), root)
    {
        DataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(DataDir);
        var scene = Host.Scene;

        var camObject = scene.CreateObject("Main Camera");
        camObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Cam = camObject.AddComponent<Camera>();
        scene.MainCamera = Cam;

        GameObj = scene.CreateObject("Game");
        GameObj.Tag = Tags.Game;
        Game = GameObj.AddComponent(new CGame { MAX_LEVELS = maxLevels, skipSplash = true, iStartLevel = startLevel, cam = Cam });
        GameObj.AddComponent(new AudioSource());

        Menu = scene.CreateObject("MainMenu");
        Menu.Tag = Tags.MainMenu;
        Menu.SetActive(false);
        InGame = scene.CreateObject("InGame");
        InGame.Tag = Tags.InGame;
        var inGame = InGame.AddComponent(new CInGame { menu = Menu });
        Parts = BoardSetup.Build(scene, InGame, Cam);
        // The fixture's small maps are laid out and measured at the maps' own tray scale; the game's
        // own levels (CreateReal) keep the game's tray, grown where the screen shows the world small.
        if (mapScaleTray) Parts.Board.fMinTrayCellPx = 0f;
        inGame.pBoard = Parts.BoardObject;
        Game.pInGame = InGame;
        Game.pMainMenu = Menu;
        Host.Step();
    }

    /// <summary>A world on a fixture bundle holding the given maps (by default levels 1 and 2).</summary>
    /// <paramref name="startLevel"/> is the controller's start level (0: the saved one, and the main menu).
    public static BoardWorld Create(IReadOnlyDictionary<int, string>? maps = null, int width = 540, int height = 960, int maxLevels = 2, int startLevel = 0)
    {
        var root = Path.Combine(Path.GetTempPath(), "silhouette-board-" + Guid.NewGuid().ToString("N"));
        maps ??= new Dictionary<int, string> { [11] = BoardFixture.Level1, [15] = BoardFixture.Level2 };
        var bundle = new ResourceBundle(BoardFixture.Write(Path.Combine(root, "resources"), maps));
        return new BoardWorld(root, bundle, width, height, maxLevels, startLevel);
    }

    /// <summary>A world on a bundle made beforehand (shared by the cases of a theory).</summary>
    public static BoardWorld Create(ResourceBundle bundle, int width = 540, int height = 960, int maxLevels = 100)
    {
        var root = Path.Combine(Path.GetTempPath(), "silhouette-board-" + Guid.NewGuid().ToString("N"));
        return new BoardWorld(root, bundle, width, height, maxLevels);
    }

    /// <summary>
    /// A world on the game's own maps and masks. The game's bundle is used whole once it has its pictures;
    /// until then its maps and masks are copied beside fixture pictures of the sizes the masks call for.
    /// </summary>
    public static BoardWorld CreateReal(int width = 540, int height = 960)
    {
        var root = Path.Combine(Path.GetTempPath(), "silhouette-board-" + Guid.NewGuid().ToString("N"));
        return new BoardWorld(root, RealBundle(Path.Combine(root, "resources")), width, height, 100, mapScaleTray: false);
    }

    /// <summary>The game's bundle, or its maps and masks with fixture pictures written under root while it has no pictures.</summary>
    public static ResourceBundle RealBundle(string root)
    {
        var real = ResourceBundle.Default();
        if (real.LoadSprite("sprites/ui/hud_bar") != null && real.LoadSprite("sprites/pieces/big_1") != null) return real;
        var maps = new Dictionary<int, string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(real.Root, "maps"), "mapa*.tmx"))
            maps[int.Parse(Path.GetFileNameWithoutExtension(f)[4..], CultureInfo.InvariantCulture)] = File.ReadAllText(f);
        var masks = new Dictionary<int, string>();
        for (int n = 1; n <= CBoard.TILES_COUNT; n++)
            masks[n] = real.LoadText(Silhouette.Level.PieceMasks.ResourceName(n)) ?? throw new FileNotFoundException("mask " + n);
        return new ResourceBundle(BoardFixture.Write(root, maps, masks));
    }

    public string DataDir { get; }
    public Camera Cam { get; }
    public GameObject GameObj { get; }
    public CGame Game { get; }
    public GameObject Menu { get; }
    public GameObject InGame { get; }
    public BoardParts Parts { get; }
    public CBoard Board => Parts.Board;
    public CHud Hud => Parts.Hud;

    public CItem Item(int k) => Board.pTiles[k].RequireComponent<CItem>();
    public CHints HintAt(int k) => Board.pHints[k].RequireComponent<CHints>();

    /// <summary>From the main menu into play, through the controller, and on past the board's slide in.</summary>
    public BoardWorld Play()
    {
        Game.Play();
        Host.Run(61);
        Assert.False(Board.isAnim);
        Assert.False(Board.isPause);
        return this;
    }

    public Vector2 Screen(float x, float y) => Host.ToScreen(new Vector3(x, y, 0f));

    public void Press(float x, float y) { var s = Screen(x, y); Host.Press(s.X, s.Y); Host.Step(); }
    public void MoveTo(float x, float y) { var s = Screen(x, y); Host.Move(s.X, s.Y); Host.Step(); }
    public void ReleaseAt(float x, float y) { var s = Screen(x, y); Host.Release(s.X, s.Y); Host.Step(); }

    /// <summary>Picks up piece k at its centre, carries it so that its centre lands on the world point, and lets go.</summary>
    public void Drag(int k, Vector3 centre)
    {
        var p = Board.pTiles[k].Transform.LocalPosition;
        Press(p.X, p.Y);
        Assert.Equal(k, Board.iSelectedTile);
        float below = centre.Y - Item(k).fTapOffset;
        MoveTo(centre.X, below);
        ReleaseAt(centre.X, below);
    }

    /// <summary>Piece k dropped on the place its hint marker shows (markers are drawn centred on the piece's place).</summary>
    public void DragToHint(int k, int hint) => Drag(k, Board.pHints[hint].Transform.LocalPosition);

    /// <summary>The world point of a HUD button's centre: 0 hint, 1 restart, 2 back.</summary>
    public Vector3 Button(int i) => Hud.pButtons[i].Transform.Position;

    public byte[] ProgressFile => File.ReadAllBytes(Path.Combine(DataDir, "kq7l.dat"));

    /// <summary>Stars stored for a level in the progress file, −1 for never completed.</summary>
    public int StoredStars(int level) { var b = ProgressFile[level + 3]; return b == 255 ? -1 : b; }

    public int StoredLevel => ProgressFile[0] | ProgressFile[1] << 8;

    /// <summary>Tile ids the grid holds anywhere.</summary>
    public HashSet<int> TilesOnGrid() => Board.pLogic.SelectMany(c => c.pTilesID).Where(t => t != CBoard.FREE_ITEM).ToHashSet();
}
