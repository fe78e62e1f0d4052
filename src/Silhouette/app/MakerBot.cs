using System.Numerics;
using Silhouette.Level;
using Silhouette.Maker;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.App;

/// <summary>
/// Makes puzzles in the maker as a player would, one input frame at a time: it paints a random valid
/// silhouette (seeded) by drags and taps, types a title, picks a random difficulty, cuts, copies the
/// share code and checks that the code makes the same cut again, saves, plays the level to the end
/// by pointer (the level bot's way), and finds it in the levels folder with its stars; shapes and cuts
/// come from its seed, so a run is the same every time. Each puzzle
/// made so counts as one completed "level" for the driver. A shape no cut is found for is painted over.
/// </summary>
public sealed class MakerBot : IAutoplayBot
{
    private readonly Scene scene;
    private readonly Random rng;
    private readonly List<AutoplayResult> completed = new();
    private readonly IEnumerator<InputFrame> script;
    private AutoplayView view = new();
    private Vector2 pointer;

    public MakerBot(Scene scene, int seed = 20261225)
    {
        this.scene = scene;
        rng = new Random(seed);
        script = Script().GetEnumerator();
    }

    public IReadOnlyList<AutoplayResult> Completed => completed;
    public string? Failure { get; private set; }

    /// <summary>The share codes of the puzzles made, in order.</summary>
    public List<string> Codes { get; } = new();

    /// <summary>The files saved, in order.</summary>
    public List<string> Saved { get; } = new();

    /// <summary>Game time a step (a cut, a level) may take before the bot gives up.</summary>
    public double StepTimeout { get; init; } = 120.0;

    public InputFrame Next(AutoplayView seen)
    {
        view = seen;
        if (Failure != null) return Idle();
        return script.MoveNext() ? script.Current : Idle();
    }

    private CMaker? Maker => scene.Find<CMaker>(Tags.Maker);

    private InputFrame Idle() => new(false, false, false, pointer, false);

