namespace ContentForge.Sounds;

/// <summary>
/// Synthesizes the game's sounds: the piece click, the win arpeggio, the next-level whoosh, the menu
/// tick and the music loop. Everything is computed from fixed seeds, so the same run writes the same bytes.
/// </summary>
public static class SoundForge
{
    public const int RATE = 44100;

    /// <summary>Peak level every clip is normalised to: about −3 dBFS, well below clipping.</summary>
    public const double PEAK = 0.707;

    public static void Run(string resourcesDir)
    {
        var dir = Path.Combine(resourcesDir, "sounds");
        Directory.CreateDirectory(dir);
        Wav.Write(Path.Combine(dir, "click.wav"), Normalize(Click(), 0.6));
        Wav.Write(Path.Combine(dir, "menu_click.wav"), Normalize(MenuClick(), 0.5));
        Wav.Write(Path.Combine(dir, "win.wav"), WinClip());
        Wav.Write(Path.Combine(dir, "next.wav"), NextClip());
        Wav.Write(Path.Combine(dir, "music.wav"), Normalize(Music.Render(), 0.5));
        SnapSound.Run(resourcesDir);
    }

    /// <summary>The level-end sounds as they are written, levels and all.</summary>
    public static double[] WinClip() => Normalize(Win(), PEAK);

    public static double[] NextClip() => Normalize(Next(), 0.55);

    static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>A soft wooden knock: two inharmonic modes with a fast decay and a tiny noise transient.</summary>
    static double[] Click()
    {
        var n = (int)(0.11 * RATE);
        var s = new double[n];
        var rng = new Rng(11);
        var lp = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / RATE;
            var attack = Math.Min(1, t / 0.0015);
            var body = 0.8 * Math.Sin(2 * Math.PI * 520 * t) * Math.Exp(-t / 0.022)
                     + 0.45 * Math.Sin(2 * Math.PI * 1370 * t) * Math.Exp(-t / 0.012)
                     + 0.2 * Math.Sin(2 * Math.PI * 2950 * t) * Math.Exp(-t / 0.006);
            lp += 0.35 * (rng.NextSigned() - lp);
            var tap = lp * Math.Exp(-t / 0.003);
            s[i] = attack * (body + 0.5 * tap);
        }
        FadeOut(s, 0.01);
        return s;
    }

    /// <summary>A short, light UI tick.</summary>
    static double[] MenuClick()
    {
        var n = (int)(0.07 * RATE);
        var s = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / RATE;
            var attack = Math.Min(1, t / 0.001);
            s[i] = attack * (0.7 * Math.Sin(2 * Math.PI * 1760 * t) * Math.Exp(-t / 0.011)
                           + 0.3 * Math.Sin(2 * Math.PI * 2640 * t) * Math.Exp(-t / 0.006)
                           + 0.25 * Math.Sin(2 * Math.PI * 880 * t) * Math.Exp(-t / 0.018));
        }
        FadeOut(s, 0.008);
        return s;
    }

    /// <summary>A marimba-like bar: fundamental plus the bar's fourth partial, which dies away faster.</summary>
    public static void AddMallet(double[] buf, int start, double freq, double amp, double decay, bool wrap)
    {
        var len = (int)(decay * 6 * RATE);
        for (var i = 0; i < len; i++)
        {
            var t = (double)i / RATE;
            var attack = Math.Min(1, t / 0.003);
            var v = attack * amp * (Math.Sin(2 * Math.PI * freq * t) * Math.Exp(-t / decay)
                                  + 0.3 * Math.Sin(2 * Math.PI * freq * 3.98 * t) * Math.Exp(-t / (decay * 0.18))
                                  + 0.12 * Math.Sin(2 * Math.PI * freq * 2 * t) * Math.Exp(-t / (decay * 0.5)));
            var k = start + i;
            if (wrap) k %= buf.Length;
            else if (k >= buf.Length) break;
            buf[k] += v;
        }
    }

    /// <summary>
    /// Longest the win clip may last, in seconds. The win sound starts in the frame the level is
    /// finished, together with the one-second slide out, and the next level's sound is asked for as the
    /// slide ends; an effect asked for while its source still plays is dropped. Ending a tenth of a second
    /// early leaves room for a few long frames and the sound device's buffering.
    /// </summary>
    public const double WIN_SECONDS = 0.92;

    /// <summary>C major arpeggio up to the octave, quick enough that the chord rings out within <see cref="WIN_SECONDS"/>.</summary>
    static double[] Win()
    {
        var s = new double[(int)(WIN_SECONDS * RATE)];
        int[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
            AddMallet(s, (int)(k * 0.085 * RATE), Midi(notes[k]), k == 3 ? 1.0 : 0.8, k == 3 ? 0.26 : 0.22, false);
        // A soft high chord shimmer under the last note.
        foreach (var n in new[] { 88, 91, 96 })
            AddMallet(s, (int)(0.27 * RATE), Midi(n), 0.18, 0.22, false);
        FadeOut(s, 0.3);
        return s;
    }

    /// <summary>Band-passed noise sweeping upwards and back (the slide), then a soft two-note chime.</summary>
    static double[] Next()
    {
        var n = (int)(0.62 * RATE);
        var s = new double[n];
        var rng = new Rng(7);
        double low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            var cutoff = 300 + 2200 * Math.Sin(Math.PI * Math.Min(1, t * 1.3));
            var f = 2 * Math.Sin(Math.PI * cutoff / RATE);
            var input = rng.NextSigned();
            // Chamberlin state-variable filter; q = 0.6 keeps it breathy rather than whistling.
            low += f * band;
            var high = input - low - 0.6 * band;
            band += f * high;
            var env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, t * 1.25)), 2);
            s[i] = 0.55 * band * env;
        }
        AddMallet(s, (int)(0.3 * RATE), Midi(91), 0.35, 0.16, false);
        AddMallet(s, (int)(0.38 * RATE), Midi(96), 0.3, 0.14, false);
        FadeOut(s, 0.05);
        return s;
    }

    static void FadeOut(double[] s, double seconds)
    {
        var n = Math.Min(s.Length, (int)(seconds * RATE));
        for (var i = 0; i < n; i++) s[s.Length - 1 - i] *= (double)i / n;
    }

    public static double[] Normalize(double[] s, double peak)
    {
        var max = 0.0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return s;
        var g = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= g;
        return s;
    }
}

/// <summary>xorshift64*: a small deterministic noise source, independent of the runtime's Random.</summary>
public sealed class Rng(ulong seed)
{
    ulong state = seed * 0x9E3779B97F4A7C15UL + 1;

    public ulong Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [−1, 1).</summary>
    public double NextSigned() => (Next() >> 11) * (2.0 / (1UL << 53)) - 1.0;

    public int NextInt(int n) => (int)((Next() >> 33) % (ulong)n);
}

/// <summary>16-bit PCM mono WAV at 44.1 kHz.</summary>
public static class Wav
{
    public static void Write(string path, double[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SoundForge.RATE);
        w.Write(SoundForge.RATE * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in samples)
            w.Write((short)Math.Round(Math.Clamp(v, -1, 1) * 32767));
    }
}
