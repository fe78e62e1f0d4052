/*
 * Two fuzz tests that start the game over a temporary data folder, drive it, and then judge it by
 * the bytes and names left there. The first makes system calls fail by a seeded plan, checks the
 * level file after each operation, then heals the store and compares disk with memory. The second
 * plants links, FIFOs and folders under names from a fixed list, runs the game under a time limit,
 * and checks that nothing outside those names changed. Both read the disk with plain File calls,
 * so injected failures never reach the checks.
 */
using System.Runtime.InteropServices;
using CsCheck;
using Silhouette.Platform;
using Silhouette.Tests.Shell;

namespace Silhouette.Tests.Fuzz;

/// <summary>
/// The file store's system calls failing at random with the errors a hostile machine gives, and the
/// data folder strewn with links, FIFOs, folders and devices where the game's files go: the game must
/// never hang, throw, follow a link, lose a star on disk, or leave a temporary behind.
/// </summary>
public class FileStoreFuzzTests
{
    /// <summary>
    /// The 2 differs from the other entries: Chance turns it into no failure when the call is
    /// "stat".
    /// </summary>
    private static readonly int[] Errors = [InjectingStore.EIO, InjectingStore.EACCES, InjectingStore.ENOMEM, InjectingStore.EINTR, InjectingStore.ENOSPC, 2 /*ENOENT*/];

