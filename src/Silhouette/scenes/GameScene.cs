using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>Everything the game scene is made of, for the back ends, the autoplay bot and the tests.</summary>
public sealed record GameParts(ShellParts Shell, GameObject InGame, BoardParts Board, LevelSelectParts Levels, MenuParts Menu, MoreGamesParts MoreGames)
{
    /// <summary>The daily puzzle's screen.</summary>
    public DailyParts Daily { get; init; } = null!;

    /// <summary>The focus ring and the keyboard's hand-out of keys to the screens.</summary>
    public KeyboardParts Keyboard { get; init; } = null!;

    /// <summary>The puzzle maker and the list of the player's own levels.</summary>
    public MakerParts Maker { get; init; } = null!;
}

/// <summary>
/// What the game starts with: the splash skipped, a level to open on, the more-games screen or the
/// level select opened first, a map of the player's own. All off: the splash, then the main menu.
/// </summary>
public sealed record GameStart
{
    public bool SkipSplash { get; init; }
    /// <summary>A level from 1 up to play at once, or null.</summary>
    public int? Level { get; init; }
    public bool MoreGames { get; init; }
    public bool LevelSelect { get; init; }
    /// <summary>The path of a map from outside the bundle to play instead of the shipped levels, or null.</summary>
    public string? Map { get; init; }
    /// <summary>The puzzle maker opened first.</summary>
    public bool Maker { get; init; }
    /// <summary>The list of the player's own levels opened first.</summary>
    public bool MyLevels { get; init; }
    /// <summary>A share code the maker opens on (and cuts again), or null.</summary>
    public string? Code { get; init; }
    /// <summary>Open the daily puzzle's screen.</summary>
    public bool Daily { get; init; }
    /// <summary>The day the daily screen opens on (for tests and screenshots), or null for today.</summary>
    public DateOnly? DailyDate { get; init; }
    /// <summary>The daily's "today" fixed (for tests), or null for the machine's local date.</summary>
    public DateOnly? Today { get; init; }
    /// <summary>A line to show over the first screen (a warning about the map), or null.</summary>
    public string? Notice { get; init; }
}

/// <summary>
/// The composition root: builds the whole game into a scene. Objects are made in the order their
/// components should run each frame: the controller first (it reads the back key and runs the splash),
/// then the screens.
/// </summary>
public static class GameScene
{
    /// <summary>How long a notice asked for at the start stays up, in seconds: long enough to be read once the level is up.</summary>
    public const float START_NOTICE_TIME = 8f;

    public static GameParts Build(Scene scene, GameStart options)
    {
        var shell = ShellSetup.Build(scene);
        var system = shell.GameSystem;
        var cam = shell.Camera;

        // The in-game screen holds the board and its HUD; it waits, switched off, for the game system.
        var inGame = scene.CreateObject("In Game", system);
        inGame.Tag = Tags.InGame;
        var board = BoardSetup.Build(scene, inGame, cam);

        var levels = LevelSelectSetup.Build(scene, system, cam);
        var menu = MenuSetup.Build(scene, system, cam, shell.Game, levels);
        var more = MoreGamesSetup.Build(scene, system, cam, menu.Root);
        var maker = MakerSetup.Build(scene, system, cam, menu.Root);

        var notice = NoticeSetup.Build(scene, cam);
        var daily = DailySetup.Build(scene, system, cam, board.BoardObject, notice);
        if (options.Today is { } fixedToday) daily.Daily.today = () => fixedToday;
        daily.Daily.firstChoice = options.DailyDate;
        daily.Daily.isLaunchScreen = options.Daily;
        if (options.Notice != null)
        {
            notice.sStartText = options.Notice;
            notice.fStartTime = START_NOTICE_TIME;
        }

        inGame.AddComponent(new CInGame { menu = menu.Root, pBoard = board.BoardObject });
        inGame.SetActive(false);

        var game = shell.Controller;
        game.pMainMenu = menu.Root;
        game.pInGame = inGame;
        game.pMoreGames = more.Root;
        game.skipSplash = options.SkipSplash || options.Level != null || options.MoreGames || options.LevelSelect || options.Map != null || options.Daily || options.Maker || options.MyLevels;
        game.iStartLevel = options.Level ?? 0;
        if (options.Map != null)
        {
            // The executable has refused a map that does not load; one that fails now (changed since)
            // leaves the board showing that the level could not be loaded.
            game.isMapPlay = true;
            var (map, problem) = MapFile.TryLoad(options.Map, scene.Resources.Root, BoardSetup.MapConfig);
            if (problem != null) scene.Log.Error(problem);
            board.Board.pOutsideMap = map ?? OutsideMap.Unreadable(options.Map);

        }

        // --level wins over --more-games, --level-select, --daily and the maker's: the controller goes straight into play.
        if ((options.MoreGames || options.LevelSelect || options.Daily || options.Maker || options.MyLevels) && options.Level == null && options.Map == null)
        {
            var launch = scene.CreateObject("Launch");
            launch.AddComponent(new LaunchDirector
            {
                pGameSystem = system,
                openMoreGames = options.MoreGames ? () => MoreGamesSetup.Open(more)
                    : options.Daily ? () => menu.Menu.OpenRowScreenNow(CMenu.BUTTON_DAILY - CMenu.BUTTON_DAILY)
                    : options.Maker || options.MyLevels ? () => maker.Maker.OpenAtLaunch(options.MyLevels, options.Code)
                    : () => menu.Menu.OpenLevelSelect(),
            });
        }

        var parts = new GameParts(shell, inGame, board, levels, menu, more) { Daily = daily, Maker = maker };
        return parts with { Keyboard = KeyboardSetup.Build(scene, parts) };
    }
}
