using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// The in-game strip: hint, restart and back buttons, the stars the level will still award, and the
/// level number in three digits. It acts on a release over a button and never moves itself.
/// </summary>
public sealed class CHud : Component
{
    public const int CMD_HINT = 0;
    public const int CMD_RESTART = 1;
    public const int CMD_BACK = 2;

    public GameObject[] pButtons = Array.Empty<GameObject>();
    public BoxCollider2D[] pColliders = Array.Empty<BoxCollider2D>();
    public GameObject[] pStars = Array.Empty<GameObject>();
    public GameObject[] pLevelNumbers = Array.Empty<GameObject>();
    public Sprite[] pDigitsSprite = Array.Empty<Sprite>();
    public AudioClip? click;
    public Camera? cam;
    public int iStars = 3;

    public override void Start()
    {
        iStars = 3;
        ShowStars(3);
    }

    public override void Update()
    {
        // A release that lets go of a dragged piece is the drop, whatever button lies under it.
        if (Scene.Input.PointerReleased && Scene.Find<CBoard>(Tags.Board)?.ReleaseEndsDrag != true)
            CheckButton(Scene.Input.PointerPosition);
    }

    /// <summary>Draws n with leading zeros; a digit outside 0–9 leaves its picture as it was.</summary>
    public void SetLevelID(int n) => ThreeDigits.Show(n, pLevelNumbers, pDigitsSprite);

    /// <summary>Shows or hides the three digits of the level number.</summary>
    public void ShowLevelNumber(bool show)
    {
        foreach (var d in pLevelNumbers) d.SetActive(show);
    }

    public void SetStars(int stars)
    {
        iStars = stars;
        ShowStars(stars);
    }

    public int GetStars() => iStars;

    public void ShowStars(int stars)
    {
        for (int i = 0; i < pStars.Length; i++) pStars[i].SetActive(i < stars);
    }

    private void SubStar()
    {
        iStars = Math.Max(iStars - 1, 0);
        ShowStars(iStars);
    }

    private void CheckButton(Vector3 screenPos)
    {
        if (cam == null) return;
        var wp = cam.ScreenToWorld(screenPos);
        var point = new Vector2(wp.X, wp.Y);
        for (int i = 0; i < pButtons.Length; i++)
        {
            var hit = Scene.Physics2D.OverlapPoint(point);
            if (hit != null && i < pColliders.Length && ReferenceEquals(hit, pColliders[i]))
            {
                ExecuteCMD(i);
                return;
            }
        }
    }

    /// <summary>Presses a button by its CMD_* index, as a tap on it does (the keyboard's H and R).</summary>
    internal void Press(int command) => ExecuteCMD(command);

    private void ExecuteCMD(int command)
    {
        var board = Scene.Find<CBoard>(Tags.Board);
        SfxPlay();
        switch (command)
        {
            case CMD_HINT:
                board?.UseHint();
                SubStar();
                break;
            case CMD_RESTART:
                board?.Restart();
                if (board != null)
                    foreach (var t in board.pTiles) t.GetComponent<CPieceMotion>()?.Nudge();
                break;
            case CMD_BACK:
                board?.BackToMain();
                break;
        }
    }

    private void SfxPlay() => SoundEffect.Play(this, click);
}
