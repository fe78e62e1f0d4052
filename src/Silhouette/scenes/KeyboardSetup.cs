using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>The keyboard's parts: the focus ring and the component that hands keys to the screen on top.</summary>
public sealed record KeyboardParts(GameObject Root, CKeyboard Keyboard, CFocusRing Ring);

public static class KeyboardSetup
{
    /// <summary>Builds after every screen, so the keyboard runs last in each frame and sees what the pointer did.</summary>
    public static KeyboardParts Build(Scene scene, GameParts parts)
    {
        var white = scene.Resources.LoadSprite("sprites/ui/fader");
        var ringObject = scene.CreateObject("Focus Ring");
        var bars = new GameObject[8];
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = scene.CreateObject(i < 4 ? "Focus Dark" : "Focus Bright", ringObject);
            // The bright bars draw over the dark ones: same order, made later.
            bars[i].AddComponent(new SpriteRenderer { Sprite = white, SortingOrder = CFocusRing.RING_ORDER, Color = i < 4 ? CFocusRing.Dark : CFocusRing.Bright });
        }
        var ring = ringObject.AddComponent(new CFocusRing { pBars = bars });
        ringObject.SetActive(false);

        var root = scene.CreateObject("Keyboard");
        root.Tag = Tags.Keyboard;
        var keyboard = root.AddComponent(new CKeyboard
        {
            ring = ring,
            screens = new IKeyScreen[]
            {
                parts.Shell.Rate.RequireComponent<CRate>(),
                parts.MoreGames.MoreGames,
                parts.Maker.List,
                parts.Maker.Maker,
                parts.Levels.LevelIcons,
                parts.Daily.Daily,
                parts.Menu.Menu,
                parts.Board.Board,
            },
        });
        return new KeyboardParts(root, keyboard, ring);
    }
}
