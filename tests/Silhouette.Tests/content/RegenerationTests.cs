using ContentForge.Art;
using ContentForge.Levels;
using ContentForge.Sounds;

namespace Silhouette.Tests.Content;

/// <summary>
/// The committed bundle must be exactly what the content tool writes: a hand edit, a stale picture
/// after a mask changed, or a tool that stopped being deterministic all show up here.
/// </summary>
public sealed class RegenerationTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "silhouette-forge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_tool_writes_the_committed_bundle_byte_for_byte()
    {
        var committed = Path.Combine(AppContext.BaseDirectory, "resources");
        var fresh = Path.Combine(temp, "resources");
        // The font is committed as it is (the tool draws with it but does not make it).
        Directory.CreateDirectory(Path.Combine(fresh, "fonts"));
        foreach (var f in Directory.GetFiles(Path.Combine(committed, "fonts")))
            File.Copy(f, Path.Combine(fresh, "fonts", Path.GetFileName(f)));

        LevelForge.Run(fresh);
        ArtForge.Run(fresh);
        SoundForge.Run(fresh);

        static IEnumerable<string> Generated(string root) =>
            Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(r => !r.StartsWith("fonts/", StringComparison.Ordinal) && !r.EndsWith(".md", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal);

        var expected = Generated(committed).ToList();
        Assert.Equal(expected, Generated(fresh).ToList());
        var differing = expected.Where(r => !File.ReadAllBytes(Path.Combine(committed, r)).AsSpan()
            .SequenceEqual(File.ReadAllBytes(Path.Combine(fresh, r)))).ToList();
        Assert.Empty(differing);
    }
}
