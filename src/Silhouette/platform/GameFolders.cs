namespace Silhouette.Platform;

/// <summary>
/// Where the game keeps what it keeps. The data folder holds the player's progress and settings (the two
/// save files). On Linux, by the XDG base directories, the game's own state (the window's place) goes in
/// <c>$XDG_STATE_HOME/Silhouette</c> (by default <c>~/.local/state/Silhouette</c>) and the data folder's
/// lock in the session's runtime folder, <c>$XDG_RUNTIME_DIR</c> (see <see cref="DataFolderLock"/>).
/// A data folder given on the command line is a folder of its own: everything of the game's goes there,
/// as it does on macOS and Windows, where the per-user application data folder holds it all.
/// </summary>
public sealed record GameFolders(string Data, string State, string? Runtime)
{
    public const string AppFolder = "Silhouette";

    /// <summary>The folders for this run: <paramref name="dataDir"/> is the command line's --data-dir, if any.</summary>
    public static GameFolders Resolve(string? dataDir)
    {
        var folders = Resolve(dataDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            FileStore.DefaultDataPath());
        // A shell without the variable (su, ssh without a login session) still meets the session's lock:
        // the runtime folder the login manager makes is at a fixed place. DataFolderLock checks it is ours.
        if (folders.Runtime == null && OperatingSystem.IsLinux() && UnixFiles.Available)
        {
            var usual = "/run/user/" + UnixFiles.User.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Directory.Exists(usual)) folders = folders with { Runtime = usual };
        }
        return folders;
    }

    /// <summary>The same with the environment, the system, the home folder and the default data folder given.</summary>
    public static GameFolders Resolve(string? dataDir, Func<string, string?> environment, bool isLinux, string home, string defaultData)
    {
        var data = dataDir ?? defaultData;
        if (!isLinux) return new GameFolders(data, data, null);
        var runtime = Absolute(environment("XDG_RUNTIME_DIR"));
        if (dataDir != null) return new GameFolders(data, data, runtime);
        // A relative value is to be ignored, as if it were not set.
        var stateHome = Absolute(environment("XDG_STATE_HOME")) ?? (home.Length > 0 ? Path.Combine(home, ".local", "state") : null);
        return new GameFolders(data, stateHome != null ? Path.Combine(stateHome, AppFolder) : data, runtime);
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
}