    [Fact]
    public void With_system_calls_failing_at_random_no_star_on_disk_is_lost_and_all_is_saved_once_the_disk_heals()
    {
        Gen.Select(Gen.Int, Gen.Select(Gen.Int[0, 4], Gen.Int[1, 100], Gen.Int[0, 3]).Array[10, 40]).Sample((seed, ops) =>
        {
            using var dir = new TempDir();
            var rng = new Random(seed);
            var store = new InjectingStore(dir.Path)
            {
                // "Nothing there" is the one answer a look is trusted with: it is never injected for a file that is there.
                Chance = (call, _) =>
                {
                    // Four calls in five go through, since 0 means no error.
                    if (rng.Next(5) != 0) return 0;
                    int errno = Errors[rng.Next(Errors.Length)];
                    return errno == 2 && call == "stat" ? 0 : errno;
                },
            };
            // Indexed by level number, so slot 0 stays unused. The -1 equals what Check decodes
            // from a 255 byte, which lets a first save of no stars pass.
            var best = new int[101];
            Array.Fill(best, -1);
            var world = ShellWorld.Create(store);
            world.Host.Step();

            void Check()
            {
                // Checked after each operation, even one whose save failed, so a leftover
                // temporary shows up at once.
                Assert.All(dir.Entries(), n => Assert.Contains(n, new[] { "kq7l.dat", "kq7s.dat" }));
                if (!File.Exists(dir.LevelFile)) return;
                var disk = File.ReadAllBytes(dir.LevelFile);
                Assert.Equal(110, disk.Length);
                for (int n = 1; n <= 100; n++)
                {
                    // Level n sits at byte n + 3: level 1 at byte 4, level 100 at byte 103. A 255
                    // there reads as -1.
                    int stars = disk[n + 3] == 255 ? -1 : disk[n + 3];
                    Assert.True(stars >= best[n], $"level {n} went back from {best[n]} to {stars} stars on disk");
                    // The floor rises only with what was seen on disk, so stars whose save failed
                    // are not demanded here.
                    best[n] = stars;
                }
            }

            foreach (var (op, level, stars) in ops)
            {
                switch (op)
                {
                    case 0: world.Game.SetStars(level, stars); break;
                    case 1: world.Game.SetActualLevelID(level); break;
                    case 2: world.Game.StopMsx(); break;
                    case 3: world.Game.SetHScore(); break;
                    default:
                        // The new game shares the store, so failures go on through its start and
                        // its loading too.
                        world = ShellWorld.Create(store);
                        world.Host.Step();
                        break;
                }
                Check();
            }

            store.Heal();
            // These calls come after Heal and must leave both files on disk, because the reads
            // below have no existence check.
            world.Game.SetStars(1, 0);
            world.Game.SetHScore();
            Check();
            var file = File.ReadAllBytes(dir.LevelFile);
            for (int n = 1; n <= 100; n++) Assert.Equal(world.Game.GetStars(n), file[n + 3] == 255 ? -1 : file[n + 3]);
            // The level number is stored low byte first: bytes 100 and 0 give 100.
            Assert.Equal(world.Game.GetActualLevelID(), file[0] | file[1] << 8);
            Assert.Equal(world.Game.GetSoundActive(), File.ReadAllBytes(dir.SettingsFile)[0] == 1);
        }, iter: 80);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>
    /// The switch below matches these texts exactly. "absent" has no case, so nothing is created
    /// for it.
    /// </summary>
    private static readonly string[] Kinds = ["absent", "bytes", "link to the victim", "link to /dev/zero", "dangling link", "folder", "fifo", "link to a folder"];
    private static readonly string[] Names = ["kq7l.dat", "kq7s.dat", "lock", ".kq7l.dat.0123456789abcdef.tmp", "window.cfg"];

    [Fact]
    public async Task A_data_folder_strewn_with_links_and_special_files_never_hangs_the_game_nor_has_a_link_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Each case holds one kind index per name, in the order of Names, plus the bytes shared by
        // its plain files and the victim.
        var cases = Gen.Select(Gen.Int[0, Kinds.Length - 1].Array[Names.Length], Gen.Byte.Array[0, 300]).Array[60].Single();
        foreach (var (kinds, bytes) in cases)
        {
            using var dir = new TempDir();
            var victim = Path.Combine(dir.Path, "victim");
            var victimFolder = Path.Combine(dir.Path, "victim-folder");
            // The fixed prefix keeps the victim non-empty even when no bytes are drawn, so
            // emptying it through a link would show.
            byte[] secret = [.. "secret"u8.ToArray(), .. bytes];
            File.WriteAllBytes(victim, secret);
            Directory.CreateDirectory(victimFolder);
            for (int i = 0; i < Names.Length; i++)
            {
                var path = Path.Combine(dir.Path, Names[i]);
                switch (Kinds[kinds[i]])
                {
                    case "bytes": File.WriteAllBytes(path, bytes); break;
                    case "link to the victim": File.CreateSymbolicLink(path, victim); break;
                    case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                    case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir.Path, "nowhere-" + i)); break;
                    case "folder": Directory.CreateDirectory(path); break;
                    case "fifo": Assert.Equal(0, MakeFifo(path, Convert.ToInt32("600", 8))); break;
                    case "link to a folder": File.CreateSymbolicLink(path, victimFolder); break;
                }
            }
            // Taken before the game runs. LinkTarget is null for anything but a link, so only
            // links are remembered.
            var links = Names.Select(n => Path.Combine(dir.Path, n)).Where(p => new FileInfo(p).LinkTarget != null).ToDictionary(p => p, p => new FileInfo(p).LinkTarget);

            var run = Task.Run(() =>
            {
                var (_, held, _) = DataFolderLock.TryAcquire(dir.Path);
                try
                {
                    var world = ShellWorld.Create(dir.Path);
                    world.Host.Step();
                    world.Game.SetStars(3, 2);
                    world.Game.StopMsx();
                    world.Game.SetActualLevelID(4);
                    // A second start has to cope with whatever the first game left behind.
                    ShellWorld.Create(dir.Path).Host.Step();
                }
                finally
                {
                    held?.Dispose();
                }
            });
            // A game stuck opening a FIFO or reading /dev/zero becomes a TimeoutException here,
            // and an exception thrown inside the run is rethrown.
            await run.WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Equal(secret, File.ReadAllBytes(victim));
            Assert.Empty(Directory.EnumerateFileSystemEntries(victimFolder));
            // A link stays a link (a temporary's name is the store's own: whatever a killed save left there is removed).
            foreach (var (path, target) in links)
                if (!path.EndsWith(".tmp", StringComparison.Ordinal)) Assert.Equal(target, new FileInfo(path).LinkTarget);
            // Writing through a dangling link would create its "nowhere-" target, which this
            // catches.
            Assert.DoesNotContain(dir.Entries(), n => n.StartsWith("nowhere", StringComparison.Ordinal));
        }
    }
}
