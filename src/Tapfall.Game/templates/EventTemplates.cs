/*
 * Turns a table of timed windows into the map's event icons, and builds the challenge and mission
 * popups that some of them open. Register stores one icon builder per row of Windows plus the
 * popup builders; Icon copies a row's name, durations and role into an EventManager and connects
 * its button, timer text and popup opener. The popup builders follow one pattern: they lay out the
 * widgets, add the components that fill them and hand over the labels and bars. Icons and popups
 * are joined by path strings alone, so a path in Windows must match a registered template. The
 * popups get their numbers from those components and from the Store.
 */
using System.Numerics;
using Tapfall.Engine;
using static Tapfall.Game.MetaUi;

namespace Tapfall.Game;

/// <summary>
/// The six map event icons with their timed windows, and the popups they open: the star challenge,
/// the level challenge, the daily missions and the small mission progress popup.
/// </summary>
public static class EventTemplates
{
    /// <summary>
    /// Icon uses the part after the last slash as the object's name. This path is also the one
    /// Register checks to see whether the set is present.
    /// </summary>
    public const string DailyBonus = "Prefabs/EVENTS/DailyBonus";
    public const string StarChallengeIcon = "Prefabs/EVENTS/StarChallenge";
    public const string MissionChallengeIcon = "Prefabs/EVENTS/MissionChallenge";
    public const string FortuneWheel = "Prefabs/EVENTS/FortuneWheel";
    public const string LevelChallengeIcon = "Prefabs/EVENTS/LevelChallenge";
    /// <summary>
    /// Selects the branch in Icon that attaches the gem box component instead of creating a popup
    /// opener.
    /// </summary>
    public const string Gembox = "Prefabs/EVENTS/Gembox";

    /// <summary>The window of one event icon: name, role, picture, phase lengths and the popup it opens.</summary>
    public sealed record Window(string Path, string Name, string Picture, TimeSpan Enabled, TimeSpan Disabled, string? Popup,
        Vector2 Anchor, Vector2 Offset, Action<EventManager> Role);

    /// <summary>
    /// Every window loops and stays visible in its disabled phase, so each keeps coming back and the
    /// disabled phase is where the challenges' state is reset. The daily gift comes once a day; the
    /// star window ends an hour after its "about to expire" reminder (29 h after it starts).
    /// </summary>
    public static readonly Window[] Windows =
    [
        new(DailyBonus, "DailyBonus", RewardArt.GiftBox, new TimeSpan(23, 59, 0), TimeSpan.FromMinutes(1), null,
            new(0, 1), new(80, -340), e => e.DailyGift = true),
        new(StarChallengeIcon, "StarChallenge", LevelScreensArt.StarGold, TimeSpan.FromHours(30), TimeSpan.FromHours(18),
            Configuration.ShowStarChallenge(), new(0, 1), new(80, -520), e => e.StarChallenge = true),
        new(MissionChallengeIcon, "MissionChallenge", RewardArt.Scroll, TimeSpan.FromHours(23), TimeSpan.FromHours(1),
            Configuration.ShowMissionChallenge(), new(0, 1), new(80, -700), e => e.MissionChallengeBool = true),
        new(FortuneWheel, "FortuneWheel", RewardArt.Wheel, TimeSpan.FromDays(7), TimeSpan.FromMinutes(1), FortuneWheelManager.PopupPath,
            new(1, 1), new(-80, -340), _ => { }),
        new(LevelChallengeIcon, "Gift Box", RewardArt.Trophy, TimeSpan.FromDays(3), TimeSpan.FromDays(1),
            Configuration.GiftBoxPopup(), new(1, 1), new(-80, -520), e => e.GiftBoxEvent = true),
        new(Gembox, "GEM BOX", LevelScreensArt.Gem, TimeSpan.FromDays(3), TimeSpan.FromDays(1), GemBox.PopupPath,
            new(1, 1), new(-80, -700), e => e.Gembox = true),
    ];

