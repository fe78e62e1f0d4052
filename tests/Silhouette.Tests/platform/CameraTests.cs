/*
 * Checks the orthographic camera's mapping between world units and screen pixels, by known points
 * at the centre and two corners and then by a round trip, on portrait screens of different shapes.
 */
using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class CameraTests
{
    [Theory]
    // one screen of each ScreenShape the game tells apart
    [InlineData(450, 975)]   // 9:19.5
    [InlineData(480, 960)]   // 1:2
    [InlineData(540, 960)]   // 9:16
    [InlineData(640, 960)]   // 2:3
    [InlineData(768, 1024)]  // 3:4
    public void Converts_between_world_and_screen_at_every_aspect(int width, int height)
    {
        using var t = new TestScene(width, height);
        var camObj = t.Scene.CreateObject("cam");
        camObj.Transform.LocalPosition = new(1.5f, -2f, -10f);
        var cam = camObj.AddComponent(new Camera { OrthographicSize = 5f });
        // The visible height is fixed at 10 units and the width follows the screen: 450 by 975
        // gives a half width of about 2.31, 768 by 1024 gives 3.75.
        float halfWidth = 5f * width / height;

        // The camera's position is the screen's centre; its size is half the visible height.
        Near(new Vector3(width / 2f, height / 2f, 10f), cam.WorldToScreen(new Vector3(1.5f, -2f, 0f)));
        Near(new Vector3(0, 0, 10f), cam.WorldToScreen(new Vector3(1.5f - halfWidth, -7f, 0f)));      // bottom-left
        Near(new Vector3(width, height, 10f), cam.WorldToScreen(new Vector3(1.5f + halfWidth, 3f, 0f))); // top-right
        Assert.Equal(10f / height, cam.UnitsPerPixel, 6);

        var p = new Vector3(0.3f, 1.7f, 0f);
        // Z is set to 0 before going back, and just X and Y are compared, since depth does not
        // move a point sideways in an orthographic view.
        var back = cam.ScreenToWorld(cam.WorldToScreen(p) with { Z = 0f });
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
