using Silhouette.App;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;

namespace Silhouette.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        SoftwareRenderer.CapThreads();
        WindowsConsole.Connect();
        var (measure, gameArgs, measureError) = MeasureOptions.Extract(args);
        if (measure == null)
        {
            Console.Error.WriteLine("Silhouette: " + measureError);
            return 2;
        }
        var (options, error) = LaunchOptions.Parse(gameArgs);
        if (options == null)
        {
            Console.Error.WriteLine("Silhouette: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage + "\n" + MeasureOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(LaunchOptions.VersionLine());
            return 0;
        }

        // A map from outside the bundle is read and checked before anything else, so a refused one
        // costs one line and exit code 2, like any other bad value, and nothing is written.
        if (options.Map != null && MapPlay.Review(options.Map, ResourceBundle.Default(), Console.Error, options.Verbose) is { } mapProblem)
        {
            Console.Error.WriteLine("Silhouette: " + mapProblem);
            return 2;
        }

        if (!options.Headless && StartupChecks.MissingDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine("Silhouette: " + noDisplay);
            return 1;
        }

        var log = new Log();
        log.Reserve();
        if (options.Verbose) log.Echo = Console.Error;
        var resources = ResourceBundle.Default();
        var folders = GameFolders.Resolve(options.DataDir);
        // A --map play keeps nothing: the window's place is read, never written.
        var files = new FileStore(folders.Data) { StatePath = folders.State, KeepsState = options.Map == null };
        if (options.Map != null) return RunGame(options, files, resources, log, folderLock: null, measure);
        try
        {
            files.EnsureDirectory();
            if (options.DataDir == null) KeepToOwner(files.DirectoryPath, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The game still plays; it just cannot keep its progress.
            log.Error($"could not create the data folder {files.DataPath}: {e.Message}");
        }

        // One copy per data folder: a second one would overwrite the first one's progress at every save.
        // (A --map play writes nothing there, so it needs no lock and may run beside the game itself.)
        var (outcome, folderLock, lockProblem) = DataFolderLock.TryAcquire(files.DirectoryPath, folders.Runtime);
        if (outcome == DataFolderLock.Outcome.InUse)
        {
            var line = $"the data folder {files.DirectoryPath} is in use by another copy of Silhouette: close that one first, or give this one its own --data-dir";
            Console.Error.WriteLine("Silhouette: " + line);
            if (!options.Headless) StartupChecks.ShowNotice("Silhouette is already running", line);
            return 1;
        }
        if (outcome == DataFolderLock.Outcome.Blocked)
        {
            // Saving would work, but a second copy could not be kept out: the two would overwrite each other.
            var line = $"cannot lock the data folder {files.DirectoryPath} ({lockProblem}): remove what is in the lock's place, or give the game another --data-dir";
            Console.Error.WriteLine("Silhouette: " + line);
            if (!options.Headless) StartupChecks.ShowNotice("Silhouette cannot start", line);
            return 1;
        }
        if (outcome == DataFolderLock.Outcome.Unavailable)
            log.Warning($"could not lock the data folder {files.DirectoryPath} ({lockProblem}); saving will likely fail too");
        if (!options.Headless && options.Screenshot == null) WindowPlacement.Tidy(files, log);

        return RunGame(options, files, resources, log, folderLock, measure);
    }

    /// <summary>The game's own data folder is the player's alone (earlier versions made it readable by all).</summary>
    private static void KeepToOwner(string folder, Log log)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(folder);
        if ((mode & ~FileStore.FolderMode & (UnixFileMode)0x1FF) == 0) return;
        try
        {
            File.SetUnixFileMode(folder, mode & FileStore.FolderMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not make {folder} the owner's alone: {e.Message}");
        }
    }

    /// <summary>Runs the game in a window or headless; the data folder's lock, if any, is held until it ends.</summary>
    private static int RunGame(LaunchOptions options, FileStore files, ResourceBundle resources, Log log, IDisposable? folderLock, MeasureOptions measure)
    {
        using (folderLock)
        {
            try
            {
                var measurement = new Measurement(measure, Console.Out);
                if (options.Headless) return RunHeadless(options, files, resources, log, measurement);

                using var host = new WindowHost(options, log, resources, measurement);
                return host.Run(files);
            }
            catch (MissingResourceException e)
            {
                var line = $"the game's files are incomplete: {e.Message}; reinstall the game";
                Console.Error.WriteLine("Silhouette: " + line);
                if (!options.Headless && options.Screenshot == null) StartupChecks.ShowNotice("Silhouette cannot start", line);
                return 1;
            }
        }
    }

    /// <summary>
    /// The same scene without a window: frames of 1/60 s as fast as they go, until the game quits.
    /// Without a bot at the controls nothing would ever end the game, so then the run stops after --frames.
    /// </summary>
    private static int RunHeadless(LaunchOptions options, FileStore files, ResourceBundle resources, Log log, Measurement measure)
    {
        var app = new HeadlessApp(log, new DesktopApp(log).PlatformName);
        var scene = new Scene(new Screen(options.Width, options.Height), resources, files, app, new HeadlessAudio(), log);
        var host = new HeadlessHost(scene) { Watch = measure };
        SceneBuilder.Build(scene, options);
        for (long frame = 0; !app.QuitRequested && (options.Autoplay != null || frame < options.Frames); frame++)
            if (host.Step()) break;
        measure.Finish(scene);
        return AutoplayDriver.Of(scene)?.Result() ?? 0;
    }
}
