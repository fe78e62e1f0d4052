namespace Silhouette.Level;

/// <summary>Which map each level plays: level N plays map levelOrderTab[N − 1].</summary>
public static class LevelOrder
{
    private static readonly int[] First = { 11, 15, 26, 14, 87, 49, 39, 56, 45 };

    /// <summary>A fresh copy of the 200-entry table (the board and the level select each keep their own).</summary>
    public static int[] CreateTable()
    {
        var tab = new int[200];
        First.CopyTo(tab, 0);
        int k = First.Length;
        for (int m = 1; m <= 200; m++)
            if (Array.IndexOf(First, m) < 0) tab[k++] = m;
        return tab;
    }

    /// <summary>Resource name of a map number: "maps/mapa" and the number without leading zeros.</summary>
    public static string MapResourceName(int mapNumber) => "maps/mapa" + mapNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
