using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.CameraAndBalance;

public class CameraTests
{
    private static string Board(int rows, int columns) =>
        string.Join("\n", Enumerable.Repeat(string.Join(" ", Enumerable.Repeat("?", columns)), rows));

    [Theory]
    // screen width, height, rows, expected size
    [InlineData(1080, 1920, 9, 7.822)]
    [InlineData(1080, 1920, 8, 7.733)]
    [InlineData(1080, 1920, 7, 6.789)]
    [InlineData(1080, 1920, 5, 5.861)]
    [InlineData(1080, 1920, 12, 7.822)]
    [InlineData(1536, 2048, 9, 9.333)]   // 3:4 tablet
    [InlineData(1536, 2048, 6, 5.167)]
    [InlineData(1536, 2048, 8, 7.5)]
    [InlineData(1000, 1500, 5, 5.95)]    // middle band: rows 5 and 6 differ there
    [InlineData(1000, 1500, 6, 5.8)]
    [InlineData(1000, 1500, 9, 6.83)]
    [InlineData(1000, 1450, 7, 5.67)]    // 1.45 belongs to the middle band
    [InlineData(1000, 1700, 7, 6.47)]    // and 1.7 to the tall one
    public void Fit_table(int width, int height, int rows, double size)
    {
        Assert.Equal(size, CameraSize.FitSize(height / (float)width, rows), 2);
    }

    [Theory]
    [InlineData(9, 9, 1080, 1920, 7.822)]
    [InlineData(8, 8, 1080, 1920, 7.733)]
    [InlineData(9, 9, 1536, 2048, 9.333)]
    // eight rows of nine columns on the tallest screen: the table would cut the sides off
    [InlineData(8, 9, 900, 1950, 9.533)]
    public void The_camera_takes_the_fitted_size_at_start(int rows, int columns, int width, int height, double size)
    {
        using var b = BoardFixture.Build(Board(rows, columns), before: h => h.World.ScreenSize = new Vector2(width, height));
        var cam = Camera.Main!;
        Assert.Equal(size, CameraSize.CameraCurrentSize, 2);
        Assert.Equal(size, cam.OrthographicSize, 2);
        var view = cam.ViewRect;
        Assert.True(view.Size.X >= columns * 0.96f, "the board's width is in view");
    }

    [Theory]
    // rows, columns, screen at start, screen after a resize
    [InlineData(9, 9, 720, 960, 720, 960)]     // 4:3 from the start
    [InlineData(8, 9, 720, 960, 900, 1950)]    // a wide board, then the tallest shape
    [InlineData(5, 5, 1080, 1920, 720, 960)]   // a small board, then 4:3
    public void The_backdrop_covers_the_whole_view_through_zooms_and_resizes(int rows, int columns, int width, int height, int width2, int height2)
    {
        using var b = BoardFixture.Build(Board(rows, columns), before: h => h.World.ScreenSize = new Vector2(width, height));
        var backdrop = SceneObject.Find("Backdrop")!.GetComponent<SpriteRenderer>()!;
        var cam = Camera.Main!;
        void Covered(string when)
        {
            var view = cam.ViewRect;
            var bounds = backdrop.Bounds!.Value;
            Assert.True(bounds.X <= view.X && bounds.XMax >= view.XMax && bounds.Y <= view.Y && bounds.YMax >= view.YMax,
                $"{when}: the view {view} shows past the backdrop {bounds}");
        }
        b.Harness.Step(2);
        Covered("at start");
        CameraSize.instance!.TinyElastic = true; // the widest zoom out
        b.Harness.Step(3);
        Covered("zoomed out");
        b.World.ScreenSize = new Vector2(width2, height2);
        b.Harness.RunSeconds(2);
        Covered("resized");
    }

    [Theory]
    // rows, columns, screen
    [InlineData(7, 7, 720, 960)]    // 4:3 with a board the fit table shows large
    [InlineData(5, 9, 720, 960)]
    [InlineData(6, 8, 720, 960)]
    [InlineData(9, 9, 720, 960)]
    [InlineData(7, 9, 1080, 1920)]
    [InlineData(9, 9, 900, 1950)]   // 19.5:9
    public void The_pause_button_lies_clear_of_the_board_on_every_view_shape(int rows, int columns, int width, int height)
    {
        using var b = BoardFixture.Build(Board(rows, columns), before: h => h.World.ScreenSize = new Vector2(width, height));
        b.Harness.Step(2);
        var gear = SceneObject.Find("SettingsButton")!.GetComponent<Widget>()!.WorldBounds;
        var corner = b.Grid.NodeLocalPosition(0, 0);
        var left = corner.X - 0.48f;
        var top = corner.Y + 0.48f;
        Assert.True(gear.XMax <= left || gear.Y >= top, $"the pause button {gear} covers the top-left cell (top {top}, left {left})");
    }

