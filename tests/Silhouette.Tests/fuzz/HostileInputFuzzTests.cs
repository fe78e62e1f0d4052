/*
 * Fuzz tests that feed damaged or random input to the board, the media checks, the option parser
 * and the saved progress, and check what must hold afterwards. The media and command-line tests
 * share one pattern: a refusal ends the sample, while an accepted input has its promised limits
 * checked again by the test itself. The board test swaps a mask file in a shared fixture folder,
 * plays random drags and puts the file back. The last test runs the game over a store that throws
 * at random, then stops the failures and compares disk with memory.
 */
using System.Buffers.Binary;
using CsCheck;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Tests.Board;
using Silhouette.Tests.Platform;
using Silhouette.Tests.Shell;

namespace Silhouette.Tests.Fuzz;

/// <summary>
/// What an attacker reaches beyond the map loader: masks played on the board with real drags, the
/// checks in front of the native decoders, the command line, and a disk that fails at random.
/// </summary>
public class HostileInputFuzzTests
{
    // ---- masks on the board ----

    /// <summary>Level 1 of the board fixture plays pieces 2, 4 and 1.</summary>
    private static readonly int[] LevelPieces = [2, 4, 1];

    /// <summary>Mask texts near the real shape: any size from −1 to 4 each way, any codes, too few or too many.</summary>
    private static readonly Gen<string> MaskTexts = Gen.OneOf(
        Gen.Select(Gen.Int[-1, 4], Gen.Int[-1, 4], Gen.Int[-1, 6].Array[0, 20], (w, h, codes) => $"{w} {h} {string.Join(' ', codes)}"),
        Gen.Select(Gen.Int[0, BoardFixture.Masks.Count - 1], ContentFuzzTests.Edits,
            (i, edits) => ContentFuzzTests.Apply(BoardFixture.Masks.Values.ElementAt(i), edits)));

