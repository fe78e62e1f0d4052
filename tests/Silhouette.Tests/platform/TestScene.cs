using Silhouette.Platform;
using Silhouette.Platform.Headless;

namespace Silhouette.Tests.Platform;

/// <summary>A headless host over a throw-away bundle and data folder, removed on dispose.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene(int width = 540, int height = 960)
    {
        Root = Directory.CreateTempSubdirectory("silhouette-test-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Host = HeadlessHost.Create(width, height, Path.Combine(Root, "data"), new ResourceBundle(Path.Combine(Root, "resources")));
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    /// <summary>Writes a file into the bundle.</summary>
    public void AddResource(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, "resources", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The first bytes of a PNG: signature and IHDR, which is all the bundle reads.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        b.AddRange(BigEndian(width));
        b.AddRange(BigEndian(height));
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return b.ToArray();
    }

    /// <summary>A silent 16-bit mono PCM WAV of the given length.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        int dataSize = (int)(seconds * rate) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataSize); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataSize); w.Write(new byte[dataSize]);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] BigEndian(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes "name.Start" and "name.Update" into a shared journal, and runs an optional action on either.</summary>
internal sealed class Probe : Component
{
    public required string Label;
    public required List<string> Journal;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    public override void Start()
    {
        Journal.Add(Label + ".Start");
        OnStart?.Invoke(this);
    }

    public override void Update()
    {
        Journal.Add(Label + ".Update");
        OnUpdate?.Invoke(this);
    }

    public override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}
