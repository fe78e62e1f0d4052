using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Board;

// Board flow: the four slides, the end of a level, the way back to the menu, restart and hints.
public partial class CBoard
{
    private void CheckLevelEnd()
    {
        if (!isLevelLoaded || !CheckEndGame()) return;
        Scene.Log.Info("check end game");
        SetAnim(ANIM_NEXT_LEVEL);
        SfxPlay(SFX_WIN);
    }

    private void SetAnim(int direct)
    {
        iDirect = direct;
        switch (direct)
        {
            case ANIM_SHOW_BOARD:
            case ANIM_BOARD_TO_LEFT:
                fAngle = 0f;
                isPause = false;
                break;
            case ANIM_NEXT_LEVEL:
                fAngle = 90f;
                isPause = false;
                break;
            case ANIM_SHOW_MAIN_MENU:
                fAngle = 90f;
                isPause = true;
                break;
        }
        // A press that was armed before the slide must not pick a piece once play resumes with the button up.
        isMove = false;
        isAnim = true;
    }

    private void Anim()
    {
        float dt = Scene.Time.DeltaTime;
        switch (iDirect)
        {
            case ANIM_SHOW_BOARD:
            case ANIM_BOARD_TO_LEFT:
                if (Slide.Step(ref fAngle, fSpeed * dt, inwards: true)) isAnim = false;
                break;
            case ANIM_NEXT_LEVEL:
                if (Slide.Step(ref fAngle, fSpeed * dt, inwards: false))
                {
                    isAnim = false;
                    NextLevel();
                }
                break;
            case ANIM_SHOW_MAIN_MENU:
                if (Slide.Step(ref fAngle, fSpeed * dt, inwards: false))
                {
                    isAnim = false;
                    HideGui();
                    ShowMainMenu();
                }
                break;
        }
        PlaceLayers();
    }

    /// <summary>Puts the layers where the slide's angle says: at 90 on the screen, at 0 parked off it.</summary>
    private void PlaceLayers()
    {
        float s = Slide.Sine(fAngle);
        var own = Transform.LocalPosition;
        float x = fPatternStartX - fPatternStartX * s;
        var patternPos = new Vector3(x, own.Y, own.Z);
        pPatternParent.Transform.LocalPosition = patternPos;
        pHintsParent.Transform.LocalPosition = patternPos;
        if (iDirect == ANIM_NEXT_LEVEL) pTilesParent.Transform.LocalPosition = patternPos;
        float y = fTilesStartY - fTilesStartY * s;
        var sp = pShadowsParent.Transform.LocalPosition;
        pShadowsParent.Transform.LocalPosition = new Vector3(sp.X, y, sp.Z);
        if (iDirect != ANIM_NEXT_LEVEL) pTilesParent.Transform.LocalPosition = new Vector3(sp.X, y, sp.Z);
        if (iDirect == ANIM_BOARD_TO_LEFT || iDirect == ANIM_SHOW_MAIN_MENU)
        {
            var hp = pHud.Transform.LocalPosition;
            pHud.Transform.LocalPosition = new Vector3(hp.X, fHudY - fHudY * s, hp.Z);
        }
    }

    /// <summary>How far off the screen (world units) a new level's layers wait before they slide in.</summary>
    private const float PARKED_OFF_SCREEN = 20f;

    /// <summary>Completions in a cycle: the last one of each cycle does not count towards the rating dialog.</summary>
    private const int RATE_PAUSE_LEVELS = 3;

