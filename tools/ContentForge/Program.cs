namespace ContentForge;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("ContentForge: nothing yet");
        return 0;
    }
}
