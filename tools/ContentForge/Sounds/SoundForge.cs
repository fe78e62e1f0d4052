namespace ContentForge.Sounds;

public static class SoundForge
{
    public static void Run(string resourcesDir) { }
}
