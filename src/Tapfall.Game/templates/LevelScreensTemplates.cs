/*
 * Builds the popups and effects around playing a level, and the settings button that opens the
 * pause popup. Register stores the builders under the paths that LevelScreens and the popup
 * classes define, and the builders run when a template is asked for. They share a small set of
 * helpers (PopupRoot, Panel, Text, ButtonWith) and put labels and objects into the popup
 * component's fields, which later code fills and shows. Parts that depend on the result of play
 * start inactive or at zero scale. Object names matter: the win popup's animations find their
 * targets by paths such as "Panel/GemBox".
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The templates of the level-start and level-end popups (goals, completed banner, praise, win with
/// its offers, gem box and chest, the three lose popups, +5 moves, new arena, new episode), the pause
/// popup and the level's settings button, the toy lottery panel, the confetti burst and the flying
/// gold star.
/// </summary>
public static class LevelScreensTemplates
{
    private static readonly Color ink = Color.FromHex("#3a2a5e");
    private static readonly Color title = Color.FromHex("#5b3fa8");

    /// <summary>
    /// Runs its body once: the first path checked stands for the whole set. The art and
    /// MetaTemplates are registered before the builders, which use their sprites and, in the win
    /// popup, instantiate the toy slot template.
    /// </summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.HasTemplate(LevelScreens.TargetPath)) return;
        GameArt.Register(world);
        LevelScreensArt.Register(resources);
        BoosterArt.Register(resources);
        SettingsArt.Register(resources);
        MetaTemplates.Register(world);
        resources.RegisterTemplate(LevelScreens.TargetPath, TargetTemplate);
        resources.RegisterTemplate(LevelScreens.CompletedPath, () => Banner("CompletedPopup", "Level Complete!", ribbon: true));
        resources.RegisterTemplate(LevelScreens.ExcellentPath, () => Banner("ExcellentPopup", "Excellent!", ribbon: false));
        resources.RegisterTemplate(LevelScreens.GreatPath, () => Banner("GreatPopup", "Great!", ribbon: false));
        resources.RegisterTemplate(LevelScreens.Plus5MovesPath, () => Banner("Plus5MovesPopup", "+5 Moves", ribbon: true));
        resources.RegisterTemplate(LevelScreens.WinPath, WinTemplate);
        resources.RegisterTemplate(LevelScreens.LosePath, LoseTemplate);
        resources.RegisterTemplate(UILosePopup.AgainPath, LoseAgainTemplate);
        resources.RegisterTemplate(UILosePopup.FailedPath, LevelFailedTemplate);
        resources.RegisterTemplate(UISettingsPopup.TemplatePath, PauseTemplate);
        resources.RegisterTemplate(ToyWinPopup.TemplatePath, ToyWinPopupTemplate);
        // An anchor of (0.5, 0.7) puts the burst in the middle and above the centre; the root is
        // just 10 by 10, a point of origin and not an area.
        resources.RegisterTemplate(LevelScreens.ConfettiPath, () =>
        {
            var root = new SceneObject("Confeti");
            root.AddComponent<Widget>().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(10, 10));
            root.AddComponent<ConfettiBurst>();
            return root;
        });
        // These two paths are checked one by one, so a template registered under either of them
        // earlier is kept.
        if (!resources.HasTemplate(Configuration.NewArenaPopup())) resources.RegisterTemplate(Configuration.NewArenaPopup(), ArenaTemplate);
        if (!resources.HasTemplate(Configuration.NewEpisodePopup())) resources.RegisterTemplate(Configuration.NewEpisodePopup(), EpisodeTemplate);
        // The flying gold star is the top bar's.
        TopBarTemplates.Register(world);
    }

    // ---- building blocks ----

    private static SceneObject PopupRoot<T>(string name, bool background, out T popup) where T : Popup, new()
    {
        // The root stretches over its parent and carries the popup component of type T, which is
        // handed back so the builder can fill its fields. AddPopupAnimations also has to leave a
        // StateAnimator on the root, since WinAnimations looks one up and adds states to it.
        var root = new SceneObject(name);
        root.AddComponent<Widget>().Stretch();
        popup = root.AddComponent<T>();
        CoreTemplates.AddPopupAnimations(root, withBackground: background);
        return root;
    }

    /// <summary>
    /// The object's name is part of a contract: WinAnimations addresses "Panel/GemBox" and
    /// "Panel/Jambrel", so renaming it would leave those motions without a target.
    /// </summary>
    private static ImageWidget Panel(SceneObject root, Vector2 size, Vector2 offset = default)
    {
        var panel = LevelPopups.Widget<ImageWidget>(root, "Panel", offset, size);
        panel.SpritePath = InterfaceArt.Panel;
        return panel;
    }

    /// <summary>A label; a fixed text carries the text lookup, a text set from code (empty here) does not.</summary>
    private static Label Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color colour, bool bold = true)
    {
        var label = LevelPopups.Widget<Label>(parent, name, offset, size);
        label.Text = text;
        label.Font = bold ? FontStacks.Bold : FontStacks.Regular;
        label.FontSize = fontSize;
        label.Color = colour;
        // Callers use this test on purpose: a fixed text that must skip the lookup, such as "x2",
        // is created empty and set afterwards.
        if (text.Length > 0) label.Object.AddComponent<Language>();
        return label;
    }

    /// <summary>
    /// Makes an image with an outlined caption and makes that image the button's target. Handlers
    /// are added by the caller.
    /// </summary>
    private static Button ButtonWith(SceneObject parent, string name, string sprite, string text, Vector2 offset, Vector2 size, out Label label)
    {
        var image = LevelPopups.Widget<ImageWidget>(parent, name, offset, size);
        image.SpritePath = sprite;
        // The caption's box is 24 narrower and 30 lower than the button and raised by 5: a 300 by
        // 96 button gives 276 by 66. Callers that put a price or icon beside the caption place the
        // label again.
        label = Text(image.Object, "Text", text, new Vector2(0, 5), new Vector2(size.X - 24, size.Y - 30), 36, Color.White);
        label.OutlineColor = Color.Black.WithAlpha(0.35f);
        label.OutlineWidth = 2;
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        return button;
    }

    // ---- the popups ----

    private static SceneObject TargetTemplate()
    {
        var root = PopupRoot<UITargetPopup>("Target", background: true, out var popup);
        var panel = Panel(root, new Vector2(600, 400));
        Text(panel.Object, "Title", "GOALS", new Vector2(0, 130), new Vector2(520, 60), 44, title);
        popup.LevelText = Text(panel.Object, "Level", "", new Vector2(0, 78), new Vector2(520, 44), 32, ink, bold: false);
        // An empty row; the goals are placed in it by the popup, which knows the level.
        popup.GoalRow = LevelPopups.Widget<Widget>(panel.Object, "Goals", new Vector2(0, -50), new Vector2(560, 180));
        return root;
    }

    /// <summary>
    /// One builder for four short messages. With a ribbon the text is 62 high at 86, which fits the
    /// band centred at 80; without one it is 80 high at 120. The plain Popup type is enough, as
    /// nothing is filled in later.
    /// </summary>
    private static SceneObject Banner(string name, string text, bool ribbon)
    {
        var root = PopupRoot<Popup>(name, background: false, out _);
        if (ribbon)
        {
            var band = LevelPopups.Widget<ImageWidget>(root, "Ribbon", new Vector2(0, 80), new Vector2(600, 130));
            band.SpritePath = LevelScreensArt.Ribbon;
            band.BlocksPointer = false;
        }
        var label = Text(root, "Text", text, new Vector2(0, ribbon ? 86 : 120), new Vector2(640, 110), ribbon ? 62 : 80, Color.FromHex("#fff6c8"));
        label.OutlineColor = Color.FromHex("#6a1f7a");
        label.OutlineWidth = 4;
        return root;
    }

    private static SceneObject WinTemplate()
    {
        var root = PopupRoot<UIWinPopup>("WinPopup", background: true, out var popup);
        // Has to follow PopupRoot, which creates the animator the states are added to.
        WinAnimations(root);
        // Fits the shortest view the game allows (720 x 960).
        var size = new Vector2(660, 900);
        var panel = Panel(root, size);
        var band = LevelPopups.Widget<ImageWidget>(panel.Object, "Ribbon", new Vector2(0, 400), new Vector2(560, 120));
        band.SpritePath = LevelScreensArt.Ribbon;
        band.BlocksPointer = false;
        var heading = Text(band.Object, "Text", "You Won", new Vector2(0, 8), new Vector2(460, 70), 52, Color.FromHex("#fff6c8"));
        heading.OutlineColor = Color.FromHex("#6a1f7a");
        heading.OutlineWidth = 3;
        popup.Label = Text(panel.Object, "Title", "", new Vector2(0, 318), new Vector2(560, 56), 40, title);

        // The middle star is larger and higher than its neighbours: 150 at height 222 against 120
        // at height 200.
        var sizes = new[] { 120f, 150f, 120f };
        var heights = new[] { 200f, 222f, 200f };
        var stars = new ImageWidget[3];
        for (var k = 0; k < 3; k++)
        {
            // The slots stand at -160, 0 and 160. Each empty star stays as a backdrop, and the
            // gold one is its child at the same size, so the popup can change the gold star
            // without touching the slot.
            var slot = LevelPopups.Widget<ImageWidget>(panel.Object, "Slot " + (k + 1), new Vector2((k - 1) * 160, heights[k]), new Vector2(sizes[k], sizes[k]));
            slot.SpritePath = LevelScreensArt.StarEmpty;
            stars[k] = LevelPopups.Widget<ImageWidget>(slot.Object, "Star", Vector2.Zero, new Vector2(sizes[k], sizes[k]));
            stars[k].SpritePath = LevelScreensArt.StarGold;
        }
        (popup.star1, popup.star2, popup.star3) = (stars[0], stars[1], stars[2]);
        var doubled = Badge(panel.Object, "DoubleStarSimge", "x2", new Vector2(250, 250));
        popup.DoubleStarSimge = doubled;
        // Shares its place at (0, 127) with the ArenaRutbe tag below. Both start hidden, and
        // showing them together would stack them.
        popup.StarChallengeObject = Tag(panel.Object, "StarChallenge", "Star Challenge", new Vector2(0, 127));

        popup.scoreText = Text(panel.Object, "Score", "", new Vector2(0, 80), new Vector2(520, 50), 38, ink);
        var gem = LevelPopups.Widget<ImageWidget>(panel.Object, "BonusGem", new Vector2(-40, 30), new Vector2(44, 44));
        gem.SpritePath = LevelScreensArt.Gem;
        popup.bonusText = Text(panel.Object, "Bonus", "", new Vector2(30, 30), new Vector2(120, 44), 34, ink);
        // Left alignment together with a pivot on the left edge keeps the number's start fixed
        // beside the gem, however many digits it has.
        popup.bonusText.Align = TextAlign.Left;
        popup.bonusText.Pivot = new Vector2(0, 0.5f);

        // Occupies the same place as the Title label, (0, 318), and starts hidden.
        popup.ArenaStar = Arena(panel.Object, popup);
        // Created with an empty caption, so it gets no text lookup; the label is handed out for
        // the popup to write the rank.
        popup.ArenaRutbe = Tag(panel.Object, "ArenaRutbe", "", new Vector2(0, 127), out var rank);
        popup.ArenaRutbeText = rank;

        popup.DoubleScore = Offer(panel.Object, "DoubleScore", "Score", new Vector2(-150, -40)).Object;
        // ButtonWith puts the Button on the same object it returns, so this lookup finds it.
        popup.DoubleScore.GetComponent<Button>()!.Clicked += popup.doubleScore;
        popup.DoubleStar = Offer(panel.Object, "DoubleStar", "Star", new Vector2(150, -40)).Object;
        popup.DoubleStar.GetComponent<Button>()!.Clicked += popup.doubleStar;

        // The gem box on the left, the chest of toys on the right.
        if (Resources.Instantiate(GemBox.WinCopyPath, panel.Object) is { } box)
        {
            // The name must stay "GemBox", because the gembox and gemboxfail states look for
            // "Panel/GemBox". If the template cannot be instantiated, this block is skipped and
            // GemBoxCopy and gemboxdisable are not assigned here.
            box.Name = "GemBox";
            box.GetComponent<Widget>()!.Offset = new Vector2(-200, -200);
            box.SetActive(false);
            popup.GemBoxCopy = box;
            // A dark, translucent cover over the box, itself hidden at first; the popup gets it as
            // gemboxdisable.
            var closed = LevelPopups.Widget<ImageWidget>(box, "Closed", new Vector2(0, 10), new Vector2(130, 145));
            closed.SpritePath = InterfaceArt.Round;
            closed.Color = Color.FromHex("#2a1f4a").WithAlpha(0.55f);
            closed.Object.SetActive(false);
            popup.gemboxdisable = closed.Object;
        }
        // The chest: the toys this win drew show on it.
        var chest = LevelPopups.Widget<Widget>(panel.Object, "Jambrel", new Vector2(90, -200), new Vector2(360, 190));
        chest.Object.AddComponent<WınJambrel>();
        Text(chest.Object, "Caption", "Collect Toys!", new Vector2(0, 70), new Vector2(320, 36), 26, title);
        // Places three toy slots at -110, 0 and 110 and numbers them from 1, so k = 0 becomes toy
        // 1.
        for (var k = 0; k < 3; k++)
        {
            // A missing slot template skips that toy and leaves the rest of the chest intact.
            if (Resources.Instantiate(MetaTemplates.WinToyPath, chest.Object) is not { } slot) continue;
            slot.Name = "Toy " + (k + 1);
            slot.GetComponent<Widget>()!.Offset = new Vector2((k - 1) * 110, -20);
            slot.GetComponent<toy>()?.SetToy(k + 1);
        }
        // The chest is active but has no size, unlike the gem box, which is inactive. The
        // jambrelwinyandangel state scales it up from zero.
        chest.Transform.LocalScale = Vector3.Zero;
        popup.Jambrel = chest.Object;

        var next = ButtonWith(panel.Object, "Next", InterfaceArt.ButtonGreen, "Next", new Vector2(0, -360), new Vector2(300, 96), out _);
        next.Clicked += popup.MapAutoPopup;
        // Hidden until the popup shows it through ButtonPlay, so the player cannot go on before
        // then.
        next.Object.SetActive(false);
        popup.ButtonPlay = next.Object;

        // A child of the root and not of the panel, added last; it has its own panel image.
        popup.Rateus = RatePanel(root, popup);
        return root;
    }

    // The popup's own states besides opening and closing: the gem box filling or refusing, and the chest coming in.
    private static void WinAnimations(SceneObject root)
    {
        var animator = root.GetComponent<StateAnimator>()!;
        // The box swells to 1.15 at 0.3 s and returns to 1 at 0.8 s. At 0.4 s, just past the peak,
        // the event calls gemboxaddbonus by name, so that method has to stay reachable under the
        // name given here.
        animator.AddState(new MotionState("gembox", 0.8f)
            .Keys(AnimatedProperty.ScaleX, new Curve(Tangent.Smooth, (0f, 1f), (0.3f, 1.15f), (0.8f, 1f)), "Panel/GemBox")
            .Keys(AnimatedProperty.ScaleY, new Curve(Tangent.Smooth, (0f, 1f), (0.3f, 1.15f), (0.8f, 1f)), "Panel/GemBox")
            .Event(0.4f, nameof(UIWinPopup.gemboxaddbonus)));
        // A refusal shakes the box by turning it 8 one way, 8 the other and then 4, ending at 0 so
        // the box is left straight.
        animator.AddState(new MotionState("gemboxfail", 0.6f)
            .Keys(AnimatedProperty.Rotation, new Curve(Tangent.Smooth, (0f, 0f), (0.15f, 8f), (0.3f, -8f), (0.45f, 4f), (0.6f, 0f)), "Panel/GemBox"));
        // Starts at 0 to match the chest's initial scale, overshoots to 1.08 at 0.35 s and settles
        // at 1.
        animator.AddState(new MotionState("jambrelwinyandangel", 0.5f)
            .Keys(AnimatedProperty.ScaleX, new Curve(Tangent.Smooth, (0f, 0f), (0.35f, 1.08f), (0.5f, 1f)), "Panel/Jambrel")
            .Keys(AnimatedProperty.ScaleY, new Curve(Tangent.Smooth, (0f, 0f), (0.35f, 1.08f), (0.5f, 1f)), "Panel/Jambrel"));
    }

    private static SceneObject Badge(SceneObject parent, string name, string text, Vector2 offset)
    {
        var badge = LevelPopups.Widget<ImageWidget>(parent, name, offset, new Vector2(72, 72));
        badge.SpritePath = BoosterArt.Badge;
        badge.BlocksPointer = false;
        // Created empty and then given its text, so signs such as "x2" and "+1" get no Language
        // component.
        var label = Text(badge.Object, "Text", "", new Vector2(0, 2), new Vector2(64, 44), 30, Color.White);
        label.Text = text;
        badge.Object.SetActive(false);
        return badge.Object;
    }

    // A small pill with a caption, hidden until the popup shows it.
    private static SceneObject Tag(SceneObject parent, string name, string text, Vector2 offset) => Tag(parent, name, text, offset, out _);

    /// <summary>
    /// The label is handed out for callers that change the caption. A caption given here is a fixed
    /// text and gets the lookup; an empty one does not.
    /// </summary>
    private static SceneObject Tag(SceneObject parent, string name, string text, Vector2 offset, out Label label)
    {
        var pill = LevelPopups.Widget<ImageWidget>(parent, name, offset, new Vector2(260, 40));
        pill.SpritePath = InterfaceArt.ButtonOrange;
        pill.BlocksPointer = false;
        label = Text(pill.Object, "Text", text, new Vector2(0, 2), new Vector2(240, 30), 22, Color.White);
        label.OutlineColor = Color.Black.WithAlpha(0.35f);
        label.OutlineWidth = 2;
        pill.Object.SetActive(false);
        return pill.Object;
    }

    /// <summary>
    /// The group that shows stars won and the total around one star picture: the won count goes to
    /// the left of it and the total to the right. It is hidden as a whole, so the popup switches a
    /// single object.
    /// </summary>
    private static SceneObject Arena(SceneObject parent, UIWinPopup popup)
    {
        var arena = LevelPopups.Widget<Widget>(parent, "ArenaStar", new Vector2(0, 318), new Vector2(400, 56));
        var star = LevelPopups.Widget<ImageWidget>(arena.Object, "Star", new Vector2(-60, 0), new Vector2(48, 48));
        star.SpritePath = LevelScreensArt.StarGold;
        popup.StarAmountText = Text(arena.Object, "Won", "", new Vector2(-150, 0), new Vector2(120, 48), 36, title);
        popup.TotalStarAmountText = Text(arena.Object, "Total", "", new Vector2(40, 0), new Vector2(140, 48), 36, ink);
        arena.Object.SetActive(false);
        return arena.Object;
    }

    // A double offer: "x2" and its caption on a button that plays an advertisement.
    private static Button Offer(SceneObject parent, string name, string caption, Vector2 offset)
    {
        // The caption is moved 30 to the right and narrowed to 170 to make room for "x2" at the
        // left of the 260 wide button.
        var button = ButtonWith(parent, name, InterfaceArt.ButtonOrange, caption, offset, new Vector2(260, 84), out var label);
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 5), new Vector2(170, 54));
        label.FontSize = 32;
        var x2 = Text(button.Object, "x2", "", new Vector2(-80, 5), new Vector2(70, 54), 34, Color.FromHex("#fff6c8"));
        x2.Text = "x2";
        x2.OutlineColor = Color.Black.WithAlpha(0.35f);
        x2.OutlineWidth = 2;
        // Offers start hidden, and the popup decides whether to show them through DoubleScore and
        // DoubleStar.
        button.Object.SetActive(false);
        return button;
    }

    /// <summary>
    /// Builds the rating question inside the win popup. Both buttons first report the answer to the
    /// popup and end with closerateus.
    /// </summary>
    private static SceneObject RatePanel(SceneObject root, UIWinPopup popup)
    {
        var size = new Vector2(580, 380);
        var panel = LevelPopups.Widget<ImageWidget>(root, "Rateus", new Vector2(0, 0), size);
        panel.SpritePath = InterfaceArt.Panel;
        var links = panel.Object.AddComponent<moregames>();
        Text(panel.Object, "Title", "Rate Us", new Vector2(0, 120), new Vector2(500, 60), 46, title);
        Text(panel.Object, "Info", "Do you like us? Would you give us 5 stars?", new Vector2(0, 30), new Vector2(500, 100), 30, ink, bold: false).Wrap = true;
        var rate = ButtonWith(panel.Object, "Rate", InterfaceArt.ButtonGreen, "Rate Us", new Vector2(-120, -110), new Vector2(220, 88), out _);
        rate.Clicked += () =>
        {
            popup.likethislevel();
            // The two flags are tested in order, so the first wins if both are set. The patterns
            // also fail on null, so without a Configuration instance the general rateus link is
            // used.
            var c = Configuration.instance;
            if (c is { Gorrin: true }) links.RateGorrin();
            else if (c is { Lunafor: true }) links.RateLunafor();
            else links.rateus();
            popup.closerateus();
        };
        var later = ButtonWith(panel.Object, "Close", InterfaceArt.ButtonOrange, "Close", new Vector2(120, -110), new Vector2(220, 88), out _);
        later.Clicked += () =>
        {
            popup.dislikethislevel();
            popup.closerateus();
        };
        panel.Object.SetActive(false);
        return panel.Object;
    }

    // ---- the lose screens ----

    // Each lose popup opens only the ones after it: the first the second, the second the level-failed one.
    private static SceneObject LoseRoot(string name, out UILosePopup popup, out ImageWidget panel, Vector2 size, string? next = null)
    {
        // Shared frame of the lose popups: root, panel, wallet and arena group. The three use the
        // same component class and differ in which of its fields are assigned.
        var root = PopupRoot<UILosePopup>(name, background: true, out popup);
        panel = Panel(root, size);
        // The wallet, in the panel's top left corner, clear of its border.
        var wallet = LevelPopups.Widget<ImageWidget>(panel.Object, "Wallet", new Vector2(-size.X / 2 + 80, size.Y / 2 - 80), new Vector2(44, 44));
        // Positions are taken from the panel's size, so the wallet keeps its distance from the
        // corner: a 620 by 660 panel puts the gem at (-230, 250).
        wallet.SpritePath = LevelScreensArt.Gem;
        popup.coinText = Text(panel.Object, "Coins", "", new Vector2(-size.X / 2 + 110, size.Y / 2 - 80), new Vector2(140, 44), 30, ink);
        popup.coinText.Align = TextAlign.Left;
        popup.coinText.Pivot = new Vector2(0, 0.5f);
        // The next path decides which opener field is set: AgainPath gives morePopupAgain,
        // FailedPath gives morePopup. For the last popup next is null and neither is created.
        if (next == UILosePopup.AgainPath) popup.morePopupAgain = LevelScreens.Opener(root, next);
        if (next == UILosePopup.FailedPath) popup.morePopup = LevelScreens.Opener(root, next);
        // Placed 180 below the panel's top edge: at 150 in a panel 660 high and at 120 in one 600
        // high.
        popup.ArenaStar = LoseArena(panel.Object, popup, new Vector2(0, size.Y / 2 - 180));
        return root;
    }

    private static SceneObject LoseArena(SceneObject parent, UILosePopup popup, Vector2 offset)
    {
        var arena = LevelPopups.Widget<Widget>(parent, "ArenaStar", offset, new Vector2(400, 50));
        var star = LevelPopups.Widget<ImageWidget>(arena.Object, "Star", new Vector2(-40, 0), new Vector2(44, 44));
        star.SpritePath = LevelScreensArt.StarGold;
        // Here StarAmountText is the total and StarLoseAmountText the loss. In the win popup
        // StarAmountText is the number won and the total has a field of its own, so the names do
        // not carry over.
        popup.StarAmountText = Text(arena.Object, "Total", "", new Vector2(40, 0), new Vector2(120, 44), 32, ink);
        popup.StarLoseAmountText = Text(arena.Object, "Lost", "", new Vector2(140, 0), new Vector2(100, 44), 32, Color.FromHex("#c0304a"));
        arena.Object.SetActive(false);
        return arena.Object;
    }

    // Five more moves for gems: the price on the button beside a gem.
    private static Button KeepButton(SceneObject panel, UILosePopup popup, Vector2 offset)
    {
        // Caption, price and gem share a button 360 wide: the caption is shifted to -60 and
        // narrowed to 200, the price stands at 90 and the gem at 150.
        var keep = ButtonWith(panel, "KeepPlaying", InterfaceArt.ButtonGreen, "+5 Moves", offset, new Vector2(360, 100), out var caption);
        caption.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, 5), new Vector2(200, 60));
        popup.moreCost = Text(keep.Object, "Cost", "", new Vector2(90, 5), new Vector2(90, 56), 34, Color.White);
        popup.moreCost.OutlineColor = Color.Black.WithAlpha(0.35f);
        popup.moreCost.OutlineWidth = 2;
        var gem = LevelPopups.Widget<ImageWidget>(keep.Object, "Gem", new Vector2(150, 5), new Vector2(40, 40));
        gem.SpritePath = LevelScreensArt.Gem;
        // Lets the pointer through to the button behind it.
        gem.BlocksPointer = false;
        keep.Clicked += popup.KeepButtonClick;
        return keep;
    }

    /// <summary>
    /// The first lose popup. It offers five moves for gems or four for a video, and closing it
    /// leads on to the second one through LosePopupAgain.
    /// </summary>
    private static SceneObject LoseTemplate()
    {
        var size = new Vector2(620, 660);
        var root = LoseRoot("LosePopup", out var popup, out var panel, size, UILosePopup.AgainPath);
        Text(panel.Object, "Title", "Out of moves!", new Vector2(0, 200), new Vector2(520, 70), 50, title);
        Text(panel.Object, "Info", "Keep playing with five more moves and three free specials?", new Vector2(0, 110), new Vector2(520, 100), 30, ink, bold: false).Wrap = true;
        KeepButton(panel.Object, popup, new Vector2(0, -20));
        var watch = ButtonWith(panel.Object, "Watch", InterfaceArt.ButtonOrange, "Watch A Video", new Vector2(0, -140), new Vector2(360, 90), out var caption);
        caption.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 5), new Vector2(260, 56));
        caption.FontSize = 30;
        // Set after creation so "+4" gets no text lookup.
        var four = Text(watch.Object, "Moves", "", new Vector2(-135, 5), new Vector2(70, 56), 34, Color.FromHex("#fff6c8"));
        four.Text = "+4";
        // Sits on the video button's own object, while the click is handled by the popup.
        watch.Object.AddComponent<MoreMovesReward>();
        watch.Clicked += popup.RewardKeepButtonClick;
        // The panel's size is passed along because the close button is placed relative to it.
        var close = MapUi.CloseButton(panel.Object, size);
        close.Clicked += popup.LosePopupAgain;
        return root;
    }

    /// <summary>
    /// The second lose popup repeats the offer for gems but has no video and no close button, so
    /// the player either keeps playing or gives up.
    /// </summary>
    private static SceneObject LoseAgainTemplate()
    {
        var size = new Vector2(620, 600);
        var root = LoseRoot("LosePopupAgain", out var popup, out var panel, size, UILosePopup.FailedPath);
        Text(panel.Object, "Title", "Out of moves!", new Vector2(0, 170), new Vector2(520, 70), 50, title);
        var warning = Text(panel.Object, "Warning", "", new Vector2(0, 90), new Vector2(520, 90), 34, Color.FromHex("#c0304a"));
        warning.Wrap = true;
        // The warning label is created empty; this component on the same object is what deals with
        // its text.
        warning.Object.AddComponent<AreYouSureText>();
        KeepButton(panel.Object, popup, new Vector2(0, -40));
        ButtonWith(panel.Object, "GiveUp", InterfaceArt.ButtonOrange, "Give Up", new Vector2(0, -170), new Vector2(300, 90), out _).Clicked += popup.MoreClick;
        return root;
    }

    /// <summary>
    /// The last lose popup has no further popup to open and no keep-playing button, so morePopup,
    /// morePopupAgain and moreCost are not assigned here. Retry, skipping for gems and the map are
    /// the ways out.
    /// </summary>
    private static SceneObject LevelFailedTemplate()
    {
        var size = new Vector2(620, 620);
        var root = LoseRoot("LevelFailedPopup", out var popup, out var panel, size);
        Text(panel.Object, "Title", "Level Failed", new Vector2(0, 180), new Vector2(520, 70), 50, title);
        ButtonWith(panel.Object, "Replay", InterfaceArt.ButtonGreen, "Retry", new Vector2(0, 60), new Vector2(320, 100), out _).Clicked += popup.ReplayButtonClick;
        var skip = ButtonWith(panel.Object, "Skip", InterfaceArt.ButtonOrange, "Skip Level", new Vector2(0, -60), new Vector2(360, 96), out var caption);
        // Makes room on the right of the button for the skip price at 95 and the gem at 150.
        caption.Place(new Vector2(0.5f, 0.5f), new Vector2(-50, 5), new Vector2(220, 56));
        popup.skipCost = Text(skip.Object, "Cost", "", new Vector2(95, 5), new Vector2(90, 56), 34, Color.White);
        popup.skipCost.OutlineColor = Color.Black.WithAlpha(0.35f);
        popup.skipCost.OutlineWidth = 2;
        var gem = LevelPopups.Widget<ImageWidget>(skip.Object, "Gem", new Vector2(150, 5), new Vector2(40, 40));
        gem.SpritePath = LevelScreensArt.Gem;
        gem.BlocksPointer = false;
        skip.Clicked += popup.SkipButtonClick;
        ButtonWith(panel.Object, "Exit", InterfaceArt.ButtonOrange, "Map", new Vector2(0, -180), new Vector2(240, 88), out _).Clicked += popup.ExitButtonClick;
        return root;
    }

    // ---- the pause popup ----

    private static SceneObject PauseTemplate()
    {
        var root = PopupRoot<UISettingsPopup>("SettingsPopup", background: true, out var popup);
        var size = new Vector2(600, 680);
        var panel = Panel(root, size);
        Text(panel.Object, "Title", "Paused", new Vector2(0, 260), new Vector2(500, 70), 50, title);
        (string icon, string text, Func<SceneObject, string, ToggleButton> make)[] rows =
        [
            (SettingsArt.IconSound, "Sound", (p, n) => SettingsTemplates.Switch<SoundButton>(p, n, new Vector2(130, 0))),
            (SettingsArt.IconMusic, "Music", (p, n) => SettingsTemplates.Switch<MusicButton>(p, n, new Vector2(130, 0))),
            (SettingsArt.IconNotifications, "Notifications", (p, n) => SettingsTemplates.Switch<NotifButton>(p, n, new Vector2(130, 0))),
        ];
        // The rows stand at 160, 80 and 0, each 70 high. The array above pairs an icon and a text
        // with a function that makes the matching switch, so a further setting is one more entry,
        // as long as it clears the Close button at -90.
        for (var i = 0; i < rows.Length; i++)
        {
            var row = LevelPopups.Widget<Widget>(panel.Object, rows[i].text, new Vector2(0, 160 - 80 * i), new Vector2(440, 70));
            var icon = LevelPopups.Widget<ImageWidget>(row.Object, "Icon", new Vector2(-190, 0), new Vector2(50, 50));
            icon.SpritePath = rows[i].icon;
            icon.BlocksPointer = false;
            var label = Text(row.Object, "Text", rows[i].text, new Vector2(-30, 0), new Vector2(220, 56), 30, ink, bold: false);
            label.Align = TextAlign.Left;
            label.Pivot = new Vector2(0, 0.5f);
            // Placed again now that the pivot is on the left edge, so -155 is where the text
            // starts. That is 10 to the right of the icon, which ends at -190 + 25 = -165.
            label.Place(new Vector2(0.5f, 0.5f), new Vector2(-155, 0), new Vector2(220, 56));
            // The switch is added to the row and handles itself; its return value is not needed.
            rows[i].make(row.Object, "Switch");
        }
        // The object is named "Continue" though the button reads "Close"; look it up by the first.
        ButtonWith(panel.Object, "Continue", InterfaceArt.ButtonGreen, "Close", new Vector2(0, -90), new Vector2(300, 96), out _).Clicked += popup.CloseButtonClick;
        ButtonWith(panel.Object, "Replay", InterfaceArt.ButtonOrange, "Retry", new Vector2(-130, -210), new Vector2(220, 88), out _).Clicked += popup.Replay;
        ButtonWith(panel.Object, "Map", InterfaceArt.ButtonOrange, "Map", new Vector2(130, -210), new Vector2(220, 88), out _).Clicked += popup.GoToMap;
        return root;
    }

    /// <summary>The settings button of a level's top bar, which opens the pause popup.</summary>
    public static UISettings SettingsButton(SceneObject canvas)
    {
        // This button is built directly and not from a template, so it makes sure of its art
        // itself.
        SettingsArt.Register(World.Current.Resources);
        var image = new SceneObject("SettingsButton", canvas).AddComponent<ImageWidget>();
        // Under the top bar at the left edge: above the board on tall views, beside it on the shortest (4:3).
        image.Place(new Vector2(0f, 1f), new Vector2(38, -224), new Vector2(62, 62));
        image.SpritePath = InterfaceArt.Round;
        var gear = LevelPopups.Widget<ImageWidget>(image.Object, "Icon", Vector2.Zero, new Vector2(44, 44));
        gear.SpritePath = SettingsArt.IconSettings;
        gear.BlocksPointer = false;
        var settings = image.Object.AddComponent<UISettings>();
        // The opener is a component of the button's object and holds the pause popup's path; it is
        // set before the click handler is attached.
        settings.settingsPopup = LevelScreens.Opener(image.Object, UISettingsPopup.TemplatePath);
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        button.Clicked += settings.SettingsClick;
        return settings;
    }

    // ---- the toy lottery panel ----

    private static SceneObject ToyWinPopupTemplate()
    {
        var root = new SceneObject("ToyWinPopup").AddComponent<Widget>();
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 260));
        var panel = root.Object.AddComponent<ToyWinPopup>();
        panel.ToySprite = ToyCatalogue.Pictures();
        // Toy 1 is a starting value. Number, target and gems describe the same toy, so code that
        // changes one has to change the others with it.
        panel.ToyNumber = 1;
        panel.TargetToyAmount = ToyCatalogue.Target(1);
        panel.GiftGemsAmount = ToyCatalogue.Gems(1);
        root.Object.AddComponent<WınJambrel>();
        var animator = root.Object.AddComponent<StateAnimator>();
        // A short hop without lasting effect: the scale goes from 1 to 1.12 at 0.2 s and back to
        // 1.
        animator.AddState(new MotionState("toyzipla", 0.5f).Scale((0f, 1f), (0.2f, 1.12f), (0.5f, 1f)));
        var tile = LevelPopups.Widget<ImageWidget>(root.Object, "Tile", new Vector2(0, 30), new Vector2(160, 160));
        tile.SpritePath = MetaArt.Slot;
        var tap = tile.Object.AddComponent<Button>();
        tap.Target = tile;
        tap.Clicked += panel.ToyButton;
        // The darkened picture is active at first and the real one below is inactive, so the toy
        // starts out locked. Both have the same size and place on the tile.
        var locked = LevelPopups.Widget<ImageWidget>(tile.Object, "Locked", Vector2.Zero, new Vector2(130, 130));
        locked.Color = Color.FromHex("#2a1f4a").WithAlpha(0.45f);
        locked.BlocksPointer = false;
        // The panel gets the same node twice: the object for showing and hiding, the image widget
        // for changing the sprite.
        panel.toyimagelocked = locked.Object;
        panel.current_ToySpriteLocked = locked;
        var image = LevelPopups.Widget<ImageWidget>(tile.Object, "Picture", Vector2.Zero, new Vector2(130, 130));
        image.BlocksPointer = false;
        image.Object.SetActive(false);
        panel.toyimage = image.Object;
        panel.current_ToySprite = image;
        panel.Addone = Badge(tile.Object, "Addone", "+1", new Vector2(60, 60));
        // Shares its place at (0, -80) with the Claim button below, which starts hidden; one is
        // meant to stand in for the other.
        var label = LevelPopups.Widget<Widget>(root.Object, "Label", new Vector2(0, -80), new Vector2(200, 40));
        panel.Label = label.Object;
        panel.LabelText = Text(label.Object, "Text", "", Vector2.Zero, new Vector2(200, 40), 28, ink);
        var gift = ButtonWith(root.Object, "GetGift", InterfaceArt.ButtonGreen, "Claim", new Vector2(0, -80), new Vector2(160, 56), out _);
        gift.Clicked += panel.getgifts;
        gift.Object.SetActive(false);
        panel.GetGiftButton = gift.Object;
        // The three notes lie on the same spot above the tile and start hidden. The labels go
        // straight into the panel through out arguments, which requires them to be fields and not
        // properties.
        panel.GiftAmountPopup = Note(root.Object, "GiftAmount", out panel.GiftAmountPopupText);
        panel.JambrelTarget = Note(root.Object, "JambrelTarget", out panel.JambrelTargetText);
        panel.NewToyPopup = Note(root.Object, "NewToy", out panel.NewToyPopupText);
        return root.Object;
    }

    /// <summary>
    /// Makes a hidden notice with a wrapping label. The label is created empty, so it has no text
    /// lookup and its text comes from code.
    /// </summary>
    private static SceneObject Note(SceneObject parent, string name, out Label? text)
    {
        var note = LevelPopups.Widget<ImageWidget>(parent, name, new Vector2(0, 150), new Vector2(300, 70));
        note.SpritePath = InterfaceArt.Notice;
        note.BlocksPointer = false;
        text = Text(note.Object, "Text", "", new Vector2(0, 2), new Vector2(280, 56), 24, ink);
        text.Wrap = true;
        note.Object.SetActive(false);
        return note.Object;
    }

    /// <summary>
    /// Does not go through PopupRoot, so no popup animations are added here and there is no Popup
    /// variable to fill; NewArenaPopup closes itself through its own close method.
    /// </summary>
    private static SceneObject ArenaTemplate()
    {
        var root = new SceneObject("NewArenaPopup");
        root.AddComponent<Widget>().Stretch();
        var popup = root.AddComponent<NewArenaPopup>();
        var panel = Panel(root, new Vector2(560, 360));
        Text(panel.Object, "Title", "new arena unlocked", new Vector2(0, 110), new Vector2(500, 60), 46, title);
        popup.ArenaNumberText = Text(panel.Object, "Arena", "", new Vector2(0, 20), new Vector2(500, 60), 40, ink);
        ButtonWith(panel.Object, "OK", InterfaceArt.ButtonGreen, "OK", new Vector2(0, -100), new Vector2(220, 88), out _).Clicked += popup.close;
        return root;
    }

    /// <summary>
    /// Built like the arena popup, with two labels to fill: the episode's number and, below it in
    /// regular type, its name.
    /// </summary>
    private static SceneObject EpisodeTemplate()
    {
        var root = new SceneObject("NewEpisodePopup");
        root.AddComponent<Widget>().Stretch();
        var popup = root.AddComponent<newepisodepopup>();
        var panel = Panel(root, new Vector2(560, 400));
        Text(panel.Object, "Title", "new episode unlocked", new Vector2(0, 130), new Vector2(500, 60), 46, title);
        popup.EpisodeNumberText = Text(panel.Object, "Episode", "", new Vector2(0, 50), new Vector2(500, 50), 36, ink);
        popup.EpisodeLabelText = Text(panel.Object, "Name", "", new Vector2(0, -10), new Vector2(500, 50), 32, ink, bold: false);
        ButtonWith(panel.Object, "OK", InterfaceArt.ButtonGreen, "OK", new Vector2(0, -120), new Vector2(220, 88), out _).Clicked += popup.close;
        return root;
    }
}