    [Fact]
    public void Any_mask_of_a_level_piece_survives_real_drags_onto_the_pattern_and_anywhere()
    {
        var root = Path.Combine(Path.GetTempPath(), "silhouette-maskfuzz-" + Guid.NewGuid().ToString("N"));
        BoardFixture.Write(root, new Dictionary<int, string> { [11] = BoardFixture.Level1, [15] = BoardFixture.Level2 });
        try
        {
            // Samples run on one thread because each of them rewrites a mask file in the same root
            // folder.
            Gen.Select(Gen.Int[0, LevelPieces.Length - 1], MaskTexts, Gen.Int).Sample((which, text, seed) => PlayWithMask(root, LevelPieces[which], text, seed), iter: 120, threads: 1);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The fixture's level 1 with one piece's mask replaced by the text, played with drags onto hint places and anywhere.</summary>
    private static void PlayWithMask(string root, int piece, string text, int seed)
    {
        var maskFile = Path.Combine(root, "Masks", $"klocki_{piece}_m_mask.txt");
        // Kept so that the finally block can put the mask back, otherwise the next sample would
        // play with this one's damage as well.
        var original = File.ReadAllText(maskFile);
        File.WriteAllText(maskFile, text);
        try
        {
            using var world = BoardWorld.Create(new ResourceBundle(root), maxLevels: 2);
            world.Play();
            var rng = new Random(seed);
            int pieces = world.Board.pTiles.Count;
            // Two rounds per piece on average, so some pieces are dragged again after an earlier
            // drop.
            for (int round = 0; round < 2 * pieces; round++)
            {
                int k = rng.Next(pieces);
                // A piece already placed is left alone half the time and otherwise picked up
                // again, which also exercises taking pieces off the grid.
                if (world.Item(k).iState == CItem.BIG_VIEW && rng.Next(2) == 0) continue;
                // One drag in three ends at a random point, with x from -6 to 6 and y from -12 to
                // 8. The others aim at a random hint, which need not belong to the piece being
                // dragged.
                var target = rng.Next(3) == 0
                    ? new System.Numerics.Vector3(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 20f - 12f, 0f)
                    : world.Board.pHints[rng.Next(world.Board.pHints.Count)].Transform.LocalPosition;
                var p = world.Board.pTiles[k].Transform.LocalPosition;
                world.Press(p.X, p.Y);
                // With an odd mask the press may select nothing, and then there is no drag to
                // finish.
                if (world.Board.iSelectedTile == -1) continue;
                // The pointer is aimed lower than the target by the selected piece's tap offset:
                // for a target at y 2 and an offset of 1.5 it goes to 0.5. The offset comes from
                // the piece actually selected, not from k.
                float below = target.Y - world.Item(world.Board.iSelectedTile).fTapOffset;
                world.MoveTo(target.X, below);
                world.ReleaseAt(target.X, below);
                // Wherever the drop lands, the release must end the selection, or the next round
                // would start with a piece still held.
                Assert.Equal(-1, world.Board.iSelectedTile);
            }
            // Every piece is either placed or at rest in the tray, and the grid holds only placed ones.
            var placed = Enumerable.Range(0, pieces).Where(k => world.Item(k).iState == CItem.BIG_VIEW).ToHashSet();
            foreach (var k in Enumerable.Range(0, pieces).Except(placed))
            {
                Assert.Equal(CItem.SMALL_VIEW, world.Item(k).iState);
                // The comparison is exact, so a rejected piece must return to its stored tray
                // position and not merely near it.
                Assert.Equal(world.Item(k).smallTilePos, new System.Numerics.Vector2(world.Board.pTiles[k].Transform.LocalPosition.X, world.Board.pTiles[k].Transform.LocalPosition.Y));
            }
            // The first argument is the allowed superset: an id on the grid must belong to a
            // placed piece, but a placed piece without a cell on the grid is accepted.
            Assert.Subset(placed.Select(k => world.Item(k).GetTileID()).ToHashSet(), world.TilesOnGrid());
        }
        finally
        {
            // The world is declared inside the try, so it is disposed before the mask file is
            // restored.
            File.WriteAllText(maskFile, original);
        }
    }

    // ---- the checks in front of the native decoders ----

    private static readonly byte[] Wav = TestScene.Wav(0.1f);

    /// <summary>One damage to a file: a byte set, a 32-bit value written (in either byte order), or a cut.</summary>
    private static byte[] Damage(byte[] file, int kind, double at, uint value)
    {
        // An earlier cut at position 0 can leave an empty array, for which the index below would
        // become -1.
        if (file.Length == 0) return file;
        // The callers start from shared arrays, so the damage goes into a copy and cannot leak
        // into later samples.
        var b = (byte[])file.Clone();
        // The fraction becomes an index: 0.5 of 100 bytes is byte 50. A fraction of 1 would fall
        // just past the end, so it is held to the last byte.
        int i = Math.Min(b.Length - 1, (int)(at * b.Length));
        switch (kind)
        {
            case 0: b[i] = (byte)value; break;
            // A 32-bit write that would run past the end matches no case, and the copy is returned
            // unchanged.
            case 1 when i + 4 <= b.Length: BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(i), value); break;
            case 2 when i + 4 <= b.Length: BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(i), value); break;
            // Keeps the bytes before i. As i is at most the last index, a cut removes at least one
            // byte.
            case 3: return b[..i];
        }
        return b;
    }

