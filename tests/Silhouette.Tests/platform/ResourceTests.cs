/*
 * Checks how names are turned into sprites, clips and texts by the scene's resources, using files
 * written into a temporary TestScene. A name carries no extension, and optional loads give null
 * for what is missing or broken, while RequireSprite throws.
 */
using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class ResourceTests
{
    [Theory]
    [InlineData(88, 88)]
    [InlineData(240, 150)]
    [InlineData(1, 4096)]
    public void Sprite_sizes_come_from_the_png_header(int width, int height)
    {
        using var t = new TestScene();
        t.AddResource("sprites/pieces/big_1.png", TestScene.PngHeader(width, height));
        var sprite = t.Scene.Resources.LoadSprite("sprites/pieces/big_1");
        Assert.NotNull(sprite);
        Assert.Equal((width, height), (sprite.PixelWidth, sprite.PixelHeight));
        // One world unit is 100 pixels, so a picture of 240 × 150 measures 2.4 × 1.5.
        Assert.Equal(new Vector3(width / 100f, height / 100f, 0), sprite.BoundsSize);
        // Loading the name again gives the same object, and LoadedSprites counts it once.
        Assert.Same(sprite, t.Scene.Resources.LoadSprite("sprites/pieces/big_1"));
        Assert.Equal([sprite], t.Scene.Resources.LoadedSprites);
    }

    [Theory]
    [InlineData("sprites/missing")]
    [InlineData("sprites/notpng")]
    [InlineData("sprites/zero")]
    [InlineData("../outside")]
    [InlineData("")]
    public void Missing_or_broken_sprites_are_null(string name)
    {
        using var t = new TestScene();
        t.AddResource("sprites/notpng.png", "GIF89a and then some bytes"u8.ToArray());
        t.AddResource("sprites/zero.png", TestScene.PngHeader(0, 10));
        // A valid picture just outside the resource folder: with it in place, null for
        // "../outside" means the name was refused and not merely that no file was found.
        File.WriteAllBytes(Path.Combine(t.Root, "outside.png"), TestScene.PngHeader(10, 10));
        Assert.Null(t.Scene.Resources.LoadSprite(name));
        Assert.Empty(t.Scene.Resources.LoadedSprites);
    }

    [Fact]
    public void A_folder_where_a_picture_should_be_is_named_as_such_and_a_required_one_is_not_said_to_be_done_without()
    {
        using var t = new TestScene();
        var root = t.Scene.Resources.Root;
        // Folders with the names of files, so the path exists but cannot be read as a picture or a
        // sound.
        Directory.CreateDirectory(Path.Combine(root, "sprites", "splash.png"));
        Directory.CreateDirectory(Path.Combine(root, "sprites", "extra.png"));
        Directory.CreateDirectory(Path.Combine(root, "sounds", "tap.wav"));
        var log = t.Scene.Log;
        int before = log.Lines.Count;
        var e = Assert.Throws<MissingResourceException>(() => t.Scene.Resources.RequireSprite("sprites/splash"));
        Assert.Equal($"picture {Path.Combine(root, "sprites/splash.png")} is damaged (a folder stands where the file should be)", e.Message);
        // The required picture reports through its exception only; a log line would wrongly say
        // that the game goes on without it.
        Assert.Equal(before, log.Lines.Count);
        // One the game can do without says so, in the same words.
        Assert.Null(t.Scene.Resources.LoadSprite("sprites/extra"));
        Assert.Equal($"{Path.Combine(root, "sprites/extra.png")} is damaged (a folder stands where the file should be): the game goes on without it", log.Lines[^1].Text);
        Assert.Null(t.Scene.Resources.LoadClip("sounds/tap"));
        Assert.Contains("a folder stands where the file should be", log.Lines[^1].Text);
    }

    [Fact]
    public void Texts_are_found_by_name_without_extension()
    {
        using var t = new TestScene();
        t.AddResource("maps/mapa3.tmx", "<map/>"u8.ToArray());
        t.AddResource("Masks/klocki_1_m_mask.txt", "1 1 1"u8.ToArray());
        Assert.Equal("<map/>", t.Scene.Resources.LoadText("maps/mapa3"));
        Assert.Equal("1 1 1", t.Scene.Resources.LoadText("Masks/klocki_1_m_mask"));
        // A neighbouring name that does not exist gives null, not an exception.
        Assert.Null(t.Scene.Resources.LoadText("maps/mapa4"));
    }
}
