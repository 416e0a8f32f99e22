/*
 * Draws placeholder advertisements and notification cards for the local services, with art built
 * from shapes in code. AdScreen and NotificationToast each sit on a canvas of their own that is
 * kept across scene loads, and both register the shared sprites before building their widgets.
 * AdScreen holds no advertisement state: it reads LocalAds on each late update and shows or hides
 * its parts to match. NotificationToast is fed by an event instead; deliveries wait in a queue and
 * are shown one after another. Taps go back to the service, which decides what follows.
 */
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
    public const string BannerStrip = "Sprites/Services/Banner Strip";
    public const string Toast = "Sprites/Services/Toast";

    public static void Register(ResourceStore resources)
    {
        // One check stands for all five sprites, since they are registered together. It lets each
        // screen call this without caring which is built first.
        if (resources.Has<Sprite>(Cover)) return;
        Sprite.Register(resources, Cover, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Rect(0, 0, 64, 64), Paint.Linear(new Vector2(0, 0), new Vector2(0, 64),
                Color.FromHex("#1d2b4f"), Color.FromHex("#0d1426"))));
        // The two bars, 48 by 10 and 10 by 48, are both centred on (48, 48), the point they are
        // then turned about, so the cross stays in the middle of the disc.
        Sprite.Register(resources, Close, () => new SpriteRecipe(96, 96, 100)
            .Soft(Shape.Circle(48, 51, 42), 6, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Circle(48, 48, 42), Color.FromHex("#f4f4f8"))
            .Fill(Shape.Rect(24, 43, 48, 10, 5).Plus(Shape.Rect(43, 24, 10, 48, 5)).Rotated45(48, 48), Color.FromHex("#27304a")));
        // A framed card for the fixed-size banners.
        Sprite.Register(resources, Banner, () => new SpriteRecipe(240, 120, 100)
            .Soft(Shape.Rect(6, 8, 228, 108, 14), 6, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Rect(4, 4, 232, 108, 14), Color.FromHex("#8fa0c8"))
            .Fill(Shape.Rect(7, 7, 226, 102, 11), Paint.Linear(new Vector2(0, 7), new Vector2(0, 109),
                Color.FromHex("#2e3d66"), Color.FromHex("#1a2442"))));
        // The full-width strip along the screen's edge: dark, with a light hairline on its inner
        // edge and a small play mark at the left, so it reads as an advertisement slot of its own.
        Sprite.Register(resources, BannerStrip, () => new SpriteRecipe(720, 28, 100)
            .Fill(Shape.Rect(0, 0, 720, 28), Paint.Linear(new Vector2(0, 0), new Vector2(0, 28),
                Color.FromHex("#243256"), Color.FromHex("#141c34")))
            .Fill(Shape.Rect(0, 0, 720, 2), Color.FromHex("#8fa0c8").WithAlpha(0.8f))
            .Fill(Shape.Rect(12, 6, 30, 17, 5), Color.FromHex("#ffcf4a"))
            .Fill(Shape.Polygon(new Vector2(23, 9), new Vector2(23, 20), new Vector2(32, 14.5f)), Color.FromHex("#243256")));
        // The star's centre (62, 66) is the middle of the 72 by 72 tile that starts at (26, 30).
        // The tile ends at x 98, and NotificationToast places its texts to the right of that.
        Sprite.Register(resources, Toast, () => new SpriteRecipe(560, 150, 100)
            .Soft(Shape.Rect(10, 14, 540, 126, 26), 10, Color.Black.WithAlpha(0.45f))
            .Fill(Shape.Rect(8, 8, 544, 126, 26), Color.FromHex("#fbfbfe"))
            .Fill(Shape.Rect(26, 30, 72, 72, 18), Paint.Linear(new Vector2(0, 30), new Vector2(0, 102),
                Color.FromHex("#ffb347"), Color.FromHex("#ff6a3d")))
            .Fill(Shape.Star(62, 66, 26, 11), Color.White));
    }

    // The X of the close button: two bars turned by 45 degrees.
    internal static Shape Rotated45(this Shape shape, float cx, float cy) => new Turned(shape, new Vector2(cx, cy));

    /// <summary>
    /// Turns a shape by turning the point being measured the opposite way and asking the inner
    /// shape. A rotation keeps lengths, so the distance needs no correction.
    /// </summary>
    private sealed class Turned(Shape inner, Vector2 centre) : Shape
    {
        public override float Distance(Vector2 p)
        {
            var d = p - centre;
            // Both the sine and the cosine of 45 degrees. A point (10, 10) from the centre is
            // measured at about (14.14, 0), so the inner shape's horizontal bar appears along that
            // diagonal.
            const float c = 0.70710678f;
            return inner.Distance(centre + new Vector2(c * d.X + c * d.Y, -c * d.X + c * d.Y));
        }
    }

    internal static T Widget<T>(SceneObject parent, string name) where T : Widget, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    internal static Label LabelOn(SceneObject parent, string name, float size, string font, Color color)
    {
        var l = Widget<Label>(parent, name);
        l.FontSize = size;
        l.Font = font;
        l.Color = color;
        return l;
    }
}

