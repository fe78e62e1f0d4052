/*
 * Builds one game-object tree and one CDaily component, which holds references to the parts the
 * screen works with. Build first derives a scale from the screen shape, then places sprites in
 * world units through At and text in screen fractions through Label, both from the same column
 * coordinates. It fills CDaily's fields along the way, attaches the component near the end, gives
 * the three buttons their press faces and returns the tree switched off. GameScene.Build calls it
 * after the board and the notice exist, and then sets the start-up choices (today, firstChoice,
 * isLaunchScreen) on the returned component.
 */
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>The daily screen's objects, as the composition root needs them.</summary>
public sealed record DailyParts(GameObject Root, CDaily Daily);

/// <summary>
/// Builds the daily puzzle's screen (tagged "Daily", so the main menu's row shows its button): a
/// backdrop over the whole screen, the title and the back button, the chosen day's card, Play and
/// Share, the streaks, and a six-week calendar. Laid out on a column 12.8 wide and 22 high, scaled to
/// what each screen shape shows and centred on it.
/// </summary>
public static class DailySetup
{
    /// <summary>
    /// Higher orders draw over lower ones, and the whole range lies above the level select's 31 to
    /// 36. The figure's cells share SORT_ITEM with the buttons and day cards, and the spinner's
    /// dots share SORT_MARK with the stars.
    /// </summary>
    public const int SORT_BACKDROP = 50, SORT_CARD = 51, SORT_ITEM = 52, SORT_MARK = 53, SORT_RING = 54;

    /// <summary>The column the layout is drawn for, world units.</summary>
    public const float COLUMN_W = 12.8f, COLUMN_H = 22f;