    /// <summary>
    /// The reward art and the wheel templates are registered on each call; the rest is added once,
    /// with the DailyBonus path standing for the whole set.
    /// </summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        RewardArt.Register(resources);
        WheelTemplates.Register(resources);
        if (resources.HasTemplate(DailyBonus)) return;
        // A foreach variable is new on each turn, so every builder keeps its own window without a
        // copy.
        foreach (var window in Windows) resources.RegisterTemplate(window.Path, () => Icon(window));
        resources.RegisterTemplate(Configuration.ShowStarChallenge(), StarChallengePopup);
        // The level challenge popup lives under the gift box path, the same one its row in Windows
        // names.
        resources.RegisterTemplate(Configuration.GiftBoxPopup(), LevelChallengePopup);
        // One builder serves both mission popups; the flag changes the size and leaves the
        // treasure box out of the small one.
        resources.RegisterTemplate(Configuration.ShowMissionChallenge(), () => MissionsPopup(mini: false));
        resources.RegisterTemplate(Configuration.ShowMiniMissionChallenge(), () => MissionsPopup(mini: true));
    }

    // ---- event icons ----

    private static SceneObject Icon(Window window)
    {
        // Takes the text after the last slash: "Prefabs/EVENTS/DailyBonus" gives "DailyBonus".
        var name = window.Path[(window.Path.LastIndexOf('/') + 1)..];
        var root = new SceneObject(name);
        // Inactive while the manager is being filled in, and switched on again at the end, so that
        // activation finds the name, durations, labels and button in place.
        root.SetActive(false);
        root.AddComponent<Widget>().Place(window.Anchor, window.Offset, new Vector2(140, 176));
        var e = root.AddComponent<EventManager>();
        // The event's name is separate from the object's name: the LevelChallenge icon has the
        // event name "Gift Box". The spans below are split into their parts, not totals, so 30
        // hours become 1 day and 6 hours. A fraction of a second in the table would be lost.
        e.EventName = window.Name;
        (e.ACIKBASLASIN, e.Loop, e.LoopVisible) = (true, true, true);
        (e.E1_E_TimerDays, e.E1_E_TimerHours, e.E1_E_TimerMinutes, e.E1_E_TimerSeconds) =
            (window.Enabled.Days, window.Enabled.Hours, window.Enabled.Minutes, window.Enabled.Seconds);
        (e.E1_D_TimerDays, e.E1_D_TimerHours, e.E1_D_TimerMinutes, e.E1_D_TimerSeconds) =
            (window.Disabled.Days, window.Disabled.Hours, window.Disabled.Minutes, window.Disabled.Seconds);
        // Sets the one flag that tells the manager which event it runs; the wheel's role is empty
        // and sets none.
        window.Role(e);

        var icon = Image(root, "Icon", RewardArt.IconBack, new Vector2(0, 26), new Vector2(120, 120));
        Picture(icon.Object, "Picture", window.Picture, Vector2.Zero, new Vector2(82, 82));
        // The map's stars fly into the two challenges' icons.
        if (window.Path is StarChallengeIcon or LevelChallengeIcon)
            Add<Widget>(icon.Object, window.Path == StarChallengeIcon ? MapScene.StarChallengeTargetName : MapScene.LevelChallengeTargetName,
                Vector2.Zero, Vector2.One);
        // The button sits on the round icon and not on the root, so the timer pill and the label
        // below are not part of its picture.
        var button = icon.Object.AddComponent<Button>();
        button.Target = icon;
        button.Clicked += e.E1_Pencere_goster;
        e.E1_Icon = icon.Object;
        e.E1_Button = button;

        var pill = Image(root, "Timer", InterfaceArt.BarFrame, new Vector2(0, -44), new Vector2(136, 36));
        // The timer is a display, so it lets the pointer through.
        pill.BlocksPointer = false;
        e.E1_TimerText = Light(Text(pill.Object, "Text", "", new Vector2(0, 1), new Vector2(130, 32), 22, Color.White));
        e.LabelText = Light(Text(root, "Label", "", new Vector2(0, -76), new Vector2(170, 30), 20, Color.White));
        // Comes before the test of Popup because the gem box row has a path too; here its opener
        // comes from the attached component instead. LabelText must already be set, as it is
        // passed in.
        if (window.Path == Gembox)
        {
            // The gem box itself lives on its icon: its count on the icon's label, its popup as the event's.
            e.E1_prefab = MetaTemplates.AttachGemBox(root, e.LabelText).GemboxfabPopup;
        }
        else if (window.Popup != null)
        {
            // The opener is a child of the icon and carries the path from the table. The daily
            // bonus has no path, so neither branch runs for it and E1_prefab is not assigned here.
            e.E1_prefab = new SceneObject("Popup Opener", root).AddComponent<PopupOpener>();
            e.E1_prefab.PopupPath = window.Popup;
        }
        // Must stay after the assignments above, which the manager may need once it is active.
        root.SetActive(true);
        return root;
    }

    // ---- star challenge ----

    private static SceneObject StarChallengePopup()
    {
        var root = PopupRoot("StarChallengePopup", out var popup);
        var panel = Panel(root, new Vector2(620, 660));
        Picture(panel.Object, "Star", LevelScreensArt.StarGold, new Vector2(0, 300), new Vector2(160, 160));
        Title(panel.Object, "Star Challenge", new Vector2(0, 190), 560);
        CloseButton(panel).Clicked += popup.Close;

        var content = Add<Widget>(panel.Object, "Challenge", new Vector2(0, -20), new Vector2(580, 360));
        // The challenge components below share this content object, while the title, the close
        // button and Play hang on the panel outside it.
        content.Object.AddComponent<StarChallengeObject>();
        var info = Text(content.Object, "Info", "Collect Stars For Win The Gift Box.", new Vector2(0, 130), new Vector2(540, 80), 30, Ink, bold: false, translate: true);
        info.Wrap = true;
        var description = content.Object.AddComponent<StarChallenge>();
        description.StarAciklamaText = Text(content.Object, "Required", "", new Vector2(0, 60), new Vector2(540, 44), 30, TitleColour);
        var amount = content.Object.AddComponent<StarChallengeAmount>();
        amount.ProgressBar = Bar(content.Object, "Progress", new Vector2(0, -10), new Vector2(440, 48));
        // The amount is attached to the bar's parent, beside the bar widget and not under it. Bar
        // has to return a widget that has a parent.
        amount.StarChallengeAmountText = Light(Text(amount.ProgressBar.Object.Parent!, "Amount", "", new Vector2(0, 1), new Vector2(420, 40), 28, Color.White));
        Picture(content.Object, "Box", RewardArt.GiftBox, new Vector2(250, -10), new Vector2(80, 80));

        // Sits on the root, next to the Popup that the handler below looks up when Play is
        // pressed.
        var play = root.AddComponent<UILevel>();
        TextButton(panel.Object, "Play", InterfaceArt.ButtonGreen, "PLAY", new Vector2(0, -250), new Vector2(260, 96), out _).Clicked += () =>
        {
            // The popup is told to close first, on both paths, before anything else is started.
            root.GetComponent<Popup>()?.Close();
            // Once this cycle's gift is taken the button only cancels the reminder.
            if (Store.GetInt("StarChallengeHediyeAlindi", 0) != 0)
            {
                play.StarChallengePlay();
                return;
            }
            // Reached when the stored value is 0 or missing: the level play is started, and
            // StarChallengePlay still follows, as it does on the other path.
            play.PlayClick();
            play.StarChallengePlay();
        };
        return root;
    }

    // ---- level challenge ----

    private static SceneObject LevelChallengePopup()
    {
        // The Popup itself is not needed here, because the close button goes through
        // LevelChallengeClose.
        var root = PopupRoot("GiftBoxPopup", out _);
        var panel = Panel(root, new Vector2(640, 720));
        Picture(panel.Object, "Trophy", RewardArt.Trophy, new Vector2(0, 330), new Vector2(150, 150));
        Title(panel.Object, "Level Challenge", new Vector2(0, 225), 580);
        // Closing has its own component in this popup; calling Popup.Close directly, as the star
        // challenge does, would bypass it.
        var close = root.AddComponent<LevelChallengeClose>();
        CloseButton(panel).Clicked += close.Close;

        var content = Add<Widget>(panel.Object, "Challenge", new Vector2(0, -10), new Vector2(600, 420));
        content.Object.AddComponent<LevelChallengeObject>();
        Text(content.Object, "Info", "Complete levels without losing and win gift box.", new Vector2(0, 165), new Vector2(560, 80), 30, Ink, bold: false, translate: true).Wrap = true;

        Picture(content.Object, "Box", RewardArt.GiftBox, new Vector2(-50, 70), new Vector2(100, 100));
        var prize = content.Object.AddComponent<LevelChallenge>();
        prize.LevelChallengeGiftAmountText = Text(content.Object, "Prize", "", new Vector2(60, 70), new Vector2(140, 56), 40, TitleColour);

        var amount = content.Object.AddComponent<LevelChallengeAmount>();
        amount.LevelChallengeAmountText = Text(content.Object, "Wins", "", new Vector2(0, -10), new Vector2(300, 48), 36, Ink);

        // Caption and number are aligned towards each other so they read as one line. The caption
        // spans -180 to 120 and ends at its right edge; the number's box starts at 160 - 40 = 120.
        var remaining = Text(content.Object, "Remaining Label", "Remaining Level: ", new Vector2(-30, -60), new Vector2(300, 40), 28, Ink, bold: false, translate: true);
        remaining.Align = TextAlign.Right;
        var left = Text(content.Object, "Remaining", "", new Vector2(160, -60), new Vector2(80, 40), 30, TitleColour);
        left.Align = TextAlign.Left;
        // This component sits on the number's own object, unlike the others, which are given a
        // label through a field.
        left.Object.AddComponent<LevelChallengeRemaining>();

        var lineRoot = Add<Widget>(content.Object, "Line", new Vector2(0, -150), new Vector2(520, 80));
        var lineComponent = lineRoot.Object.AddComponent<LevelChallengeLine>();
        lineComponent.Line = Bar(lineRoot.Object, "Bar", Vector2.Zero, new Vector2(500, 30));
        // The bar is 500 wide and centred, so it runs from -250 to 250 and five steps are 100
        // apart. The dots stand at the start of each step, at -250, -150, -50, 50 and 150, and the
        // gift box at 262 marks the end of the fifth. Changing the count moves the dots but not
        // the goal.
        const int steps = 5;
        lineComponent.Dots = new SceneObject[steps];
        for (var i = 0; i < steps; i++)
            lineComponent.Dots[i] = Picture(lineRoot.Object, "Dot " + i, RewardArt.Dot, new Vector2(-250 + i * 500f / steps, 0), new Vector2(40, 40)).Object;
        Picture(lineRoot.Object, "Goal", RewardArt.GiftBox, new Vector2(262, 4), new Vector2(64, 64));
        // The position here is provisional: the toy is handed to LevelChallengeLine together with
        // the bar and dots.
        lineComponent.Toy = Picture(lineRoot.Object, "Toy", LevelScreensArt.StarGold, new Vector2(0, 0), new Vector2(60, 60)).Object;

        var play = root.AddComponent<UILevel>();
        TextButton(panel.Object, "Play", InterfaceArt.ButtonGreen, "PLAY", new Vector2(0, -290), new Vector2(260, 96), out _).Clicked += () =>
        {
            // Closes before starting play, as in the star challenge, but GiftBoxPlay is the sole
            // call afterwards and no stored value is checked.
            root.GetComponent<Popup>()?.Close();
            play.GiftBoxPlay();
        };
        return root;
    }

    // ---- daily missions ----

    private static SceneObject MissionsPopup(bool mini)
    {
        // The root's name depends on the flag as well, so the two popups can be told apart in the
        // scene.
        var root = PopupRoot(mini ? "MiniMissionChallengePopup" : "MissionChallengePopup", out var popup);
        var size = mini ? new Vector2(620, 640) : new Vector2(640, 720);
        var panel = Panel(root, size);
        Picture(panel.Object, "Scroll", RewardArt.Scroll, new Vector2(0, size.Y / 2 + 20), new Vector2(130, 130));
        Title(panel.Object, "DAILY MISSIONS", new Vector2(0, size.Y / 2 - 90), 560);
        CloseButton(panel).Clicked += popup.Close;

        // The height of the first row: 360 - 190 = 170 in the full popup and 320 - 190 = 130 in
        // the small one.
        var top = size.Y / 2 - 190;
        for (var id = 1; id <= MissionChallenge.CounterCount; id++)
        {
            // Missions 1 to 6 share the first place, 7 to 12 the second and later ids the third.
            // Rows of one group lie exactly on top of each other, so the layout works when no more
            // than one per group is visible. In the full popup the places are 170, 30 and -110,
            // which leaves 16 between rows 124 high.
            var slot = id <= 6 ? 0 : id <= 12 ? 1 : 2;
            MissionRow(panel.Object, id, new Vector2(0, top - slot * 140));
        }
        if (!mini)
        {
            // The component that owns the treasure box is added to the full popup alone; the small
            // one just shows progress.
            var missions = root.AddComponent<MissionChallenge>();
            missions.OpenBoxButton = TextButton(panel.Object, "OpenBox", InterfaceArt.ButtonOrange, "Open Treasure Box",
                new Vector2(0, -size.Y / 2 + 85), new Vector2(400, 96), out _);
            missions.OpenBoxButton.Clicked += missions.OpenBox;
            // The button's target is the image on its own object.
            missions.OpenBoxButton.Target = missions.OpenBoxButton.GetComponent<ImageWidget>();
        }
        return root;
    }

    /// <summary>
    /// Builds one row and hands its parts to a MissionNode, which gets the mission id and is left
    /// to fill in the progress.
    /// </summary>
    private static void MissionRow(SceneObject parent, int id, Vector2 offset)
    {
        var row = Image(parent, "Mission " + id, InterfaceArt.BarFrame, offset, new Vector2(560, 124));
        row.Color = Color.White.WithAlpha(0.25f);
        row.BlocksPointer = false;
        var node = row.Object.AddComponent<MissionNode>();
        node.ID = id;
        var pictures = MissionPictures(id);
        // A single picture is 84 wide and centred at -215. A pair is 70 wide each, at -235 and
        // -189, so the second overlaps the first by 24.
        var x = pictures.Length == 1 ? -215f : -235f;
        for (var i = 0; i < pictures.Length; i++)
        {
            var p = Picture(row.Object, "Item " + i, pictures[i], new Vector2(x + i * 46, 0), new Vector2(pictures.Length == 1 ? 84 : 70, pictures.Length == 1 ? 84 : 70));
            // The node has one image field, so in a pair it refers to the first picture; the
            // second is fixed by this builder.
            if (i == 0) node.ItemImage = p;
        }
        // The word is empty for missions 1 to 6 and for 10, where the pictures alone describe the
        // goal.
        node.InfoText = Text(row.Object, "Info", MissionWord(id), new Vector2(20, 30), new Vector2(300, 36), 26, Ink, translate: true);
        node.ProgressBar = Bar(row.Object, "Progress", new Vector2(20, -18), new Vector2(300, 44));
        node.ProgressText = Light(Text(node.ProgressBar.Object.Parent!, "Amount", "", new Vector2(0, 1), new Vector2(290, 36), 26, Color.White));
        node.CompleteImage = Picture(row.Object, "Complete", TopBarArt.Tick, new Vector2(225, 0), new Vector2(70, 70)).Object;
        // The tick starts hidden; the node holds the object so it can be switched on.
        node.CompleteImage.SetActive(false);
    }

    /// <summary>The pieces of a mission: the cube, the special that fires, or the two specials that combine.</summary>
    public static string[] MissionPictures(int id) => id switch
    {
        <= 6 => [CubeArt.SpritePath(id)],
        7 => [PiecesArt.Bomb],
        8 => [PiecesArt.Row, PiecesArt.Column],
        9 => [PiecesArt.Cross],
        10 => [PiecesArt.Bomb, PiecesArt.BigBomb],
        11 => [PiecesArt.MedBomb],
        12 => [PiecesArt.Hunter(1)],
        13 or 16 => [PiecesArt.Row, PiecesArt.Cross],
        14 => [PiecesArt.Row, PiecesArt.Column],
        15 => [PiecesArt.Row, PiecesArt.Bomb],
        17 => [PiecesArt.Cross, PiecesArt.Bomb],
        18 => [PiecesArt.Bomb, PiecesArt.Hunter(2)],
        19 => [PiecesArt.Cross, PiecesArt.Hunter(3)],
        20 => [PiecesArt.Row, PiecesArt.Hunter(4)],
        _ => [PiecesArt.Hunter(5), PiecesArt.Hunter(6)],
    };

    /// <summary>A word of the text table for the row, where the table has one.</summary>
    private static string MissionWord(int id) => id switch
    {
        7 => "Bomb",
        8 => "Rocket",
        9 => "x Breaker",
        11 => "Big Bomb",
        12 => "Color Hunter",
        >= 13 => "Combine Boosters",
        _ => "",
    };
}
