/*
 * Builds the settings menu, its sliding switches and the leaderboard and achievements popups in
 * code, and registers them as templates. PlaceMenu is the way in for a scene: it registers what is
 * needed, instantiates a menu under the canvas and can move its round button. MenuTemplate nests
 * the game panel in a clipped slot on the main panel, connects rows and button to the Settings
 * component, and adds the four slide states that open and shut the panels. These states find the
 * panels by object name and share the open and shut x constants with the initial layout, so names,
 * constants and layout must agree.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The settings menu (its round button, the main panel sliding in from the left, the game panel with
/// the three switches sliding out of it), the sliding switch any screen can place, and the local game
/// services' two popups.
/// </summary>
public static class SettingsTemplates
{
    public const string MenuPath = "Prefabs/Map/Settings";

    /// <summary>The map's menu: the same with a last row that opens the episode list (<see cref="SettingsFb"/>).</summary>
    public const string EpisodesMenuPath = "Prefabs/Map/SettingsFb";

    /// <summary>
    /// Length of each of the four slides; the keys in Slide scale with it.
    /// </summary>
    public const float SlideSeconds = 0.3f;

    // Local x of the main panel's left edge (the canvas is 720 wide, its left edge at -360) open and
    // shut; shut, the game panel beside it is out of view as well. The game panel's centre sits in
    // its slot, whose pivot is the slot's top left corner.
    public const float MainOpenX = -344f, MainClosedX = -1080f;
    /// <summary>
    /// Open, the centre is half a panel width from the slot's left edge, so the panel fills the
    /// slot. Shut, it lies a full width and 12 units further left: its right edge is then at -12,
    /// outside the slot and clipped away.
    /// </summary>
    public const float GameOpenX = SettingsArt.GamePanelWidth / 2f, GameClosedX = GameOpenX - SettingsArt.GamePanelWidth - 12f;
    /// <summary>
    /// Turns an x measured from the canvas centre into an offset from its left edge: the main
    /// panel's open x of -344 is 16 units in from the edge at -360.
    /// </summary>
    private const float CanvasLeft = -Canvas.ReferenceWidth / 2f;
    public const float PanelTop = -136f;

    private static readonly Color ink = Color.FromHex("#4a2f8a");
    private static readonly Color title = Color.FromHex("#5b3fa8");

    /// <summary>
    /// MenuPath stands for all four templates: once it is registered, the method returns before
    /// touching the art or the other paths, so repeated calls cost little.
    /// </summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.HasTemplate(MenuPath)) return;
        GameArt.Register(world);
        SettingsArt.Register(resources);
        EpisodeListArt.Register(resources);
        resources.RegisterTemplate(MenuPath, () => MenuTemplate(episodes: false));
        resources.RegisterTemplate(EpisodesMenuPath, () => MenuTemplate(episodes: true));
        resources.RegisterTemplate(LocalGameServices.LeaderboardPopup, LeaderboardTemplate);
        resources.RegisterTemplate(LocalGameServices.AchievementsPopup, AchievementsTemplate);
    }

    /// <summary>
    /// Places the menu under a scene's canvas, its round button where the scene has room for it (by
    /// default the top left corner); the panels slide in from the left below <see cref="PanelTop"/>.
    /// </summary>
    public static Settings? PlaceMenu(Canvas canvas, Vector2? buttonAnchor = null, Vector2? buttonOffset = null, string path = MenuPath)
    {
        // Registering here lets a scene place the menu without any earlier call to Register.
        Register(World.Current);
        var settings = Resources.Instantiate(path, canvas.Object)?.GetComponent<Settings>();
        // The button moves only when an anchor is given; an offset without an anchor is ignored.
        // The result is null when the path yields no object or the object has no Settings
        // component, and then nothing is moved.
        if (settings?.MenuButtonImage is { } button && buttonAnchor is { } anchor)
            button.Place(anchor, buttonOffset ?? Vector2.Zero, button.Size);
        return settings;
    }

    /// <summary>
    /// Distance between the tops of neighbouring menu rows, and also the height the main panel
    /// gains for the extra Episodes row.
    /// </summary>
    private const float RowStep = 84f;

    // ---- the menu ----

    private static SceneObject MenuTemplate(bool episodes)
    {
        var root = new SceneObject("Settings");
        root.AddComponent<Widget>().Stretch();
        var settings = root.AddComponent<Settings>();
        settings.MenuOpenedSprite = SettingsArt.MenuOpened;
        settings.MenuClosedSprite = SettingsArt.MenuClosed;
        // Left without states for now; AddStates fills it at the end, when the panels it names
        // exist.
        root.AddComponent<StateAnimator>();

        // Shut to begin with: its anchors carry it to MainClosedX once the menu is under a canvas.
        var height = SettingsArt.MainPanelHeight + (episodes ? RowStep : 0f);
        // Anchor and pivot are both the top left corner, so the offset is that of the panel's left
        // edge: -1080 - (-360) = -720, one canvas width out of view.
        var main = Image(root, "MainPanel", SettingsArt.MainPanel, new Vector2(0, 1), new Vector2(MainClosedX - CanvasLeft, PanelTop),
            new Vector2(SettingsArt.MainPanelWidth, height), pivot: new Vector2(0, 1));

        // The game panel slides out of a clipped slot on the main panel's right edge.
        var slot = new SceneObject("GameSlot", main.Object).AddComponent<Widget>();
        // The slot hangs from the main panel's top right corner and is its child, so it travels
        // along when the main panel slides. Clipping makes the game panel seem to come out from
        // behind that edge.
        slot.Place(new Vector2(1, 1), new Vector2(6, 0), new Vector2(SettingsArt.GamePanelWidth, SettingsArt.GamePanelHeight), new Vector2(0, 1));
        slot.ClipsChildren = true;
        var game = Image(slot.Object, "GamePanel", SettingsArt.GamePanel, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(SettingsArt.GamePanelWidth, SettingsArt.GamePanelHeight));
        // Image has placed the panel in the middle of the slot; this moves it to the shut
        // position, where the game panel's opening slide starts.
        SetX(game.Object, GameClosedX);
        BuildGamePanel(game.Object);

        // Used only by the Rate Us row: RateHandlerFor is called while the menu is being built and
        // returns the handler that the row then keeps.
        var config = Configuration.instance;
        (string icon, string text, Action handler)[] rows =
        [
            (SettingsArt.IconSettings, "Settings", settings.OnGameMenuButtonPressed),
            (SettingsArt.IconLeaderboard, "Leaderboards", settings.OnLeaderBoardButtonPressed),
            (SettingsArt.IconAchievements, "Achievements", settings.OnAchievementsButtonPressed),
            (SettingsArt.IconMoreGames, "More Games", settings.MoregameButtonClick),
            (SettingsArt.IconFeedback, "Feedback", settings.feedback),
            (SettingsArt.IconRate, "Rate Us", settings.RateHandlerFor(config)),
            (SettingsArt.IconExit, "Exit", settings.quitgamebutton),
        ];
        // Rows hang from the panel's top edge: row 0 at -62, row 1 at -146, and the last of the
        // seven at -62 - 84 * 6 = -566.
        for (var i = 0; i < rows.Length; i++)
            Row(main.Object, rows[i].icon, rows[i].text, new Vector2(0, -62 - RowStep * i)).Clicked += rows[i].handler;
        if (episodes)
        {
            // SettingsFb works beside Settings on the same root and needs its own references to
            // the two sprites; the button image follows below, once the button exists.
            var fb = root.AddComponent<SettingsFb>();
            fb.MenuOpenedSprite = settings.MenuOpenedSprite;
            fb.MenuClosedSprite = settings.MenuClosedSprite;
            // Using the row count as the index puts this row one step below Exit, at -62 - 84 * 7
            // = -650, in the height added to the panel above.
            Row(main.Object, EpisodeListArt.Icon, "Episodes", new Vector2(0, -62 - RowStep * rows.Length)).Clicked += () =>
            {
                // The list opens over the map: the menu slides shut first.
                settings.CloseMenu();
                fb.EpisodesMenuButtonPressed();
            };
        }

        // Anchored to the top left corner; this is the place the button keeps when PlaceMenu gets
        // no anchor.
        var button = Image(root, "MenuButton", SettingsArt.MenuClosed, new Vector2(0, 1), new Vector2(68, -68), new Vector2(100, 100));
        button.Object.AddComponent<Button>().Clicked += settings.OnMenuButtonPressed;
        settings.MenuButtonImage = button;
        // The component is there only in the episodes variant; both components then refer to one
        // and the same button image.
        if (root.GetComponent<SettingsFb>() is { } episodesMenu) episodesMenu.MenuButtonImage = button;

        AddStates(root.GetComponent<StateAnimator>()!, settings);
        return root;
    }

    private static void AddStates(StateAnimator animator, Settings settings)
    {
        // The path is made of the object names given in MenuTemplate, so renaming one of those
        // objects means changing it here as well. Each shutting state swaps the two ends of its
        // opening state, so a slide starts where the opposite one ended.
        const string gamePath = "MainPanel/GameSlot/GamePanel";
        animator.AddState(Slide(SettingsMenuBase.OpenState, "MainPanel", MainClosedX, MainOpenX));
        animator.AddState(Slide(SettingsMenuBase.CloseState, "MainPanel", MainOpenX, MainClosedX));
        animator.AddState(Slide(SettingsMenuBase.GameOpenState, gamePath, GameClosedX, GameOpenX));
        animator.AddState(Slide(SettingsMenuBase.GameCloseState, gamePath, GameOpenX, GameClosedX));
    }

    /// <summary>
    /// Runs 3% past the target at 80% of the time, then settles on it. Opening the main panel
    /// covers 736 units: it starts at -1080, reaches -344 + 22.08 = -321.92 after 0.24 s and rests
    /// at -344 after 0.3 s. The sign of the distance makes the overshoot follow the direction of
    /// travel, so shutting passes -1080 to the left first.
    /// </summary>
    private static MotionState Slide(string name, string child, float from, float to) =>
        new MotionState(name, SlideSeconds).Keys(AnimatedProperty.PositionX,
            new Curve(Tangent.Smooth, (0f, from), (SlideSeconds * 0.8f, to + (to - from) * 0.03f), (SlideSeconds, to)), child);

    /// <summary>
    /// Each row carries a function that makes its switch, because the switch type is a type
    /// argument and differs from row to row. The rows hang from the panel's top at -106, -170 and
    /// -234.
    /// </summary>
    private static void BuildGamePanel(SceneObject panel)
    {
        var heading = Text(panel, "Title", "Settings", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(320, 50), 34, title);
        heading.Object.AddComponent<Language>();
        (string icon, string text, Func<SceneObject, string, ToggleButton> make)[] rows =
        [
            (SettingsArt.IconSound, "Sound", (p, n) => Switch<SoundButton>(p, n, new Vector2(110, 0))),
            (SettingsArt.IconMusic, "Music", (p, n) => Switch<MusicButton>(p, n, new Vector2(110, 0))),
            (SettingsArt.IconNotifications, "Notifications", (p, n) => Switch<NotifButton>(p, n, new Vector2(110, 0))),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = new SceneObject(rows[i].text, panel).AddComponent<Widget>();
            row.Place(new Vector2(0.5f, 1), new Vector2(0, -106 - 64 * i), new Vector2(360, 60));
            Image(row.Object, "Icon", rows[i].icon, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(44, 44)).BlocksPointer = false;
            var label = Text(row.Object, "Text", rows[i].text, new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(160, 50), 24, ink);
            label.Align = TextAlign.Left;
            // With the pivot at the middle of the left side, the offset of 58 fixes the text's
            // left edge, so all labels start on one line whatever their length.
            label.Pivot = new Vector2(0, 0.5f);
            label.Object.AddComponent<Language>();
            rows[i].make(row.Object, "Switch");
        }
    }

    /// <summary>
    /// A sliding switch of the given kind under <paramref name="parent"/>: a 140 x 64 track with its
    /// knob at rest on the right (on) until the initialiser puts it on the stored side.
    /// </summary>
    public static T Switch<T>(SceneObject parent, string name, Vector2 offset) where T : ToggleButton, new()
    {
        // A switch can be placed by a screen that never registered the menu, so its art is
        // registered here.
        SettingsArt.Register(World.Current.Resources);
        var track = Image(parent, name, SettingsArt.Track, new Vector2(0.5f, 0.5f), offset, new Vector2(140, 64));
        var toggle = track.Object.AddComponent<T>();
        toggle.Track = track;
        // At x = 38 a knob 58 wide ends at 67, which leaves 3 units to the track's right end at
        // 70.
        var knob = Image(track.Object, "Knob", SettingsArt.Knob, new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Vector2(58, 58));
        // The knob lets the pointer through, so a press on it still reaches the track that carries
        // the toggle.
        knob.BlocksPointer = false;
        toggle.btnToggleGraphics = knob;
        return toggle;
    }

    /// <summary>
    /// Returns the button with no handler attached; the caller subscribes its own. The text serves
    /// as the object's name too, so it should differ between rows of one panel.
    /// </summary>
    private static Button Row(SceneObject panel, string icon, string text, Vector2 offset)
    {
        var row = Image(panel, text, SettingsArt.Row, new Vector2(0.5f, 1), offset, new Vector2(SettingsArt.RowWidth, 72));
        Image(row.Object, "Icon", icon, new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(48, 48)).BlocksPointer = false;
        // The text starts 72 from the left, clear of the icon, and the width of RowWidth - 82
        // leaves 10 free on the right.
        var label = Text(row.Object, "Text", text, new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(SettingsArt.RowWidth - 82, 56), 25, ink);
        label.Align = TextAlign.Left;
        label.Pivot = new Vector2(0, 0.5f);
        label.Object.AddComponent<Language>();
        row.Object.AddComponent<SettingButtonsTween>();
        var button = row.Object.AddComponent<Button>();
        button.Target = row;
        return button;
    }

    // ---- the game services' popups ----

    private static SceneObject PopupRoot(string name, Vector2 size, string heading, out ImageWidget panel, out GameServicesScreen screen)
    {
        // Common frame of both popups: full-size root, popup animations, titled panel and a Close
        // button wired to the popup. The caller must still set the Kind of the returned screen and
        // add the content to the returned panel.
        var root = new SceneObject(name);
        root.AddComponent<Widget>().Stretch();
        var popup = root.AddComponent<Popup>();
        CoreTemplates.AddPopupAnimations(root, withBackground: true);
        screen = root.AddComponent<GameServicesScreen>();
        panel = Image(root, "Panel", SettingsArt.ListPanel, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The title keeps 40 units free on either side, so a panel 600 wide gets a title 520 wide.
        var t = Text(panel.Object, "Title", heading, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(size.X - 80, 64), 44, title);
        t.Object.AddComponent<Language>();

        var close = Image(panel.Object, "Close", InterfaceArt.ButtonGreen, new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(220, 88));
        var label = Text(close.Object, "Text", "Close", new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(200, 60), 36, Color.White);
        label.OutlineColor = Color.Black.WithAlpha(0.35f);
        label.OutlineWidth = 2;
        label.Object.AddComponent<Language>();
        close.Object.AddComponent<Button>().Clicked += popup.Close;
        return root;
    }

    private static SceneObject LeaderboardTemplate()
    {
        var root = PopupRoot("Leaderboard", new Vector2(600, 470), "Leaderboards", out var panel, out var screen);
        screen.Kind = GameServicesScreen.Shows.Leaderboard;
        var icon = Image(panel.Object, "Icon", SettingsArt.IconLeaderboard, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(96, 96));
        icon.BlocksPointer = false;
        // Starts empty; the screen receives the label so that it can write the text.
        screen.BestText = Text(panel.Object, "Best", "", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(520, 70), 44, ink);
        return root;
    }

    private static SceneObject AchievementsTemplate()
    {
        var root = PopupRoot("Achievements", new Vector2(SettingsArt.ListPanelWidth, SettingsArt.ListPanelHeight), "Achievements", out var panel, out var screen);
        screen.Kind = GameServicesScreen.Shows.Achievements;
        var grid = new SceneObject("Grid", panel.Object).AddComponent<Widget>();
        grid.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(540, 500));
        var names = GameServicesScreen.AchievementNames;
        // Half the names rounded up, so the left column takes the odd one: 7 names give 4 and 3.
        // With no names this is 0, but the loop that divides by it does not run.
        var perColumn = (names.Count + 1) / 2;
        for (var i = 0; i < names.Count; i++)
        {
            // Fills the left column from top to bottom before the right one. With 4 per column,
            // name 5 falls in column 1, row 1, at y = -36 - 72 = -108.
            var column = i / perColumn;
            var cell = new SceneObject(names[i], grid.Object).AddComponent<Widget>();
            cell.Place(new Vector2(column == 0 ? 0.25f : 0.75f, 1), new Vector2(0, -36 - 72 * (i % perColumn)), new Vector2(262, 64));
            // Each badge starts with the locked picture and an empty label; both go to the screen
            // with the achievement's name, which tells it which cell to update.
            var badge = Image(cell.Object, "Badge", SettingsArt.BadgeLocked, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(52, 52));
            badge.BlocksPointer = false;
            var label = Text(cell.Object, "Text", "", new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(196, 56), 24, ink, bold: false);
            label.Align = TextAlign.Left;
            label.Pivot = new Vector2(0, 0.5f);
            screen.Badges.Add((names[i], badge, label));
        }
        return root;
    }

    // ---- building blocks ----

    private static ImageWidget Image(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        // Leaves BlocksPointer alone, so callers turn it off themselves on pictures that lie over
        // something clickable. A null pivot is handed on to Place.
        var image = new SceneObject(name, parent).AddComponent<ImageWidget>();
        image.SpritePath = sprite;
        image.Place(anchor, offset, size, pivot);
        return image;
    }

    private static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color colour, bool bold = true)
    {
        var label = new SceneObject(name, parent).AddComponent<Label>();
        label.Place(anchor, offset, size);
        label.Text = text;
        label.Font = bold ? FontStacks.Bold : FontStacks.Regular;
        label.FontSize = fontSize;
        label.Color = colour;
        return label;
    }

    /// <summary>
    /// Replaces x only and keeps y and z, so the height set by the layout survives.
    /// </summary>
    private static void SetX(SceneObject o, float x)
    {
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
