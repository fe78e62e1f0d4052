namespace ContentForge.Levels;

/// <summary>One level's silhouette, in play order. Figurative ones carry the name a player should see in them.</summary>
public sealed record Design(string Name, bool Figurative, string Art, bool Breather = false);

/// <summary>
/// The hundred silhouettes, listed in play order (entry N − 1 is level N, written to the map that level N plays).
/// Glyphs as in <see cref="Shape"/>: '#' square, '/' lower-right, '\' lower-left, '7' upper-right, 'F' upper-left half.
/// </summary>
public static class Designs
{
    private static Design F(string name, string art) => new(name, true, art);
    private static Design A(string name, string art) => new(name, false, art);

    public static readonly Design[] All =
    {
        // 1–10: two to four pieces.
        F("house", @"
./\.
/##\
.##."),
        F("tent", @"
./\.
/##\"),
        F("fish", @"
/#\/
7#F7"),
        F("sailboat", @"
.\..
.#\.
7##F"),
        F("traffic cone", @"
./\.
.##.
####"),
        F("letter T", @"
###
.#.
.#."),
        F("gem", @"
/##\
7##F
.7F."),
        F("bowl", @"
####
7##F"),
        F("arrow", @"
..\.
###\
###F
..F."),
        F("pyramid", @"
../\..
./##\.
/####\"),

        // 11–90: four to six pieces.
        F("letter L", @"
#...
#...
#...
####"),
        F("pine tree", @"
../\..
./##\.
./##\.
/####\
..##.."),
        F("rocket", @"
./\.
.##.
.##.
/##\"),
        F("car", @"
./##\..
#######
.#...#."),
        F("letter A", @"
./\.
/F7\
####
#..#"),
        A("steps", @"
...#
..##
.###
####"),
        F("cat's head", @"
\../
####
####
7##F"),
        F("letter E", @"
###
#..
##.
#..
###"),
        F("mushroom", @"
./##\.
/####\
7####F
..##.."),
        F("duck", @"
.##...
7##...
.####/
..###."),
        F("heart", @"
/\/\
####
7##F
.7F."),
        F("ice lolly", @"
/#\
###
###
.#.
.#."),
        F("digit 1", @"
./#
/##
..#
..#
.###"),
        F("church", @"
/\....
##....
##./\.
##/##\
######"),
        A("zigzag", @"
##..
.##.
..##
.##."),
        F("pennant", @"
#\
#F
#.
#."),
        F("key", @"
##....
#####/
##..#."),
        F("letter H", @"
#..#
####
#..#
#..#"),
        F("snail", @"
/##\..
####.\
7##F.#
######"),
        A("chevron", @"
7\..
.7\.
./F.
/F.."),
        F("umbrella", @"
./##\.
/####\
..#...
..#/.."),
        A("step pyramid small", @"
..##..
.####.
######"),
        F("digit 7", @"
####
..#F
.#F.
.#.."),
        F("crown", @"
\./\./
######
######"),
        A("hourglass", @"
####
7##F
/##\
####"),
        F("tulip", @"
\/\/
7##F
.##.
.#.."),
        F("bell", @"
.##.
.##.
/##\
####
.7F."),
        F("letter Z", @"
####
..#F
.#F.
####"),
        F("lighthouse", @"
./\.
.##.
.##.
/##\
####"),
        A("terraces", @"
##....
####..
######
..####"),
        F("cross", @"
.#.
###
.#.
.#."),
        F("mug", @"
###.
####
###F
###."),
        F("dog", @"
#\.....
####..#
.######
.#...#."),
        F("letter M", @"
#\./#
#7#F#
#...#"),
        A("stacked arrows", @"
./\.
/##\
.##.
/##\
.##."),
        F("axe", @"
.##\
####
.##F
.#..
.#..
.#.."),
        F("castle", @"
#.#.#
#####
##.##"),
        F("digit 4", @"
..#
./#
/##
###
..#"),
        F("watering can", @"
.##..\
####.#
######
7##F.."),
        A("bowtie", @"
\../
#\/#
#F7#
F..7"),
        F("bottle", @"
.#.
.#.
/#\
###
###"),
        F("turtle", @"
./##\.
/####\
#.##.#"),
        F("letter K", @"
#./
#/.
#\.
#.\"),
        F("train engine", @"
#.....
#.####
######
#.#..#"),
        A("butterfly wings", @"
\../
#\/#
#/\#"),
        F("tooth", @"
/##\
####
####
#F7#"),
        F("table", @"
#####
.#.#.
.#.#."),
        F("digit 2", @"
/#\
..#
###
#..
###"),
        F("ship", @"
..#...
.###..
######
7####F"),
        A("diamond ring", @"
./\.
/##\
7##F
.7F."),
        F("cactus", @"
..#..
#.#..
#.#.#
###.#
..###
..#.."),
        F("pear", @"
..\.
.##.
.##.
/##\
####
7##F"),
        F("lamp", @"
./##\.
/####\
..##..
.####."),
        F("letter Y", @"
7\./F
.7#F.
..#..
..#.."),
        A("ribbon", @"
#\..
##\.
.##\
..##"),
        F("chair", @"
#..
#..
###
#.#"),
        F("giraffe", @"
##..
.#..
.#..
.###
.#.#
.#.#"),
        F("letter N", @"
#\.#
##\#
#7##
#.7#"),
        F("elephant", @"
.####.
######
#.##.#
#.#..#"),
        A("arch", @"
/##\
####
#..#
#..#"),
        F("digit 3", @"
###
..#
.##
..#
###"),
        F("tower crane", @"
######
#....#
#.....
#.....
##...."),
        F("plane", @"
..#..
..#..
/###\
..#..
.###."),
        A("twin peaks", @"
./\/\.
/####\"),
        F("pencil", @"
####\
####F"),
        F("sword", @"
..#..
..#..
..#..
/###\
..#.."),
        F("penguin", @"
.##.
7##.
/##\
####
####
7##F"),
        A("comb", @"
#####
#.#.#"),
        F("candle", @"
.\.
.#.
###
###
###"),
        F("boot", @"
##..
##..
##..
###\
####"),
        F("letter W", @"
#...#
#.#.#
7F.7F"),
        A("offset blocks", @"
###..
###..
..###
..###"),
        F("tree", @"
/##\
####
7##F
.#..
.#.."),
        F("digit 5", @"
####
#...
###\
...#
###F"),
        F("snowman", @"
.##.
/##\
7##F
/##\
####
7##F"),
        A("octagon", @"
/##\
####
7##F"),
        F("teapot", @"
.\...
.##..
####/
####.
.##.."),
        F("letter V", @"
7\../F
.7\/F.
..7F.."),
        F("flag", @"
####
####
#...
#...
#..."),
        F("swan", @"
##...
.#...
.#.#/
.####
.7##F"),

        // 91–100: seven to nine pieces.
        F("steam train", @"
.#....##
.#....##
########
########
.7F..7F."),
        F("castle with towers", @"
/\.../\
##.#.##
#######
###.###"),
        F("letter X", @"
7\./F
.7#F.
./#\.
/F.7\"),
        F("four-point star", @"
../\..
..##..
/####\
7####F
..##..
..7F.."),
        F("sailing ship", @"
...\....
...#\...
...##\..
########
7######F"),
        F("cat", @"
\/.......
##.......
##.....#
.#######
.#######
.#....#."),
        F("bus", @"
########
#.#.#.##
########
.7F..7F."),
        F("anchor", @"
..#..
.###.
..#..
\.#./
7###F"),
        F("village", @"
./\.....
/##\/\..
####/##\
########"),
        F("dinosaur", @"
......##
......#F
.....##.
..../##.
/######\
..##.##."),
    };
}
