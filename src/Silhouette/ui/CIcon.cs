using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>One level of the level select grid: background by state, map picture, three-digit level number, stars.</summary>
public sealed class CIcon : Component
{
    protected internal override bool Updates => false;

    /// <summary>0 never completed (also the current level), 1 completed.</summary>
    public Sprite?[] pBackgroundsSprite = Array.Empty<Sprite?>();
    /// <summary>Digit pictures 0 to 9.</summary>
    public Sprite?[] pNumbersSprite = Array.Empty<Sprite?>();
    /// <summary>Map pictures, index = map number − 1.</summary>
    public Sprite?[] pIconsSprite = Array.Empty<Sprite?>();
    public GameObject pIcon = null!;
    /// <summary>Hundreds, tens and units of the level number.</summary>
    public GameObject[] pNumbers = Array.Empty<GameObject>();
    public GameObject[] pStars = Array.Empty<GameObject>();
    public int iIconID;
    /// <summary>The level this icon stands for, 1-based.</summary>
    public int iLevel;

    public void Init(Vector3 position, int mapNumber, int level, int state, int stars)
    {
        iIconID = mapNumber;
        iLevel = level;
        Transform.Position = position;

        ThreeDigits.Show(level, pNumbers, pNumbersSprite);

        SetStars(stars);
        SetState(state);

        var pic = pIcon.GetComponent<SpriteRenderer>();
        if (pic != null && iIconID >= 1 && iIconID <= pIconsSprite.Length) pic.Sprite = pIconsSprite[iIconID - 1];
    }

    public void SetState(int state)
    {
        int k = state == 2 ? 0 : state;
        var r = GetComponent<SpriteRenderer>();
        if (r != null && k >= 0 && k < pBackgroundsSprite.Length) r.Sprite = pBackgroundsSprite[k];
    }

    public void SetStars(int stars)
    {
        for (int k = 0; k < pStars.Length; k++) pStars[k].SetActive(k < stars);
    }
}
