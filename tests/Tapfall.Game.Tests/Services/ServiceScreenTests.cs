/*
 * Works the advertisement screen and the notification toast in an in-memory world by tapping
 * widgets at their screen position. The constructor adds a camera and steps once, so the scene is
 * ready before a test body runs. Each test then creates its service on that world, steps the host
 * until the service's screen is there, and finds that screen by its object name.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class ServiceScreenTests : IDisposable
{
    private readonly CoreWorld world = new CoreWorld(inMemory: true).Start();

    public ServiceScreenTests()
    {
        var o = new SceneObject("Main Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        o.AddComponent<Camera>().OrthographicSize = 6.4f;
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private void Tap(Widget target)
    {
        world.Host.TapScreen(target.ScreenCenter);
        world.Host.Step(3);
    }

    [Fact]
    public void Tapping_the_placeholders_close_button_skips_the_rewarded_advertisement()
    {
        // The load needs no waiting, and 30 seconds far outlast the few frames stepped here, so
        // the tap lands while the advertisement is still showing and counts as a skip.
        var ads = new LocalAds(world.World, AdsSettings.Parse("""{ "loadSeconds": 0, "showSeconds": 30 }"""));
        var skipped = 0;
        ads.RewardedSkipped += (_, _) => skipped++;
        ads.LoadRewarded();
        ads.ShowRewarded();
        world.Host.Step();
        var screen = SceneObject.Find(AdScreen.ObjectName)!.GetComponent<AdScreen>()!;

        Tap(screen.CloseButton!.GetComponent<ImageWidget>()!);

        Assert.Null(ads.Showing);
        Assert.Equal(1, skipped);
        Assert.False(SceneObject.Find(AdScreen.ObjectName)!.Transform.Find("Advertisement")!.Object.ActiveSelf);
    }

    [Fact]
    public void A_notification_due_while_running_shows_as_a_toast_that_opens_when_tapped()
    {
        var service = new LocalNotifications(world.World);
        PendingNotification? opened = null;
        service.Opened += n => opened = n;
        service.Schedule("gift", TimeSpan.FromSeconds(3), new NotificationContent { Title = "Gift", Body = "Ready" });
        // Moves the clock by exactly the scheduled delay, so the notification is just due when the
        // next steps look.
        world.Clock.Advance(TimeSpan.FromSeconds(3));
        world.Host.Step(2);

        var toast = SceneObject.Find(NotificationToast.ObjectName)!.GetComponent<NotificationToast>()!;
        Assert.Equal("gift", toast.Current?.Id);
        world.Host.RunSeconds(0.5f); // let it slide in
        Tap(toast.Card!.GetComponent<ImageWidget>()!);

        Assert.Equal("gift", opened?.Id);
        Assert.Null(toast.Current);
    }
}