    private void NextLevel()
    {
        if (pGuest != null)
        {
            FinishGuest(pGuest);
            return;
        }
        var game = Scene.Find<CGame>(Tags.Game);
        int stars = pHud.GetComponent<CHud>()?.GetStars() ?? 0;
        if (game != null)
        {
            game.SetStars(iLevel, stars);
            game.SetHScore();
        }
        // Every RATE_PAUSE_LEVELS-th completion skips the rating countdown.
        iRatePause--;
        if (iRatePause <= 0) iRatePause = RATE_PAUSE_LEVELS;
        else game?.Rate();

        iFinished++;
        // A map from outside the bundle has no next level: it comes back afresh, to be played again.
        if (pOutsideMap == null) iLevel++;
        if (iLevel > (game?.MAX_LEVELS ?? levelOrderTab.Length)) iLevel = 1;
        game?.SetActualLevelID(iLevel);

        pPatternParent.Transform.LocalPosition = Vector3.Zero;
        pTilesParent.Transform.LocalPosition = Vector3.Zero;
        pShadowsParent.Transform.LocalPosition = Vector3.Zero;
        pHintsParent.Transform.LocalPosition = Vector3.Zero;
        pTilesParent.SetActive(false);
        pShadowsParent.SetActive(false);
        pPatternParent.SetActive(false);
        pHintsParent.SetActive(false);

        LoadLevel(iLevel);

        pPatternParent.Transform.LocalPosition = new Vector3(PARKED_OFF_SCREEN, 0f, 0f);
        pHintsParent.Transform.LocalPosition = new Vector3(PARKED_OFF_SCREEN, 0f, 0f);
        pTilesParent.Transform.LocalPosition = new Vector3(0f, PARKED_OFF_SCREEN, 0f);
        pShadowsParent.Transform.LocalPosition = new Vector3(0f, PARKED_OFF_SCREEN, 0f);
        pTilesParent.SetActive(true);
        pShadowsParent.SetActive(true);
        pPatternParent.SetActive(true);
        pHintsParent.SetActive(true);

        Scene.Find<CHud>(Tags.Hud)?.SetStars(3);
        isPause = false;
        SetAnim(ANIM_SHOW_BOARD);
        SfxPlay(SFX_MOVE);
    }

    /// <summary>Starts play from the main menu on the level the board holds.</summary>
    public void NewGame()
    {
        pShadowsParent.SetActive(true);
        pTilesParent.SetActive(true);
        pHud.SetActive(true);
        pHintsParent.SetActive(true);
        Scene.Find<CHud>(Tags.Hud)?.SetStars(3);
        SetAnim(ANIM_BOARD_TO_LEFT);
    }

    /// <summary>Slides everything out towards the main menu; a slide in progress is replaced, so an unfinished completion is not recorded.</summary>
    public void BackToMain()
    {
        Scene.Log.Info("back to main");
        SetAnim(ANIM_SHOW_MAIN_MENU);
        Restart();
        ResetHints();
    }

    /// <summary>
    /// Ends play at once, the layers left where they stand (after a finish they wait off the screen
    /// for the next level): for a screen that called the board up and takes the player back to itself
    /// without the slide to the menu.
    /// </summary>
    public void LeaveParked()
    {
        isAnim = false;
        isPause = true;
        isMove = false;
        HideGui();
        ShowMainMenu();
    }

    private void HideGui()
    {
        pTilesParent.SetActive(false);
        pHud.SetActive(false);
        pHintsParent.SetActive(false);
    }

    private void ShowMainMenu()
    {
        if (pGuest is { } guest)
        {
            ResetGuestBoard();
            guest.Left();
            return;
        }
        Scene.Find<CInGame>(Tags.InGame)?.BackToMain();
    }

    /// <summary>A guest puzzle solved: its stars and hints go to its screen, and no level, star or rating of the set changes.</summary>
    private void FinishGuest(IGuestPlay guest)
    {
        int stars = pHud.GetComponent<CHud>()?.GetStars() ?? 0;
        int hints = pHints.Count(h => h.GetComponent<CHints>()?.GetUseFlag() == true);
        HideGui();
        ResetGuestBoard();
        iFinished++;
        guest.Finished(stars, hints);
    }

    private void ResetGuestBoard()
    {
        Restart();
        ResetHints();
        isPause = true;
        isAnim = false;
    }

    /// <summary>Every piece back to the tray and the grid empty; hints, stars and any slide are left alone.</summary>
    public void Restart()
    {
        RestartLogic();
        foreach (var t in pTiles) t.RequireComponent<CItem>().Drop();
        iSelectedTile = -1;
    }

    /// <summary>Reveals the first hidden hint marker, if any is left.</summary>
    public void UseHint()
    {
        foreach (var h in pHints)
        {
            var hint = h.RequireComponent<CHints>();
            if (!hint.GetUseFlag())
            {
                hint.Use();
                return;
            }
        }
    }

    private void ResetHints()
    {
        foreach (var h in pHints) h.RequireComponent<CHints>().Reset();
    }

    private void SfxPlay(int audioID)
    {
        if (audioID >= 0 && audioID < sample.Length) SoundEffect.Play(this, sample[audioID]);
    }
}