    private InputFrame Tap(Vector2 p)
    {
        pointer = p;
        return new InputFrame(true, true, false, p, false);
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = Maker!.cam.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private Vector2 Screen(MakerButton b) => Screen(new Vector3(b.Centre, 0f));

    private IEnumerable<InputFrame> Fail(string why)
    {
        Failure = why;
        yield return Idle();
    }

    /// <summary>Frames until the condition holds, or a failure after the step's time.</summary>
    private IEnumerable<InputFrame> Until(Func<bool> done, string what)
    {
        double start = scene.Time.TimeSinceStart;
        while (!done())
        {
            if (scene.Time.TimeSinceStart - start > StepTimeout)
            {
                Failure = $"maker bot: {what} did not happen within {StepTimeout:0} s of game time";
                yield return Idle();
                yield break;
            }
            yield return Idle();
        }
    }

    /// <summary>
    /// Frames until work on another thread is done: timed by the clock, not by game time, since a
    /// headless run makes frames far faster than the work goes; each waiting frame lends the worker a
    /// moment.
    /// </summary>
    private IEnumerable<InputFrame> WaitForWork(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > StepTimeout)
            {
                Failure = $"maker bot: {what} did not end within {StepTimeout:0} s";
                yield return Idle();
                yield break;
            }
            Thread.Sleep(1);
            yield return Idle();
        }
    }

    private IEnumerable<InputFrame> Script()
    {
        foreach (var f in Until(() => Maker is { } m && m.pView.ActiveInHierarchy && !m.IsCutting, "the maker's opening")) yield return f;
        var maker = Maker!;
        // The cuts too come from the bot's seed, so a run is the same every time.
        maker.newSeed = () => (uint)rng.Next(1, int.MaxValue);
        for (int made = 1; Failure == null;)
        {
            var shape = RandomShape();
            foreach (var f in Paint(maker, shape)) yield return f;
            if (!maker.canvas.Shape().Equals(shape)) { foreach (var f in Fail($"maker bot: painted {maker.canvas.Shape()}, meant {shape}")) yield return f; yield break; }

            var d = (MakerDifficulty)rng.Next(4);
            yield return Tap(Screen(maker.pLevels[(int)d]));
            yield return Tap(Screen(maker.pTitle));
            while (maker.title.Length > 0) yield return new InputFrame(false, false, false, pointer, false, Keys.Backspace);
            yield return new InputFrame(false, false, false, pointer, false, Keys.None, Typed: $"Bot puzzle {made}");
            yield return new InputFrame(false, false, false, pointer, false, Keys.Enter);
            yield return Tap(Screen(maker.pCut));
            foreach (var f in WaitForWork(() => !maker.IsCutting, "a cut")) yield return f;
            if (maker.made == null) continue;   // none found for this shape: paint another
            var puzzle = maker.made;

            yield return Tap(Screen(maker.pCopy));
            var code = scene.App.Clipboard.GetText() ?? maker.ShareText;
            var check = CheckCode(code, puzzle);
            if (check != null) { foreach (var f in Fail(check)) yield return f; yield break; }
            Codes.Add(code!);

            yield return Tap(Screen(maker.pSave));
            if (maker.dialog.IsOpen) yield return Tap(Screen(maker.dialog.No));   // keep both
            var savedName = maker.StatusText.StartsWith("Saved as ", StringComparison.Ordinal) ? maker.StatusText["Saved as ".Length..] : null;
            if (savedName == null) { foreach (var f in Fail("maker bot: the save said " + maker.StatusText)) yield return f; yield break; }
            var path = Path.Combine(MyLevels.FolderOf(scene.Files.DataPath), Path.GetFileName(savedName));
            Saved.Add(path);

            double start = scene.Time.TimeSinceStart;
            yield return Tap(Screen(maker.pPlay));
            var player = new AutoplayBot { LevelTimeout = StepTimeout };
            while (maker.IsPlaying)
            {
                var frame = player.Next(view);
                if (player.Failure != null) { foreach (var f in Fail("maker bot: " + player.Failure)) yield return f; yield break; }
                pointer = frame.Position;
                yield return frame;
                if (scene.Time.TimeSinceStart - start > StepTimeout) { foreach (var f in Fail("maker bot: the level was not finished")) yield return f; yield break; }
            }
            foreach (var f in Until(() => maker.pView.ActiveInHierarchy, "the way back to the maker")) yield return f;
            if (maker.lastStars != 3) { foreach (var f in Fail($"maker bot: the level ended with {maker.lastStars} stars")) yield return f; yield break; }

            var listed = MyLevels.Read(path, scene.Resources.Root, maker.mapConfig);
            if (!listed.Playable || maker.Stars.Get(listed.Key) != 3 || !Equals(listed.Shape, puzzle.Shape))
            {
                foreach (var f in Fail($"maker bot: {path} is listed as {listed.Problem ?? "playable"} with {maker.Stars.Get(listed.Key)} stars")) yield return f;
                yield break;
            }
            completed.Add(new AutoplayResult(made, scene.Time.TimeSinceStart - start));
            made++;
        }
    }

    /// <summary>Null when the code reads back to the puzzle's shape, seed and difficulty and its cut comes out the same.</summary>
    public static string? CheckCode(string? code, MadePuzzle puzzle)
    {
        var (shared, problem) = ShareCode.Read(code);
        if (shared == null) return "maker bot: the share code does not read: " + problem;
        if (!shared.Shape.Equals(puzzle.Shape) || shared.Seed != puzzle.Seed || shared.Difficulty != puzzle.Difficulty)
            return "maker bot: the share code holds another puzzle";
        var again = MakerCutter.Cut(shared.Shape, shared.Difficulty, shared.Seed, CancellationToken.None).Puzzle;
        if (again == null || !again.Cut.Tray.SequenceEqual(puzzle.Cut.Tray) || !again.Cut.Solution.SequenceEqual(puzzle.Cut.Solution))
            return "maker bot: the share code's cut came out differently";
        return null;
    }

    /// <summary>Clears the grid (answering its question), then drags the squares row by row and taps in the half squares.</summary>
    private IEnumerable<InputFrame> Paint(CMaker maker, CellShape shape)
    {
        if (!maker.canvas.IsEmpty)
        {
            yield return Tap(Screen(maker.pClear));
            if (maker.dialog.IsOpen) yield return Tap(Screen(maker.dialog.Yes));
        }
        int c0 = (MakerCanvas.Columns - shape.Width) / 2, r0 = (MakerCanvas.Rows - shape.Height) / 2;
        yield return Tap(Screen(maker.pTools[(int)PaintTool.Square]));
        for (int r = 0; r < shape.Height; r++)
            for (int c = 0; c < shape.Width; c++)
            {
                if (shape[c, r] != CellCodes.SQUARE || (c > 0 && shape[c - 1, r] == CellCodes.SQUARE)) continue;
                int end = c;
                while (end + 1 < shape.Width && shape[end + 1, r] == CellCodes.SQUARE) end++;
                pointer = Screen(maker.CellCentre(c0 + c, r0 + r));
                yield return new InputFrame(true, false, true, pointer, false);
                for (int k = c + 1; k <= end; k++)
                {
                    pointer = Screen(maker.CellCentre(c0 + k, r0 + r));
                    yield return new InputFrame(false, false, true, pointer, false);
                }
                yield return new InputFrame(false, true, false, pointer, false);
            }
        foreach (var t in new[] { PaintTool.LowerRight, PaintTool.LowerLeft, PaintTool.UpperRight, PaintTool.UpperLeft })
        {
            int code = MakerCanvas.CodeOf(t);
            bool any = false;
            for (int r = 0; r < shape.Height; r++)
                for (int c = 0; c < shape.Width; c++)
                {
                    if (shape[c, r] != code) continue;
                    if (!any) { yield return Tap(Screen(maker.pTools[(int)t])); any = true; }
                    yield return Tap(Screen(maker.CellCentre(c0 + c, r0 + r)));
                }
        }
    }

    /// <summary>A random silhouette the maker can cut: squares grown from one cell, some corners cut to half squares.</summary>
    public CellShape RandomShape()
    {
        while (true)
        {
            int w = MakerCanvas.Columns, h = MakerCanvas.Rows;
            var cells = new int[w * h];
            int target = rng.Next(8, 21);
            cells[(h / 2) * w + w / 2] = CellCodes.SQUARE;
            for (int n = 1; n < target;)
            {
                int i = rng.Next(cells.Length);
                if (cells[i] != 0) continue;
                int c = i % w, r = i / w;
                bool touches = (c > 0 && cells[i - 1] != 0) || (c < w - 1 && cells[i + 1] != 0) || (r > 0 && cells[i - w] != 0) || (r < h - 1 && cells[i + w] != 0);
                if (!touches) continue;
                cells[i] = CellCodes.SQUARE;
                n++;
            }
            // A square whose two filled neighbours meet at one corner may become the half square on that corner.
            for (int i = 0; i < cells.Length; i++)
            {
                if (cells[i] != CellCodes.SQUARE || rng.Next(3) != 0) continue;
                int c = i % w, r = i / w;
                bool up = r > 0 && cells[i - w] != 0, down = r < h - 1 && cells[i + w] != 0, left = c > 0 && cells[i - 1] != 0, right = c < w - 1 && cells[i + 1] != 0;
                int code = (up, down, left, right) switch
                {
                    (false, true, true, false) => CellCodes.TRIANGLE_2,
                    (false, true, false, true) => CellCodes.TRIANGLE_1,
                    (true, false, false, true) => CellCodes.TRIANGLE_3,
                    (true, false, true, false) => CellCodes.TRIANGLE_4,
                    _ => 0,
                };
                if (code != 0) cells[i] = code;
            }
            var shape = CellShape.Trimmed(w, h, cells);
            if (ShapeWord.Of(shape).CanCut) return shape;
        }
    }
}
