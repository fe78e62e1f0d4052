using Silhouette.Level;

namespace Silhouette.Puzzle;

/// <summary>
/// The 33 piece shapes, piece number = position + 1. Pieces never turn in play, so every orientation
/// a level needs is a shape of its own.
/// </summary>
public static class PieceSet
{
    public static readonly string[] Art =
    {
        "#",            // 1  square
        "##",           // 2  domino
        "#|#",          // 3  standing domino
        "###",          // 4  bar of three
        "#|#|#",        // 5  standing bar of three
        "##|##",        // 6  block
        "/",            // 7  half square, lower right
        "\\",           // 8  half square, lower left
        "7",            // 9  half square, upper right
        "F",            // 10 half square, upper left
        "#.|##",        // 11 corner
        ".#|##",        // 12 corner
        "##|#.",        // 13 corner
        "##|.#",        // 14 corner
        "/#",           // 15 ramp up
        "#\\",          // 16 ramp down
        "/##\\",        // 17 dome
        "7F",           // 18 funnel
        "/\\|##",       // 19 house
        "/\\",          // 20 peak
        "/#|7#",        // 21 arrow left
        "./|/#",        // 22 big slope up
        "\\.|#\\",      // 23 big slope down
        "/F",           // 24 parallelogram leaning right
        "7\\",          // 25 parallelogram leaning left
        "####",         // 26 long bar
        "7##F",         // 27 hull
        "#F",           // 28 overhang right
        "7#",           // 29 overhang left
        "/|#",          // 30 wedge right
        "\\|#",         // 31 wedge left
        "\\|F",        // 32 arrowhead right
        "/|7",          // 33 arrowhead left
    };

    public static readonly Shape[] Shapes = Art.Select(Shape.Parse).ToArray();

    public const int Count = CellCodes.TILES_COUNT;

    /// <summary>Piece <paramref name="piece"/> (1-based).</summary>
    public static Shape Of(int piece) => Shapes[piece - 1];

    /// <summary>True for the four single half squares.</summary>
    public static bool IsHalfSquare(int piece) => Shapes[piece - 1].Halves == 1;

    /// <summary>
    /// The piece masks as the game loads them from the bundle (width, height, then the codes in reading
    /// order), for reading or playing a map without a bundle at hand.
    /// </summary>
    public static List<int[]> Masks() =>
        Shapes.Select(s => new[] { s.W, s.H }.Concat(Enumerable.Range(0, s.W * s.H).Select(i => s[i % s.W, i / s.W])).ToArray()).ToList();
}
