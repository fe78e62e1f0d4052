using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>One entry of the more-games list: background, icon, name and price texts, a tap area and its link.</summary>
public sealed class CBaner : Component
{
    /// <summary>0 the name, 1 the price text.</summary>
    public TextLabel[] text = Array.Empty<TextLabel>();
    public GameObject pIcon = null!;
    public BoxCollider2D pCollider = null!;
    public string pLink = "";

    /// <summary>
    /// Height in screen fractions above which the entry's texts are hidden: text labels are drawn over
    /// every sprite, so an entry scrolled under the screen's header must not print its name over it.
    /// </summary>
    public float fTextMaxV = 1f;

    public void Init(string name, string price, string link, Sprite? icon, Sprite? background)
    {
        int size = (int)(Scene.Screen.Width / 320f * 12f);
        if (text.Length > 0) text[0].Text = name;
        if (text.Length > 1) text[1].Text = price;
        foreach (var t in text) t.FontSize = size;
        pLink = link;
        var own = GetComponent<SpriteRenderer>();
        if (own != null) own.Sprite = background;
        var pic = pIcon.GetComponent<SpriteRenderer>();
        if (pic != null) pic.Sprite = icon;
    }

    public override void Update() => SetTextPosition();

    public void SetTextPosition()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var s = camera.WorldToScreen(Transform.Position);
        float v = s.Y / Scene.Screen.Height;
        if (text.Length > 0) Place(text[0], v + 0.06f);
        if (text.Length > 1) Place(text[1], v);
    }

    private void Place(TextLabel label, float v)
    {
        label.Position = new Vector3(0.3f, v, 1f);
        // The label lives on its own child object, so hiding it leaves the entry drawn.
        if (label.GameObject != GameObject) label.GameObject.SetActive(v <= fTextMaxV);
    }

    public bool check(Vector3 screenPos)
    {
        var camera = Scene.MainCamera;
        if (camera == null) return false;
        var w = camera.ScreenToWorld(screenPos);
        if (Scene.Physics2D.OverlapPoint(new Vector2(w.X, w.Y)) != pCollider) return false;
        Scene.App.OpenUrl(pLink);
        return true;
    }
}
