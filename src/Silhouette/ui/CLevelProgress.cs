using System.Globalization;
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// How far the player has come, on the level select: a marker over the current level's tile (the
/// tile keeps its own background rule), and the totals in the header: levels finished of all levels,
/// stars earned of all there are. Runs with the level select's object.
/// </summary>
public sealed class CLevelProgress : Component
{
    /// <summary>The marker, a child of the grid holder so it scrolls with the tiles.</summary>
    public GameObject pMarker = null!;
    /// <summary>Where the marker's picture centre stands from the tile's centre (its ring sits lower in the picture).</summary>
    public Vector3 vMarkerOffset;
    /// <summary>The object carrying the totals' TextLabel; it rides on the sliding panel.</summary>
    public GameObject pTotals = null!;
    public Camera cam = null!;

    private Vector3 markerScale = Vector3.One;
    private float fTime;
    private long lastFrame = -2;

    /// <summary>Seconds of one breath of the marker.</summary>
    public const float BREATH_SECONDS = 1.4f;

    /// <summary>
    /// Breaths the marker takes each time the level select opens: enough for the eye to find it; then
    /// it holds still, so a screen the player only looks at stands still (and costs nothing to show).
    /// </summary>
    public const int BREATHS = 3;
    private (int Finished, int Stars) shown = (-1, -1);

    public override void Start() => markerScale = pMarker.Transform.LocalScale;

    /// <summary>Levels finished (stars recorded, 0 included) and stars earned, over the first <paramref name="levels"/> levels.</summary>
    public static (int Finished, int Stars) Totals(CGame game, int levels)
    {
        int finished = 0, stars = 0;
        for (int level = 1; level <= levels; level++)
        {
            int s = game.GetStars(level);
            if (s < 0) continue;
            finished++;
            stars += Math.Min(s, 3);
        }
        return (finished, stars);
    }

    public static string TotalsText(int finished, int levels, int stars) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1} levels   {2} / {3} stars", finished, levels, stars, 3 * levels);

    public override void Update()
    {
        var icons = GameObject.GetComponent<CLevelIcons>();
        var game = Scene.Find<CGame>(Tags.Game);
        if (icons == null || game == null) return;
        int levels = icons.iLevels;
        int current = game.GetActualLevelID();
        if (current >= 1 && current <= icons.pIcons.Count)
        {
            var at = icons.pIcons[current - 1].Transform.LocalPosition;
            pMarker.Transform.LocalPosition = (at + vMarkerOffset) with { Z = at.Z - 0.1f };
            // The screen was away since the last frame this ran: it opens anew, and so does the breath.
            if (Scene.Time.FrameCount != lastFrame + 1) fTime = 0f;
            lastFrame = Scene.Time.FrameCount;
            fTime += Scene.Time.DeltaTime;
            // A slow breath, so the eye finds it without it shouting; the last one ends at the marker's own size.
            float k = fTime < BREATHS * BREATH_SECONDS ? 1f + 0.025f * MathF.Sin(fTime * MathF.Tau / BREATH_SECONDS) : 1f;
            pMarker.Transform.LocalScale = markerScale * k;
            if (!pMarker.ActiveSelf) pMarker.SetActive(true);
        }
        else if (pMarker.ActiveSelf) pMarker.SetActive(false);

        var label = pTotals.GetComponent<TextLabel>();
        if (label == null) return;
        var totals = Totals(game, levels);
        if (totals != shown || label.Text.Length == 0)
        {
            shown = totals;
            label.Text = TotalsText(totals.Finished, levels, totals.Stars);
        }
        if (cam != null)
        {
            var s = cam.WorldToScreen(pTotals.Transform.Position);
            var screen = Scene.Screen;
            label.Position = new Vector3(s.X / screen.Width, s.Y / screen.Height, label.Position.Z);
        }
    }
}
