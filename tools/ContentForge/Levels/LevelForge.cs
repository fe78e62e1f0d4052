namespace ContentForge.Levels;

public static class LevelForge
{
    public static void Run(string resourcesDir) { }
}
