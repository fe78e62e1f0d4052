/*
 * Checks the maker's parts that need no screen: the canvas with its undo steps, the verdict on a
 * shape, share codes, file names for levels and the stars file. Shapes are written as text, with
 * rows split by a bar and empty outer rows and columns trimmed, so a drawing's place on the grid
 * does not show in the expected text. The readers of codes and stars are also fed random bytes and
 * text, because both take input from outside the program.
 */
using CsCheck;
using Silhouette.Maker;
using Silhouette.Platform;

namespace Silhouette.Tests.Maker;

/// <summary>The maker's painting grid, its live word, the share code and the stars file.</summary>
public class MakerModelTests
{
    [Fact]
    public void A_drag_is_one_stroke_that_undo_and_redo_take_whole()
    {
        var canvas = new MakerCanvas();
        canvas.BeginStroke();
        for (int c = 0; c < 4; c++) canvas.Paint(c, 2, PaintTool.Square);
        canvas.Paint(1, 2, PaintTool.LowerLeft);   // painted over within the stroke
        canvas.EndStroke();
        canvas.Paint(5, 5, PaintTool.UpperRight);
        // The squares lie in row 2, columns 0 to 3, and the single half square at column 5, row 5.
        // Trimming leaves columns 0 to 5 and rows 2 to 5, hence six by four.
        Assert.Equal("#\\##..|......|......|.....7", canvas.Shape().ToString());

        Assert.True(canvas.Undo());
        Assert.Equal("#\\##", canvas.Shape().ToString());
        // The four squares and the repainted one go in one step, because they lie between
        // BeginStroke and EndStroke. The paint at 5, 5 was made outside a stroke and counted as a
        // step of its own.
        Assert.True(canvas.Undo());
        Assert.True(canvas.IsEmpty);
        Assert.False(canvas.Undo());
        Assert.True(canvas.Redo());
        Assert.Equal("#\\##", canvas.Shape().ToString());

        // A new stroke drops what could be redone; a stroke that changes nothing leaves no step.
        canvas.Paint(0, 0, PaintTool.Eraser);
        // Cell 0, 0 was empty already, so erasing it changes nothing and the undone half square
        // can still be redone.
        Assert.True(canvas.CanRedo);
        canvas.Paint(0, 2, PaintTool.Eraser);
        Assert.False(canvas.CanRedo);
        canvas.Clear();
        Assert.True(canvas.IsEmpty);
        Assert.True(canvas.Undo());
        // Clear is a step like a stroke. The shape it gives back lacks the square erased at column
        // 0, so the text now starts with the half square.
        Assert.Equal("\\##", canvas.Shape().ToString());
        canvas.Paint(-1, 0, PaintTool.Square);
        canvas.Paint(MakerCanvas.Columns, 0, PaintTool.Square);
        // Cells just outside the grid, on the left and on the right, are ignored.
        Assert.Equal("\\##", canvas.Shape().ToString());
    }

    [Theory]
    [InlineData("", ShapeProblem.Empty)]
    [InlineData("####", ShapeProblem.TooFewCells)]
    [InlineData("#####", ShapeProblem.None)]
    [InlineData("/##\\|####", ShapeProblem.None)]
    [InlineData("###.##", ShapeProblem.NotConnected)]
    // Corner to corner only: squares that share a point do not hold together.
    [InlineData("##..|##..|..##|..##", ShapeProblem.NotConnected)]
    // Two half squares back to back in one cell touch along nothing.
    [InlineData("##|#/|F#", ShapeProblem.NotConnected)]
    // A half square whose empty half is shut in by squares on both its sides.
    [InlineData("###|#/#|###", ShapeProblem.TriangleHole)]
    [InlineData("####|#/##|####", ShapeProblem.TriangleHole)]
    // A hole of a whole cell is allowed; an empty half open to the outside too.
    [InlineData("###|#.#|###", ShapeProblem.None)]
    [InlineData("###/|####", ShapeProblem.None)]
    [InlineData("############|############|############|############", ShapeProblem.TooLarge)]
    public void The_live_word_names_what_stands_in_the_way(string art, ShapeProblem problem)
    {
        var word = ShapeWord.Of(CellShape.Parse(art));
        Assert.Equal(problem, word.Problem);
        // An empty shape is asked for paint and has no count. The fragment " cell" matches both
        // the singular and the plural.
        Assert.Contains(word.Cells == 0 ? "Paint" : word.Cells + " cell", word.Text);
    }

    /// <summary>
    /// The seed uses the top bit of its 32 and the title has a letter outside ASCII, so a reader
    /// that loses either fails on this puzzle.
    /// </summary>
    private static readonly SharedPuzzle Roof = new(CellShape.Parse("./##\\|######|##..##"), 0xDEADBEEF, MakerDifficulty.Hard, "Zürich roofs");

