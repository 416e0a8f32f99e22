using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The placeholder art of the local advertising and notification stand-ins.</summary>
public static class ServiceArt
{
    public const string Cover = "Sprites/Services/Ad Cover";
    public const string Close = "Sprites/Services/Ad Close";
    public const string Banner = "Sprites/Services/Banner";
    public const string Toast = "Sprites/Services/Toast";

    public static void Register(ResourceStore resources)
    {
        if (resources.Has<Sprite>(Cover)) return;
        Sprite.Register(resources, Cover, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Rect(0, 0, 64, 64), Paint.Linear(new Vector2(0, 0), new Vector2(0, 64),
                Color.FromHex("#1d2b4f"), Color.FromHex("#0d1426"))));
        Sprite.Register(resources, Close, () => new SpriteRecipe(96, 96, 100)
            .Soft(Shape.Circle(48, 51, 42), 6, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Circle(48, 48, 42), Color.FromHex("#f4f4f8"))
            .Fill(Shape.Rect(24, 43, 48, 10, 5).Plus(Shape.Rect(43, 24, 10, 48, 5)).Rotated45(48, 48), Color.FromHex("#27304a")));
        Sprite.Register(resources, Banner, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Rect(0, 0, 64, 64), Color.FromHex("#f2f2f2"))
            .Fill(Shape.Rect(0, 0, 64, 4), Color.FromHex("#9aa3b8")));
        Sprite.Register(resources, Toast, () => new SpriteRecipe(560, 150, 100)
            .Soft(Shape.Rect(10, 14, 540, 126, 26), 10, Color.Black.WithAlpha(0.45f))
            .Fill(Shape.Rect(8, 8, 544, 126, 26), Color.FromHex("#fbfbfe"))
            .Fill(Shape.Rect(26, 30, 72, 72, 18), Paint.Linear(new Vector2(0, 30), new Vector2(0, 102),
                Color.FromHex("#ffb347"), Color.FromHex("#ff6a3d")))
            .Fill(Shape.Star(62, 66, 26, 11), Color.White));
    }

    // The X of the close button: two bars turned by 45 degrees.
    private static Shape Rotated45(this Shape shape, float cx, float cy) => new Turned(shape, new Vector2(cx, cy));

    private sealed class Turned(Shape inner, Vector2 centre) : Shape
    {
        public override float Distance(Vector2 p)
        {
            var d = p - centre;
            const float c = 0.70710678f;
            return inner.Distance(centre + new Vector2(c * d.X + c * d.Y, -c * d.X + c * d.Y));
        }
    }

    internal static SpriteRenderer SpriteChild(SceneObject parent, string name, string path, int order)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.SpritePath = path;
        r.SortingLayer = SortingLayers.Top;
        r.SortingOrder = order;
        return r;
    }

    internal static TextRenderer TextChild(SceneObject parent, string name, float size, string font, Color color, int order)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<TextRenderer>();
        t.FontSize = size;
        t.Font = font;
        t.Color = color;
        t.SortingLayer = SortingLayers.Top;
        t.SortingOrder = order;
        return t;
    }
}

/// <summary>
/// The local advertisements on screen: a full-screen placeholder with a countdown and a close
/// button while one is shown, and a strip at the top or bottom for a banner. It covers the view of
/// the main camera and takes the taps under it.
/// </summary>
public sealed class AdScreen : Component
{
    public const string ObjectName = "AdScreen";

    private LocalAds? ads;
    private SceneObject? full;
    private SpriteRenderer? cover;
    private TextRenderer? title, info, countdown;
    private SpriteRenderer? close;
    private SceneObject? banner;
    private SpriteRenderer? bannerStrip;
    private TextRenderer? bannerText;

    /// <summary>The screen of <paramref name="ads"/>, made (and kept across scene loads) on first need.</summary>
    public static AdScreen For(LocalAds ads)
    {
        var existing = SceneObject.FindIncludingInactive(ObjectName)?.GetComponent<AdScreen>();
        if (existing != null && existing.ads == ads) return existing;
        var o = new SceneObject(ObjectName);
        o.KeepAlive();
        var screen = o.AddComponent<AdScreen>();
        screen.ads = ads;
        screen.Build();
        return screen;
    }

