namespace ContentForge.Levels;

/// <summary>One level's silhouette, in play order. Figurative ones carry the name a player should see in them.</summary>
public sealed record Design(string Name, bool Figurative, string Art);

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
        F("heart", @"
/\/\
7##F
.7F."),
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
/##\
#..#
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
..##..
..##.."),
        F("duck", @"
.##...
7##..
.####/
..7##F"),
        A("bowtie", @"
\../
#\/#
#/\#
/..\"),
        F("cup", @"
####.
####F
7##F.
.##.."),
        F("digit 1", @"
./#
/##
..#
..#
.###"),
        F("church", @"
.\...
.#...
/#\..
###/\
#####"),
        A("zigzag", @"
##..
.##.
..##
.##."),
        F("bird", @"
/\..
.#\/
.7##
..7F"),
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
####..
7##F.#
######"),
        A("chevron", @"
/\..
\#\.
.\#\
./#F
/#F."),
        F("umbrella", @"
./##\.
/####\
..#...
..#/.."),
        F("star", @"
..\/..
/####\
.7##F.
./F7\."),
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
        F("anchor", @"
..#..
.###.
..#..
7.#.F
7###F"),
        F("windmill", @"
\..//
.\//.
.//\.
//.\\
.##.."),
        F("dog", @"
#\.....
####..#
.######
.#...#."),
        F("letter M", @"
#\./#
##7##
#...#"),
        A("pinwheel", @"
##/.
.##.
.##.
./##"),
        F("axe", @"
/##\
####
.#F.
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
        F("whale", @"
.##/.
####F
7###F"),
        A("stair tower", @"
#...
##..
###.
####
##.."),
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
        F("rabbit", @"
#.#.
#.#.
####
.###
.##F"),
        F("table", @"
#####
.#.#.
.#.#."),
        F("digit 2", @"
/##\
...#
.##F
#...
####"),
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
###.#
..###
..#.."),
        F("owl", @"
\../
####
####
.##."),
        F("lamp", @"
./##\.
/####\
..##..
.####."),
        F("letter Y", @"
\..\/..
.\/..
..#..
..#.."),
        A("wave", @"
/\..
#\/\
..\#"),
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
.#.#"),
        F("letter N", @"
#\.#
##\#
#\##
#.\#"),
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
        F("letter X", @"
\../
.\/.
./\.
/..\"),
        F("sword", @"
..#..
..#..
..#..
/###\
..#.."),
        F("penguin", @"
.##.
/##\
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
        F("helicopter", @"
#####.
..#...
/###..
####\#
.#.#.."),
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
        F("camel", @"
.../\.
#./##\
######
.#..#."),
        A("tilted square", @"
./\.
/##\
\##/
.\/."),
        F("teapot", @"
.\...
.##..
####/
####.
.##.."),
        F("letter V", @"
\..\..
#\./#
.#/#.
.7F.."),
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
#..........
#.#..####..
#########.#
##########.
.#..#..#..."),
        F("castle with towers", @"
#.#...#.#
###/\.###
####\####
#########
###..####"),
        F("elephant with trunk", @"
.######.
########
##.###F#
#..#..#."),
        A("step pyramid", @"
...##...
..####..
.######.
########"),
        F("sailing ship", @"
...\....
...#\\..
...##\\.
..####\.
#########
7#######F"),
        F("cat", @"
\/.......
##.......
##.....#
.#######
.#######
.#....#."),
        F("rooster", @"
\\......
##.....#
###...##
.#######
..#####F
...#.#.."),
        A("double cross", @"
.##..
######
.####.
######
..##."),
        F("village", @"
./\.....
/##\/\..
####/##\
########"),
        F("dinosaur", @"
......##
.....###
.....##.
#..####.
######..
.##..#.."),
    };
}
