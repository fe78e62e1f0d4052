using System.Text;
using CsCheck;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Tests.Fuzz;

/// <summary>
/// Map files and piece masks as a careless editor, a broken download or a hostile file might leave
/// them. Each either loads into something the board can build, or is refused with a message naming
/// the file; nothing else escapes the loader.
/// </summary>
public class ContentFuzzTests
{
    private static readonly BoardConfig Config = new(firstTileID: 1, firstFrameID: 67, firstPatternID: 78);
    private static readonly ResourceBundle Bundle = ResourceBundle.Default();

    /// <summary>Every map and mask the game ships, as text.</summary>
    private static readonly string[] Maps = Enumerable.Range(1, 100)
        .Select(n => Bundle.LoadText(LevelOrder.MapResourceName(n))).OfType<string>().ToArray();
    private static readonly string[] Masks = Enumerable.Range(1, CBoard.TILES_COUNT)
        .Select(n => Bundle.LoadText(PieceMasks.ResourceName(n))).OfType<string>().ToArray();

    /// <summary>One edit of a text: what, where (as a fraction of the length), how much, and a value.</summary>
    internal readonly record struct Edit(int Kind, double At, int Length, int Value);

    private static readonly string Junk = "<>/=\"'& \n\t\0-+0123456789xygidmapobjectgroupileset_m;#[]!?é\u2028\uFFFF";

    internal static readonly Gen<Edit[]> Edits =
        Gen.Select(Gen.Int[0, 8], Gen.Double[0, 1], Gen.Int[1, 60], Gen.Int, (k, at, len, v) => new Edit(k, at, len, v)).Array[1, 5];

