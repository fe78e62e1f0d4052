/*
 * Plays a small two-level game through taps, drags and stepped frames, then checks the board, the
 * HUD, the stored progress, the sounds and the log. Each test makes its own BoardWorld, starts
 * play, acts, and runs enough frames for a slide to pass. The drop that completes a level only
 * starts its slide out; the stars are stored and the next level is loaded when that slide ends,
 * and a slide in follows. Assertions on stored values therefore depend on how many frames have run
 * since the last drop.
 */
using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using static Silhouette.Tests.Board.BoardFixture;

namespace Silhouette.Tests.Board;

public class BoardFlowTests
{
    /// <summary>Every piece of the fixture's level 1 onto its hint marker; the last drop completes the level.</summary>
    private static void Solve(BoardWorld w)
    {
        for (int k = 0; k < w.Board.pTiles.Count; k++)
        {
            var item = w.Item(k);
            // FindIndex returns the first marker with the piece's sprite, so this works only for
            // levels whose pieces all differ in shape; two alike would both be sent to the same
            // marker.
            int hint = w.Board.pHints.FindIndex(h => h.RequireComponent<CHints>().iSpriteID == item.iSpriteID);
            w.DragToHint(k, hint);
            Assert.Equal(CItem.BIG_VIEW, item.iState);
        }
    }

    [Fact]
    public void Completing_a_level_records_its_stars_and_slides_the_next_one_in()
    {
        using var w = BoardWorld.Create();
        w.Play();
        // -1 stands for a level with no result yet, as distinct from 0, which is stored when every
        // star was spent.
        Assert.Equal(-1, w.StoredStars(1));
        // The hint costs one star, 3 to 2, so the stored result can be told apart from the fresh 3
        // that the next level shows.
        w.Tap(w.Button(0));
        Assert.Equal(2, w.Hud.GetStars());

        Solve(w);
        // The slide out starts in the frame of the last drop.
        Assert.True(w.Board.isAnim);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, w.Board.iDirect);
        Assert.Contains(w.Scene.Log.Lines, l => l.Text == "check end game");
        // Nothing is stored at the drop itself; the result waits for the end of the slide.
        Assert.Equal(-1, w.StoredStars(1));

        // Sixty frames bring the slide out to its end: level 1 has its 2 stars stored, level 2 is
        // loaded with a full 3, and the slide in is under way.
        w.Host.Run(60);
        Assert.Equal(2, w.StoredStars(1));
        Assert.Equal(2, w.StoredLevel);
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(CBoard.ANIM_SHOW_BOARD, w.Board.iDirect);
        Assert.True(w.Board.isAnim);
        Assert.Equal(3, w.Hud.GetStars());
        Assert.All(w.Hud.pStars, s => Assert.True(s.ActiveSelf));
        Assert.Single(w.Board.pTiles);

        w.Host.Run(61);
        Assert.False(w.Board.isAnim);
        Assert.Equal(new Vector3(0, 0, 0), w.Board.pPatternParent.Transform.LocalPosition);
        Assert.Equal(0f, w.Board.pTilesParent.Transform.LocalPosition.Y);