/// <summary>
/// The local advertisements on screen, on a canvas above everything: a full-screen placeholder with
/// a countdown and a close button while one is shown (it takes every tap), and a strip at the top or
/// bottom for a banner.
/// </summary>
public sealed class AdScreen : Component
{
    /// <summary>Height of the full-width banner placeholder, in canvas units.</summary>
    /// <summary>Thin enough to stay clear of the booster bar's lowest badge.</summary>
    public const float BannerStripHeight = 28f;

    /// <summary>
    /// For finds the existing screen by this name.
    /// </summary>
    public const string ObjectName = "AdScreen";

    private LocalAds? ads;
    private SceneObject? full;
    private Label? title, info, countdown;
    private Button? close;
    private ImageWidget? banner;
    private Label? bannerText;
    /// <summary>
    /// The banner last laid out. Refresh compares it with the current one, so that placing and text
    /// are redone only when the banner changes.
    /// </summary>
    private ShownBanner? placedBanner;

    public Button? CloseButton => close;

    /// <summary>The screen of <paramref name="ads"/>, made (and kept across scene loads) on first need.</summary>
    public static AdScreen For(LocalAds ads)
    {
        var existing = SceneObject.FindIncludingInactive(ObjectName)?.GetComponent<AdScreen>();
        // A screen found by name but serving another LocalAds is not reused; a new one is made for
        // this service.
        if (existing != null && existing.ads == ads) return existing;
        var o = new SceneObject(ObjectName);
        o.KeepAlive();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingLayer = SortingLayers.Top;
        canvas.SortingOrder = 100;
        var screen = o.AddComponent<AdScreen>();
        // Has to be set before Build, which ends with a Refresh that does nothing while ads is
        // null.
        screen.ads = ads;
        screen.Build();
        return screen;
    }

