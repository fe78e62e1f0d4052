/*
 * Times two pieces of level logic without a scene: turning a map's XML into a level plan, and
 * testing drops on the logic board. Setup writes the map text and fills the board once, then runs
 * both benchmarks as a check, so a level that does not behave stops the run instead of giving
 * figures for the wrong work. Calls of CheckBoard10x8 share one board, so each has to leave it as
 * it found it.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Silhouette.Board;
using Silhouette.Level;

namespace Silhouette.Bench;

/// <summary>Reading and interpreting a typical map; the placement rule on a 10 × 8 grid.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBench
{
    /// <summary>
    /// These ids must agree with the gids TypicalMap writes: its frame tileset starts at 84, and 84
    /// + 11 = 95 is its lowest pattern cell.
    /// </summary>
    private static readonly BoardConfig Config = new(firstTileID: 1, firstFrameID: 84, firstPatternID: 95);
    private string mapText = "";
    private CBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        mapText = TypicalMap();
        board = new CBoard();
        board.BuildGrid(10, 8);
        // Triangles go to 3, 10, 17 and so on up to 73: eleven of the 80 cells.
        for (int i = 0; i < 80; i++) board.InitLogicItem(i % 7 == 3 ? CBoard.TRIANGLE_2 : CBoard.SQUARE, i);
        // Width, height, then the cells row by row.
        board.pTilesLogic.Add(new[] { 3, 2, 1, 1, 1, 0, 1, 0 });          // a T of squares
        board.pTilesLogic.Add(new[] { 2, 2, 1, 4, 2, 1 });                // squares with two halves
        board.pTilesLogic.Add(new[] { 4, 1, 1, 1, 1, 1 });                // a straight four
        if (!CheckBoard10x8() || ParseAndInterpret().Pieces.Count != 8)
            throw new InvalidOperationException("the benchmark's level does not play as intended");
    }

    /// <summary>A map as the content tool writes them: 66 piece and hint tilesets, a frame tileset, 48 cells and their frame.</summary>
    private static string TypicalMap()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"12\" height=\"22\" tilewidth=\"44\" tileheight=\"44\" infinite=\"0\" nextobjectid=\"100\">\n");
        for (int n = 1; n <= 33; n++)
        {
            sb.Append($" <tileset firstgid=\"{2 * n - 1}\" name=\"klocki_{n}_m\" tilewidth=\"132\" tileheight=\"88\" tilecount=\"1\" columns=\"0\">\n  <image width=\"132\" height=\"88\" source=\"../sprites/pieces/klocki_{n}_m.png\"/>\n </tileset>\n");
            sb.Append($" <tileset firstgid=\"{2 * n}\" name=\"klocki_{n}\" tilewidth=\"132\" tileheight=\"88\" tilecount=\"1\" columns=\"0\">\n  <image width=\"132\" height=\"88\" source=\"../sprites/hints/klocki_{n}.png\"/>\n </tileset>\n");
        }
        sb.Append(" <tileset firstgid=\"84\" name=\"frames\" tilewidth=\"44\" tileheight=\"44\" tilecount=\"33\" columns=\"11\">\n  <image source=\"../sprites/frames.png\" width=\"484\" height=\"132\"/>\n </tileset>\n");
        sb.Append(" <objectgroup id=\"1\" name=\"pattern\">\n");
        int id = 1;
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 8; c++)
            {
                // r + c is at most 12, so only the diagonal r + c = 4 gets 11 (gid 95): 5 cells,
                // against 43 with 13 (gid 97).
                int f = (r + c) % 9 == 4 ? 11 : 13;
                sb.Append($"  <object id=\"{id++}\" gid=\"{84 + f}\" x=\"{88 + 44 * c}\" y=\"{176 + 44 * r}\" width=\"44\" height=\"44\"/>\n");
            }
        for (int c = 0; c < 10; c++)
        {
            sb.Append($"  <object id=\"{id++}\" gid=\"{84 + 1}\" x=\"{44 + 44 * c}\" y=\"132\" width=\"44\" height=\"44\"/>\n");
            sb.Append($"  <object id=\"{id++}\" gid=\"{84 + 23 + 1}\" x=\"{44 + 44 * c}\" y=\"440\" width=\"44\" height=\"44\"/>\n");
        }
        sb.Append(" </objectgroup>\n <objectgroup id=\"2\" name=\"pieces\">\n");
        for (int k = 0; k < 8; k++)
        {
            // n runs from 1 to 29 in fours and gives two objects each (n = 5: gids 9 and 10), 16
            // in all, from which Setup expects 8 pieces.
            int n = 1 + 4 * k;
            sb.Append($"  <object id=\"{id++}\" gid=\"{2 * n - 1}\" x=\"{20 + 90 * (k % 4)}\" y=\"{600 + 100 * (k / 4)}\" width=\"132\" height=\"88\"/>\n");
            sb.Append($"  <object id=\"{id++}\" gid=\"{2 * n}\" x=\"{88 + 44 * k}\" y=\"{220 + 44 * (k % 3)}\" width=\"132\" height=\"88\"/>\n");
        }
        sb.Append(" </objectgroup>\n</map>\n");
        return sb.ToString();
    }

    [Benchmark]
    public LevelPlan ParseAndInterpret()
    {
        var xml = Serializer.DeserializeString<XMLLevelReader>(mapText, "maps/bench");
        return MapInterpreter.Interpret(xml, Config, "maps/bench");
    }

    /// <summary>Three drops that fit, one misfit, a completion check and the lifts, on a 10 × 8 grid.</summary>
    [Benchmark]
    public bool CheckBoard10x8()
    {
        bool ok = board.CheckBoard(0, 0, 0, 0);
        ok &= board.CheckBoard(2, 1, 4, 5);
        ok &= board.CheckBoard(1, 2, 6, 2);
        // Same shape and position as the first drop, which still lies there, so it must be
        // refused; this only holds before the lifts.
        ok &= !board.CheckBoard(0, 3, 0, 0);
        ok &= !board.CheckEndGame();
        // Without these lifts the next call's first drop would be refused. The &= above does not
        // short-circuit, so a failed check still gets here.
        board.RemoveTileFromBoard(0);
        board.RemoveTileFromBoard(1);
        board.RemoveTileFromBoard(2);
        return ok;
    }
}
