using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Shell;

/// <summary>
/// The rating dialog: a "later" button and a "rate" button, hit-tested in world units on the release of
/// a tap. It does not capture the pointer: other components see the same taps.
/// </summary>
public sealed partial class CRate : Component
{
    public Camera? cam;
    private bool isActive = true;

    // Hit regions in world units, bounds included.
    public const float BUTTON_Y_MIN = -3.7f;
    public const float BUTTON_Y_MAX = -1.3f;
    public const float LATER_X_MIN = -4.2f;
    public const float LATER_X_MAX = -1.8f;
    public const float RATE_X_MIN = 1.8f;
    public const float RATE_X_MAX = 4.2f;

    public void Show()
    {
        isActive = true;
        iKeyFocus = 0;
    }

    public override void Update()
    {
        if (isActive && Scene.Input.PointerReleased) check(Scene.Input.PointerPosition);
    }

    private void check(Vector3 touchPosition)
    {
        if (Scene.App.PlatformName == "Android" && Scene.Input.BackHeld) Scene.App.Quit();

        var game = Scene.Find<CGame>(Tags.Game);
        var camera = cam ?? Scene.MainCamera;
        if (game == null || camera == null) return;

        switch (ButtonAt(camera.ScreenToWorld(touchPosition)))
        {
            case BUTTON_LATER: Later(game); break;
            case BUTTON_RATE: RateNow(game); break;
        }
    }

    public const int BUTTON_LATER = 0;
    public const int BUTTON_RATE = 1;

    /// <summary>The button whose region holds the world point: <see cref="BUTTON_LATER"/>, <see cref="BUTTON_RATE"/> or −1.</summary>
    public static int ButtonAt(Vector3 world)
    {
        if (world.Y < BUTTON_Y_MIN || world.Y > BUTTON_Y_MAX) return -1;
        if (world.X >= LATER_X_MIN && world.X <= LATER_X_MAX) return BUTTON_LATER;
        if (world.X >= RATE_X_MIN && world.X <= RATE_X_MAX) return BUTTON_RATE;
        return -1;
    }

    /// <summary>The dialog answers taps.</summary>
    internal bool TakesTaps => isActive;

    /// <summary>"Later": the prompt comes back after a few more levels.</summary>
    private void Later(CGame game)
    {
        game.iRateCount = CGame.RATE_LATER_LEVELS;
        isActive = false;
        GameObject.SetActive(false);
    }

    /// <summary>"Rate": opens the store's page and never asks again.</summary>
    private void RateNow(CGame game)
    {
        game.RateAndroid(1);
        GameObject.SetActive(false);
        isActive = false;
    }
}