    private void Build()
    {
        ServiceArt.Register(World.Resources);
        var cover = ServiceArt.Widget<ImageWidget>(Object, "Advertisement");
        cover.Stretch();
        cover.SpritePath = ServiceArt.Cover;
        full = cover.Object;
        title = ServiceArt.LabelOn(full, "Title", 64f, FontStacks.Bold, Color.White);
        title.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(680, 100));
        title.Text = "Advertisement";
        title.Object.AddComponent<Language>();
        info = ServiceArt.LabelOn(full, "Info", 28f, FontStacks.Regular, Color.FromHex("#c9d3f0"));
        info.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(680, 50));
        countdown = ServiceArt.LabelOn(full, "Countdown", 40f, FontStacks.Bold, Color.FromHex("#ffd66b"));
        countdown.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(680, 60));
        var x = ServiceArt.Widget<ImageWidget>(full, "Close");
        x.SpritePath = ServiceArt.Close;
        x.Place(new Vector2(1, 1), new Vector2(-66, -66), new Vector2(84, 84));
        close = x.Object.AddComponent<Button>();
        // Only asks the service to close. The cover disappears once ads.Showing is null at a later
        // Refresh, so the service has the say over when that happens.
        close.Clicked += () => ads?.Close();

        banner = ServiceArt.Widget<ImageWidget>(Object, "Banner");
        banner.SpritePath = ServiceArt.Banner;
        bannerText = ServiceArt.LabelOn(banner.Object, "Text", 18f, FontStacks.Regular, Color.FromHex("#d6def2"));
        bannerText.Stretch();
        // Sets the first visible state at once; otherwise cover and banner would both stay active
        // until the next late update.
        Refresh();
    }

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        // Nothing can be drawn before For has set the service and Build has made the widgets.
        // Build makes the labels in the same run, which the null-forgiving uses below rely on.
        if (ads == null || full == null || banner == null) return;
        var shown = ads.Showing;
        full.SetActive(shown != null);
        if (shown != null)
        {
            var rewarded = shown.Kind == AdKind.Rewarded;
            info!.Text = Language.FormatWord(rewarded ? "Rewarded video · network {0} · {1}" : "Interstitial · network {0} · {1}",
                (int)shown.Network, shown.Placement);
            // Rounded up, so 2.1 seconds left reads 3 and 0 appears only when the time is over;
            // Max keeps a negative remainder from showing.
            var left = (int)MathF.Ceiling(MathF.Max(0, shown.SecondsLeft));
            countdown!.Text = Language.FormatWord(rewarded ? "Reward in {0} s" : "Closes in {0} s", left);
        }

        var b = ads.Banner;
        banner.Object.SetActive(b != null);
        // Hiding does not clear placedBanner, so the same banner coming back keeps its layout.
        if (b == null || b == placedBanner) return;
        placedBanner = b;
        var bottom = b.Position == BannerPosition.Bottom;
        // Used as both anchor and pivot, so the banner touches its edge of the screen and extends
        // inwards from it.
        var y = bottom ? 0f : 1f;
        switch (b.Size)
        {
            // The anchors span the full width, and the width of 0 in Size adds nothing to that
            // span; only the height is fixed.
            case BannerSize.SmartFullWidth:
                banner.AnchorMin = new Vector2(0, y);
                banner.AnchorMax = new Vector2(1, y);
                banner.Pivot = new Vector2(0.5f, y);
                // A thin strip: the play screen keeps no room for a banner, and a taller one would
                // cover the booster buttons.
                banner.Size = new Vector2(0, BannerStripHeight);
                banner.Offset = Vector2.Zero;
                banner.SpritePath = ServiceArt.BannerStrip;
                break;
            default:
                // Sizes other than the full-width strip and the medium rectangle are shown as 468
                // by 60.
                var size = b.Size == BannerSize.MediumRectangle ? new Vector2(600, 500) : new Vector2(468, 60);
                banner.Place(new Vector2(0.5f, y), Vector2.Zero, size, new Vector2(0.5f, y));
                banner.SpritePath = ServiceArt.Banner;
                break;
        }
        bannerText!.Text = Language.FormatWord("Banner advertisement · network {0}", (int)b.Network);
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
    /// <summary>
    /// Deliveries not shown yet, in order of arrival; whileClosed travels with each, because it
    /// changes the text of the card.
    /// </summary>
    private readonly Queue<(PendingNotification note, bool whileClosed)> waiting = new();
    private PendingNotification? current;
    /// <summary>
    /// Seconds the current card still has. It drives both the end of the card and its slide-in.
    /// </summary>
    private float left;
    private ImageWidget? card;
    private Label? title, body;

    public PendingNotification? Current => current;
    public Button? Card => card?.GetComponent<Button>();

    /// <summary>Makes the toast of <paramref name="service"/> and has it show every delivery from now on.</summary>
    public static NotificationToast Attach(LocalNotifications service)
    {
        // Unlike AdScreen.For, this looks for no existing object: each call adds a toast and a
        // subscription, so call it once per service or deliveries are shown twice.
        var o = new SceneObject(ObjectName);
        o.KeepAlive();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingLayer = SortingLayers.Top;
        // Higher than AdScreen's 100 in the same sorting layer, which gives the two canvases a
        // fixed order.
        canvas.SortingOrder = 110;
        var toast = o.AddComponent<NotificationToast>();
        toast.service = service;
        toast.Build();
        // The handler stays subscribed after the toast is destroyed, so it checks IsAlive and
        // drops deliveries that come later.
        service.DeliveredNow += (note, whileClosed) => { if (toast.IsAlive) toast.waiting.Enqueue((note, whileClosed)); };
        return toast;
    }

    private void Build()
    {
        ServiceArt.Register(World.Resources);
        card = ServiceArt.Widget<ImageWidget>(Object, "Card");
        card.SpritePath = ServiceArt.Toast;
        card.Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(560, 150), new Vector2(0.5f, 1f));
        card.Object.AddComponent<Button>().Clicked += Tapped;
        title = ServiceArt.LabelOn(card.Object, "Title", 30f, FontStacks.Bold, Color.FromHex("#1e2233"));
        title.Align = TextAlign.Left;
        // Measured from the card's centre, the text runs from 55 - 200 = -145 to 255. On a card
        // 560 wide that starts 135 from the left edge, clear of the tile that ends at 98.
        title.Place(new Vector2(0.5f, 0.5f), new Vector2(55, 28), new Vector2(400, 44));
        body = ServiceArt.LabelOn(card.Object, "Body", 24f, FontStacks.Regular, Color.FromHex("#4a5068"));
        body.Align = TextAlign.Left;
        body.Wrap = true;
        body.Place(new Vector2(0.5f, 0.5f), new Vector2(55, -20), new Vector2(400, 64));
        // Hidden until OnLateUpdate finds a current notification.
        card.Object.SetActive(false);
    }

    private void Tapped()
    {
        if (current == null) return;
        service?.Open(current);
        // Ends the card through the timer: current stays set until the next OnUpdate sees no time
        // left and clears it.
        left = 0;
    }

    protected override void OnUpdate()
    {
        // The next notification is taken only when none is showing, so each gets its own full
        // time.
        if (current == null && waiting.Count > 0)
        {
            var (note, whileClosed) = waiting.Dequeue();
            current = note;
            left = ShowSeconds;
            title!.Text = note.Content.Title.Length > 0 ? note.Content.Title : "Tapfall";
            var (sub, text) = (note.Content.Subtitle, note.Content.Body);
            // The subtitle goes in front unless the body already starts with it: "Daily" and "Come
            // back" give "Daily Come back", while "Daily gift" stays as it is.
            if (sub.Length > 0 && !text.StartsWith(sub, StringComparison.Ordinal)) text = sub + " " + text;
            body!.Text = whileClosed ? Language.FormatWord("{0} (while you were away)", text) : text;
        }
        if (current == null) return;
        // Unscaled time, so the card runs out at the same pace when the game's time is slowed or
        // stopped.
        left -= World.Time.UnscaledDeltaTime;
        // A waiting notification is taken on the next update, so the card is hidden for one late
        // update in between.
        if (left <= 0) current = null;
    }

    protected override void OnLateUpdate()
    {
        if (card == null) return;
        card.Object.SetActive(current != null);
        if (current == null) return;
        // Slides down in its first quarter second.
        var enter = Math.Clamp((ShowSeconds - left) / 0.25f, 0f, 1f);
        // The offset goes from 154, where the 150-high card is wholly above the top edge, down to
        // its resting -16. Halfway, with 3.875 seconds left, enter is 0.5 and the offset is 69.
        card.Offset = new Vector2(0, -16 + (1 - enter) * 170);
    }
}