    [Fact]
    public void A_code_reads_back_as_the_puzzle_it_was_made_of_and_is_short()
    {
        var code = ShareCode.Write(Roof);
        Assert.StartsWith(ShareCode.Prefix, code);
        Assert.InRange(code.Length, 20, 60);
        // Blanks around the code and a line break inside it are ignored, as when a message has
        // wrapped the text.
        var (p, problem) = ShareCode.Read("  " + code[..10] + "\n" + code[10..] + " ");
        Assert.Null(problem);
        Assert.Equal(Roof.Shape, p!.Shape);
        Assert.Equal((Roof.Seed, Roof.Difficulty, Roof.Title), (p.Seed, p.Difficulty, p.Title));
    }

    [Theory]
    [InlineData(null, "no text")]
    [InlineData("", "Copy a puzzle code")]
    [InlineData("hello", "not a puzzle code")]
    [InlineData("SIL-****", "letters")]
    [InlineData("SIL-AAAA", "cut short")]
    public void A_bad_code_gets_one_line(string? text, string says)
    {
        var (p, problem) = ShareCode.Read(text);
        Assert.Null(p);
        Assert.Contains(says, problem);
        Assert.DoesNotContain("\n", problem!);
    }

    [Fact]
    public void A_code_with_any_character_changed_or_dropped_is_refused()
    {
        var code = ShareCode.Write(Roof);
        for (int i = ShareCode.Prefix.Length; i < code.Length; i++)
        {
            // The new character must differ from the old one, so an A becomes a B and the rest
            // become an A.
            var changed = code[..i] + (code[i] == 'A' ? 'B' : 'A') + code[(i + 1)..];
            Assert.Null(ShareCode.Read(changed).Puzzle);
            Assert.Null(ShareCode.Read(code.Remove(i, 1)).Puzzle);
        }
        // This text is longer than MaxChars whatever the code's own length.
        Assert.Null(ShareCode.Read(code + new string('A', ShareCode.MaxChars)).Puzzle);
    }

    /// <summary>A code whose fields are out of range but whose sum is right: the fields are checked, not only the sum.</summary>
    [Theory]
    [InlineData(2, 0x21, 0, "newer version")]
    [InlineData(1, 0xC1, 0, "larger than the maker")]
    [InlineData(1, 0x18, 0, "larger than the maker")]
    [InlineData(1, 0x21, 9, "difficulty")]
    public void A_well_summed_code_with_a_field_out_of_range_is_refused(int version, int size, int difficulty, string says)
    {
        var body = new List<byte> { (byte)version, (byte)size };
        // The size byte holds width less one in its high half and height less one in its low half:
        // 0x21 is 3 by 2, 0xC1 is 13 wide, and 0x18 is 9 high.
        int w = (size >> 4) + 1, h = (size & 15) + 1;
        int n = Math.Min(w * h, 96);
        // Six kinds of cell take about 2.585 bits each, packed together as one number: 6 cells
        // need 15.5 bits, so 2 bytes. The length must fit the size, or the code would be refused
        // for that and not for the field under test.
        body.AddRange(new byte[(int)Math.Ceiling(n * Math.Log2(6) / 8)]);
        body.AddRange(new byte[] { 0, 0, 0, 1, (byte)difficulty, 0 });
        var (p, problem) = ShareCode.Read(Encode(body));
        Assert.Null(p);
        Assert.Contains(says, problem);
    }

