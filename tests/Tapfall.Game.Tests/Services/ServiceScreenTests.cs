using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class ServiceScreenTests : IDisposable
{
    private readonly CoreWorld world = new CoreWorld(inMemory: true).Start();
    private readonly Camera camera;

    public ServiceScreenTests()
    {
        var o = new SceneObject("Main Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        camera = o.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private void Tap(Transform target)
    {
        world.Host.TapScreen(camera.WorldToScreen(target.Position));
        world.Host.Step(3);
    }

    [Fact]
    public void Tapping_the_placeholders_close_button_skips_the_rewarded_advertisement()
    {
        var ads = new LocalAds(world.World, AdsSettings.Parse("""{ "loadSeconds": 0, "showSeconds": 30 }"""));
        var skipped = 0;
        ads.RewardedSkipped += (_, _) => skipped++;
        ads.LoadRewarded();
        ads.ShowRewarded();
        world.Host.Step();
        var close = SceneObject.Find(AdScreen.ObjectName)!.Transform.Find("Advertisement/Close")!;

        Tap(close);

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
        world.Clock.Advance(TimeSpan.FromSeconds(3));
        world.Host.Step(2);

        var toast = SceneObject.Find(NotificationToast.ObjectName)!.GetComponent<NotificationToast>()!;
        Assert.Equal("gift", toast.Current?.Id);
        world.Host.RunSeconds(0.5f); // let it slide in
        Tap(toast.Object.Transform.Find("Card/Panel")!);

        Assert.Equal("gift", opened?.Id);
        Assert.Null(toast.Current);
    }
}