    /// <summary>
    /// The parent must stand unscaled at the world origin: sprites get world figures as local
    /// positions, while labels turn the same figures straight into screen fractions, so a shifted
    /// parent would part the text from its pictures.
    /// </summary>
    public static DailyParts Build(Scene scene, GameObject parent, Camera cam, GameObject board, CNotice? notice)
    {
        var res = scene.Resources;
        var layout = ScreenLayout.For(scene.Screen);
        // The tighter side decides, so the column fits whole. A view 16 wide and 33 high gives
        // min(1.25, 1.5) = 1.25: the column becomes 16 by 27.5, with 2.75 left free above and
        // below.
        float k = MathF.Min(layout.Width / COLUMN_W, layout.Height / COLUMN_H);
        float top = layout.CameraY + COLUMN_H * k * 0.5f;
        // A point of the column: x from its middle, y down from its top.
        Vector3 At(float x, float y, float z = 0f) => new(x * k, top - y * k, z);
        float ppu = scene.Screen.Height / layout.Height;

        var root = scene.CreateObject("Daily", parent);
        root.Tag = Tags.Daily;
        var daily = new CDaily { cam = cam, pBoard = board, notice = notice };

        var backdrop = UiLayout.Sprite(scene, "DailyBackdrop", root, res.RequireSprite("sprites/ui/daily_panel"), SORT_BACKDROP);
        // The size is read before any scale is set, so the divisions below give the scale itself.
        // Taking the larger ratio lets the picture overshoot on one axis instead of leaving a gap
        // on the other.
        var bs = backdrop.RequireComponent<SpriteRenderer>().BoundsSize;
        // Past every edge of the widest and tallest screen, so nothing of the menu shows around it.
        float cover = MathF.Max((layout.Width + 1f) / bs.X, (layout.Height + 1f) / bs.Y);
        backdrop.Transform.LocalScale = new Vector3(cover, cover, 1f);
        backdrop.Transform.LocalPosition = new Vector3(0f, layout.CameraY, 0f);

        var title = UiLayout.Sprite(scene, "DailyTitle", root, res.RequireSprite("sprites/ui/daily_title"), SORT_ITEM);
        float ts = UiLayout.Contain(title, 7.2f * k, 1.5f * k);
        title.Transform.LocalScale = UiLayout.Uniform(ts);
        title.Transform.LocalPosition = At(0.6f, 1.1f);

        var back = UiLayout.Sprite(scene, "DailyBack", root, res.RequireSprite("sprites/ui/btn_exit"), SORT_ITEM);
        back.Transform.LocalScale = UiLayout.Uniform(0.8f * k);
        back.Transform.LocalPosition = At(-5.3f, 1.1f);

        var card = UiLayout.Sprite(scene, "DailyCard", root, res.RequireSprite("sprites/ui/daily_card"), SORT_CARD);
        float cs = UiLayout.Contain(card, 11.6f * k, 6.6f * k);
        card.Transform.LocalScale = UiLayout.Uniform(cs);
        card.Transform.LocalPosition = At(0f, 5.6f);
        // Kept in world units, and used again below as the middle of the spinner's ring.
        daily.vFigureCentre = new Vector2(0f, At(0f, 5.55f).Y);
        daily.vFigureBox = new Vector2(9.6f * k, 3.3f * k);

        var play = UiLayout.Sprite(scene, "DailyPlay", root, res.RequireSprite("sprites/ui/daily_play"), SORT_ITEM);
        var share = UiLayout.Sprite(scene, "DailyShare", root, res.RequireSprite("sprites/ui/daily_share"), SORT_ITEM);
        foreach (var (o, x) in new[] { (play, -2.9f), (share, 2.9f) })
        {
            o.Transform.LocalScale = UiLayout.Uniform(UiLayout.Contain(o, 5.2f * k, 1.5f * k));
            o.Transform.LocalPosition = At(x, 10.0f);
        }

        var labels = scene.CreateObject("DailyLabels", root);
        TextLabel Label(string name, Vector3 world, float heightUnits, float anchor = 0.5f)
        {
            var o = scene.CreateObject(name, labels);
            // The camera is placed at start: its place is taken from the layout, not from the camera yet.
            float fx = 0.5f + world.X / layout.Width, fy = 0.5f + (world.Y - layout.CameraY) / layout.Height;
            // Position is a fraction of the screen with 0.5 at the camera's centre, and FontSize
            // is in pixels. With k = 1 and 50 pixels to a unit, a height of 0.45 gives 22.5, cut
            // to 22; on very small screens the floor of 9 takes over.
            return o.AddComponent(new TextLabel
            {
                AnchorX = anchor,
                FontSize = Math.Max(9, (int)(heightUnits * k * ppu)),
                Position = new Vector3(fx, fy, 20f),
                Color = CDaily.Ink,
            });
        }
        daily.lDate = Label("DailyDate", At(0f, 3.0f), 0.55f);
        daily.lInfo = Label("DailyInfo", At(0f, 8.1f), 0.45f);
        daily.lStreak = Label("DailyStreak", At(0f, 11.45f), 0.5f);
        daily.lMonth = Label("DailyMonth", At(0f, 12.35f), 0.42f);
        daily.lMystery = Label("DailyMystery", At(0f, 5.45f), 2.4f);
        daily.lMystery.Color = CDaily.Faint;
        // The same mapping as in Label, so text that CDaily places through it lines up with the
        // labels set here. It keeps the layout measured at build time.
        daily.toScreen = w => new Vector2(0.5f + w.X / layout.Width, 0.5f + (w.Y - layout.CameraY) / layout.Height);
        // The 14.25 here and the 1.42 below repeat firstRow and pitchY of the calendar, so each
        // pair must change together or CDaily's idea of the rows drifts from the cards.
        daily.vFirstRow = At(0f, 14.25f - 0.0f);
        daily.fRowPitch = 1.42f * k;

        // The calendar: six weeks, Monday first, the days as small cards with their stars.
        const float pitchX = 1.62f, pitchY = 1.42f, cell = 1.34f, firstRow = 14.25f;
        var days = new GameObject[CDaily.WEEKS * 7];
        var dayStars = new GameObject[days.Length * 3];
        var numbers = new TextLabel[days.Length];
        var dayOpen = res.RequireSprite("sprites/ui/daily_day");
        var starSprite = res.RequireSprite("sprites/ui/star");
        string[] weekdays = { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" };
        for (int c = 0; c < 7; c++)
        {
            var l = Label("DailyWeekday" + c, At((c - 3) * pitchX, firstRow - 0.95f), 0.36f);
            l.Text = weekdays[c];
            l.Color = CDaily.Faint;
        }
        for (int i = 0; i < days.Length; i++)
        {
            // Column from the remainder, row from the whole division, with column 3 on the
            // screen's middle. Day 17 gives column 3 and row 2, so x = 0 and y = 14.25 + 2.84 =
            // 17.09.
            float x = (i % 7 - 3) * pitchX, y = firstRow + i / 7 * pitchY;
            var d = UiLayout.Sprite(scene, "DailyDay" + i, root, dayOpen, SORT_ITEM);
            d.Transform.LocalScale = UiLayout.Uniform(cell * k / dayOpen.BoundsSize.X);
            d.Transform.LocalPosition = At(x, y);
            days[i] = d;
            numbers[i] = Label("DailyDayNumber" + i, At(x, y - 0.17f), 0.36f);
            numbers[i].GameObject.SetParent(d, keepWorldPosition: true);
            // Set as a world position, since the number now hangs under a card with its own place
            // and scale.
            numbers[i].Transform.Position = At(x, y - 0.17f);
            for (int s = 0; s < 3; s++)
            {
                var st = UiLayout.Sprite(scene, "DailyDayStar", root, starSprite, SORT_MARK);
                st.Transform.LocalScale = UiLayout.Uniform(0.36f * k / starSprite.BoundsSize.X);
                st.Transform.LocalPosition = At(x + (s - 1) * 0.36f, y + 0.33f);
                // The star is placed while still under root, where column figures hold; under the
                // scaled card the same local numbers would land elsewhere.
                st.SetParent(d, keepWorldPosition: true);
                // Three slots a day in one flat array: day 4 owns 12, 13 and 14, left to right.
                dayStars[i * 3 + s] = st;
            }
        }
        var ringSprite = res.RequireSprite("sprites/ui/daily_day_ring");
        var ring = UiLayout.Sprite(scene, "DailyChosenRing", root, ringSprite, SORT_RING);
        // About 1.57 wide against a column pitch of 1.62, so the ring frames its day without
        // touching the cards beside it. Only the size is set here, not a place.
        ring.Transform.LocalScale = UiLayout.Uniform(cell * 1.17f * k / ringSprite.BoundsSize.X);
        var todayRing = UiLayout.Sprite(scene, "DailyTodayRing", root, ringSprite, SORT_RING);
        todayRing.Transform.LocalScale = ring.Transform.LocalScale;
        todayRing.RequireComponent<SpriteRenderer>().Color = Color.White.WithAlpha(0.4f);

        // The figure of a solved day, drawn from plain cell shapes in the silhouette's ink.
        var cellSprites = new Sprite?[5];
        for (int c = 0; c < 5; c++) cellSprites[c] = res.RequireSprite($"sprites/ui/daily_cell_{c}");
        // A pool of 96 cells made once and switched off. They all start with shape 0 and get
        // neither scale nor position here.
        var figure = new GameObject[12 * 8];
        for (int i = 0; i < figure.Length; i++)
        {
            figure[i] = UiLayout.Sprite(scene, "DailyFigureCell", root, cellSprites[0], SORT_ITEM);
            figure[i].RequireComponent<SpriteRenderer>().Color = CDaily.Ink;
            figure[i].SetActive(false);
        }
        // The spinner: eight dots round a ring on the card, shown only while Play waits.
        var spinner = new GameObject[8];
        for (int i = 0; i < spinner.Length; i++)
        {
            spinner[i] = UiLayout.Sprite(scene, "DailySpinnerDot", root, cellSprites[0], SORT_MARK);
            // The cast matters: whole-number division would give 0 for every dot. Sine for x and
            // cosine for y put dot 0 at the top and run clockwise, so dot 2 sits at the right.
            float a = i / (float)spinner.Length * MathF.Tau;
            spinner[i].Transform.LocalScale = UiLayout.Uniform(0.28f * k / cellSprites[0]!.BoundsSize.X);
            spinner[i].Transform.LocalPosition = new Vector3(MathF.Sin(a) * 1.1f * k, daily.vFigureCentre.Y + MathF.Cos(a) * 1.1f * k, 0f);
            spinner[i].SetActive(false);
        }

        daily.click = res.RequireClip("sounds/menu_click");
        daily.pPlay = play;
        daily.pShare = share;
        daily.pBack = back;
        daily.pRing = ring;
        daily.pTodayRing = todayRing;
        daily.pDays = days;
        daily.pDayStars = dayStars;
        daily.lDayNumbers = numbers;
        daily.pFigureCells = figure;
        daily.pSpinner = spinner;
        daily.dayOpen = dayOpen;
        daily.dayDone = res.RequireSprite("sprites/ui/daily_day_done");
        daily.star = starSprite;
        daily.starEmpty = res.RequireSprite("sprites/ui/star_empty");
        // The button's scale was worked out from this picture; replaySprite gets none of its own.
        daily.playSprite = play.RequireComponent<SpriteRenderer>().Sprite;
        daily.replaySprite = res.RequireSprite("sprites/ui/daily_replay");
        daily.cellSprites = cellSprites;
        // Attached only once the fields above are filled, so the component cannot run with its
        // parts still null.
        root.AddComponent(daily);

        // Each pass has its own index, so each face answers only to its own button, by the same
        // ItemAt test on CDaily.
        foreach (var (o, index) in new[] { (play, CDaily.FOCUS_PLAY), (share, CDaily.FOCUS_SHARE), (back, CDaily.FOCUS_BACK) })
            o.AddComponent(new ButtonFace { cam = cam, hits = w => daily.ItemAt(w) == index, live = () => daily.TakesKeys });

        root.SetActive(false);
        return new DailyParts(root, daily);
    }
}
