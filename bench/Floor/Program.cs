using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Silhouette.Desktop;
using Letterbox = Silhouette.Platform.Letterbox;

namespace Silhouette.Floor;

/// <summary>
/// The floor the game is measured against: a raylib-cs window of the game's logical size, a render
/// texture letterboxed into it the way the game does it, and as many textured sprites as the game
/// draws in a busy level, with no game behind them. Prints the same "stats" lines as the game.
/// </summary>
public static class Program
{
    private sealed class Options
    {
        public int Width = 540;
        public int Height = 960;
        public int Sprites = 250;
        public int Labels = 4;
        public double Seconds;
        public int Frames;
        public bool FrameLimit = true;
        public string? Textures;
        public string? Layout;
        public bool Msaa;
        public bool Still;
        public int Pictures;
    }

    public static int Main(string[] args)
    {
        var o = Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("Floor: " + error);
            Console.Error.WriteLine("usage: Floor [--size WxH] [--sprites N] [--labels N] [--seconds S | --frames N] [--no-frame-limit] [--msaa] [--still] [--pictures N] [--textures DIR | --layout FILE]");
            return 2;
        }
        var stats = new FrameStats(Console.Out);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(o.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.Width, o.Height, "Floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Floor: could not open a window");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (o.FrameLimit) Raylib.SetTargetFPS(60);
        WindowFit.ToMonitor(o.Width, o.Height);

        // The picture is drawn at the size it is shown, in the game's steps.
        float k = Letterbox.Fit(o.Width, o.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).RenderScale;
        var target = Raylib.LoadRenderTexture(Math.Max(1, (int)MathF.Round(o.Width * k)), Math.Max(1, (int)MathF.Round(o.Height * k)));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        List<Texture2D> textures;
        Placed[] sprites;
        Label[] labels;
        if (o.Layout != null)
        {
            (textures, sprites, labels) = ReadLayout(o.Layout);
            if (o.Pictures > textures.Count) textures.AddRange(MorePictures(o.Layout, o.Pictures - textures.Count));
        }
        else
        {
            textures = o.Textures != null ? LoadTextures(o.Textures) : MakeTextures(o.Width, o.Height);
            sprites = textures.Count > 0 ? Layout(o, textures) : [];
            labels = new Label[o.Labels];
            for (int i = 0; i < labels.Length; i++)
                labels[i] = new Label { Text = "Label " + (i + 1).ToString(CultureInfo.InvariantCulture), Position = new Vector2(20, 20 + 40 * i), Size = 30 };
        }
        if (textures.Count == 0)
        {
            Console.Error.WriteLine("Floor: no textures");
            return 1;
        }