    [Fact]
    public void A_resized_window_refits()
    {
        using var b = BoardFixture.Build(Board(9, 9), before: h => h.World.ScreenSize = new Vector2(1080, 1920));
        b.World.ScreenSize = new Vector2(1536, 2048);
        b.Harness.RunSeconds(3);
        Assert.Equal(9.333, CameraSize.CameraCurrentSize, 2);
        Assert.Equal(9.333, Camera.Main!.OrthographicSize, 2);
    }

    [Fact]
    public void Requests_in_one_step_all_act_and_one_shake_starts_per_kind()
    {
        using var b = BoardFixture.Build(Board(9, 9), before: h => h.World.ScreenSize = new Vector2(1080, 1920));
        var camera = CameraSize.instance!;
        var shake = camera.GetComponent<CameraShake>() ?? camera.AddComponent<CameraShake>();
        var cam = Camera.Main!;
        var fitted = CameraSize.CameraCurrentSize;

        // many bombs in one step raise the same flags again and again: each kind starts once
        camera.BigShake = camera.MedShake = camera.Shake = true;
        camera.BigShake = true;
        camera.MinShake = camera.MinElastic = true;
        camera.SendMessage("OnFixedUpdate");
        Assert.Equal(3, shake.Active.Count);
        Assert.All(shake.Active, w => Assert.Equal(camera.posInf, w.PositionInfluence));
        Assert.False(camera.BigShake || camera.MedShake || camera.Shake || camera.MinShake || camera.MinElastic);

        // zoom out by the pulse, then the return in the same step
        var dt = 0.02f;
        var s = CameraSize.Lerp(fitted, fitted + 1.7f, dt * 4f);
        s = CameraSize.Lerp(s, fitted + 3.4f, dt * 0.4f);
        s = CameraSize.Lerp(s, fitted, dt * 4f);
        Assert.Equal(s, cam.OrthographicSize, 4);

        // the tiny pulse suppresses the return of its step
        cam.OrthographicSize = fitted;
        camera.TinyElastic = true;
        camera.SendMessage("OnFixedUpdate");
        Assert.Equal(CameraSize.Lerp(fitted, fitted + 20.4f, dt * 0.4f), cam.OrthographicSize, 4);

        // and the following steps draw the view back to the fitted size
        b.Harness.RunSeconds(3);
        Assert.Equal(fitted, cam.OrthographicSize, 2);
    }

    // After a pulse the view eases back and then settles exactly on the fitted size, once the rest of
    // the way would move no pixel by half a pixel (every step of the easing redraws the whole view).
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_zoom_pulse_eases_back_and_settles_without_a_visible_jump(int width, int height)
    {
        using var b = BoardFixture.Build(Board(9, 9), before: h => h.World.ScreenSize = new Vector2(width, height));
        var cam = Camera.Main!;
        var fitted = CameraSize.CameraCurrentSize;
        var corner = 0.5f * MathF.Sqrt(width * width + height * height);
        float Pixels(float size) => MathF.Abs(size - fitted) * corner / size; // how far the corners are from their place
        CameraSize.instance!.MinShake = true;
        var sizes = new List<float>();
        for (var i = 0; i < 120; i++) { b.Harness.Step(); sizes.Add(cam.OrthographicSize); }

        Assert.True(Pixels(sizes[0]) > 5, "the pulse did not widen the view");
        var settled = sizes.IndexOf(fitted);
        Assert.InRange(settled, 1, 80); // under a second and a half
        Assert.All(sizes.Skip(settled), s => Assert.Equal(fitted, s));
        // The last zoom shown lay within a pixel of the fitted view, and not within half a pixel (it would have settled).
        Assert.InRange(Pixels(sizes[settled - 1]), CameraSize.SettledPixels, 2 * CameraSize.SettledPixels);
        Assert.True(sizes.Take(settled).Zip(sizes.Skip(1).Take(settled - 1)).All(p => p.Second <= p.First), "the view did not ease back steadily");
    }

    [Fact]
    public void The_second_camera_follows_a_second_later()
    {
        using var b = BoardFixture.Build(Board(9, 9), before: h => h.World.ScreenSize = new Vector2(1080, 1920));
        var second = new SceneObject("Overlay Camera");
        var cam = second.AddComponent<Camera>();
        cam.Order = 1;
        second.AddComponent<CameraSenkron>();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(5f, cam.OrthographicSize);
        b.Harness.RunSeconds(0.7f);
        Assert.Equal(CameraSize.CameraCurrentSize - 0.5f, cam.OrthographicSize, 4);
    }
}
