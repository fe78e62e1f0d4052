/*
 * Checks the more games screen: how its list is built, scrolled and tapped, and how its back area
 * closes it. Opened brings up the screen over the hidden menu, and DragBy plays a finger's press,
 * moves and release one frame at a time. Whether a release opens a link depends on how far the
 * pointer moved, while the back area answers on the press itself. Expected names, prices and links
 * come from MoreGamesSetup, at the same index as the entry in pIconObject.
 */
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

public class CMoreGamesTests
{
    private static UiScene Opened(int w = 540, int h = 960)
    {
        var ui = new UiScene(w, h);
        ui.StartSystem();
        MoreGamesSetup.Open(ui.More);
        ui.Host.Step();
        return ui;
    }

    /// <summary>
    /// The step dy is in pixels per frame, so the whole drag covers dy × frames; a positive dy
    /// raises the list's Y. The release happens at the last moved point and adds no movement of its
    /// own.
    /// </summary>
    private static void DragBy(UiScene ui, Vector2 from, float dy, int frames)
    {
        ui.Host.Press(from.X, from.Y);
        ui.Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            ui.Host.Move(from.X, from.Y + dy * i);
            ui.Host.Step();
        }
        ui.Host.Release(from.X, from.Y + dy * frames);
        ui.Host.Step();
    }

    [Fact]
    public void The_list_is_built_once_with_alternating_backgrounds_over_a_hidden_menu()
    {
        using var ui = Opened();
        var mg = ui.MoreGames;
        Assert.False(ui.Menu.Root.ActiveSelf);
        Assert.Equal(8, mg.pIconObject.Count);
        for (int i = 0; i < 8; i++)
        {
            var e = mg.pIconObject[i];
            var b = e.GetComponent<CBaner>()!;
            Assert.Same(mg.pBackgroundSprites[i % 2], e.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Equal(MoreGamesSetup.Names[i], b.text[0].Text);
            Assert.Equal(MoreGamesSetup.Prices[i], b.text[1].Text);
            // Whole-number arithmetic: 540 × 12 / 320 is 6480 / 320, which gives 20 and not 20.25.
            Assert.Equal(540 * 12 / 320, b.text[0].FontSize);
            // Entries go downwards in steps of 4.35: entry 0 at 0.8, entry 1 at -3.55, entry 7 at
            // -29.65.
            Assert.Equal(0.8f - 4.35f * i, e.Transform.LocalPosition.Y, 4);
        }
        Assert.Equal(mg.fItemsY, ui.More.Items.Transform.LocalPosition.Y);

        // A second opening must reuse the entries; building again would leave sixteen in the list
        // or under Items.
        MoreGamesSetup.Open(ui.More);
        Assert.Equal(8, mg.pIconObject.Count);
        Assert.Equal(8, ui.More.Items.Children.Count);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(640, 960)]
    [InlineData(720, 960)]
    public void Scrolling_stays_between_the_rest_position_and_the_aspects_end(int w, int h)
    {
        using var ui = Opened(w, h);
        var items = ui.More.Items.Transform;
        // The drags must start outside the back area, because a press there would close the screen
        // before any scrolling.
        var mid = new Vector2(w * 0.3f, h * 0.5f);
        DragBy(ui, mid, -40f, 5);
        // The list already rests at its lower limit, so pulling it further that way must leave Y
        // exactly as it was.
        Assert.Equal(ui.MoreGames.fItemsY, items.LocalPosition.Y);
        DragBy(ui, mid, 40f, 5);
        Assert.Equal(ui.MoreGames.fItemsY + 10f, items.LocalPosition.Y, 3);   // 200 px × 0.05
        // Six more drags ask for 6 × 200 × 0.05 = 60 further units, more than the list has, so the
        // limit decides where it stops.
        for (int i = 0; i < 6; i++) DragBy(ui, mid, 40f, 5);
        Assert.Equal(ui.MoreGames.MaxItemsY(), items.LocalPosition.Y, 4);
        Assert.Empty(ui.Host.App.OpenedUrls);
    }

    [Fact]
    public void Moves_under_a_pixel_never_scroll_and_the_release_still_opens_the_entry()
    {
        using var ui = Opened();
        var first = ui.MoreGames.pIconObject[0].Transform.Position;
        var at = ui.Screen(first);
        // Three moves of 0.3 pixels add up to 0.9, still under one pixel, so the gesture stays a
        // tap.
        DragBy(ui, at, 0.3f, 3);
        Assert.Equal(ui.MoreGames.fItemsY, ui.More.Items.Transform.LocalPosition.Y);
        Assert.Equal(new[] { MoreGamesSetup.Links[0] }, ui.Host.App.OpenedUrls);
    }

    [Fact]
    public void A_drag_never_opens_a_link()
    {
        using var ui = Opened();
        var at = ui.Screen(ui.MoreGames.pIconObject[0].Transform.Position);
        // A single move of two pixels is already enough to turn the press into a drag.
        DragBy(ui, at, 2f, 1);
        Assert.Empty(ui.Host.App.OpenedUrls);
    }

    [Fact]
    public void Back_returns_to_the_main_menu_on_the_press()
    {
        using var ui = Opened();
        var at = ui.Screen(ui.More.BackButton.Transform.Position);
        ui.Host.Press(at.X, at.Y);
        // No release has been sent at this point: the press alone must have switched the screens.
        ui.Host.Step();
        Assert.True(ui.Menu.Root.ActiveSelf);
        Assert.False(ui.More.Root.ActiveSelf);

        // Opened again, the press state left behind is cleared.
        MoreGamesSetup.Open(ui.More);
        Assert.False(ui.MoreGames.isClick);
    }

    /// <summary>World points on and just past the back area's edges (x, then y above the button's centre).</summary>
    public static TheoryData<float, float, bool> BackEdges => new()
    {
        { CMoreGames.BACK_LEFT, 0f, true },
        { MathF.BitDecrement(CMoreGames.BACK_LEFT), 0f, false },
        { CMoreGames.BACK_RIGHT, 0f, true },
        { MathF.BitIncrement(CMoreGames.BACK_RIGHT), 0f, false },
        { 3.9f, CMoreGames.BACK_HALF_HEIGHT, true },
        { 3.9f, -CMoreGames.BACK_HALF_HEIGHT, true },
        { 3.9f, CMoreGames.BACK_HALF_HEIGHT + 0.01f, false },
        { 3.9f, -CMoreGames.BACK_HALF_HEIGHT - 0.01f, false },
    };

    [Theory]
    [MemberData(nameof(BackEdges))]
    public void The_back_area_holds_its_edges_and_nothing_past_them(float x, float dy, bool inside)
    {
        using var ui = Opened();
        float a = ui.More.BackButton.Transform.LocalPosition.Y;
        // The vertical edges are measured from the button's Y. Past them the data steps by 0.01
        // rather than by one float bit, which adding a could round away.
        Assert.Equal(inside, ui.MoreGames.InBackArea(new Vector3(x, a + dy, 0f)));
    }

    [Theory]
    [MemberData(nameof(UiScene.Aspects), MemberType = typeof(UiScene))]
    public void Every_picture_centre_opens_its_own_link_and_the_back_button_lies_in_the_back_area(int w, int h)
    {
        using var ui = Opened(w, h);
        var v = ui.View;
        var mg = ui.MoreGames;

        var back = UiScene.Rect(ui.More.BackButton);
        float a = ui.More.BackButton.Transform.LocalPosition.Y;
        Assert.True(back.L >= 1.4f && back.R <= 6.4f && back.B >= a - 1f && back.T <= a + 1f, $"back {back}");
        Assert.True(back.B >= v.B && back.T <= v.T);

        var top = UiScene.Rect(ui.More.TopEntry);
        Assert.True(top.T <= v.T && top.L >= v.L && top.R <= v.R, $"top {top} view {v}");
        ui.Tap(ui.More.TopEntry.Transform.Position);
        ui.Host.Step();
        Assert.Equal(new[] { MoreGamesSetup.TopLink }, ui.Host.App.OpenedUrls);

        // Starts at one because the top entry's link has just been opened and stays in OpenedUrls.
        int opened = 1;
        for (int i = 0; i < 8; i++)
        {
            var e = mg.pIconObject[i];
            var c = e.Transform.Position;
            // The list is left unscrolled, so entries whose centre is near or above the header, or
            // below the view, cannot be tapped and are passed over.
            if (c.Y > ui.More.Header.Transform.Position.Y - 1f || c.Y < v.B) continue;
            // The centre under the back area would close the screen instead.
            if (MathF.Abs(c.Y - a) <= 1f) continue;
            ui.Tap(c);
            ui.Host.Step();
            // The count must rise by exactly one per tap, which also catches a tap that opens two
            // links.
            Assert.Equal(++opened, ui.Host.App.OpenedUrls.Count);
            Assert.Equal(MoreGamesSetup.Links[i], ui.Host.App.OpenedUrls.Last());
            var r = UiScene.Rect(e);
            Assert.True(r.L >= v.L - 0.01f && r.R <= v.R + 0.01f);
        }
        // Keeps the loop from passing by skipping everything: the top entry and at least two list
        // entries must have answered.
        Assert.True(opened >= 3);
    }

    [Fact]
    public void Where_an_entry_has_scrolled_under_the_top_entry_the_top_entry_answers_and_its_name_is_hidden()
    {
        using var ui = Opened();
        var mg = ui.MoreGames;
        var topY = ui.More.TopEntry.Transform.Position.Y;
        var items = ui.More.Items.Transform;
        // Entry 0 sits at 0.8 inside Items, so taking 0.8 off brings its centre to the top entry's
        // height.
        items.LocalPosition = items.LocalPosition with { Y = topY - 0.8f };   // entry 0 right under the top entry
        ui.Host.Step();
        Assert.False(mg.pIconObject[0].GetComponent<CBaner>()!.text[0].GameObject.ActiveSelf);
        // Entry 2 lies 2 × 4.35 = 8.7 units lower, clear of the top entry, so its name must stay
        // visible.
        Assert.True(mg.pIconObject[2].GetComponent<CBaner>()!.text[0].GameObject.ActiveSelf);
        ui.Tap(ui.More.TopEntry.Transform.Position);
        ui.Host.Step();
        Assert.Equal(new[] { MoreGamesSetup.TopLink }, ui.Host.App.OpenedUrls);
    }

    [Fact]
    public void Links_are_ours_and_secure()
    {
        Assert.All(MoreGamesSetup.Links.Append(MoreGamesSetup.TopLink), l => Assert.StartsWith("https://silhouette.example.com/", l));
        // The other tests read Names and Prices by entry index up to 7, so both must keep one
        // value for each of the eight entries.
        Assert.Equal(8, MoreGamesSetup.Names.Length);
        Assert.Equal(8, MoreGamesSetup.Prices.Length);
    }
}