        // Level 2 is the last: it wraps to level 1, which becomes the saved current level.
        Solve(w);
        w.Host.Run(60);
        Assert.Equal(3, w.StoredStars(2));
        Assert.Equal(1, w.Board.iLevel);
        Assert.Equal(1, w.StoredLevel);
        Assert.Equal(3, w.Board.pTiles.Count);
    }

    [Fact]
    public void A_back_request_while_the_finished_level_slides_out_records_nothing()
    {
        using var w = BoardWorld.Create();
        w.Play();
        Solve(w);
        w.Host.Run(30);
        // Halfway through the slide, the angle lies strictly between its two ends, so the tap
        // below interrupts a running animation.
        Assert.True(w.Board.fAngle < 90f && w.Board.fAngle > 0f);

        w.Tap(w.Button(2));
        Assert.Equal(CBoard.ANIM_SHOW_MAIN_MENU, w.Board.iDirect);
        Assert.True(w.Board.isPause);
        Assert.Contains(w.Scene.Log.Lines, l => l.Text == "back to main");
        Assert.All(w.Board.pTiles, t => Assert.Equal(CItem.SMALL_VIEW, t.RequireComponent<CItem>().iState));
        Assert.Empty(w.TilesOnGrid());
        // The slide to the menu starts from the board's place on the screen.
        w.Host.Step();
        // The menu slide ends at X = 20, so a value under 0.05 after one frame shows that it began
        // near 0 and did not jump.
        Assert.True(w.Board.pPatternParent.Transform.LocalPosition.X < 0.05f);

        w.Host.Run(60);
        Assert.False(w.Board.isAnim);
        Assert.True(w.Menu.ActiveSelf);
        Assert.False(w.Parts.HudObject.ActiveSelf);
        Assert.False(w.Board.pTilesParent.ActiveSelf);
        // The level was solved, but the back request replaced the slide that would have stored it,
        // so the result and the current level stay as they were.
        Assert.Equal(-1, w.StoredStars(1));
        Assert.Equal(1, w.StoredLevel);
        Assert.Equal(1, w.Board.iLevel);

        // Played again from the menu, the same level comes back with three stars and its hints hidden.
        w.Play();
        Assert.Equal(1, w.Board.iLevel);
        Assert.Equal(3, w.Hud.GetStars());
        Assert.All(w.Board.pHints, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void Each_hint_costs_a_star_down_to_none_and_the_count_is_what_the_level_records()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var seen = new List<int>();
        // Four taps meet three hints. At i = 3 the formulas give 3 hints and 0 stars, so the extra
        // tap must change nothing and the count must not fall below zero.
        for (int i = 0; i < 4; i++)
        {
            w.Tap(w.Button(0));
            seen.Add(w.Hud.GetStars());
            Assert.Equal(Math.Min(i + 1, 3), w.Board.pHints.Count(h => h.RequireComponent<CHints>().GetUseFlag()));
            Assert.Equal(Math.Max(2 - i, 0), w.Hud.pStars.Count(s => s.ActiveSelf));
        }
        Assert.Equal(new[] { 2, 1, 0, 0 }, seen);
        Solve(w);
        w.Host.Run(60);
        Assert.Equal(0, w.StoredStars(1));
    }

    [Fact]
    public void Restart_sends_the_pieces_home_and_keeps_hints_and_stars()
    {
        using var w = BoardWorld.Create();
        w.Play();
        w.DragToHint(0, 0);
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);
        w.Tap(w.Button(0));

        w.Tap(w.Button(1));
        Assert.All(w.Board.pTiles, t =>
        {
            var item = t.RequireComponent<CItem>();
            Assert.Equal(CItem.SMALL_VIEW, item.iState);
            // Home is the piece's own smallTilePos, compared exactly, so a leftover offset from
            // the drag would fail.
            Assert.Equal(new Vector3(item.smallTilePos.X, item.smallTilePos.Y, 0f), t.Transform.LocalPosition);
        });
        Assert.Empty(w.TilesOnGrid());
        Assert.True(w.HintAt(0).GetUseFlag());
        Assert.True(w.Board.pHints[0].ActiveSelf);
        Assert.Equal(2, w.Hud.GetStars());
        Assert.Equal(-1, w.Board.iSelectedTile);
    }

    [Fact]
    public void A_long_frame_ends_a_slide_exactly_in_place()
    {
        using var w = BoardWorld.Create();
        w.Game.Play();
        // One step longer than the whole slide must stop at its end and not overshoot, which is
        // why the angle and positions are compared without tolerance.
        w.Host.Step(2f);
        Assert.False(w.Board.isAnim);
        Assert.Equal(90f, w.Board.fAngle);
        Assert.Equal(Vector3.Zero, w.Board.pPatternParent.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, w.Board.pHintsParent.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, w.Board.pTilesParent.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, w.Board.pShadowsParent.Transform.LocalPosition);
        Assert.Equal(0f, w.Parts.HudObject.Transform.LocalPosition.Y);

        w.Tap(w.Button(2));
        w.Host.Step(2f);
        // The slide to the menu runs the angle the other way, from 90 to 0, and leaves the parts
        // at their far offsets.
        Assert.Equal(0f, w.Board.fAngle);
        Assert.Equal(20f, w.Board.pPatternParent.Transform.LocalPosition.X);
        Assert.Equal(-20f, w.Board.pShadowsParent.Transform.LocalPosition.Y);
        Assert.Equal(15f, w.Parts.HudObject.Transform.LocalPosition.Y);
        Assert.True(w.Menu.ActiveSelf);
    }

    /// <summary>
    /// Counts by source as well as clip, so the same click played by another piece is left out.
    /// </summary>
    private static int Plays(BoardWorld w, AudioSource source, string clip) =>
        w.Audio.Started.Count(s => s.Source == source && s.Clip.Name == clip);

    [Fact]
    public void An_effect_asked_for_while_its_source_is_busy_is_dropped()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var source = w.Board.pTiles[0].RequireComponent<AudioSource>();
        w.DragToHint(0, 0);
        // The pick-up clicked; the placement came while that click still sounded.
        Assert.Equal(1, Plays(w, source, "sounds/click"));
        w.Host.Run(10);
        w.DragToHint(0, 0);
        // Ten frames let the first click finish, so the second drag adds one start, making 2 and
        // not 4: its placement sound is dropped again.
        Assert.Equal(2, Plays(w, source, "sounds/click"));

        // The win sound outlasts the slide out, so the next level's sound is skipped.
        var boardSource = w.Parts.BoardObject.RequireComponent<AudioSource>();
        // Piece 0 is already in place, so these two drops complete the level.
        w.DragToHint(1, 1);
        w.DragToHint(2, 2);
        w.Host.Run(61);
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(1, Plays(w, boardSource, "sounds/win"));
        Assert.Equal(0, Plays(w, boardSource, "sounds/next"));

        // With the sound switch off nothing plays, and the HUD still acts.
        w.Host.Run(61);
        w.Game.StopMsx();
        // Taken after the switch is off, this total covers every source, so any later sound at all
        // would change it.
        int before = w.Audio.Started.Count;
        w.Tap(w.Button(0));
        Assert.Equal(2, w.Hud.GetStars());
        w.DragToHint(0, 0);
        w.Host.Run(61);
        Assert.Equal(before, w.Audio.Started.Count);
        Assert.Equal(2, w.StoredStars(2));
        Assert.Equal(1, w.Board.iLevel);
    }

    [Theory]
    [InlineData(null)]                                        // no such map in the bundle
    [InlineData("<map><objectgroup><object gid=\"x\"/>")]    // not readable
    [InlineData("<map><objectgroup/><objectgroup/></map>")]    // read, but without a pattern cell
    public void A_map_that_cannot_be_built_leaves_an_empty_board_with_a_message(string? text)
    {
        // Entry 11 is the map behind level 1 and 15 the one behind level 2. With null text, entry
        // 11 is left out altogether.
        var maps = new Dictionary<int, string> { [15] = Level2 };
        if (text != null) maps[11] = text;
        using var w = BoardWorld.Create(maps);
        Assert.Contains(w.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("maps/mapa11"));
        w.Play();
        var b = w.Board;
        Assert.Empty(b.pTiles);
        Assert.Empty(b.pPatterns);
        Assert.Empty(b.pHints);
        var label = w.Parts.Message.RequireComponent<TextLabel>();
        Assert.True(w.Parts.Message.ActiveInHierarchy);
        Assert.Equal(CBoard.LOAD_FAILED_TEXT, label.Text);
        // Where the pattern would be, and it stays there while the board rests.
        var at = w.Cam.WorldToScreen(new Vector3(0f, b.fBoardY, 0f));
        // The label's position is a fraction of the screen, so the projected pixel is divided by
        // the screen size before comparing.
        Assert.Equal(at.X / w.Scene.Screen.Width, label.Position.X, 3);
        Assert.Equal(at.Y / w.Scene.Screen.Height, label.Position.Y, 3);

        // An empty board is not a finished level, and the HUD still works.
        w.Host.Run(120);
        // With no pieces, a test that all of them are placed would hold at once; these frames show
        // that the board neither completes nor moves on.
        Assert.False(b.isAnim);
        Assert.Equal(1, b.iLevel);
        Assert.Equal(-1, w.StoredStars(1));
        w.Tap(w.Button(0));
        w.Tap(w.Button(1));
        Assert.Equal(2, w.Hud.GetStars());
        w.Tap(w.Button(2));
        w.Host.Run(61);
        Assert.True(w.Menu.ActiveSelf);
        Assert.False(w.Parts.Message.ActiveInHierarchy);

        // The next level that can be read builds normally and takes the message away.
        b.SetLevel(2);
        Assert.Single(b.pTiles);
        Assert.False(w.Parts.Message.ActiveSelf);
    }

    [Fact]
    public void The_rating_countdown_skips_the_first_of_every_three_completions()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var rates = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Solve(w);
            // 121 frames cover the slide out and the slide in, so the next round starts on a
            // resting board.
            w.Host.Run(121);
            rates.Add(w.Scene.Log.Lines.Count(l => l.Text == "Rate"));
        }
        // The counts are running totals: the first completion logs nothing, the second and third
        // log one each, and the fourth starts the cycle again with none.
        Assert.Equal(new[] { 0, 1, 2, 2 }, rates);
    }

    [Fact]
    public void The_hud_stays_live_while_the_finished_level_slides_out()
    {
        using var w = BoardWorld.Create();
        w.Play();
        Solve(w);
        w.Host.Run(10);
        w.Tap(w.Button(0));
        Assert.True(w.HintAt(0).GetUseFlag());
        w.Tap(w.Button(1));
        Assert.All(w.Board.pTiles, t => Assert.Equal(CItem.SMALL_VIEW, t.RequireComponent<CItem>().iState));
        Assert.True(w.Board.isAnim);
        w.Host.Run(60);
        // The hint was taken after the last drop, yet it still lowers the result from 3 to 2,
        // because the stars are read when the slide ends. Sending the pieces home does not cancel
        // the completion either.
        Assert.Equal(2, w.StoredStars(1));
        Assert.Equal(2, w.Board.iLevel);
    }
}
