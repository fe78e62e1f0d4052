using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Scenes;

/// <summary>Everything the game scene is made of, for the back ends, the autoplay bot and the tests.</summary>
public sealed record GameParts(ShellParts Shell, GameObject InGame, BoardParts Board, LevelSelectParts Levels, MenuParts Menu, MoreGamesParts MoreGames)
{
    /// <summary>The focus ring and the keyboard's hand-out of keys to the screens.</summary>
    public KeyboardParts Keyboard { get; init; } = null!;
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
}

/// <summary>
/// The composition root: builds the whole game into a scene. Objects are made in the order their
/// components should run each frame: the controller first (it reads the back key and runs the splash),
/// then the screens.
/// </summary>
public static class GameScene
{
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

        NoticeSetup.Build(scene, cam);

        inGame.AddComponent(new CInGame { menu = menu.Root, pBoard = board.BoardObject });
        inGame.SetActive(false);

        var game = shell.Controller;
        game.pMainMenu = menu.Root;
        game.pInGame = inGame;
        game.pMoreGames = more.Root;
        game.skipSplash = options.SkipSplash || options.Level != null || options.MoreGames || options.LevelSelect || options.Map != null;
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

        // --level wins over --more-games and --level-select: the controller goes straight into play.
        if ((options.MoreGames || options.LevelSelect) && options.Level == null)
        {
            var launch = scene.CreateObject("Launch");
            launch.AddComponent(new LaunchDirector
            {
                pGameSystem = system,
                openMoreGames = options.MoreGames ? () => MoreGamesSetup.Open(more) : () => menu.Menu.OpenLevelSelect(),
            });
        }

        var parts = new GameParts(shell, inGame, board, levels, menu, more);
        return parts with { Keyboard = KeyboardSetup.Build(scene, parts) };
    }
}
