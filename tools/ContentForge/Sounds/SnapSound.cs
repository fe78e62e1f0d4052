namespace ContentForge.Sounds;

/// <summary>
/// The placement sound: brighter and firmer than the pick-up click, a wooden "tock" with a short rising
/// chime on top, so a piece that settles sounds different from one that is only lifted.
/// </summary>
public static class SnapSound
{
    public static void Run(string resourcesDir)
    {
        var dir = Path.Combine(resourcesDir, "sounds");
        Directory.CreateDirectory(dir);
        Wav.Write(Path.Combine(dir, "snap.wav"), SoundForge.Normalize(Snap(), 0.6));
    }

    static double[] Snap()
    {
        const int rate = SoundForge.RATE;
        var n = (int)(0.16 * rate);
        var s = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var attack = Math.Min(1, t / 0.001);
            var knock = 0.9 * Math.Sin(2 * Math.PI * 780 * t) * Math.Exp(-t / 0.018)
                      + 0.35 * Math.Sin(2 * Math.PI * 1960 * t) * Math.Exp(-t / 0.009);
            // two chime partials a fifth apart, the upper one entering a moment later
            var chime = 0.32 * Math.Sin(2 * Math.PI * 1318.5 * t) * Math.Exp(-t / 0.05)
                      + (t > 0.025 ? 0.26 * Math.Sin(2 * Math.PI * 1975.5 * (t - 0.025)) * Math.Exp(-(t - 0.025) / 0.045) : 0);
            s[i] = attack * (knock + chime);
        }
        for (var i = 0; i < (int)(0.012 * rate); i++) s[n - 1 - i] *= i / (0.012 * rate);
        return s;
    }
}