        var font = Raylib.GetFontDefault();
        long started = Stopwatch.GetTimestamp();
        long frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            var box = Letterbox.Fit(o.Width, o.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The same input the game reads every frame.
            _ = Raylib.GetMousePosition();
            _ = Raylib.IsMouseButtonPressed(MouseButton.Left);
            _ = Raylib.IsMouseButtonReleased(MouseButton.Left);
            _ = Raylib.IsMouseButtonDown(MouseButton.Left);
            _ = Raylib.IsKeyDown(KeyboardKey.Escape);
            float t = (float)Stopwatch.GetElapsedTime(started).TotalSeconds;

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            for (int i = 0; i < sprites.Length; i++)
            {
                ref var s = ref sprites[i];
                var p = s.Position;
                // A few sprites move, as a dragged piece and the animated ones do.
                if (!o.Still && i % 25 == 1) p += new Vector2(MathF.Sin(t + i) * 20f, MathF.Cos(t + i) * 20f);
                float w = s.Size.X, h = s.Size.Y;
                var src = new Rectangle(0, 0, w < 0 ? -s.Texture.Width : s.Texture.Width, h < 0 ? -s.Texture.Height : s.Texture.Height);
                w = MathF.Abs(w);
                h = MathF.Abs(h);
                w *= k;
                h *= k;
                var dst = new Rectangle(p.X * k, p.Y * k, w, h);
                Raylib.DrawTexturePro(s.Texture, src, dst, new Vector2(w * 0.5f, h * 0.5f), s.Rotation, s.Tint);
            }
            for (int i = 0; i < labels.Length; i++)
                Raylib.DrawTextEx(font, labels[i].Text, labels[i].Position * k, labels[i].Size * k, 0, Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var whole = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, whole, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            stats.Presented();
            frames++;
            if (frames == 1)
            {
                stats.Mark("first-frame-unix-us", FrameStats.UnixMicroseconds());
                // Frame times count from the first presented frame on, as the game's do.
                stats.ResetFrames();
                stats.Presented();
            }

            if (o.Frames > 0 && frames >= o.Frames) break;
            if (o.Seconds > 0 && Stopwatch.GetElapsedTime(started).TotalSeconds >= o.Seconds) break;
        }
        stats.Report();

        foreach (var tex in textures) Raylib.UnloadTexture(tex);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private struct Placed
    {
        public Texture2D Texture;
        public Vector2 Position;
        public Vector2 Size;
        public float Rotation;
        public Color Tint;
    }

    private struct Label
    {
        public string Text;
        public Vector2 Position;
        public float Size;
    }

    /// <summary>
    /// A frame written by the game (its busiest one): "sprite PATH X Y W H ROTATION R G B A" with the
    /// destination centre and size in logical pixels (top-left origin, a negative size mirrors), and
    /// "label SIZE X Y TEXT". The floor draws exactly that, with no game behind it.
    /// </summary>
    private static (List<Texture2D>, Placed[], Label[]) ReadLayout(string file)
    {
        var byPath = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        var placed = new List<Placed>();
        var labels = new List<Label>();
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ');
            if (f[0] == "sprite" && f.Length == 11)
            {
                if (!byPath.TryGetValue(f[1], out var tex))
                {
                    tex = Raylib.LoadTexture(f[1]);
                    if (!Raylib.IsTextureValid(tex)) continue;
                    byPath[f[1]] = tex = Upload(tex);
                }
                float w = float.Parse(f[4], inv), h = float.Parse(f[5], inv);
                placed.Add(new Placed
                {
                    Texture = tex,
                    Position = new Vector2(float.Parse(f[2], inv), float.Parse(f[3], inv)),
                    Size = new Vector2(w, h),
                    Rotation = float.Parse(f[6], inv),
                    Tint = new Color(byte.Parse(f[7], inv), byte.Parse(f[8], inv), byte.Parse(f[9], inv), byte.Parse(f[10], inv)),
                });
            }
            else if (f[0] == "label" && f.Length >= 5)
            {
                labels.Add(new Label
                {
                    Size = float.Parse(f[1], inv),
                    Position = new Vector2(float.Parse(f[2], inv), float.Parse(f[3], inv)),
                    Text = string.Join(' ', f[4..]),
                });
            }
        }
        return (byPath.Values.ToList(), placed.ToArray(), labels.ToArray());
    }

    /// <summary>
    /// A busy level's worth of sprites: a full-screen background first, then a grid of cells and
    /// pieces over it, each texture drawn at its own size (clamped to the screen).
    /// </summary>
    private static Placed[] Layout(Options o, List<Texture2D> textures)
    {
        var placed = new Placed[o.Sprites];
        var rng = new Random(11);
        for (int i = 0; i < placed.Length; i++)
        {
            var tex = textures[i % textures.Count];
            Vector2 size, pos;
            if (i == 0)
            {
                tex = textures[0];
                size = new Vector2(o.Width, o.Height);
                pos = size * 0.5f;
            }
            else
            {
                float w = Math.Min(tex.Width, o.Width), h = Math.Min(tex.Height, o.Height);
                size = new Vector2(w, h);
                pos = new Vector2(rng.NextSingle() * o.Width, rng.NextSingle() * o.Height);
            }
            placed[i] = new Placed
            {
                Texture = tex,
                Position = pos,
                Size = size,
                Rotation = i % 7 == 3 ? 90f : 0f,
                Tint = new Color(255, 255, 255, i % 9 == 4 ? 128 : 255),
            };
        }
        return placed;
    }