    internal static string Apply(string text, Edit[] edits)
    {
        var sb = new StringBuilder(text);
        foreach (var e in edits)
        {
            if (sb.Length == 0) sb.Append('<');
            int at = Math.Min(sb.Length - 1, (int)(e.At * sb.Length));
            if (e.Kind >= 7)
            {
                // Aim at the objects: a map's tilesets come first and would draw most of the edits.
                int objects = sb.ToString().IndexOf("<objectgroup", StringComparison.Ordinal);
                if (objects >= 0) at = objects + (int)(e.At * (sb.Length - objects - 1));
            }
            int len = Math.Min(e.Length, sb.Length - at);
            switch (e.Kind)
            {
                case 0: sb.Remove(at, len); break;
                case 1: sb.Insert(at, sb.ToString(at, len)); break;
                case 2: sb[at] = Junk[(e.Value & int.MaxValue) % Junk.Length]; break;
                case 3: sb.Length = at; break;
                case 4 or 7 or 8:
                    // A number where one was: the same digits' place gets any 32-bit value, or one past it.
                    int d = IndexOfDigit(sb, at);
                    if (d < 0) break;
                    int end = d;
                    while (end < sb.Length && char.IsAsciiDigit(sb[end])) end++;
                    sb.Remove(d, end - d).Insert(d, (e.Value % 7 == 0 ? (long)e.Value * 10 : e.Value).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case 5: sb.Insert(at, Junk[(e.Value & int.MaxValue) % Junk.Length]); break;
                default:
                    // Swap two stretches, as a bad merge does to lines.
                    int other = (int)((uint)e.Value % (uint)sb.Length);
                    int olen = Math.Min(len, sb.Length - other);
                    if (other >= at + len || other + olen <= at)
                    {
                        string a = sb.ToString(at, len), b = sb.ToString(other, olen);
                        if (at < other) { sb.Remove(other, olen).Insert(other, a); sb.Remove(at, len).Insert(at, b); }
                        else { sb.Remove(at, len).Insert(at, b); sb.Remove(other, olen).Insert(other, a); }
                    }
                    break;
            }
        }
        return sb.ToString();
    }

    private static int IndexOfDigit(StringBuilder sb, int from)
    {
        for (int i = from; i < sb.Length; i++)
            if (char.IsAsciiDigit(sb[i])) return i;
        return -1;
    }

    /// <summary>Reads and interprets a map text as the board does; true when it would build a level.</summary>
    private static bool LoadsOrIsRefused(string text)
    {
        const string name = "maps/fuzzed";
        XMLLevelReader map;
        try
        {
            map = Serializer.DeserializeString<XMLLevelReader>(text, name);
        }
        catch (MapReadException e)
        {
            Assert.StartsWith(name + ":", e.Message);
            return false;
        }
        LevelPlan plan;
        try
        {
            plan = MapInterpreter.Interpret(map, Config, name);
        }
        catch (MapContentException e)
        {
            Assert.Contains(name, e.Message);
            return false;
        }

        // What is accepted is buildable: a grid of sensible size, every cell inside it, every piece a known shape.
        Assert.InRange(plan.iBoardW, 1, MapInterpreter.MaxGridCells);
        Assert.InRange((long)plan.iBoardW * plan.iBoardH, 1, MapInterpreter.MaxGridCells);
        foreach (var p in plan.PatternGroup)
            if (p.IsPatternCell) Assert.InRange(p.CellIndex, 0, plan.iBoardW * plan.iBoardH - 1);
        Assert.All(plan.Pieces, p => Assert.InRange(p.SpriteId, 0, CBoard.TILES_COUNT - 1));
        Assert.All(plan.Hints, h => Assert.InRange(h.SpriteId, 0, CBoard.TILES_COUNT - 1));
        return true;
    }

    [Fact]
    public void The_shipped_maps_and_masks_are_all_there_to_be_mutated()
    {
        Assert.Equal(100, Maps.Length);
        Assert.Equal(CBoard.TILES_COUNT, Masks.Length);
        Assert.All(Maps, m => Assert.True(LoadsOrIsRefused(m)));
    }

    [Fact]
    public void A_mutated_map_loads_or_is_refused_with_its_name()
    {
        int loaded = 0, total = 0;
        Gen.Select(Gen.Int[0, Maps.Length - 1], Edits).Sample((index, edits) =>
        {
            if (LoadsOrIsRefused(Apply(Maps[index], edits))) Interlocked.Increment(ref loaded);
            Interlocked.Increment(ref total);
        }, iter: 1500);
        // Both outcomes are exercised: the mutations are neither all harmless nor all fatal.
        Assert.InRange(loaded, 1, total - 1);
    }

    /// <summary>Documents built from map-like pieces: the right names in any nesting, with any attribute values.</summary>
    private static readonly Gen<string> RandomXml = Gen.Recursive<string>((depth, self) =>
    {
        var names = Gen.OneOf<string>("map", "tileset", "objectgroup", "object", "image", "m:map", "properties");
        var value = Gen.OneOf(Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.OneOf<string>("", " 12 ", "+7", "-0", "1e3", "0x10", "klocki_5_m", "klocki_40", "&amp;", "&lt;", "9999999999"),
            Gen.String[0, 8]);
        var attr = Gen.Select(Gen.OneOf<string>("gid", "x", "y", "firstgid", "name", "tilewidth", "xmlns", "xmlns:m"), value,
            (n, v) => $" {n}=\"{System.Security.SecurityElement.Escape(v)}\"");
        var children = depth >= 4 ? Gen.Const("") : self.Array[0, 4].Select(a => string.Concat(a));
        return Gen.Select(names, attr.Array[0, 4], children, Gen.Bool,
            (n, a, c, empty) => empty && c.Length == 0 ? $"<{n}{string.Concat(a)}/>" : $"<{n}{string.Concat(a)}>{c}</{n}>");
    });

    [Fact]
    public void Random_xml_loads_or_is_refused_with_its_name()
    {
        Gen.Select(RandomXml, Gen.OneOf<string>("", "<?xml version=\"1.0\"?>", "<!DOCTYPE map [<!ENTITY e \"x\">]>", "\uFEFF"), Gen.Int[0, 3])
            .Sample((doc, prolog, cut) =>
            {
                var text = prolog + doc;
                LoadsOrIsRefused(cut == 0 ? text[..(text.Length / 2)] : text);
            }, iter: 1500);
    }

    [Fact]
    public void Random_text_loads_or_is_refused_with_its_name()
    {
        Gen.String[0, 400].Sample(text => { LoadsOrIsRefused(text); }, iter: 1000);
        Gen.Char["<>/=\" mapobject"].Array[0, 200].Select(c => new string(c)).Sample(text => { LoadsOrIsRefused(text); }, iter: 1000);
    }

    /// <summary>Parses a mask text; an accepted mask has its size and only cell codes.</summary>
    private static void MaskLoadsOrIsRefused(string text)
    {
        const string name = "Masks/fuzzed";
        int[] mask;
        try
        {
            mask = PieceMasks.Parse(text, name);
        }
        catch (MaskFormatException e)
        {
            Assert.Contains(name, e.Message);
            return;
        }
        Assert.True(mask.Length >= 2);
        Assert.True(mask[0] >= 1 && mask[1] >= 1);
        Assert.Equal(2 + (long)mask[0] * mask[1], mask.Length);
        for (int i = 2; i < mask.Length; i++) Assert.InRange(mask[i], 0, 5);
    }

    [Fact]
    public void Any_mask_text_loads_or_is_refused_with_its_name()
    {
        Gen.Select(Gen.Int[0, Masks.Length - 1], Edits).Sample((index, edits) => MaskLoadsOrIsRefused(Apply(Masks[index], edits)), iter: 1500);
        Gen.String[0, 100].Sample(MaskLoadsOrIsRefused, iter: 500);
        // Sizes that would ask for a huge mask from a short text must be refused, not allocated.
        Gen.Select(Gen.Int, Gen.Int, Gen.Int[0, 6].Array[0, 12], (w, h, codes) => $"{w} {h} {string.Join(' ', codes)}")
            .Sample(MaskLoadsOrIsRefused, iter: 1000);
    }
}
