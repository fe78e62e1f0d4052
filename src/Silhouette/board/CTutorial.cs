using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Board;

/// <summary>
/// The first minute: on level 1, for a player who has never finished a level, a hand shows how to
/// drag a tray piece to its place once three seconds of play have passed without a pick-up, and
/// shows it again and again until the first pick-up. After that (or once any level has been finished)
/// it never shows. It only draws: the hand and the ghost of the piece take no input.
/// </summary>
public sealed class CTutorial : Component
{
    /// <summary>Seconds of play without a pick-up before the hand shows.</summary>
    public const float WAIT = 3f;
    /// <summary>One showing of the drag, seconds, rest included.</summary>
    public const float PERIOD = 2.6f;

    public GameObject pHand = null!;
    public GameObject pGhost = null!;
    /// <summary>The hand picture's fingertip, from the hand object's position, world units.</summary>
    public Vector2 vTip;
    /// <summary>The hand's drawn scale; it shrinks a little while it "presses".</summary>
    public float fHandScale = 1f;

    private float fIdle;
    private float fPhase;
    private bool isDone;

    /// <summary>The hand is on the screen.</summary>
    public bool IsShowing => pHand.ActiveSelf;

    /// <summary>The player has picked a piece up this run: the hand is not needed any more.</summary>
    public bool IsDone => isDone;

    public override void Start() => Show(false);

    public override void Update()
    {
        var board = Scene.Find<CBoard>(Tags.Board);
        var game = Scene.Find<CGame>(Tags.Game);
        if (board == null || game == null) return;
        if (board.iSelectedTile != -1) isDone = true;
        bool inPlay = board.InPlay && board.isLevelLoaded;
        if (isDone || board.iLevel != 1 || AnyLevelFinished(game) || !inPlay)
        {
            fIdle = 0f;
            Show(false);
            return;
        }
        fIdle += Scene.Time.DeltaTime;
        if (fIdle < WAIT || !Pick(board, out var from, out var to, out var piece))
        {
            Show(false);
            if (fIdle < WAIT) Scene.Time.ChangeWithin(WAIT - fIdle);
            return;
        }
        Show(true);
        fPhase = (fIdle - WAIT) % PERIOD;
        Animate(from, to, piece);
    }

    /// <summary>True when the progress holds any finished level.</summary>
    public static bool AnyLevelFinished(CGame game)
    {
        for (int level = 1; level <= game.MAX_LEVELS; level++)
            if (game.GetStars(level) >= 0) return true;
        return false;
    }

    /// <summary>The first piece still in the tray, and the centre of a hint place of its shape.</summary>
    private static bool Pick(CBoard board, out Vector3 from, out Vector3 to, out CItem piece)
    {
        from = to = default;
        piece = null!;
        foreach (var t in board.pTiles)
        {
            var item = t.GetComponent<CItem>();
            if (item == null || item.iState != CItem.SMALL_VIEW) continue;
            foreach (var h in board.pHints)
            {
                var hint = h.GetComponent<CHints>();
                if (hint == null || hint.iSpriteID != item.iSpriteID) continue;
                from = t.Transform.Position;
                to = h.Transform.Position;
                piece = item;
                return true;
            }
        }
        return false;
    }

    private void Animate(Vector3 from, Vector3 to, CItem piece)
    {
        // The finger goes where a player's would: on the piece, then under the place, since a held
        // piece rides one board-scale height above the finger.
        var lift = new Vector3(0f, piece.fTapOffset, 0f);
        var end = to - lift;
        float t = fPhase;
        float handAlpha, press, travel, ghostAlpha;
        if (t < 0.3f) { handAlpha = t / 0.3f; press = 0f; travel = 0f; ghostAlpha = 0f; }
        else if (t < 0.45f) { handAlpha = 1f; press = (t - 0.3f) / 0.15f; travel = 0f; ghostAlpha = 0.7f * press; }
        else if (t < 1.55f) { handAlpha = 1f; press = 1f; travel = Smooth((t - 0.45f) / 1.1f); ghostAlpha = 0.7f; }
        else if (t < 1.75f) { handAlpha = 1f; press = 1f - (t - 1.55f) / 0.2f; travel = 1f; ghostAlpha = 0.7f * press; }
        else if (t < 2.05f) { handAlpha = 1f - (t - 1.75f) / 0.3f; press = 0f; travel = 1f; ghostAlpha = 0f; }
        else { handAlpha = 0f; press = 0f; travel = 1f; ghostAlpha = 0f; }

        var tip = Vector3.Lerp(from, end, travel);
        pHand.Transform.Position = new Vector3(tip.X - vTip.X, tip.Y - vTip.Y, tip.Z);
        float s = 1f - 0.1f * press;
        pHand.Transform.LocalScale = new Vector3(fHandScale * s, fHandScale * s, 1f);
        SetAlpha(pHand, handAlpha);

        var ghost = pGhost.GetComponent<SpriteRenderer>();
        if (ghost != null && piece.iSpriteID >= 0 && piece.iSpriteID < piece.pBigSprites.Length) ghost.Sprite = piece.pBigSprites[piece.iSpriteID];
        pGhost.Transform.Position = travel > 0f || press > 0f ? tip + lift : from;
        SetAlpha(pGhost, ghostAlpha);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static void SetAlpha(GameObject o, float a)
    {
        var r = o.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = r.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
    }

    private void Show(bool on)
    {
        if (pHand.ActiveSelf != on) pHand.SetActive(on);
        if (pGhost.ActiveSelf != on) pGhost.SetActive(on);
    }
}