    /// <summary>Pictures of the sizes a level uses: a background, 44-pixel cells, pieces, buttons.</summary>
    private static List<Texture2D> MakeTextures(int width, int height)
    {
        var images = new List<Image>
        {
            Raylib.GenImageGradientLinear(width, height, 0, new Color(30, 40, 80, 255), new Color(90, 30, 60, 255)),
            Raylib.GenImageChecked(44, 44, 22, 22, Color.White, Color.LightGray),
            Raylib.GenImageChecked(88, 88, 22, 22, Color.SkyBlue, Color.Blue),
            Raylib.GenImageChecked(132, 132, 44, 44, Color.Orange, Color.Red),
            Raylib.GenImageGradientRadial(96, 96, 0.2f, Color.White, Color.Blank),
            Raylib.GenImageChecked(176, 88, 44, 44, Color.Lime, Color.DarkGreen),
            Raylib.GenImageGradientLinear(160, 64, 90, Color.Gold, Color.Brown),
            Raylib.GenImageChecked(44, 132, 22, 22, Color.Violet, Color.Purple),
        };
        var textures = new List<Texture2D>();
        foreach (var image in images)
        {
            textures.Add(Upload(Raylib.LoadTextureFromImage(image)));
            Raylib.UnloadImage(image);
        }
        return textures;
    }

    /// <summary>
    /// Pictures the layout does not draw, from the folder of pictures its own come from, held on the
    /// GPU as the game holds the pictures of the screens it has shown: the floor then keeps as many
    /// textures as a game that has been played for a while.
    /// </summary>
    private static List<Texture2D> MorePictures(string layout, int count)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        string? root = null;
        foreach (var line in File.ReadLines(layout))
        {
            var f = line.Split(' ');
            if (f[0] != "sprite" || f.Length < 2) continue;
            used.Add(Path.GetFullPath(f[1]));
            int k = f[1].LastIndexOf("/sprites/", StringComparison.Ordinal);
            if (k >= 0) root ??= f[1][..(k + "/sprites".Length)];
        }
        var more = new List<Texture2D>();
        if (root == null || !Directory.Exists(root)) return more;
        var files = Directory.GetFiles(root, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (more.Count >= count) break;
            if (used.Contains(Path.GetFullPath(file))) continue;
            var tex = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(tex)) more.Add(Upload(tex));
        }
        return more;
    }

    /// <summary>Every PNG under a folder (the game's own pictures), in a stable order.</summary>
    private static List<Texture2D> LoadTextures(string dir)
    {
        var textures = new List<Texture2D>();
        var files = Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var tex = Raylib.LoadTexture(f);
            if (Raylib.IsTextureValid(tex)) textures.Add(Upload(tex));
        }
        return textures;
    }

    /// <summary>
    /// The least a texture needs: bilinear filtering and clamped edges. No mipmaps (the game makes
    /// them, for smooth small pictures), so the floor stays the cheapest way to draw the frame.
    /// </summary>
    private static Texture2D Upload(Texture2D tex)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static Options? Parse(string[] args, out string error)
    {
        var o = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--size":
                    var s = Next()?.Split('x', 'X');
                    if (s is not { Length: 2 } || !int.TryParse(s[0], out o.Width) || !int.TryParse(s[1], out o.Height) || o.Width <= 0 || o.Height <= 0)
                    { error = "--size wants WxH"; return null; }
                    break;
                case "--sprites":
                    if (!int.TryParse(Next(), out o.Sprites) || o.Sprites < 1) { error = "--sprites wants a count"; return null; }
                    break;
                case "--labels":
                    if (!int.TryParse(Next(), out o.Labels) || o.Labels < 0) { error = "--labels wants a count"; return null; }
                    break;
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) || o.Seconds <= 0) { error = "--seconds wants a duration"; return null; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out o.Frames) || o.Frames < 1) { error = "--frames wants a count"; return null; }
                    break;
                case "--no-frame-limit": o.FrameLimit = false; break;
                case "--msaa": o.Msaa = true; break;
                case "--still": o.Still = true; break;
                case "--pictures":
                    if (!int.TryParse(Next(), out o.Pictures) || o.Pictures < 1) { error = "--pictures wants a count"; return null; }
                    break;
                case "--layout":
                    o.Layout = Next();
                    if (o.Layout == null || !File.Exists(o.Layout)) { error = "--layout wants a file written by the game's --stats-layout"; return null; }
                    break;
                case "--textures":
                    o.Textures = Next();
                    if (o.Textures == null || !Directory.Exists(o.Textures)) { error = "--textures wants a folder"; return null; }
                    break;
                default: error = "unknown option " + a; return null;
            }
        }
        return o;
    }
}