    private void Build()
    {
        ServiceArt.Register(World.Resources);
        full = new SceneObject("Advertisement", Object);
        cover = ServiceArt.SpriteChild(full, "Cover", ServiceArt.Cover, 100);
        cover.Object.AddComponent<BoxCollider>();
        title = ServiceArt.TextChild(full, "Title", 0.8f, FontStacks.Bold, Color.White, 101);
        title.Text = "Advertisement";
        info = ServiceArt.TextChild(full, "Info", 0.34f, FontStacks.Regular, Color.FromHex("#c9d3f0"), 101);
        countdown = ServiceArt.TextChild(full, "Countdown", 0.5f, FontStacks.Bold, Color.FromHex("#ffd66b"), 101);
        close = ServiceArt.SpriteChild(full, "Close", ServiceArt.Close, 102);
        close.Object.AddComponent<CircleCollider>().Radius = 0.42f;

        banner = new SceneObject("Banner", Object);
        bannerStrip = ServiceArt.SpriteChild(banner, "Strip", ServiceArt.Banner, 90);
        bannerText = ServiceArt.TextChild(banner, "Text", 0.3f, FontStacks.Regular, Color.FromHex("#3a4258"), 91);
        Place();
    }

    protected override void OnUpdate()
    {
        if (ads?.Showing == null || close == null || !Input.PointerUp) return;
        if (Pick.AtScreen(Input.PointerPosition)?.Object == close.Object) ads.Close();
    }

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        if (ads == null || full == null || banner == null) return;
        var camera = Camera.Main;
        var shown = ads.Showing;
        full.SetActive(shown != null && camera != null);
        banner.SetActive(ads.Banner != null && camera != null);
        if (camera == null) return;
        var view = camera.ViewRect;
        var centre = new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2);
        // Just in front of the camera's scene, whatever depth the scene uses.
        var z = camera.Transform.Position.Z + 1f;

        if (shown != null)
        {
            cover!.Size = new Vector2(view.Width, view.Height) + Vector2.One;
            cover.Object.GetComponent<BoxCollider>()!.Size = cover.Size.Value;
            cover.Transform.Position = new Vector3(centre, z);
            Put(title!, centre + new Vector2(0, 1.4f), view.Width, z);
            info!.Text = (shown.Kind == AdKind.Rewarded ? "Rewarded video" : "Interstitial") +
                         $" · network {(int)shown.Network} · {shown.Placement}";
            Put(info, centre + new Vector2(0, 0.6f), view.Width, z);
            var left = ((int)MathF.Ceiling(MathF.Max(0, shown.SecondsLeft))).ToString(CultureInfo.InvariantCulture);
            countdown!.Text = shown.Kind == AdKind.Rewarded ? $"Reward in {left} s" : $"Closes in {left} s";
            Put(countdown, centre + new Vector2(0, -0.4f), view.Width, z);
            close!.Transform.Position = new Vector3(view.X + view.Width - 0.7f, view.Y + view.Height - 0.7f, z);
        }

        if (ads.Banner is { } b)
        {
            var height = b.Size == BannerSize.MediumRectangle ? 2.5f : 1f;
            var width = b.Size == BannerSize.Standard ? MathF.Min(view.Width, 4.7f) : view.Width;
            var y = b.Position == BannerPosition.Bottom ? view.Y + height / 2 : view.Y + view.Height - height / 2;
            bannerStrip!.Size = new Vector2(width, height);
            bannerStrip.Transform.Position = new Vector3(centre.X, y, z);
            bannerText!.Text = $"Banner advertisement · network {(int)b.Network}";
            Put(bannerText, new Vector2(centre.X, y), width, z);
        }
    }

    private static void Put(TextRenderer t, Vector2 at, float width, float z)
    {
        t.BoxSize = new Vector2(width - 0.4f, t.FontSize * 1.6f);
        t.Transform.Position = new Vector3(at, z);
    }
}

