namespace ContentForge.Levels;

/// <summary>
/// One level's silhouette, in play order. Figurative ones carry the name a player should see in them. A
/// breather is the one gentler level a block of ten may keep, a rest between harder ones: it may be solved
/// by deduction or by a greedy try.
/// </summary>
public sealed record Design(string Name, bool Figurative, string Art, bool Breather = false);

/// <summary>
/// The hundred silhouettes, listed in play order (entry N − 1 is level N, written to the map that level N plays).
/// Glyphs as in <see cref="Shape"/>: '#' square, '/' lower-right, '\' lower-left, '7' upper-right, 'F' upper-left half.
/// The areas climb block by block of ten levels, from five cells to three dozen; the drawings use the whole
/// 14 × 8 board late in the game so that the pictures read.
/// </summary>
public static class Designs
{
    private static Design F(string name, string art) => new(name, true, art);
    private static Design B(string name, string art) => new(name, true, art, Breather: true);
    private static Design A(string name, string art) => new(name, false, art);

    public static readonly Design[] All =
    {

        // 1–10: a gentle start, five to eight cells.
        F("house", @"
./\.
/##\
####"),
        F("digit 1", @"
.#.
##.
.#.
.#.
###"),
        F("letter T", @"
###
.#.
.#."),
        F("sailboat", @"
.\..
.#\.
.##\
7##F"),
        F("mushroom", @"
/##\
.##."),
        F("plus sign", @"
.#.
###
.#."),
        F("arrow", @"
..\.
###\
###F
..F."),
        F("bowl", @"
####
7##F"),
        F("letter L", @"
#..
#..
###"),
        F("diamond", @"
/##\
7##F
.7F."),

        // 11–20: eight to eleven cells.
        F("pyramid", @"
../\..
./##\.
/####\"),
        F("car", @"
.##\...
######\
.#...#."),
        F("digit 7", @"
####
...#
..#F
.#F.
.#.."),
        B("heart", @"
/\/\
####
7##F
.7F."),
        F("top hat", @"
.###.
.###.
#####"),
        F("pencil", @"
#####\
#####F"),
        F("music note", @"
..##\
..#.#
..#..
/##..
##F.."),
        F("crown", @"
\./\./
######"),
        F("letter E", @"
###
#..
##.
#..
###"),
        F("boot", @"
##..
##..
##\.
####"),

        // 21–30: ten to thirteen cells.
        F("bell", @"
..#..
.###.
.###.
/###\
..#.."),
        F("rocket", @"
./\.
.##.
.##.
/##\
#..#"),
        F("key", @"
###....
#.#####
###..#."),
        F("umbrella", @"
./##\.
/####\
...#..
...#..
..7F.."),
        F("digit 2", @"
/##\
...#
..#F
.#F.
####"),
        F("cat's head", @"
\../
####
####
7##F"),
        F("table", @"
######
.#..#.
.#..#."),
        B("letter A", @"
./\.
/##\
#..#
####
#..#"),
        F("shield", @"
####
####
7##F
.7F."),
        F("letter P", @"
###\
#..#
###F
#...
#..."),

        // 31–40: twelve to fifteen cells.
        F("hammer", @"
#####
#####
.#...
.#...
.#...
.#..."),
        A("zigzag", @"
##...##...
.##.####.
..###..##."),
        F("pear", @"
..\.
.##.
/##\
####
7##F"),
        B("cactus", @"
..#..
#.#..
#.#.#
###.#
..###
..#.."),
        F("lightning bolt", @"
..##
.##F
####
.##F
.#F.
#F.."),
        F("hourglass", @"
####
7##F
/##\
####"),
        F("digit 3", @"
###\
...#
.###
...#
###F"),
        F("submarine", @"
..#....
..##...
/#####\
7#####F"),
        F("bottle", @"
.#.
.#.
/#\
###
###
###"),
        F("anchor", @"
..#..
.###.
..#..
#.#.#
7###F"),

        // 41–50: fourteen to seventeen cells.
        F("tree", @"
./#\.
/###\
#####
7###F
..#..
..#.."),
        F("duck", @"
.##....
7##....
.##.../
.######
.7###F."),
        F("digit 4", @"
#..##
#..##
#####
...##
...##"),
        F("padlock", @"
./#\.
.#.#.
.#.#.
#####
#####"),
        F("sword", @"
../\..
..##..
..##..
..##..
######
..##..
..##.."),
        F("snail", @"
/##\..
####.\
7##F.#
.#####"),
        F("robot", @"
..#..
#####
#.#.#
#####
.###."),
        B("bone", @"
##.....##
.#######.
##.....##"),
        F("mug", @"
###..
####\
###.#
####F"),
        F("fish", @"
./##\./
#######
.7##F.7"),

        // 51–60: sixteen to nineteen cells.
        F("mitten", @"
./#\.
.###.
####.
7###.
.###.
.###."),
        F("trophy", @"
/####\
7####F
.7##F.
..##..
.####."),
        F("church", @"
..#..
.###.
..#..
./#\.
/###\
##.##
##.##"),
        F("digit 5", @"
#####
#....
####\
....#
####F"),
        F("cat", @"
\/.....
##.....
##....#
.######
.#####.
.#...#."),
        F("crane", @"
..#.....
########
..#...#.
..#...#.
..#..##.
.###...."),
        B("turtle", @"
..####...
./####\#.
/######F.
.#....#.."),
        F("letter S", @"
/####\
#.....
7####\
.....#
7####F"),
        F("lighthouse", @"
./\.
.##.
####
.##.
.##.
.##.
.##.
/##\"),
        F("watering can", @"
....###
7\..#.#
.7\####
..#####"),

        // 61–70: eighteen to twenty-one cells.
        F("giraffe", @"
###......
.##......
..##.....
...##....
...######
...#....#
...#....#
...#....#"),
        F("light bulb", @"
/##\
####
####
7##F
.##.
.##."),
        F("swan", @"
.##.....
7##.....
..#.....
..#...#/
./######
..7####F"),
        F("glasses", @"
/##\../##\
#..####..#
7##F..7##F"),
        F("anvil", @"
7######
.7####.
..###..
.#####."),
        F("whale", @"
.......\/
.......##
..######.
.#######.
..#####.."),
        A("steps", @"
.....#
....##
...###
..####
.#####
######"),
        F("T-shirt", @"
##..##
7####F
.####.
.####.
.####."),
        F("train engine", @"
7#F...###
.#....#.#
#########
.##.##..."),
        F("owl", @"
\.../
#####
#.#.#
#####
7###F
.#.#."),

        // 71–80: twenty to twenty-four cells.
        F("truck", @"
#####...
######\.
########
.##..##."),
        F("rabbit", @"
.#.#.
.#.#.
/###\
#####
/###\
#####"),
        F("chess rook", @"
#.#.#
#####
.###.
.###.
.###.
#####"),
        F("guitar", @"
..#..
..#..
..#..
.###.
.7#F.
/###\
##.##
7###F"),
        F("ship", @"
...#....
..###...
.#####..
########
7######F"),
        F("dog", @"
.#\......
####....#
..#######
..######.
..#....#.
..#....#."),
        F("sofa", @"
.######.
########
########
#......#"),
        F("igloo", @"
..###..
./###\.
/#####\
##...##
##...##"),
        F("camel", @"
##......
.#../#\.
.#./###\
.7######
..#...#.
..#...#.
..#...#."),
        F("cat sitting", @"
\./....
###....
###....
.##\...
.###\..
.####\/
.######"),

        // 81–90: twenty-two to twenty-seven cells.
        F("bus", @"
#########
#.#.#.#.#
#########
.##...##."),
        F("airplane", @"
#\.........
##\........
##########\
7#########F
....##\...."),
        F("dinosaur", @"
..........###
..........#..
.........##..
.......####..
.#########...
..##.##......
..##.##......"),
        F("four-point star", @"
.../\...
...##...
../##\..
/######\
7######F
..7##F..
...##...
...7F..."),
        F("sports car", @"
..####\..
/#######\
#########
.##...##."),
        F("pine tree", @"
...../\.....
..../##\....
.../####\...
..../##\....
.../####\...
../######\..
.....##....."),
        F("rocket ship", @"
.../\...
...##...
../##\..
..####..
..#..#..
..####..
./####\.
/#....#\"),
        F("crab", @"
\/.....\/
##.....##
.##...##.
.#######.
.#######.
.#.#.#.#."),
        F("snowman", @"
..###..
../#\..
..7#F..
./###\.
.7###F.
/#####\
#######"),
        F("helicopter", @"
.#####...
...#.....
./##\...#
/########
.###.....
.#.#.....
.####...."),

        // 91–100: the hardest, twenty-six to thirty-two cells.
        F("steam train", @"
7#F..##.....
#######.####
############
.##.##...##."),
        F("ghost", @"
.####.
######
#.##.#
######
######
F7F7F7"),
        F("sailing ship", @"
..#.....#..
.###...###.
.###...###.
..#.....#..
###########
.7#######F."),
        F("castle with towers", @"
/\...../\
##.#.#.##
#########
###...###
###...###"),
        F("teapot", @"
....#.....
...###....
#######./F
#.#####/F.
########..
..7###F..."),
        F("hot air balloon", @"
./##\.
/####\
######
######
7####F
.7##F.
..##.."),
        F("tank", @"
...########
..####.....
/########\.
7########F."),
        F("camera", @"
.###....
########
###..###
###..###
########"),
        F("tall cactus", @"
../\...
..##...
/\##...
####./\
####.##
..#####
..##...
..##..."),
        F("horse", @"
........#\.
.......####
......##...
.#######...
########...
.#....#....
.#....#...."),
    };
}
