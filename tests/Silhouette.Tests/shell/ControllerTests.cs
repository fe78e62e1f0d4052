using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Tests.Shell;

public class ControllerTests
{
    [Theory]
    [InlineData(540, 1170, 14.1f, -1.65f, true)]   // 9:19.5
    [InlineData(46, 100, 14.1f, -1.65f, true)]
    [InlineData(47, 100, 13.36f, -1.65f, true)]    // a class bound itself falls into the next row
    [InlineData(500, 1000, 13.36f, -1.65f, true)]  // 1:2
    [InlineData(51, 100, 11.36f, -1.65f, false)]
    [InlineData(540, 960, 11.36f, -1.65f, false)]  // 9:16 hides the frame
    [InlineData(58, 100, 11.6f, -1.8f, true)]
    [InlineData(600, 900, 11.6f, -1.8f, true)]     // 2:3
    [InlineData(68, 100, 10.24f, -0.65f, true)]
    [InlineData(720, 960, 10.24f, -0.65f, true)]   // 3:4
    [InlineData(1920, 1080, 10.24f, -0.65f, true)]
    public void Camera_is_fitted_by_aspect(int width, int height, float size, float y, bool frameShown)
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path, width, height);
        world.Host.Step();

        Assert.True(world.Cam.Orthographic);
        Assert.Equal(size, world.Cam.OrthographicSize);
        Assert.Equal(new Vector3(0.5f, y, -10f), world.Cam.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, y, 0f), world.Splash.Transform.LocalPosition);
        Assert.Equal(frameShown, world.Frame.ActiveSelf);
        Assert.Equal(60, world.Scene.Time.TargetFrameRate);
    }

    // One row per frame: fader alpha ('-' once the fader is off), then G game system on, S splash picture
    // shown, F fader shown ('.' when off).
    public static TheoryData<float, string[]> SplashTimelines => new()
    {
        {
            0.25f,
            [
                "0.75 . S F", "0.5 . S F", "0.25 . S F", "0 . S F",   // clearing over the splash picture
                "0 . S F", "0 . S F", "0 . S F", "0 . S F",           // held until two seconds after launch
                "0.25 . S F", "0.5 . S F", "0.75 . S F",              // darkening
                "1 G . F",                                            // the system comes up behind the opaque fader
                "0.75 G . F", "0.5 G . F", "0.25 G . F",              // clearing over the main menu
                "- G . .", "- G . .",                                 // switched off, never again
            ]
        },
        {
            1.5f,
            [
                "0 . S F",     // a long first frame ends the first fade at once
                "0 . S F",     // the hold still ends two seconds after launch
                "1 G . F",
                "- G . .",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(SplashTimelines))]
    public void Splash_follows_the_frame_time(float dt, string[] frames)
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path);
        for (int i = 0; i < frames.Length; i++)
        {
            world.Host.Step(dt);
            var row = frames[i].Split(' ');
            var alpha = world.Fader.ActiveSelf ? world.FaderRenderer.Color.a.ToString("0.###") : "-";
            var seen = $"{alpha} {(world.GameSystem.ActiveSelf ? "G" : ".")} {(world.Splash.ActiveSelf ? "S" : ".")} {(world.Fader.ActiveSelf ? "F" : ".")}";
            Assert.True(frames[i] == seen, $"frame {i + 1}: expected '{frames[i]}', saw '{seen}'");
            // The fader keeps its own colour; only its opacity moves.
            Assert.Equal(ShellWorld.FaderColor with { a = 0 }, world.FaderRenderer.Color with { a = 0 });
            if (row[1] == "G") Assert.True(world.MainMenu.ActiveSelf && world.InGame.ActiveSelf);
            else Assert.False(world.MainMenu.ActiveSelf || world.InGame.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0f)]      // normal frames from the start
    [InlineData(1.5f)]    // a long first frame
    public void At_sixty_frames_a_second_the_system_comes_up_at_three_seconds_and_the_splash_ends_at_four(float firstFrame)
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path);
        if (firstFrame > 0) world.Host.Step(firstFrame);
        var time = world.Scene.Time;

        Assert.True(world.Host.RunUntil(() => world.GameSystem.ActiveSelf, 400));
        // Each fade and the step out of the hold may take one frame more than a whole second.
        Assert.InRange(time.TimeSinceStart, 2.98, 3.06);
        Assert.Equal(1f, world.FaderRenderer.Color.a);
        Assert.False(world.Splash.ActiveSelf);

        Assert.True(world.Host.RunUntil(() => !world.Fader.ActiveSelf, 400));
        Assert.InRange(time.TimeSinceStart, 3.98, 4.08);
    }

    [Fact]
    public void Skipping_the_splash_brings_the_system_up_in_the_first_frame()
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path, configure: g => g.skipSplash = true);
        world.Host.Step();
        Assert.True(world.GameSystem.ActiveSelf && world.MainMenu.ActiveSelf && world.InGame.ActiveSelf);
        Assert.False(world.Fader.ActiveSelf);
        Assert.False(world.Splash.ActiveSelf);
    }

    // How the game gets into the state before the back key is pressed, what the key logs, and whether it quits.
    [Theory]
    [InlineData("splash", "quit", true)]
    [InlineData("main menu", "quit", true)]
    [InlineData("level select", "menu level", false)]
    [InlineData("in game", "menu in game", false)]
    [InlineData("resumed", "menu in game", false)]
    public void Back_key_acts_once_per_press_by_state(string state, string line, bool quits)
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path);
        world.Host.Step();
        if (state != "splash") world.ToMainMenu();
        switch (state)
        {
            case "level select": world.Game.SetState(CGame.STATE_MENU_LEVELS); break;
            case "in game": world.Game.Play(); break;
            case "resumed": world.Game.Resume(); break;
        }

        world.Host.SetBack(true);
        world.Host.Run(120);
        Assert.Equal(1, world.Count(line));
        Assert.Equal(quits ? 1 : 0, world.App.QuitCount);

        // Released for one frame, pressed again: the game state is the main menu now, so the key quits.
        world.Host.SetBack(false);
        world.Host.Step();
        world.Host.SetBack(true);
        world.Host.Run(30);
        Assert.Equal(quits ? 2 : 1, world.App.QuitCount);
        Assert.Equal(quits ? 2 : 1, world.Count("quit"));
    }

    [Fact]
    public void Play_saves_the_settings_and_shows_the_in_game_screen_resume_does_not_save()
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path).ToMainMenu();

        File.Delete(dir.SettingsFile);
        world.Game.Resume();
        Assert.False(File.Exists(dir.SettingsFile));
        Assert.False(world.MainMenu.ActiveSelf);
        Assert.True(world.InGame.ActiveSelf);

        world.Game.SetState(CGame.STATE_MAIN_MENU);
        world.MainMenu.SetActive(true);
        world.Game.Play();
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, File.ReadAllBytes(dir.SettingsFile));
        Assert.False(world.MainMenu.ActiveSelf);
        Assert.True(world.InGame.ActiveSelf);

        File.Delete(dir.SettingsFile);
        world.Game.Play();
        Assert.True(File.Exists(dir.SettingsFile));
    }

    [Fact]
    public void In_game_screen_brings_the_main_menu_back()
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path).ToMainMenu();
        world.Game.Play();
        world.InGame.GetComponent<CInGame>()!.BackToMain();
        Assert.True(world.MainMenu.ActiveSelf);
    }

    [Fact]
    public void Music_switch_pauses_and_restarts_the_music_and_stores_the_switch()
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path);
        world.Host.Step();
        Assert.True(world.Source.IsPlaying);
        Assert.Same(ShellWorld.Music, world.Source.Clip);
        Assert.True(world.Source.Loop);
        // A looping clip keeps playing past its length.
        world.Host.Run(60, 1f);
        Assert.True(world.Source.IsPlaying);

        world.Game.StopMsx();
        Assert.False(world.Source.IsPlaying);
        Assert.False(world.Game.GetSoundActive());
        Assert.Equal(0, File.ReadAllBytes(dir.SettingsFile)[CGame.SETTINGS_SOUND_SWITCH]);

        world.Game.StopMsx();
        Assert.True(world.Source.IsPlaying);
        Assert.True(world.Game.GetSoundActive());
        Assert.Equal(1, File.ReadAllBytes(dir.SettingsFile)[CGame.SETTINGS_SOUND_SWITCH]);
        Assert.Equal(2, world.Audio.Started.Count(s => s.Source == world.Source && s.Clip == ShellWorld.Music));
    }

    [Fact]
    public void With_the_sound_off_at_launch_no_music_plays_until_switched_on()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.SettingsFile, new byte[10]);
        var world = ShellWorld.Create(dir.Path).ToMainMenu();
        Assert.Empty(world.Audio.Started);
        Assert.False(world.Source.IsPlaying);

        world.Game.StopMsx();
        Assert.True(world.Source.IsPlaying);
        Assert.Equal(1, File.ReadAllBytes(dir.SettingsFile)[CGame.SETTINGS_SOUND_SWITCH]);
    }
}
