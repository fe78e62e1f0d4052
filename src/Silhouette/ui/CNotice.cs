using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// A short message at the bottom of the screen, over every screen: today the one that says a link
/// could not be opened (no browser, or a link refused), which would otherwise leave a tap with no answer.
/// Shown for <see cref="SHOW_TIME"/> seconds, fading out over the last part.
/// </summary>
public sealed class CNotice : Component
{
    public const string LINK_FAILED_TEXT = "The link could not be opened";
    public const float SHOW_TIME = 2f;
    public const float FADE_TIME = 0.3f;

    /// <summary>The panel; the TextLabel with the words is on it.</summary>
    public GameObject pPanel = null!;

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
        Fade(1f);
    }

    private void Fade(float a)
    {
        var r = pPanel.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = panelColour.WithAlpha(panelColour.a * a);
        var label = pPanel.GetComponent<TextLabel>();
        if (label != null) label.Color = textColour.WithAlpha(textColour.a * a);
    }
}
