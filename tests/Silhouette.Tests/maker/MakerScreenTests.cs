/*
 * Plays the maker and the list of own levels through a whole game without a window. A GameWorld
 * sends taps, drags, keys and pad buttons to its host, and the tests read the screens' state after
 * the frames that handle them. Reading the folder and cutting a shape run beside the frames, so
 * tests wait for them by the clock with WaitWork before they look at a result. Open gives a screen
 * that is ready for input, and StartCut and Cut bring the maker to a running or finished cut.
 * Tests that need files in the levels folder lay them down before the game opens.
 */
using System.Numerics;
using ContentForge.Levels;
using Silhouette.App;
using Silhouette.Maker;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Tests.Maker;

/// <summary>The maker and the list of the player's own levels as a player meets them, through the whole game.</summary>
public class MakerScreenTests
{
    private static GameWorld Open(bool myLevels = false, string? dataDir = null)
    {
        // Just one of the two options is set, since the command line refuses them together.
        var w = new GameWorld(dataDir: dataDir, options: new LaunchOptions { Maker = !myLevels, MyLevels = myLevels });
        w.Until(() => myLevels ? w.Parts.Maker.List.IsShown : w.Parts.Maker.Maker.pView.ActiveInHierarchy, "the maker's screen");
        WaitWork(w, () => !w.Parts.Maker.List.IsLoading, "reading the levels folder");
        // WaitWork returns without a step when the work is done already, so this frame runs in
        // either case before the test's first input.
        w.Host.Step();
        return w;
    }

