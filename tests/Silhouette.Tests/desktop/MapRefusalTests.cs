using Silhouette.Tests.Level;

namespace Silhouette.Tests.Desktop;

/// <summary>The executable with a map it cannot play: exit code 2, before anything is made in the data folder.</summary>
public class MapRefusalTests
{
    [Theory]
    [InlineData("<tileset name=\"klocki_1_m\"/>")]
    [InlineData("<map><objectgroup/><objectgroup/></map>")]
    public void A_refused_map_exits_with_2_and_leaves_the_data_folder_unmade(string text)
    {
        using var m = new HandMadeMap();
        m.Write(text);
        var data = Path.Combine(m.Dir, "data");
        Assert.Equal(2, Silhouette.Desktop.Program.Main(["--headless", "--map", m.Path, "--data-dir", data]));
        Assert.False(Directory.Exists(data));
    }
}