    private static string Encode(List<byte> body)
    {
        // The sum covers the body alone and follows it, high byte first. It is added to the
        // caller's own list, so a list can be encoded once only.
        uint crc = ShareCode.Crc32(body.ToArray());
        body.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        return ShareCode.Prefix + Convert.ToBase64String(body.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    [Fact]
    public void The_code_reader_never_throws_and_what_it_takes_writes_back_the_same()
    {
        var shapes = Gen.Select(Gen.Int[1, MakerCanvas.Columns], Gen.Int[1, MakerCanvas.Rows]).SelectMany((w, h) =>
            Gen.Int[0, 5].Array[w * h].Select(digits => CellShape.Trimmed(w, h, digits.Select(d => new[] { 0, 1, 4, 3, 5, 2 }[d]).ToArray())));
        var puzzles = Gen.Select(shapes, Gen.UInt, Gen.Int[0, 3], Gen.String, (s, seed, d, t) => (s, seed, d, t));
        // Real codes, damaged codes and plain noise, summed right or not.
        var texts = Gen.OneOf(
            Gen.String,
            Gen.Byte.Array[0, 200].Select(b => ShareCode.Prefix + Convert.ToBase64String(b).TrimEnd('=')),
            Gen.Byte.Array[0, 200].Select(b => Encode(b.ToList())),
            Gen.Select(puzzles, Gen.Int[0, 300], Gen.Char, (p, at, ch) =>
            {
                // Trimming a grid of empty cells leaves width 0, which has no puzzle to write.
                if (p.s.Width == 0) return "SIL-";
                var code = ShareCode.Write(new SharedPuzzle(p.s, p.seed, (MakerDifficulty)p.d, p.t));
                // The position is drawn up to 300 and brought into the code's length here, so the
                // prefix can be hit as well.
                at %= code.Length;
                return code[..at] + ch + code[(at + 1)..];
            }));
        texts.Sample(text =>
        {
            var (p, problem) = ShareCode.Read(text);
            // Exactly one of the two is set: a puzzle or a reason.
            Assert.True((p == null) != (problem == null));
            if (p != null)
            {
                Assert.True(ShapeWord.Of(p.Shape).CanCut);
                // The shape is copied over so that this line compares the seed, difficulty and
                // title; the next one compares the shape.
                Assert.Equal(p, ShareCode.Read(ShareCode.Write(p)).Puzzle! with { Shape = p.Shape });
                Assert.Equal(p.Shape, ShareCode.Read(ShareCode.Write(p)).Puzzle!.Shape);
            }
        }, iter: 20_000);
    }

    [Theory]
    [InlineData("My House", "my-house.tmx")]
    [InlineData("  Zürich // roofs!! ", "zurich-roofs.tmx")]
    [InlineData("../../etc/passwd", "etc-passwd.tmx")]
    [InlineData("...", "my-puzzle.tmx")]
    [InlineData("日本", "my-puzzle.tmx")]
    [InlineData("CON", "con-level.tmx")]
    [InlineData("a very long title that goes on and on and on", "a-very-long-title-that-goes-on-and-on-an.tmx")]
    public void A_title_makes_a_plain_file_name(string title, string name)
    {
        // Accents are dropped, other runs of characters become one dash, and dashes at the ends
        // go. A name with nothing left gets a default, CON is altered because Windows reserves it,
        // and the long title stops at 40 characters before the extension.
        Assert.Equal(name, MyLevels.SafeFileName(title));
    }

    [Fact]
    public void A_free_name_never_takes_one_that_is_there()
    {
        using var dir = new TempDir();
        Assert.Equal("roof.tmx", MyLevels.FreeName(dir.Path, "roof.tmx"));
        File.WriteAllText(Path.Combine(dir.Path, "roof.tmx"), "");
        // The link's target does not exist, yet its name is taken, so the search must go on to 3.
        File.CreateSymbolicLink(Path.Combine(dir.Path, "roof-2.tmx"), "/nonexistent");
        Assert.Equal("roof-3.tmx", MyLevels.FreeName(dir.Path, "roof.tmx"));
    }

    [Fact]
    public void Stars_rise_only_and_survive_a_new_start_but_not_damage()
    {
        using var dir = new TempDir();
        var files = new FileStore(dir.Path);
        var book = new StarsBook(files);
        book.Load();
        string a = MyLevels.KeyOf("a"u8), b = MyLevels.KeyOf("b"u8);
        // -1 means no result is kept, which differs from zero stars.
        Assert.Equal(-1, book.Get(a));
        Assert.True(book.Raise(a, 2));
        Assert.False(book.Raise(a, 1));
        Assert.True(book.Raise(b, 3));
        // Four would be a rise from three, so it is the upper bound that refuses it.
        Assert.False(book.Raise(b, 4));

        // A second book over the same folder sees both values, so Raise itself writes the file.
        var again = new StarsBook(files);
        again.Load();
        Assert.Equal((2, 3), (again.Get(a), again.Get(b)));

        var path = Path.Combine(dir.Path, StarsBook.FileName);
        var bytes = File.ReadAllBytes(path);
        bytes[8] ^= 1;
        File.WriteAllBytes(path, bytes);
        // One flipped bit makes the whole file unusable. The book had 2 for this key before, so a
        // failed load must also empty what was in memory.
        again.Load();
        Assert.NotNull(again.Problem);
        Assert.Equal(-1, again.Get(a));
    }

    [Fact]
    public void The_stars_reader_takes_any_bytes_without_throwing()
    {
        Gen.Byte.Array[0, 400].Sample(bytes =>
        {
            var into = new Dictionary<string, int>();
            // Bytes may be refused or taken, but whatever is taken must be a star count from 0 to
            // 3.
            if (StarsBook.TryParse(bytes, into)) Assert.All(into.Values, s => Assert.InRange(s, 0, 3));
        }, iter: 5_000);
    }
}
