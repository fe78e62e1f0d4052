/*
 * Checks the menu and level select against what the controller holds in memory and in its data
 * files. A test builds its own UiScene, optionally with a progress file written before the host
 * starts, then brings up the menu with StartSystem or the level select with ShowLevels. It drives
 * the screens through taps or the back key and advances frames, because slides and sounds need
 * frames to finish. Results are read from sprites, controller getters and the first byte of the
 * saved files.
 */
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

/// <summary>The menus against the controller's stored progress and settings.</summary>
public class ProgressOnScreensTests
{
    private static Sprite? Shown(GameObject o) => o.GetComponent<SpriteRenderer>()!.Sprite;
    /// <summary>
    /// Levels count from 1 and pIcons from 0, so level 8 is pIcons[7].
    /// </summary>
    private static string Bg(UiScene ui, int level) => Shown(ui.Icons.pIcons[level - 1])!.Name;
    /// <summary>
    /// Counts by each star's own active flag, so a hidden parent does not lower the number.
    /// </summary>
    private static int StarsShown(UiScene ui, int level) => ui.Icons.pIcons[level - 1].GetComponent<CIcon>()!.pStars.Count(s => s.ActiveSelf);

    [Fact]
    public void The_music_item_twice_restores_the_sprite_and_the_setting_and_saves_each_time()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        var msx = ui.Menu.Items[CMenu.BUTTON_MSX];
        var on = Shown(msx);
        Assert.Same(ui.CMenu.pSoundSprite[0], on);

        ui.Tap(msx.Transform.Position);
        Assert.False(ui.CGame.GetSoundActive());
        Assert.Same(ui.CMenu.pSoundSprite[1], Shown(msx));
        Assert.Equal(0, File.ReadAllBytes(ui.DataDir + "/kq7s.dat")[0]);

