using System.Numerics;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Shell;

// The rating dialog from the keyboard: the focus goes between "later" and "rate", Enter or Space presses it.
public sealed partial class CRate : IKeyScreen
{
    /// <summary>0 "later", 1 "rate". Each showing starts on "later", the choice that asks nothing of the player.</summary>
    internal int iKeyFocus;

    public bool TakesKeys => isActive && GameObject.ActiveInHierarchy;

    public void OnKeys(Input input)
    {
        var game = Scene.Find<CGame>(Tags.Game);
        if (FocusMoves.Activate(input) && game != null)
        {
            if (iKeyFocus == 0) Later(game);
            else RateNow(game);
            return;
        }
        int tab = FocusMoves.Tab(input, iKeyFocus, 2);
        if (tab >= 0) iKeyFocus = tab;
        else if (input.KeyPressed(Keys.Left)) iKeyFocus = 0;
        else if (input.KeyPressed(Keys.Right)) iKeyFocus = 1;
    }

    public bool Pressable(Vector3 screenPoint)
    {
        var camera = cam ?? Scene.MainCamera;
        if (camera == null) return false;
        var w = camera.ScreenToWorld(screenPoint);
        return w.Y >= BUTTON_Y_MIN && w.Y <= BUTTON_Y_MAX
            && (w.X >= LATER_X_MIN && w.X <= LATER_X_MAX || w.X >= RATE_X_MIN && w.X <= RATE_X_MAX);
    }

    public FocusBox? Focus
    {
        get
        {
            float x = iKeyFocus == 0 ? (LATER_X_MIN + LATER_X_MAX) * 0.5f : (RATE_X_MIN + RATE_X_MAX) * 0.5f;
            float w = iKeyFocus == 0 ? LATER_X_MAX - LATER_X_MIN : RATE_X_MAX - RATE_X_MIN;
            return new FocusBox(new Vector3(x, (BUTTON_Y_MIN + BUTTON_Y_MAX) * 0.5f, 0f), new Vector2(w, BUTTON_Y_MAX - BUTTON_Y_MIN));
        }
    }
}
