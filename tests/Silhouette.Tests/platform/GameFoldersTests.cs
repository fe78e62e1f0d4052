/*
 * Checks how the data, state and runtime folders are chosen from a given data folder, the
 * environment and the platform.
 */
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class GameFoldersTests
{
    /// <summary>
    /// A relative XDG path counts as unset: state falls back to the home folder and runtime to
    /// null. A given data folder takes the state files too, even with XDG_STATE_HOME set, but
    /// leaves the runtime folder alone. Off Linux both XDG values are ignored and state shares the
    /// data folder.
    /// </summary>
    [Theory]
    // data dir given, XDG_STATE_HOME, XDG_RUNTIME_DIR, Linux → data, state, runtime
    [InlineData(null, null, null, true, "/home/p/.local/share/Silhouette", "/home/p/.local/state/Silhouette", null)]
    [InlineData(null, "/xdg/state", "/run/user/1000", true, "/home/p/.local/share/Silhouette", "/xdg/state/Silhouette", "/run/user/1000")]
    [InlineData(null, "relative/state", "run", true, "/home/p/.local/share/Silhouette", "/home/p/.local/state/Silhouette", null)]
    [InlineData("/mine", "/xdg/state", "/run/user/1000", true, "/mine", "/mine", "/run/user/1000")]
    [InlineData(null, "/xdg/state", "/run/user/1000", false, "/home/p/.local/share/Silhouette", "/home/p/.local/share/Silhouette", null)]
    public void The_save_files_stay_in_the_data_folder_and_the_games_own_state_and_lock_go_where_the_desktop_keeps_them(
        string? dataDir, string? stateHome, string? runtime, bool linux, string data, string state, string? run)
    {
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = stateHome, ["XDG_RUNTIME_DIR"] = runtime };
        // The environment comes in as a lookup function, so the rows do not touch the real process
        // variables; an unset name gives null.
        var folders = GameFolders.Resolve(dataDir, name => env.GetValueOrDefault(name), linux, "/home/p", "/home/p/.local/share/Silhouette");
        Assert.Equal(new GameFolders(data, state, run), folders);
    }
}
