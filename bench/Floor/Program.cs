using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Silhouette.Desktop;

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
    }

    public static int Main(string[] args)
    {
        var o = Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("Floor: " + error);
            Console.Error.WriteLine("usage: Floor [--size WxH] [--sprites N] [--labels N] [--seconds S | --frames N] [--no-frame-limit] [--textures DIR]");
            return 2;
        }
        var stats = new FrameStats(Console.Out);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(o.Width, o.Height, "Floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Floor: could not open a window");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (o.FrameLimit) Raylib.SetTargetFPS(60);

        var target = Raylib.LoadRenderTexture(o.Width, o.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var textures = o.Textures != null ? LoadTextures(o.Textures) : MakeTextures(o.Width, o.Height);
        if (textures.Count == 0)
        {
            Console.Error.WriteLine("Floor: no textures");
            return 1;
        }
        var sprites = Layout(o, textures);
        string[] labels = new string[o.Labels];
        for (int i = 0; i < labels.Length; i++) labels[i] = "Label " + (i + 1).ToString(CultureInfo.InvariantCulture);

        long started = Stopwatch.GetTimestamp();
        long frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            var box = Fit(o.Width, o.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The same input the game reads every frame.
            _ = Raylib.GetMousePosition();
            _ = Raylib.IsMouseButtonPressed(MouseButton.Left);
            _ = Raylib.IsMouseButtonReleased(MouseButton.Left);
            _ = Raylib.IsMouseButtonDown(MouseButton.Left);
            _ = Raylib.IsKeyDown(KeyboardKey.Escape);
            float t = (float)Stopwatch.GetElapsedTime(started).TotalSeconds;

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            for (int i = 0; i < sprites.Length; i++)
            {
                ref var s = ref sprites[i];
                var p = s.Position;
                // A few sprites move, as a dragged piece and the animated ones do.
                if (i % 25 == 1) p += new Vector2(MathF.Sin(t + i) * 20f, MathF.Cos(t + i) * 20f);
                var src = new Rectangle(0, 0, s.Texture.Width, s.Texture.Height);
                var dst = new Rectangle(p.X, p.Y, s.Size.X, s.Size.Y);
                Raylib.DrawTexturePro(s.Texture, src, dst, s.Size * 0.5f, s.Rotation, s.Tint);
            }
            for (int i = 0; i < labels.Length; i++)
                Raylib.DrawText(labels[i], 20, 20 + 40 * i, 30, Color.White);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var whole = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, whole, box, Vector2.Zero, 0, Color.White);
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

    /// <summary>The same texture set-up the game uses: mipmaps, trilinear filtering, clamped edges.</summary>
    private static Texture2D Upload(Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The logical screen scaled to fit the window, centred, with bars on the sides left over.</summary>
    private static Rectangle Fit(int lw, int lh, int ww, int wh)
    {
        if (ww <= 0 || wh <= 0) return new Rectangle(0, 0, 0, 0);
        float scale = MathF.Min(ww / (float)lw, wh / (float)lh);
        float w = lw * scale, h = lh * scale;
        return new Rectangle((ww - w) * 0.5f, (wh - h) * 0.5f, w, h);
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