        // Lets the first click end, so that the second tap's silence comes from the sound being
        // off and not from a source that is still playing.
        ui.Host.Run(10);
        ui.Tap(msx.Transform.Position);
        Assert.True(ui.CGame.GetSoundActive());
        Assert.Same(on, Shown(msx));
        Assert.Equal(1, File.ReadAllBytes(ui.DataDir + "/kq7s.dat")[0]);
        // The click comes before the switch: the tap that turned the sound on was silent.
        Assert.Single(ui.Host.Audio.Started, s => s.Clip.Name == "sounds/menu_click");
    }

    [Fact]
    public void A_click_is_dropped_while_the_menus_source_still_plays()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        var more = ui.Menu.Items[CMenu.BUTTON_MG].Transform.Position;
        ui.Tap(more);
        ui.Tap(more);
        // Both taps open the page; only the second click sound is dropped.
        Assert.Equal(2, ui.Host.App.OpenedUrls.Count);
        Assert.Single(ui.Host.Audio.Started, s => s.Clip.Name == "sounds/menu_click");
        ui.Host.Run(10);   // the click has ended
        ui.Tap(more);
        Assert.Equal(2, ui.Host.Audio.Started.Count(s => s.Clip.Name == "sounds/menu_click"));
    }

    [Fact]
    public void The_level_select_shows_stars_earned_since_the_grid_was_built_and_the_current_levels_background()
    {
        using var ui = new UiScene(prepareData: UiScene.Progress(1, (2, 1)));
        ui.StartSystem();
        Assert.Equal("sprites/ui/icon_bg_done", Bg(ui, 2));
        ui.CGame.SetStars(3, 3);
        // Zero stars still means completed: a level never completed is stored as 255, not 0.
        ui.CGame.SetStars(5, 0);
        ui.CGame.SetStars(4, 2);
        ui.CGame.SetActualLevelID(4);

        ui.Tap(ui.Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position);
        ui.Host.RunUntil(() => ui.Levels.Root.ActiveSelf && !ui.Icons.isShowAnim, 200);
        Assert.Equal(("sprites/ui/icon_bg_done", 3), (Bg(ui, 3), StarsShown(ui, 3)));
        Assert.Equal(("sprites/ui/icon_bg_done", 0), (Bg(ui, 5), StarsShown(ui, 5)));
        // The current level shows the open background even though it was completed; its stars still show.
        Assert.Equal(("sprites/ui/icon_bg_open", 2), (Bg(ui, 4), StarsShown(ui, 4)));
        // Level 1 is neither current any more nor completed, and it also gets the open background.
        Assert.Equal(("sprites/ui/icon_bg_open", 0), (Bg(ui, 1), StarsShown(ui, 1)));
    }

    [Fact]
    public void A_tap_on_a_level_makes_it_current_slides_down_and_plays_it()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        var icon = ui.Icons.pIcons[7];
        ui.Tap(icon.Transform.Position);
        ui.Host.Step();
        Assert.Equal(8, ui.CGame.GetActualLevelID());
        // The level is stored in 16 bits, low byte first, so 8 fits in byte 0.
        Assert.Equal(8, File.ReadAllBytes(ui.DataDir + "/kq7l.dat")[0]);
        Assert.False(ui.Levels.IconsParent.ActiveSelf);
        ui.Host.RunUntil(() => !ui.Levels.Root.ActiveSelf, 200);
        Assert.False(ui.Menu.Root.ActiveSelf);   // the controller's Play put the in-game screen up
    }

    [Fact]
    public void A_tap_off_the_grid_leaves_the_current_level_in_its_ordinary_state()
    {
        using var ui = new UiScene(prepareData: UiScene.Progress(2, (2, 3)));
        ui.ShowLevels();
        Assert.Equal("sprites/ui/icon_bg_open", Bg(ui, 2));
        var p = ui.Icons.pIcons[2].Transform.Position;
        // 0.55 of the icon width from level 3's centre is just past its half width, so the tap
        // misses the icon.
        ui.Tap(p + new System.Numerics.Vector3(ui.Icons.fIconW * 0.55f, 0f, 0f));
        ui.Host.Step();
        Assert.False(ui.Icons.isShowAnim);
        Assert.Equal("sprites/ui/icon_bg_done", Bg(ui, 2));
        Assert.Equal(2, ui.CGame.GetActualLevelID());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    [InlineData(300)]
    public void A_damaged_current_level_counts_as_level_1(int current)
    {
        // 300 is stored as bytes 44 and 1, so reading the low byte alone would give the plausible
        // level 44.
        using var ui = new UiScene(prepareData: UiScene.Progress(current, (1, 2)));
        ui.ShowLevels();
        // Level 1 has two stars, so the open background here shows that it is being treated as
        // current.
        Assert.Equal("sprites/ui/icon_bg_open", Bg(ui, 1));
        var p = ui.Icons.pIcons[2].Transform.Position;
        ui.Tap(p + new System.Numerics.Vector3(ui.Icons.fIconW * 0.55f, 0f, 0f));
        ui.Host.Step();
        Assert.Equal("sprites/ui/icon_bg_done", Bg(ui, 1));
        ui.Tap(ui.Icons.pIcons[4].Transform.Position);
        ui.Host.Step();
        Assert.Equal(5, ui.CGame.GetActualLevelID());
    }

    [Fact]
    public void The_back_key_on_the_level_select_returns_to_the_menu()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        ui.Host.SetBack(true);
        ui.Host.Step();
        ui.Host.SetBack(false);
        Assert.Equal(2, ui.Icons.iShowDirect);
        // Waits for the menu's own animation too, otherwise the panel's height would be read in
        // mid-slide.
        ui.Host.RunUntil(() => !ui.Levels.Root.ActiveSelf && !ui.CMenu.isAnim, 300);
        Assert.Equal(ui.CMenu.fMaskOffset + ui.CMenu.fMaskY, ui.Menu.Panel.Transform.LocalPosition.Y);
        Assert.False(ui.Host.App.QuitRequested);
    }
}