    /// <summary>Frames until the screen's background work is done, by the clock: frames without a window come far faster than the work.</summary>
    private static void WaitWork(GameWorld w, Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The limit turns a job that hangs into a failure that names what was awaited.
            Assert.True(clock.Elapsed.TotalSeconds < 120, "never ended: " + what);
            // The pause leaves the processor to the background work; without it the loop would
            // spin through empty frames.
            Thread.Sleep(2);
            w.Host.Step();
        }
    }

    private static void TapButton(GameWorld w, MakerButton b) => w.Tap(new Vector3(b.Centre, 0f));

    private static void Drag(GameWorld w, CMaker m, (int c, int r) from, (int c, int r) to)
    {
        w.Press(m.CellCentre(from.c, from.r));
        // The pointer jumps from the first cell to the last in one move, so the maker itself has
        // to fill in the cells between. From 2, 2 to 6, 2 that makes five squares.
        w.Move(m.CellCentre(to.c, to.r));
        w.Release(m.CellCentre(to.c, to.r));
    }

    [Fact]
    public void The_menu_row_opens_the_maker_and_the_back_key_returns_to_the_menu()
    {
        using var w = new GameWorld();
        w.ToMenu();
        var row = w.Menu.pRowItems[1];
        Assert.True(row.ActiveInHierarchy);
        w.Tap(row.Transform.Position);
        w.Until(() => w.Parts.Maker.Maker.pView.ActiveInHierarchy, "the maker from the menu row");
        w.Back();
        w.Until(() => w.MenuReady, "the main menu again");
        // The menu may be ready while the maker still counts as open, so its own flag is checked
        // too.
        Assert.False(w.Parts.Maker.Maker.IsOpen);
    }

    [Fact]
    public void Drags_paint_strokes_that_keys_undo_and_redo_and_the_keyboard_paints_too()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        Drag(w, m, (2, 2), (6, 2));
        Drag(w, m, (2, 3), (3, 3));
        // The drags start at column 2 and rows 2 and 3, so the trimmed shape is five wide with two
        // squares in its second row.
        Assert.Equal("#####|##...", m.canvas.Shape().ToString());
        Assert.Contains("7 cells: ready to cut", m.WordText);

        w.Host.PressKeys(Keys.Z | Keys.Ctrl);
        w.Host.Step();
        Assert.Equal("#####", m.canvas.Shape().ToString());
        Assert.Contains("5 cells", m.WordText);
        w.Host.PressKeys(Keys.Y | Keys.Ctrl);
        w.Host.Step();
        // After the redo there are seven cells. This undo goes back to five, and Ctrl+Shift+Z
        // redoes to seven, which shows that it does the same as Ctrl+Y. Two presses wait in the
        // queue, so two frames run.
        w.Host.PressKeys(Keys.Z | Keys.Ctrl);
        w.Host.PressKeys(Keys.Z | Keys.Ctrl | Keys.Shift);
        w.Host.Run(2);
        Assert.Equal("#####|##...", m.canvas.Shape().ToString());

        // Key 2 picks the lower-right half square; the cursor goes by arrows; Space paints.
        w.Host.TypeText("2");
        w.Host.PressKeys(Keys.Right, Keys.Right, Keys.Right, Keys.Right, Keys.Space);
        w.Host.Run(6);
        Assert.Equal(PaintTool.LowerRight, m.tool);
        // The trimmed text starts at column 2, so its fifth character is column 6, the cell that
        // has the focus below.
        Assert.Equal("#####|##../", m.canvas.Shape().ToString());
        Assert.Equal(new FocusBox(m.CellCentre(6, 3), new Vector2(m.fCell, m.fCell)), m.Focus);
    }

    [Fact]
    public void Arrows_leave_the_grid_past_its_edges_to_the_title_above_and_the_palette_below_and_come_back()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        // The cursor's first row is read rather than assumed; the loop stops on the last row,
        // still inside the grid.
        for (int i = m.iCursorRow; i < MakerCanvas.Rows - 1; i++) { w.Host.PressKeys(Keys.Down); w.Host.Step(); }
        Assert.Equal((0, MakerCanvas.Rows - 1), (m.iKeyFocus, m.iCursorRow));
        w.Host.PressKeys(Keys.Down);
        w.Host.Step();
        // Focus 0 is the grid and focus n is button n - 1, hence the subtraction.
        Assert.Contains(m.pButtons[m.iKeyFocus - 1], m.pTools);
        w.Host.PressKeys(Keys.Up);
        w.Host.Step();
        Assert.Equal(0, m.iKeyFocus);
        // Coming up from the palette lands on the last row, so Rows - 1 presses reach row 0 and
        // the next one leaves the grid.
        for (int i = 0; i < MakerCanvas.Rows - 1; i++) { w.Host.PressKeys(Keys.Up); w.Host.Step(); }
        Assert.Equal((0, 0), (m.iKeyFocus, m.iCursorRow));
        w.Host.PressKeys(Keys.Up);
        w.Host.Step();
        Assert.Same(m.pTitle, m.pButtons[m.iKeyFocus - 1]);
    }

    [Fact]
    public void Clear_asks_first_and_undo_brings_the_shape_back()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        Drag(w, m, (1, 1), (7, 1));
        TapButton(w, m.pClear);
        Assert.True(m.dialog.IsOpen);
        TapButton(w, m.dialog.No);
        // The answer No must leave the drawing as it was.
        Assert.False(m.canvas.IsEmpty);
        TapButton(w, m.pClear);
        TapButton(w, m.dialog.Yes);
        Assert.True(m.canvas.IsEmpty);
        TapButton(w, m.pUndo);
        // The clearing is undone as one step: all seven squares from column 1 to 7 return.
        Assert.Equal("#######", m.canvas.Shape().ToString());
        // The back key puts a question away, acting on neither answer.
        TapButton(w, m.pClear);
        w.Back();
        Assert.False(m.dialog.IsOpen);
        Assert.False(m.canvas.IsEmpty);
        // Back closes only the question here; the maker behind it stays on screen.
        Assert.True(m.pView.ActiveInHierarchy);
    }

    [Fact]
    public void A_controller_s_start_leaves_the_maker_whatever_is_open()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        Drag(w, m, (1, 1), (7, 1));
        TapButton(w, m.pClear);
        Assert.True(m.dialog.IsOpen);
        w.Host.PressPad(PadButtons.Start);
        w.Host.Step();
        // Unlike the back key, Start does not stop at the open question: one press closes the
        // maker as well.
        Assert.False(m.IsOpen);
        w.Until(() => w.MenuReady, "the main menu");
        // Leaving is not clearing: the question went unanswered and the drawing is kept.
        Assert.False(m.canvas.IsEmpty);
    }

    [Fact]
    public void A_cut_runs_beside_the_frames_and_the_back_key_cancels_it()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        // Forty squares at Expert: a search of seconds, far longer than the frames below.
        StartCut(w, m, "########|########|########|########|########", MakerDifficulty.Expert);
        // The tap only starts the job, so this holds just as long as the search outlasts the
        // frames run here. A shape that cuts quickly would make the test fail by chance.
        Assert.True(m.IsCutting);
        w.Host.Run(3);
        Assert.True(m.pSpinner.ActiveInHierarchy);
        // While a cut runs, its own button becomes the one that cancels it.
        Assert.Equal("Cancel", m.pCut.Text);
        w.Back();
        // During a cut, Back stops the job and nothing else: no puzzle is made and the maker stays
        // open.
        Assert.False(m.IsCutting);
        Assert.Null(m.made);
        Assert.Equal("Cut cancelled", m.StatusText);
        Assert.True(m.pView.ActiveInHierarchy);
    }

    [Fact]
    public void A_title_is_typed_capped_and_folded()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        w.Host.PressKeys(Keys.Tab, Keys.Enter);             // from the grid to the title, as the README says
        w.Host.Run(3);
        Assert.True(m.isEditingTitle);
        // While the title is edited, the focus frame lies around the title's box and not around a
        // grid cell.
        Assert.Equal(m.pTitle.Box, m.Focus);
        // The blanks in front are dropped and each run of blanks becomes one. Backspace then takes
        // the exclamation mark, and the first x follows "Night sky ".
        w.Host.TypeText("  Night   sky !");
        w.Host.PressKeys(Keys.Backspace);
        // Forty more characters would bring the title to fifty, so the cap must cut it.
        w.Host.TypeText(new string('x', 40));
        w.Host.PressKeys(Keys.Enter);
        w.Host.Run(4);
        Assert.False(m.isEditingTitle);
        Assert.Equal(Silhouette.Level.Serializer.MaxTitleChars, m.title.Length);
        Assert.StartsWith("Night sky x", m.title);
    }

    [Fact]
    public void A_cut_that_finds_nothing_says_so_in_the_word_and_the_tip_stays_until_the_shape_or_difficulty_changes()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        // Forty-two squares are more than Easy's few pieces can cover: the search ends at once with none.
        StartCut(w, m, "#######|#######|#######|#######|#######|#######", MakerDifficulty.Easy);
        WaitWork(w, () => !m.IsCutting, "the cut");
        Assert.Null(m.made);
        Assert.Equal("No cut found: too large for Easy's few pieces", m.WordText);
        Assert.Equal("Try a harder difficulty or a smaller shape", m.StatusText);
        // STATUS_SECONDS is turned into frames at sixty a second, with half a second more. A
        // passing status would be gone by then, but this tip must stay.
        w.Host.Run((int)(CMaker.STATUS_SECONDS * 60) + 30);
        Assert.Equal("No cut found: too large for Easy's few pieces", m.WordText);
        Assert.Equal("Try a harder difficulty or a smaller shape", m.StatusText);

        TapButton(w, m.pLevels[(int)MakerDifficulty.Hard]);
        // A new difficulty makes the old answer out of date, so the word goes back to the cell
        // count and the tip goes.
        Assert.Equal("42 cells: ready to cut", m.WordText);
        Assert.Equal("", m.StatusText);
    }

    /// <summary>Draws a shape, chooses the difficulty and presses Cut: the job starts beside the frames.</summary>
    private static void StartCut(GameWorld w, CMaker m, string art, MakerDifficulty d)
    {
        // The shape is loaded straight into the canvas, without strokes; the frame before the tap
        // lets the screen take in the new shape and difficulty.
        m.canvas.Load(CellShape.Parse(art));
        m.SetDifficulty(d);
        w.Host.Step();
        TapButton(w, m.pCut);
    }

    /// <summary>Cuts a small house and waits for the job.</summary>
    private static MadePuzzle Cut(GameWorld w, CMaker m, string art = "./##\\|######|##..##", MakerDifficulty d = MakerDifficulty.Easy)
    {
        StartCut(w, m, art, d);
        WaitWork(w, () => !m.IsCutting, "the cut");
        Assert.NotNull(m.made);
        // A finished cut is also proven and rated, and the word line says so.
        Assert.Contains("one solution, about as hard as level", m.WordText);
        // The tray shows one child for each piece of the cut.
        Assert.Equal(m.made!.Pieces, m.pTray.Children.Count);
        return m.made;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_a_made_puzzle_mid_play_comes_back_to_the_maker_and_the_game_s_own_level_is_untouched(bool byBackKey)
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        var made = Cut(w, m);
        TapButton(w, m.pPlay);
        w.Until(() => w.Playing, "the made puzzle on the board");
        Assert.Equal(made.Pieces, w.Board.pTiles.Count);
        // The board knows a level that is not one of the game's own by its outside map. It must be
        // null again after leaving, or the game's next level would be taken for a made one.
        Assert.NotNull(w.Board.pOutsideMap);
        if (byBackKey) w.Back();
        else w.TapHud(CHud.CMD_BACK);
        w.Until(() => m.pView.ActiveInHierarchy, "the maker again");
        Assert.False(m.IsPlaying);
        // The puzzle was left before its end, so there is no result: -1 and not zero stars.
        Assert.Equal(-1, m.lastStars);
        // The very same object is still there, so the player can go on without another cut.
        Assert.Same(made, m.made);
        Assert.Null(w.Board.pOutsideMap);

        // Out of the maker and into the game's own play: level 1 as ever, its progress written.
        w.Back();
        w.Until(() => w.MenuReady, "the main menu");
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "level 1");
        Assert.Equal(1, w.Board.iLevel);
        Assert.Null(w.Board.pOutsideMap);
        // The file shows level 1 as on a fresh start, so the made puzzle left no trace in the
        // game's progress.
        Assert.Equal(GameWorld.ExpectedProgress(1, 0), w.ProgressFile);
    }

    [Fact]
    public void Save_writes_a_map_the_game_and_the_checker_read_and_never_overwrites_without_asking()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        var made = Cut(w, m);
        // With no title, Save opens the title for typing instead of writing a file. Enter only
        // ends the typing, so Save must be tapped again.
        TapButton(w, m.pSave);
        Assert.True(m.isEditingTitle);   // a level needs a name first
        w.Host.TypeText("House");
        w.Host.PressKeys(Keys.Enter);
        w.Host.Run(2);
        TapButton(w, m.pSave);
        var folder = m.LevelsFolder;
        var path = Path.Combine(folder, "house.tmx");
        Assert.True(File.Exists(path));
        // The map's tileset is written into the levels folder as well.
        Assert.True(File.Exists(Path.Combine(folder, "tilesets", "klocki_1_m.tsx")));
        // The checker returns 0 for a map without faults; its output is thrown away.
        Assert.Equal(0, MapCheck.Run(path, TextWriter.Null, TextWriter.Null));
        var listed = MyLevels.Read(path, w.Scene.Resources.Root, m.mapConfig);
        Assert.True(listed.Playable);
        Assert.Equal(("House", made.Shape), (listed.Title, listed.Shape));
        // The tray read back must equal the one that was cut, or the file would hold a different
        // puzzle of the same shape.
        Assert.Equal(made.Cut.Tray, listed.Tray);

        // The bytes are kept to show at the end that neither closing the question nor keeping both
        // touched the first file.
        var before = File.ReadAllBytes(path);
        TapButton(w, m.pSave);
        Assert.True(m.dialog.IsOpen);
        w.Back();                    // neither replaced nor kept twice
        Assert.False(m.dialog.IsOpen);
        Assert.Equal(new[] { "house.tmx" }, Directory.GetFiles(folder, "*.tmx").Select(Path.GetFileName));
        TapButton(w, m.pSave);
        // In this dialog No stands for keeping both, so the new file gets the next free name.
        TapButton(w, m.dialog.No);   // keep both
        Assert.True(File.Exists(Path.Combine(folder, "house-2.tmx")));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Saving_over_a_file_says_whether_it_holds_this_very_puzzle()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        Cut(w, m);
        // Setting the title directly skips the typing, so the first Save writes at once and the
        // second meets the file.
        m.title = "House";
        TapButton(w, m.pSave);
        TapButton(w, m.pSave);
        Assert.Equal(("This puzzle is saved already", "house.tmx: replace it, or keep both?"), (m.dialog.Text.Text, m.dialog.Line2.Text));
        w.Back();
        // The added comment changes no element of the map, yet the file no longer counts as this
        // puzzle. Replacing it would lose somebody's edit, so the question is worded differently.
        File.AppendAllText(Path.Combine(m.LevelsFolder, "house.tmx"), "<!-- changed in Tiled -->");
        TapButton(w, m.pSave);
        Assert.Equal("A level of that name is there", m.dialog.Text.Text);
    }

    [Fact]
    public void A_levels_folder_that_cannot_be_made_is_said_and_nothing_breaks()
    {
        var dir = GameWorld.NewDir();
        // A plain file at the folder's path makes creating the folder fail. It has to be there
        // before the game opens.
        File.WriteAllText(MyLevels.FolderOf(dir), "a file where the folder should be");
        using var w = Open(dataDir: dir);
        var m = w.Parts.Maker.Maker;
        // Cutting needs no folder, so the puzzle is made as usual and only the save fails.
        Cut(w, m);
        m.title = "Blocked";
        TapButton(w, m.pSave);
        Assert.StartsWith("Could not save", m.StatusText);
        Assert.InRange(m.StatusText.Length, 1, CMaker.STATUS_CHARS);
        TapButton(w, m.pMyLevels);
        WaitWork(w, () => !w.Parts.Maker.List.IsLoading, "the list");
        // The list treats the blocked folder as one without levels, and its loading still ends.
        Assert.Empty(w.Parts.Maker.List.Levels);
    }

    [Theory]
    [InlineData("Saved as levels/boat.tmx", "Saved as levels/boat.tmx")]
    [InlineData("Could not save: Access to the path '/home/someone/.local/share/silhouette/levels/boat.tmx' is denied.",
        "Could not save: Access to the path '/home/someone/.local/sh…")]
    [InlineData("Could not save: the name 012345678901234567890123456789012🙂 is taken", "Could not save: the name 012345678901234567890123456789012…")]
    public void A_status_is_one_line_that_fits_the_narrowest_screen(string said, string shown)
    {
        // The path text is cut to 59 characters plus the ellipsis, 60 in all. In the last case the
        // emoji takes two chars and would be split at that point, leaving half a character, so it
        // goes whole: 58 plus the ellipsis, 59.
        Assert.Equal(shown, CMaker.OneLine(said));
        Assert.InRange(CMaker.OneLine(said).Length, 1, CMaker.STATUS_CHARS);
    }

    [Fact]
    public void A_stray_stroke_after_a_cut_takes_the_pieces_and_undo_brings_the_same_cut_back()
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        var made = Cut(w, m);
        // This cell lies apart from the house, so one square more makes another shape, which the
        // pieces no longer fill.
        w.Tap(m.CellCentre(11, 7));
        Assert.Null(m.made);
        Assert.Empty(m.pTray.Children);
        w.Host.PressKeys(Keys.Z | Keys.Ctrl);
        w.Host.Step();
        // Undo gives back the same object, so the cut was kept with its shape and not searched for
        // again.
        Assert.Same(made, m.made);
        Assert.Equal(made.Pieces, m.pTray.Children.Count);
        Assert.Contains("one solution, about as hard as level", m.WordText);
        Assert.True(m.pPlay.Enabled);
    }

    [Theory]
    [InlineData("Boat", true)]
    [InlineData("A very long title of thirty-two!", false)]
    public void Copy_code_puts_the_whole_code_on_the_clipboard_and_a_status_line_that_fits(string title, bool codeShown)
    {
        using var w = Open();
        var m = w.Parts.Maker.Maker;
        Cut(w, m);
        m.title = title;
        TapButton(w, m.pCopy);
        // The clipboard gets the whole code whatever the status line can show.
        var code = w.App.Clipboard.GetText()!;
        Assert.Equal(title, ShareCode.Read(code).Puzzle!.Title);
        Assert.InRange(m.StatusText.Length, 1, CMaker.STATUS_CHARS);
        // A longer title makes a longer code. With 32 characters of title it no longer fits the
        // status line, which then leaves the code out rather than showing part of it.
        Assert.Equal(codeShown, m.StatusText.Contains(code));
    }

    [Fact]
    public void Ctrl_c_copies_the_code_and_ctrl_v_pastes_it()
    {
        using var a = Open();
        var made = Cut(a, a.Parts.Maker.Maker);
        a.Host.PressKeys(Keys.C | Keys.Ctrl);
        a.Host.Step();
        var code = a.App.Clipboard.GetText();
        Assert.Equal(a.Parts.Maker.Maker.ShareText, code);

        // This is a second game with its own clipboard, so the text is carried over by hand.
        using var b = Open();
        var m = b.Parts.Maker.Maker;
        b.App.Clipboard.SetText(code!);
        b.Host.PressKeys(Keys.V | Keys.Ctrl);
        b.Host.Step();
        // Pasting starts the cut by itself; there is no tap on the Cut button.
        WaitWork(b, () => !m.IsCutting, "the cut from the code");
        // The code holds a shape, seed, difficulty and title but no pieces, so equal trays mean
        // that the cut depends on those alone.
        Assert.Equal(made.Cut.Tray, m.made!.Cut.Tray);
    }

    [Fact]
    public void A_pasted_code_makes_the_same_puzzle_and_a_bad_one_says_why()
    {
        using var a = Open();
        var made = Cut(a, a.Parts.Maker.Maker);
        TapButton(a, a.Parts.Maker.Maker.pCopy);
        var code = a.App.Clipboard.GetText();
        Assert.StartsWith(ShareCode.Prefix, code);

        using var b = Open();
        var m = b.Parts.Maker.Maker;
        b.App.Clipboard.SetText("SIL-n*t a code");
        TapButton(b, m.pPaste);
        Assert.Contains("letters", m.StatusText);
        // A refused code starts no cut, and the status names the reason.
        Assert.Null(m.made);
        b.App.Clipboard.SetText(code!);
        TapButton(b, m.pPaste);
        WaitWork(b, () => !m.IsCutting, "the cut from the code");
        Assert.Equal(made.Shape, m.made!.Shape);
        Assert.Equal(made.Cut.Tray, m.made.Cut.Tray);
        // The solution is compared too, since the same pieces might be laid out from a different
        // cut.
        Assert.Equal(made.Cut.Solution, m.made.Cut.Solution);
    }

    [Fact]
    public void My_levels_lists_good_and_broken_files_with_their_reasons_and_deletes_after_asking()
    {
        var dir = GameWorld.NewDir();
        var folder = MyLevels.FolderOf(dir);
        Directory.CreateDirectory(folder);
        var shipped = Path.Combine(AppContext.BaseDirectory, "resources", "maps", "mapa12.tmx");
        File.Copy(shipped, Path.Combine(folder, "copied in.tmx"));
        File.WriteAllText(Path.Combine(folder, "garbage.tmx"), "<map><oops");
        // One byte over the limit is the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(folder, "huge.tmx"), new byte[MyLevels.MaxFileBytes + 1]);
        File.CreateSymbolicLink(Path.Combine(folder, "link.tmx"), shipped);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a map");
        // A map whose tray cannot fill its silhouette: the first piece dropped.
        var text = File.ReadAllText(shipped);
        // The search starts after the name of the pieces group, so it finds the group's first
        // object and not an earlier one in the file.
        int piece = text.IndexOf("<object", text.IndexOf("name=\"pieces\"", StringComparison.Ordinal), StringComparison.Ordinal);
        // The object is removed up to and including its line break, which leaves valid XML as long
        // as the object fills one line.
        File.WriteAllText(Path.Combine(folder, "short.tmx"), text.Remove(piece, text.IndexOf('\n', piece) - piece + 1));

        using var w = Open(myLevels: true, dataDir: dir);
        var list = w.Parts.Maker.List;
        var names = list.Levels.Select(l => l.FileName).ToList();
        // The text file is left out by its extension, while broken maps stay in the list so that
        // the player learns what is wrong with them.
        Assert.Equal(new[] { "copied in.tmx", "garbage.tmx", "huge.tmx", "link.tmx", "short.tmx" }, names);
        Assert.True(list.Levels[0].Playable);
        Assert.Contains("line", list.Levels[1].Problem);
        Assert.Contains("larger than a level", list.Levels[2].Problem);
        Assert.Contains("link", list.Levels[3].Problem);
        Assert.NotNull(list.Levels[4].Problem);

        list.Choose(1);
        w.Host.Step();
        // A broken level cannot be played but can still be deleted.
        Assert.False(list.pPlay.Enabled);
        TapButton(w, list.pDelete);
        Assert.True(list.dialog.IsOpen);
        TapButton(w, list.dialog.Yes);
        WaitWork(w, () => !list.IsLoading, "the list again");
        Assert.False(File.Exists(Path.Combine(folder, "garbage.tmx")));
        // The list is read again after the deletion, so its indexes may move; entry 0 comes before
        // the deleted one and stays in place.
        Assert.Equal(4, list.Levels.Count);
        // The link in the folder points at this shipped map, which must outlive the deletion.
        Assert.True(File.Exists(shipped));

        // Edit takes a level back to the maker's grid.
        list.Choose(0);
        w.Host.Step();
        TapButton(w, list.pEdit);
        var m = w.Parts.Maker.Maker;
        // The game was opened on the list, so Edit has to bring up the maker's screen as well as
        // load the shape.
        Assert.True(m.pView.ActiveInHierarchy);
        Assert.Equal(list.Levels[0].Shape, m.canvas.Shape());
        // Only errors that name the garbage file are allowed; an error about another file fails
        // the test.
        Assert.DoesNotContain(w.Errors, e => !e.Text.Contains("garbage", StringComparison.Ordinal));
    }

    [Fact]
    public void My_levels_by_keys_choose_keep_and_play_a_level_and_come_back_to_the_list()
    {
        var dir = GameWorld.NewDir();
        var folder = MyLevels.FolderOf(dir);
        Directory.CreateDirectory(folder);
        // In plain character order "level 12" would come before "level 3". The list goes by the
        // number, as the level played below shows.
        foreach (var n in new[] { 3, 12 })
            File.Copy(Path.Combine(AppContext.BaseDirectory, "resources", "maps", $"mapa{n}.tmx"), Path.Combine(folder, $"level {n}.tmx"));
        using var w = Open(myLevels: true, dataDir: dir);
        var list = w.Parts.Maker.List;
        Assert.Equal(2, list.Levels.Count);
        // Down moves the choice from entry 0 to 1, and Delete only asks about it.
        w.Host.PressKeys(Keys.Down, Keys.Delete);
        w.Host.Run(3);
        Assert.Equal(1, list.Chosen);
        Assert.True(list.dialog.IsOpen);
        w.Host.PressKeys(Keys.Enter);                        // the focus starts on "keep"
        w.Host.Run(2);
        Assert.False(list.dialog.IsOpen);
        Assert.Equal(2, Directory.GetFiles(folder, "*.tmx").Length);

        // Home returns to the first entry, which Enter then plays.
        w.Host.PressKeys(Keys.Home, Keys.Enter);
        w.Host.Run(3);
        w.Until(() => w.Playing, "the chosen level on the board");
        Assert.Equal("level 3.tmx", w.Board.pOutsideMap!.Name);
        w.Back();
        w.Until(() => list.IsShown, "the list again");
        // Play began in the list, so Back must lead there and not to the maker.
        Assert.False(w.Parts.Maker.Maker.pView.ActiveInHierarchy);
    }

    [Fact]
    public void The_bot_s_puzzles_play_to_the_end_save_list_and_share()
    {
        // Eight here; CI's run makes twenty with the release build and checks each map with the content
        // tool and Tiled's renderer.
        const int Puzzles = 8;
        var dir = GameWorld.NewDir();
        using var w = new GameWorld(dataDir: dir, options: new LaunchOptions { Maker = true });
        var bot = new MakerBot(w.Scene);
        var view = new AutoplayView();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The number of frames is not limited, so the clock ends a run that gets stuck. Reaching
        // that limit also ends the loop, and the counts below then have to show whether the bot
        // finished.
        Assert.True(w.Host.RunUntil(() =>
        {
            if (clock.Elapsed.TotalMinutes > 10) return true;
            // Each frame the scene is read into the view, the bot picks its next input from it,
            // and that input is queued for the host.
            AutoplayScene.Read(w.Scene, view);
            w.Host.Enqueue(bot.Next(view));
            return bot.Completed.Count >= Puzzles || bot.Failure != null;
        }, int.MaxValue), "the bot did not finish");
        Assert.Null(bot.Failure);
        // Counting distinct paths and codes shows that no puzzle was saved over another and no two
        // share a code.
        Assert.Equal(Puzzles, bot.Saved.Distinct().Count());
        Assert.Equal(Puzzles, bot.Codes.Distinct().Count());
        foreach (var path in bot.Saved) Assert.Equal(0, MapCheck.Run(path, TextWriter.Null, TextWriter.Null));
        var listed = MyLevels.List(MyLevels.FolderOf(dir), w.Scene.Resources.Root, w.Parts.Maker.Maker.mapConfig);
        Assert.Equal(Puzzles, listed.Count);
        // Stars are kept under the key of the file's content, so each saved file must lead to the
        // three stars the bot earned on it.
        Assert.All(listed, l => Assert.Equal(3, w.Parts.Maker.Maker.Stars.Get(l.Key)));
        // Each one proven: exactly one way to lay its pieces.
        Assert.All(listed, l => Assert.Equal(1, Silhouette.Puzzle.Analyser.Solutions(MakerCutter.ToShape(l.Shape!), l.Tray, 2, Silhouette.Puzzle.Analyser.NodeBudget, CancellationToken.None).Solutions));
        // The game's own progress is left alone by the player's own levels.
        Assert.Equal(GameWorld.ExpectedProgress(1, 0), w.ProgressFile);
    }
}