/// <summary>
/// Shows each notification delivered by the local service as a small card at the top of the view
/// for a few seconds; tapping it opens the notification.
/// </summary>
public sealed class NotificationToast : Component
{
    public const string ObjectName = "NotificationToast";
    public const float ShowSeconds = 4f;

    private LocalNotifications? service;
    private readonly Queue<(PendingNotification note, bool whileClosed)> waiting = new();
    private PendingNotification? current;
    private float left;
    private SceneObject? card;
    private SpriteRenderer? panel;
    private TextRenderer? title, body;

    public PendingNotification? Current => current;

    /// <summary>Makes the toast of <paramref name="service"/> and has it show every delivery from now on.</summary>
    public static NotificationToast Attach(LocalNotifications service)
    {
        var o = new SceneObject(ObjectName);
        o.KeepAlive();
        var toast = o.AddComponent<NotificationToast>();
        toast.service = service;
        toast.Build();
        service.DeliveredNow += (note, whileClosed) => { if (toast.IsAlive) toast.waiting.Enqueue((note, whileClosed)); };
        return toast;
    }

    private void Build()
    {
        ServiceArt.Register(World.Resources);
        card = new SceneObject("Card", Object);
        panel = ServiceArt.SpriteChild(card, "Panel", ServiceArt.Toast, 110);
        panel.Object.AddComponent<BoxCollider>().Size = panel.Sprite?.Size ?? Vector2.One;
        title = ServiceArt.TextChild(card, "Title", 0.3f, FontStacks.Bold, Color.FromHex("#1e2233"), 111);
        title.Align = TextAlign.Left;
        body = ServiceArt.TextChild(card, "Body", 0.25f, FontStacks.Regular, Color.FromHex("#4a5068"), 111);
        body.Align = TextAlign.Left;
        body.Wrap = true;
        card.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (current == null && waiting.Count > 0)
        {
            var (note, whileClosed) = waiting.Dequeue();
            current = note;
            left = ShowSeconds;
            title!.Text = note.Content.Title.Length > 0 ? note.Content.Title : "Tapfall";
            var (sub, text) = (note.Content.Subtitle, note.Content.Body);
            if (sub.Length > 0 && !text.StartsWith(sub, StringComparison.Ordinal)) text = sub + " " + text;
            body!.Text = whileClosed ? text + " (while you were away)" : text;
        }
        if (current == null) return;
        if (Input.PointerUp && panel != null && Pick.AtScreen(Input.PointerPosition)?.Object == panel.Object)
        {
            service?.Open(current);
            left = 0;
        }
        left -= World.Time.UnscaledDeltaTime;
        if (left <= 0) current = null;
    }

    protected override void OnLateUpdate()
    {
        var camera = Camera.Main;
        card?.SetActive(current != null && camera != null);
        if (current == null || camera == null || panel == null) return;
        var view = camera.ViewRect;
        var size = panel.Sprite?.Size ?? new Vector2(5.6f, 1.5f);
        var scale = MathF.Min(1f, (view.Width - 0.2f) / size.X);
        var z = camera.Transform.Position.Z + 1f;
        var centre = new Vector2(view.X + view.Width / 2, view.Y + view.Height - 0.15f - size.Y * scale / 2);
        // Slides down in its first quarter second.
        var enter = Math.Clamp((ShowSeconds - left) / 0.25f, 0f, 1f);
        centre.Y += (1 - enter) * size.Y;
        card!.Transform.Position = new Vector3(centre, z);
        card.Transform.LocalScale = new Vector3(scale, scale, 1);
        title!.Transform.LocalPosition = new Vector3(0.55f, 0.25f, 0);
        title.BoxSize = new Vector2(size.X - 1.5f, 0.45f);
        body!.Transform.LocalPosition = new Vector3(0.55f, -0.2f, 0);
        body.BoxSize = new Vector2(size.X - 1.5f, 0.7f);
    }
}
