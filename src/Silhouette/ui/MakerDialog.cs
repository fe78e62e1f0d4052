using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// A question over a maker screen: a dimmed screen, a card with one or two lines and two buttons. While
/// it is up it takes every press and key; the back key dismisses it, acting on neither answer ("keep both" is an answer too). Text labels draw over every
/// picture, so the screen under it hides its own words while it is open (<see cref="IsOpen"/>).
/// </summary>
public sealed class MakerDialog
{
    public GameObject Root = null!;
    /// <summary>The question, and a second line under it (what follows a line break in the asked text).</summary>
    public TextLabel Text = null!, Line2 = null!;
    public MakerButton Yes = null!, No = null!;

    private readonly ButtonPointer pointer = new();
    private Action? onYes, onNo;
    private int focus;

    public bool IsOpen => Root.ActiveSelf;

    public void Ask(string text, string yes, string no, Action onYes, Action? onNo = null)
    {
        int cut = text.IndexOf('\n');
        Text.Text = cut < 0 ? text : text[..cut];
        Line2.Text = cut < 0 ? "" : text[(cut + 1)..];
        Yes.Text = yes;
        No.Text = no;
        this.onYes = onYes;
        this.onNo = onNo;
        focus = 1;   // the safe answer first
        pointer.Reset();
        Root.SetActive(true);
    }

    /// <summary>The back key: the question goes away and neither answer is acted on.</summary>
    public void Dismiss()
    {
        Root.SetActive(false);
        onYes = onNo = null;
    }

    public void Answer(bool yes)
    {
        Root.SetActive(false);
        var act = yes ? onYes : onNo;
        onYes = onNo = null;
        act?.Invoke();
    }

    /// <summary>One frame of pointer over the dialog.</summary>
    public void Step(Input input, Vector3 world)
    {
        var fired = pointer.Step(new[] { Yes, No }, input, world);
        if (fired != null) Answer(fired == Yes);
    }

    public void OnKeys(Input input)
    {
        if (FocusMoves.Activate(input)) { Answer(focus == 0); return; }
        if (input.KeyPressed(Keys.Tab | Keys.Left | Keys.Right)) focus = 1 - focus;
    }

    public FocusBox Focus => (focus == 0 ? Yes : No).Box;

    public bool Pressable(Vector3 world) => Yes.Contains(world) || No.Contains(world);
}
