namespace ContentForge.Art;

public static class ArtForge
{
    public static void Run(string resourcesDir) { }
}
