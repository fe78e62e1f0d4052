namespace ContentForge.Sounds;

/// <summary>
/// The menu and play music: 16 bars at 80 beats per minute (48 s) of soft pads, a low mallet bass and
/// a sparse marimba line. The loop is seamless by construction: the bar length is a whole number of
/// samples, every note tail that runs past the end is wrapped onto the start, and the reverb is run
/// over the loop twice so that its state at the end is the state it had at the start.
/// </summary>
public static class Music
{
    const int BPM = 80;
    const int BARS = 16;
    const int SAMPLES_PER_BEAT = SoundForge.RATE * 60 / BPM; // 33075, exact

    static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // Cmaj9, Am7, Fmaj7, G6sus: four bars, played four times.
    static readonly int[][] CHORDS =
    [
        [48, 55, 59, 62, 64],
        [45, 52, 55, 60, 64],
        [41, 48, 52, 57, 60],
        [43, 50, 55, 60, 64],
    ];

    // Pentatonic notes the marimba may choose from, per chord (kept to chord tones and soft neighbours).
    static readonly int[][] MELODY =
    [
        [72, 74, 76, 79, 81, 84],
        [69, 72, 74, 76, 79, 81],
        [69, 72, 74, 76, 77, 81],
        [67, 69, 72, 74, 79, 81],
    ];

    public static double[] Render()
    {
        var barLen = SAMPLES_PER_BEAT * 4;
        var n = barLen * BARS;
        var dry = new double[n];
        var rng = new Rng(2024);
        for (var bar = 0; bar < BARS; bar++)
        {
            var chord = CHORDS[bar % 4];
            var start = bar * barLen;
            foreach (var note in chord.Skip(1)) AddPad(dry, start, barLen, Midi(note), 0.07);
            SoundForge.AddMallet(dry, start, Midi(chord[0]), 0.22, 0.9, true);
            SoundForge.AddMallet(dry, start + 2 * SAMPLES_PER_BEAT, Midi(chord[0]), 0.15, 0.7, true);

            // The melody rests in the first bar of each four-bar phrase half of the time, so it breathes.
            var density = bar % 4 == 3 ? 0.35 : 0.55;
            var prev = -1;
            for (var slot = 0; slot < 8; slot++)
            {
                var roll = (rng.Next() >> 11) * (1.0 / (1UL << 53));
                if (roll > density && slot != 0) continue;
                if (slot == 0 && bar % 2 == 1) continue;
                var pool = MELODY[bar % 4];
                var idx = prev < 0 ? rng.NextInt(pool.Length) : Math.Clamp(prev + rng.NextInt(5) - 2, 0, pool.Length - 1);
                prev = idx;
                var vel = 0.16 + 0.08 * ((rng.Next() >> 11) * (1.0 / (1UL << 53)));
                SoundForge.AddMallet(dry, start + slot * SAMPLES_PER_BEAT / 2, Midi(pool[idx]), vel, 0.45, true);
            }
        }

        var wet = CircularReverb(dry);
        var outp = new double[n];
        for (var i = 0; i < n; i++) outp[i] = 0.8 * dry[i] + 0.35 * wet[i];
        return outp;
    }

    /// <summary>A warm pad voice: two slightly detuned sines with a touch of second harmonic, slow in and out.</summary>
    static void AddPad(double[] buf, int start, int length, double freq, double amp)
    {
        var attack = 0.9 * SoundForge.RATE;
        var release = 1.8 * SoundForge.RATE;
        var total = length + (int)(release * 3);
        for (var i = 0; i < total; i++)
        {
            var t = (double)i / SoundForge.RATE;
            var env = i < attack ? Math.Sin(0.5 * Math.PI * i / attack) : 1.0;
            if (i > length) env *= Math.Exp(-(i - length) / release);
            var v = Math.Sin(2 * Math.PI * freq * t) + Math.Sin(2 * Math.PI * freq * 1.003 * t + 1.3)
                  + 0.2 * Math.Sin(2 * Math.PI * freq * 2 * t);
            buf[(start + i) % buf.Length] += amp * env * v * 0.5;
        }
    }

    /// <summary>Schroeder reverb (four combs, two all-passes) run twice round the loop, keeping the second pass.</summary>
    static double[] CircularReverb(double[] x)
    {
        int[] combLen = [1557, 1617, 1491, 1422];
        int[] apLen = [225, 556];
        var combs = combLen.Select(l => new double[l]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new double[combs.Length];
        var aps = apLen.Select(l => new double[l]).ToArray();
        var apPos = new int[aps.Length];
        var n = x.Length;
        var y = new double[n];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var input = x[i] * 0.25;
                var sum = 0.0;
                for (var c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    var o = buf[combPos[c]];
                    combLp[c] = o * 0.6 + combLp[c] * 0.4; // damping: the tail darkens as it fades
                    buf[combPos[c]] = input + combLp[c] * 0.8;
                    combPos[c] = (combPos[c] + 1) % buf.Length;
                    sum += o;
                }
                for (var a = 0; a < aps.Length; a++)
                {
                    var buf = aps[a];
                    var o = buf[apPos[a]];
                    var v = sum + o * 0.5;
                    buf[apPos[a]] = v;
                    apPos[a] = (apPos[a] + 1) % buf.Length;
                    sum = o - v * 0.5;
                }
                if (pass == 1) y[i] = sum;
            }
        }
        return y;
    }
}
