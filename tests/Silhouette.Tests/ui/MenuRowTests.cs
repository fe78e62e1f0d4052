using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;
using K = Silhouette.Platform.Keys;

namespace Silhouette.Tests.Ui;

/// <summary>The row of extra buttons under the main menu's card: which show, what they open, the keys and the back key.</summary>
public class MenuRowTests
{
    /// <summary>A screen that only counts how it is opened and closed.</summary>
    private sealed class CountingScreen : Component, IMenuScreen
    {
        public int Opened, Closed;
        public bool IsOpen { get; private set; }
        public void OpenFromMenu() { Opened++; IsOpen = true; }
        public void CloseToMenu()
        {
            Closed++;
            IsOpen = false;
            Scene.Find<CMenu>(Tags.MainMenu)!.Show();
        }
    }

    private static CountingScreen Register(GameWorld w, string tag)
    {
        Unregister(w, tag);
        var o = w.Scene.CreateObject("Fake " + tag);
        o.Tag = tag;
        return o.AddComponent(new CountingScreen());
    }

    /// <summary>The game's own screen under the tag steps aside, so the row is tested on its own terms.</summary>
    private static void Unregister(GameWorld w, string tag)
    {
        while (w.Scene.FindWithTag(tag) is { } own) own.Tag = null;
    }

    private static void Keys(GameWorld w, params K[] keys)
    {
        foreach (var k in keys) { w.Host.PressKeys(k); w.Host.Step(); }
    }

    [Fact]
    public void A_registered_screen_gets_a_button_that_opens_it_after_the_slide_and_the_back_key_brings_the_menu_back()
    {
        using var w = new GameWorld();
        var maker = Register(w, Tags.Maker);
        w.ToMenu();
        var button = w.Menu.pRowItems[CMenu.BUTTON_MAKER - CMenu.BUTTON_DAILY];
        Assert.True(button.ActiveInHierarchy);
        w.AssertVisible(button);

        w.Tap(button.Transform.Position);
        Assert.Equal(0, maker.Opened);                     // the panel slides away first
        w.Until(() => maker.Opened == 1, "the maker opened");
        Assert.True(w.Parts.Menu.Root.ActiveInHierarchy);

        w.Back();
        Assert.Equal(1, maker.Closed);
        Assert.False(w.App.QuitRequested);
        w.Until(() => w.MenuReady, "the menu back");
        w.Back();                                           // nothing open over the menu now: the game ends
        Assert.True(w.App.QuitRequested);
    }

    [Fact]
    public void Without_a_registered_screen_its_button_is_hidden_and_cannot_be_tapped()
    {
        using var w = new GameWorld();
        Unregister(w, Tags.Maker);
        w.ToMenu();
        var maker = w.Menu.pRowItems[CMenu.BUTTON_MAKER - CMenu.BUTTON_DAILY];
        Assert.False(maker.ActiveInHierarchy);
        Assert.NotEqual(CMenu.BUTTON_MAKER, w.Menu.ItemAt(maker.Transform.Position));
    }

    [Fact]
    public void Tab_reaches_the_row_after_the_four_items_and_enter_opens_its_screen()
    {
        using var w = new GameWorld();
        var maker = Register(w, Tags.Maker);
        w.ToMenu();
        int before = w.Menu.FocusOrder().Count;           // the first Tab shows the ring on play; the four, the row, the maker last
        for (int i = 0; i < before; i++) Keys(w, K.Tab);
        Assert.Equal(CMenu.BUTTON_MAKER, w.Menu.iKeyFocus);
        Assert.Equal(w.Menu.pRowItems[1].Transform.Position, w.Scene.Find<CKeyboard>(Tags.Keyboard)!.ring!.Shown!.Value.Centre);
        Keys(w, K.Tab);
        Assert.Equal(CMenu.BUTTON_PLAY, w.Menu.iKeyFocus);
        Keys(w, K.Shift | K.Tab, K.Enter);
        w.Until(() => maker.Opened == 1, "the maker opened from the keys");
    }
}
