using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// A short message near the bottom of the screen, over every screen: today the one that says a link
/// could not be opened (no browser, or a link refused), which would otherwise leave a tap with no answer.
/// Shown for <see cref="SHOW_TIME"/> seconds, fading out over the last part. It never covers a button:
/// where one lies under its usual place it moves up to the first band that is clear.
/// </summary>
public sealed class CNotice : Component
{
    public const string LINK_FAILED_TEXT = "The link could not be opened";
    public const float SHOW_TIME = 2f;
    public const float FADE_TIME = 0.3f;

    /// <summary>The panel; the TextLabel with the words is on it. It is a child of the camera's object.</summary>
    public GameObject pPanel = null!;
    /// <summary>The camera the panel rides with; without one the panel stays where it was put.</summary>
    public Camera? cam;
    /// <summary>The panel's usual height, as a fraction of the screen's height from its bottom; the highest it may go.</summary>
    public float fUsualFraction = 0.12f;
    public float fHighestFraction = 0.9f;

    private float fLeft;
    private Color panelColour = Color.White;
    private Color textColour = Color.White;

    /// <summary>Seconds the notice stays on the screen; 0 when it is not shown.</summary>
    public float TimeLeft => fLeft;

    public string Text => pPanel.GetComponent<TextLabel>()?.Text ?? "";

    /// <summary>A notice to show from the first frame on, and for how long (set while the scene is built).</summary>
    public string? sStartText;
    public float fStartTime = SHOW_TIME;

    public override void Start()
    {
        panelColour = pPanel.GetComponent<SpriteRenderer>()?.Color ?? Color.White;
        textColour = pPanel.GetComponent<TextLabel>()?.Color ?? Color.White;
        pPanel.SetActive(false);
        if (sStartText != null)
        {
            Show(sStartText);
            fLeft = fStartTime;
        }
    }

    public override void Update()
    {
        bool failed = false;
        while (Scene.App.TakeLinkFailure()) failed = true;
        if (failed) Show(LINK_FAILED_TEXT);
        if (fLeft <= 0f) return;
        fLeft -= Scene.Time.DeltaTime;
        if (fLeft <= 0f)
        {
            fLeft = 0f;
            pPanel.SetActive(false);
            return;
        }
        Fade(MathF.Min(1f, fLeft / FADE_TIME));
        Scene.Time.ChangeWithin(fLeft - FADE_TIME);   // it stands still until it starts to fade
    }

    public void Show(string text)
    {
        var label = pPanel.GetComponent<TextLabel>();
        if (label != null) label.Text = text;
        fLeft = SHOW_TIME;
        pPanel.SetActive(true);
        Place();
        Fade(1f);
    }

    /// <summary>The height the panel stands at now, as a fraction of the screen's height from its bottom.</summary>
    public float Fraction { get; private set; }

    /// <summary>At its usual height if no button lies under it there, else at the lowest clear band above.</summary>
    private void Place()
    {
        Fraction = fUsualFraction;
        var r = pPanel.GetComponent<SpriteRenderer>();
        if (cam == null || r?.Sprite == null) return;
        var buttons = new List<(System.Numerics.Vector2 Centre, System.Numerics.Vector2 Size)>();
        foreach (var o in Scene.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<ButtonFace>() is { } b && b.PictureBox.Size != default) buttons.Add(b.PictureBox);

        var size = r.BoundsSize * pPanel.Transform.LossyScale;
        float camY = cam.Transform.Position.Y, half = cam.OrthographicSize;
        const float step = 0.01f;
        for (float f = fUsualFraction; f <= fHighestFraction + 1e-4f; f += step)
        {
            float y = camY - half + f * 2f * half;
            bool clear = true;
            foreach (var (c, s) in buttons)
                if (MathF.Abs(c.Y - y) < (s.Y + size.Y) * 0.5f && MathF.Abs(c.X - cam.Transform.Position.X) < (s.X + size.X) * 0.5f) { clear = false; break; }
            if (!clear) continue;
            Fraction = f;
            break;
        }
        var lp = pPanel.Transform.LocalPosition;
        pPanel.Transform.LocalPosition = lp with { Y = -half + Fraction * 2f * half };
        var label = pPanel.GetComponent<TextLabel>();
        if (label != null) label.Position = label.Position with { Y = Fraction };
    }

    private void Fade(float a)
    {
        var r = pPanel.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = panelColour.WithAlpha(panelColour.a * a);
        var label = pPanel.GetComponent<TextLabel>();
        if (label != null) label.Color = textColour.WithAlpha(textColour.a * a);
    }
}
