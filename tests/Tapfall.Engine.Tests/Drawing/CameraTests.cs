/*
 * Tests how a camera maps world units to window pixels. GameView.Fit first cuts the window down to
 * an allowed shape, and the camera then maps into that view, so bars shift every screen point. The
 * tests cover the view's shape, the way there and back, exact pixel values and the choice of the
 * main camera.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class CameraTests
{
    /// <summary>
    /// At 500 high the widest view is 500 * 3/4 = 375, leaving (1000 - 375) / 2 = 312.5 on each
    /// side. At 400 wide the tallest is 400 * 19.5/9 = 866.67, leaving 166.67 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // inside the allowed range: the whole window
    [InlineData(1000, 500, 312.5f, 0, 375, 500)] // too wide: bars left and right at 4:3
    [InlineData(400, 1200, 0, 166.67f, 400, 866.67f)] // too tall: bars above and below at 19.5:9
    [InlineData(600, 800, 0, 0, 600, 800)]      // exactly 4:3
    public void The_game_view_keeps_the_allowed_shape(float w, float h, float x, float y, float vw, float vh)
    {
        var v = GameView.Fit(new Vector2(w, h));
        Assert.Equal(x, v.X, 0.01f);
        Assert.Equal(y, v.Y, 0.01f);
        Assert.Equal(vw, v.Width, 0.01f);
        Assert.Equal(vh, v.Height, 0.01f);
    }

    /// <summary>
    /// The second and third windows are too wide and too tall, so their points pass through the
    /// offset of the bars, and the last also through a turned camera.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(480, 1400, 7.5f)]
    public void World_and_screen_points_round_trip_at_any_window_size(float w, float h, float rotation)
    {
        var host = new HeadlessHost(new WorldOptions { ScreenSize = new Vector2(w, h) });
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(1.5f, -2f, -10);
        o.Transform.Rotation = rotation;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 7.8f;
        // The second point lies above the unturned view, which ends at y = -2 + 7.8 = 5.8, so
        // points out of sight must convert as well.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3.25f, 6.1f, 0), new Vector3(-4f, -9.5f, 0) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(p));
            Assert.Equal(p.X, back.X, 1e-4f);
            Assert.Equal(p.Y, back.Y, 1e-4f);
        }
        host.Shutdown();
    }

    [Fact]
    public void The_camera_centre_is_the_view_centre_and_its_size_is_half_the_view_height()
    {
        var host = new HeadlessHost(new WorldOptions { ScreenSize = new Vector2(375, 500) }); // the game view
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(2, 3, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        Assert.Equal(new Vector2(187.5f, 250), cam.WorldToScreen(new Vector3(2, 3, 0)));
        Assert.Equal(new Vector2(187.5f, 0), cam.WorldToScreen(new Vector3(2, 8, 0)));   // top edge of the view, y down
        // Size 5 means 10 units over 500 pixels, so 50 per unit. The width is then 375 / 50 = 7.5
        // units, 3.75 to each side of x = 2.
        Assert.Equal(50f, cam.PixelsPerUnit);
        Assert.Equal(new WorldRect(2 - 3.75f, -2, 7.5f, 10), cam.ViewRect);
        // A shake moves what is seen without touching the camera's own placement.
        cam.ShakeOffset = new Vector2(1, 0);
        // A shake of one unit to the right moves the picture 50 pixels left, from 187.5 to 137.5.
        Assert.Equal(new Vector2(137.5f, 250), cam.WorldToScreen(new Vector3(2, 3, 0)));
        Assert.Equal(new Vector3(2, 3, -10), o.Transform.Position);
        host.Shutdown();
    }

    [Fact]
    public void The_main_camera_is_the_active_one_drawn_first()
    {
        var host = new HeadlessHost();
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        // The overlay is created first but has the higher order, so the result depends on the
        // order and not on age.
        overlay.Order = 1;
        var main = new SceneObject("Main").AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(overlay, Camera.Main);
        host.Shutdown();
    }
}
