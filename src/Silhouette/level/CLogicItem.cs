namespace Silhouette.Level;

/// <summary>One cell of the logic grid: two slots with their tile ids, and the pattern's shape here.</summary>
public sealed class CLogicItem
{
    public const int HARD_ITEM = CellCodes.HARD_ITEM;
    public const int FREE_ITEM = CellCodes.FREE_ITEM;

    public int[] pSlots;
    public int[] pTilesID;
    public int iState;

    public CLogicItem()
    {
        pSlots = new int[2];
        pTilesID = new int[2];
    }

    public void Clear()
    {
        pSlots[0] = pSlots[1] = FREE_ITEM;
        pTilesID[0] = pTilesID[1] = FREE_ITEM;
        iState = HARD_ITEM;
    }
}
