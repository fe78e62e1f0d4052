using CsCheck;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Shell;

namespace Silhouette.Tests.Fuzz;

/// <summary>
/// The two save files as anything may have left them: any length, any bytes, near-misses of real
/// files. The game must start on each, keep what it can, and save a file it can read back.
/// </summary>
public class SaveFileFuzzTests
{
    private const int Levels = 100;
    private const int ProgressSize = Levels + 10;

    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "silhouette-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The controller alone on a data directory, after its start-up frame.</summary>
    private static (CGame game, Log log) Start(string dir)
    {
        var host = HeadlessHost.Create(540, 960, dir);
        var o = host.Scene.CreateObject("Game");
        o.Tag = Tags.Game;
        var game = o.AddComponent<CGame>();
        host.Step();
        return (game, host.Scene.Log);
    }

    private static byte[] RealProgress(int level, int stars)
    {
        var b = new byte[ProgressSize];
        Array.Fill(b, (byte)255);
        b[0] = (byte)level;
        b[1] = b[2] = b[3] = 0;
        for (int n = 1; n < level; n++) b[n + 3] = (byte)stars;
        return b;
    }

    /// <summary>Random bytes of every length up to a few times a real file, and real files with one byte changed or cut short.</summary>
    private static readonly Gen<byte[]> ProgressFiles = Gen.OneOf(
        Gen.Byte.Array[0, 3 * ProgressSize],
        Gen.Select(Gen.Int[1, Levels], Gen.Int[0, 3], Gen.Int[0, ProgressSize - 1], Gen.Byte, Gen.Int[0, ProgressSize],
            (level, stars, at, value, keep) =>
            {
                var b = RealProgress(level, stars);
                b[at] = value;
                return b[..keep];
            }));

    private static readonly Gen<byte[]> SettingsFiles = Gen.OneOf(
        Gen.Byte.Array[0, 40],
        Gen.Select(Gen.Byte[0, 2], Gen.Byte[0, 2], Gen.Int[0, 12], (sound, rate, length) =>
        {
            var b = new byte[length];
            if (length > 0) b[0] = sound;
            if (length > 1) b[1] = rate;
            return b;
        }));

    [Fact]
    public void Any_progress_file_starts_the_game_and_what_it_then_saves_reads_back()
    {
        ProgressFiles.Sample(bytes =>
        {
            var dir = NewDir();
            try
            {
                File.WriteAllBytes(dir + "/kq7l.dat", bytes);
                var (game, log) = Start(dir);
                Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

                // Rewritten at start, never shorter than a full file, the stars it held kept.
                var after = File.ReadAllBytes(dir + "/kq7l.dat");
                Assert.Equal(Math.Max(bytes.Length, ProgressSize), after.Length);
                for (int i = 3; i < bytes.Length; i++) Assert.Equal(bytes[i], after[i]);
                int level = game.GetActualLevelID();
                Assert.InRange(level, 1, Levels);
                if (bytes.Length >= 2 && bytes[0] + 256 * bytes[1] is var stored && stored >= 1 && stored <= Levels) Assert.Equal(stored, level);
                Assert.Equal(level, after[0] + 256 * after[1]);
                for (int n = 1; n <= Levels; n++) Assert.InRange(game.GetStars(n), -1, 254);

                // Play on: a level completed and the next made current survive a restart.
                int done = level, next = level % Levels + 1;
                int before = game.GetStars(done);
                game.SetStars(done, 3);
                game.SetActualLevelID(next);
                var (again, log2) = Start(dir);
                Assert.Equal(next, again.GetActualLevelID());
                Assert.Equal(Math.Max(before, 3), again.GetStars(done));
                Assert.DoesNotContain(log2.Lines, l => l.Level == LogLevel.Error);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }, iter: 300);
    }

    [Fact]
    public void Any_settings_file_starts_the_game_and_keeps_the_bytes_it_does_not_own()
    {
        SettingsFiles.Sample(bytes =>
        {
            var dir = NewDir();
            try
            {
                File.WriteAllBytes(dir + "/kq7s.dat", bytes);
                var (game, log) = Start(dir);
                Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
                bool whole = bytes.Length >= 2;
                Assert.Equal(!whole || bytes[0] == 1, game.GetSoundActive());

                // Two flips of the music switch: the switch is back, the file as long as it was (a file
                // too short to hold both switches is made anew) and every byte past the switches as it was.
                bool sound = game.GetSoundActive();
                game.StopMsx();
                Assert.Equal(!sound, game.GetSoundActive());
                game.StopMsx();
                var after = File.ReadAllBytes(dir + "/kq7s.dat");
                Assert.Equal(whole ? bytes.Length : CGame.SETTINGS_DATA_SIZE, after.Length);
                Assert.Equal(sound ? 1 : 0, after[0]);
                Assert.Equal(whole && bytes[1] == 1 ? 1 : 0, after[1]);
                for (int i = 2; i < bytes.Length; i++) Assert.Equal(bytes[i], after[i]);

                var (again, _) = Start(dir);
                Assert.Equal(sound, again.GetSoundActive());
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }, iter: 300);
    }
}