    /// <summary>
    /// Values come from the full 32-bit range or from 0 to 70,000, so that small, believable sizes
    /// and offsets are tried as well as huge ones.
    /// </summary>
    private static readonly Gen<(int, double, uint)> Damages = Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.OneOf(Gen.UInt, Gen.UInt[0, 70_000]));

    [Fact]
    public void A_damaged_font_is_checked_without_throwing_and_what_passes_has_its_tables_inside()
    {
        var font = MediaCheckTests.Font;
        // Damage aimed at the table directory and the small tables the rasteriser reads first, as well as anywhere.
        Gen.Select(Damages.Array[1, 4], Gen.Bool).Sample((damages, nearHead) =>
        {
            var b = font;
            // Damages build on one another. With nearHead the position shrinks to the first 0.2
            // percent: in a 100,000-byte font, the first 200 bytes.
            foreach (var (kind, at, value) in damages) b = Damage(b, kind, nearHead ? at * 0.002 : at, value);
            if (MediaChecks.CheckFont(b) != null) return;
            // The table count is a big-endian 16-bit number at byte 4, and the 16-byte records
            // start at byte 12. For the second table, t = 1, the offset is read at byte 36 and the
            // length at byte 40.
            int n = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
            for (int t = 0; t < n; t++)
            {
                // Held as long so that adding two 32-bit values cannot wrap round and look small
                // enough.
                long offset = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(12 + 16 * t + 8));
                long length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(12 + 16 * t + 12));
                Assert.True(offset + length <= b.Length);
            }
        }, iter: 400);
    }

    [Fact]
    public void A_damaged_wav_is_checked_without_throwing_and_what_passes_holds_what_it_claims()
    {
        Gen.Select(Damages.Array[1, 3], Gen.Bool).Sample((damages, header) =>
        {
            var b = Wav;
            // With header set, damage falls in the first tenth of the file, where the chunk
            // headers are more likely to be hit than the samples.
            foreach (var (kind, at, value) in damages) b = Damage(b, kind, header ? at * 0.1 : at, value);
            if (MediaChecks.CheckWav(new MemoryStream(b), out var seconds, wholeData: true) != null) return;
            Assert.True(seconds >= 0f);
            // Walk the chunks independently: the data chunk must fit in the file.
            int p = 12;
            // Starts after the 12-byte RIFF header. Each step skips the 8-byte chunk header, the
            // chunk's size and a padding byte if the size is odd: a size of 5 moves p by 14. The
            // cap keeps a huge claimed size from overflowing p and simply ends the walk.
            while (p + 8 <= b.Length && !b.AsSpan(p, 4).SequenceEqual("data"u8))
                p += 8 + (int)Math.Min(int.MaxValue / 2, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4)) + (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4)) & 1));
            // Tells a data chunk that was found from a walk that ran off the end of the file.
            Assert.True(p + 8 <= b.Length);
            Assert.True(p + 8L + BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4)) <= b.Length);
        }, iter: 1500);
    }

    [Fact]
    public void Any_png_head_is_checked_without_throwing_and_what_passes_has_a_sane_size()
    {
        // Half the samples are raw bytes, down to none at all. The others are a 64 by 32 header
        // damaged in its first three quarters, which stays close enough to a real one to get past
        // the early checks.
        Gen.OneOf(Gen.Byte.Array[0, 40], Gen.Select(Damages, d => Damage(TestScene.PngHeader(64, 32), d.Item1, d.Item2 * 0.75, d.Item3)))
            .Sample(head =>
            {
                if (MediaChecks.CheckPngHead(head, out int w, out int h) != null) return;
                Assert.InRange(w, 1, MediaChecks.MaxPictureSide);
                Assert.InRange(h, 1, MediaChecks.MaxPictureSide);
                // 0x89 is the first byte of the PNG signature, so random bytes cannot pass on a
                // plausible size alone.
                Assert.Equal(0x89, head[0]);
            }, iter: 2000);
    }

    // ---- the command line ----

    private static readonly Gen<string> Words = Gen.OneOf(
        Gen.OneOf<string>("--size", "--fullscreen", "--data-dir", "--screenshot", "--frames", "--verbose", "--help", "-h", "--level",
            "--more-games", "--autoplay", "--headless", "--skip-splash", "--", "-", "--level=", "--size=", "--data-dir="),
        Gen.OneOf<string>("0", "1", "100", "101", "100000", "-1", "540x960", "0x960", "9x", "/", "//", "/tmp/..", "", " ", "a.png", "x\0y", "1e3", "٣"),
        Gen.String[0, 12],
        Gen.Select(Gen.OneOf<string>("--level=", "--size=", "--frames=", "--data-dir=", "--autoplay="), Gen.String[0, 8], (a, b) => a + b));

    [Fact]
    public void Any_command_line_gives_options_in_range_or_one_line_naming_the_fault()
    {
        Words.Array[0, 8].Sample(args =>
        {
            var (o, error) = LaunchOptions.Parse(args);
            // Exactly one of the two is set: options without an error, or an error without
            // options.
            Assert.True((o == null) != (error == null));
            if (o == null)
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain('\n', error);
                return;
            }
            Assert.InRange(o.Width, 1, LaunchOptions.MaxSide);
            Assert.InRange(o.Height, 1, LaunchOptions.MaxSide);
            Assert.InRange(o.Frames, 1, 1_000_000);
            // A null level means none was chosen, so the range applies only when there is one.
            if (o.Level is { } level) Assert.InRange(level, 1, LaunchOptions.LevelCount);
            if (o.DataDir is { } dir)
            {
                // Compares full paths, so a root written in a roundabout way is caught too:
                // "/tmp/.." resolves to "/".
                Assert.NotEqual(Path.GetPathRoot(Path.GetFullPath(dir)), Path.GetFullPath(dir));
                Assert.DoesNotContain('\0', dir);
            }
            if (o.Screenshot is { } shot) Assert.EndsWith(".png", shot, StringComparison.OrdinalIgnoreCase);
        }, iter: 3000);
    }

    // ---- a disk that fails at random ----

    /// <summary>A store whose every operation fails now and then, as a flaky disk, a full one or a file being replaced does.</summary>
    private sealed class FlakyStore(string path, int seed) : FileStore(path)
    {
        /// <summary>
        /// Seeded from the sample, so a failing case can be replayed with the same run of failures.
        /// </summary>
        private readonly Random rng = new(seed);
        /// <summary>
        /// The chance that an operation fails. The test sets it to 0 to heal the disk, and since
        /// NextDouble is never below 0, Maybe then always returns.
        /// </summary>
        public double failure = 0.3;

        private void Maybe(string path)
        {
            if (rng.NextDouble() >= failure) return;
            // Both exception types come up equally often, so the game has to handle each of them:
            // UnauthorizedAccessException does not derive from IOException.
            if (rng.Next(2) == 0) throw new IOException("Input/output error : '" + path + "'");
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }

        /// <summary>
        /// The failure comes before the base call, so a failed read or write has not touched the
        /// file.
        /// </summary>
        public override byte[] ReadAll(string path) { Maybe(path); return base.ReadAll(path); }
        public override void WriteAll(string path, ReadOnlySpan<byte> bytes) { Maybe(path); base.WriteAll(path, bytes); }
        protected override void BeforeReplace(string tempPath, string finalPath) => Maybe(finalPath);
    }

    [Fact]
    public void With_reads_and_writes_failing_at_random_progress_on_disk_never_goes_back_and_all_is_saved_once_the_disk_heals()
    {
        Gen.Select(Gen.Int, Gen.Select(Gen.Int[0, 4], Gen.Int[1, 100], Gen.Int[0, 3]).Array[10, 40]).Sample((seed, ops) =>
        {
            using var dir = new TempDir();
            var store = new FlakyStore(dir.Path, seed);
            var best = new int[101];
            Array.Fill(best, -1);
            var world = ShellWorld.Create(store);
            world.Host.Step();

            void Check()
            {
                // Until a first save succeeds there is no file, and so nothing that could have
                // gone back.
                if (!File.Exists(dir.LevelFile)) return;
                var disk = File.ReadAllBytes(dir.LevelFile);
                Assert.Equal(110, disk.Length);
                for (int n = 1; n <= 100; n++)
                {
                    // Level n is at byte n + 3, and 255 stands for -1. Level 1 is therefore read
                    // from byte 4.
                    int stars = disk[n + 3] == 255 ? -1 : disk[n + 3];
                    Assert.True(stars >= best[n], $"level {n} went back from {best[n]} to {stars} stars on disk");
                    // Raised to what the disk shows now, so each check compares with the last
                    // state that was really saved.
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
                        world = ShellWorld.Create(store);   // the game started again on what the disk holds
                        world.Host.Step();
                        break;
                }
                Check();
            }

            store.failure = 0;
            // Run once failures are off, so stars that earlier saves failed to write must reach
            // the disk now. The loop below compares all hundred levels, not only level 1.
            world.Game.SetStars(1, 0);
            world.Game.SetHScore();
            Check();
            var file = File.ReadAllBytes(dir.LevelFile);
            for (int n = 1; n <= 100; n++) Assert.Equal(world.Game.GetStars(n), file[n + 3] == 255 ? -1 : file[n + 3]);
            Assert.Equal(world.Game.GetActualLevelID(), file[0] | file[1] << 8);
            Assert.Equal(world.Game.GetSoundActive(), File.ReadAllBytes(dir.SettingsFile)[0] == 1);
        }, iter: 60);
    }
}
