/*
 * Checks what surrounds the running desktop program: its version, its console log file and the
 * place of its resource bundle. The version test reads the packaging metainfo from the source
 * tree, which RepositoryRoot finds. The others build small folder trees in a temporary directory
 * and look at what LogFileWriter and ResourceBundle.DefaultRoot make of them.
 */
using System.Xml.Linq;
using Silhouette.Desktop;
using Silhouette.Platform;

namespace Silhouette.Tests.Desktop;

public class DesktopBuildTests
{
    /// <summary>
    /// Walks up from the test's output folder to the first one holding the solution file, so the
    /// tests must run from inside the source tree.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void The_newest_release_in_the_metainfo_is_the_version_the_program_carries()
    {
        // The packages take their version from the metainfo, the executable's version resource from the build.
        var metainfo = XDocument.Load(Path.Combine(RepositoryRoot(), "packaging", "linux", "com.example.Silhouette.metainfo.xml"));
        // Takes the first release in document order without comparing numbers, so a new release
        // must be put at the top of the list.
        var newest = metainfo.Descendants("release").First().Attribute("version")!.Value;
        var version = typeof(WindowsConsole).Assembly.GetName().Version!;
        // The fourth part of the assembly version is left out, so the metainfo must give exactly
        // three parts.
        Assert.Equal(newest, $"{version.Major}.{version.Minor}.{version.Build}");
    }

    [Fact]
    public void The_console_log_file_is_made_at_the_first_write_and_holds_only_this_run()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "folder", "console.log");
        File.WriteAllText(Path.Combine(dir.Path, "unrelated"), "");

        // Even a flush must not create the file or its folder as long as nothing has been written.
        using (var quiet = new LogFileWriter(path)) quiet.Flush();
        Assert.False(File.Exists(path));
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        using (var first = new LogFileWriter(path)) first.WriteLine("Silhouette: the first run's line");
        // Opening the same path again drops the first run's line at the first write, while the two
        // writes within this run add up to one line.
        using (var second = new LogFileWriter(path))
        {
            second.Write("Silhouette: ");
            second.WriteLine("the second run's line");
        }
        Assert.Equal("Silhouette: the second run's line" + Environment.NewLine, File.ReadAllText(path));
    }

    [Fact]
    public void A_console_log_file_that_cannot_be_made_takes_the_text_without_failing()
    {
        using var dir = new TempDir();
        var blocker = Path.Combine(dir.Path, "a file");
        File.WriteAllText(blocker, "");
        // A plain file stands where the folder would have to be, so the log's folder cannot be
        // created.
        using var writer = new LogFileWriter(Path.Combine(blocker, "console.log"));
        writer.WriteLine("lost, as on a closed console");
        writer.Flush();
        Assert.Equal(new[] { "a file" }, dir.Entries());
    }

    [Theory]
    // folders made under a scratch root, the program's folder, where the bundle is looked for
    [InlineData("game/resources", "game", "game/resources")]
    [InlineData("Silhouette.app/Contents/Resources/resources", "Silhouette.app/Contents/MacOS/", "Silhouette.app/Contents/Resources/resources")]
    [InlineData("Silhouette.app/Contents/MacOS/resources,Silhouette.app/Contents/Resources/resources", "Silhouette.app/Contents/MacOS", "Silhouette.app/Contents/MacOS/resources")]
    [InlineData("elsewhere/Resources/resources", "elsewhere/MacOS", "elsewhere/MacOS/resources")]
    [InlineData("Silhouette.app/Contents/MacOS", "Silhouette.app/Contents/MacOS", "Silhouette.app/Contents/MacOS/resources")]
    public void The_bundle_is_found_beside_the_program_or_in_a_macos_application(string made, string program, string expected)
    {
        using var dir = new TempDir();
        foreach (var folder in made.Split(','))
            Directory.CreateDirectory(Path.Combine(dir.Path, folder));
        var root = ResourceBundle.DefaultRoot(Path.Combine(dir.Path, program));
        // With both folders present the one beside the program wins. Contents/Resources is used
        // only inside an application bundle, and when nothing is found the answer is still the
        // path beside the program.
        Assert.Equal(Path.GetFullPath(Path.Combine(dir.Path, expected)), Path.GetFullPath(root));
    }
}
