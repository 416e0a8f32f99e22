using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The slide-out menu's two panels, the main one and the game one (the switches), opened and shut
/// by the menu buttons through the debouncer and by the animator states on the same object. The
/// panels start closed in each scene; open and close always play their state, even when the panel
/// already is in it.
/// </summary>
public abstract class SettingsMenuBase : Component
{
    public const string OpenState = "Open-Settings", CloseState = "Close-Settings";
    public const string GameOpenState = "gameopen", GameCloseState = "gameclose";

    /// <summary>Seconds the menu buttons block input for.</summary>
    public const float MenuGate = 1f;

    public ImageWidget? MenuButtonImage;
    public string? MenuOpenedSprite, MenuClosedSprite;
    public bool isMenuOpened;
    public bool isGameMenuOpened;

    protected static void Click() => AudioManager.instance?.PlayButtonClickSound();

    protected void Play(string state) => GetComponent<StateAnimator>()?.Play(state);

    protected void ShowButton(bool opened)
    {
        if (MenuButtonImage != null) MenuButtonImage.SpritePath = opened ? MenuOpenedSprite : MenuClosedSprite;
    }

    // The menu buttons' gate, then the click; false when the gate is closed.
    protected static bool Pressed(float gate = MenuGate)
    {
        if (!InputManager.Press(gate)) return false;
        Click();
        return true;
    }

    protected void Show(ref bool flag, bool open, string state)
    {
        flag = open;
        ShowButton(open);
        Play(state);
    }

    public void OnMenuButtonPressed()
    {
        if (!Pressed()) return;
        if (isMenuOpened) CloseMenu();
        else OpenMenu();
    }

    public void OpenMenu() => Show(ref isMenuOpened, true, OpenState);

    public void CloseMenu() => Show(ref isMenuOpened, false, CloseState);

    public void OnGameMenuButtonPressed()
    {
        if (!Pressed()) return;
        if (isGameMenuOpened) CloseGameMenu();
        else OpenGameMenu();
    }

    public void OpenGameMenu() => Show(ref isGameMenuOpened, true, GameOpenState);

    public void CloseGameMenu() => Show(ref isGameMenuOpened, false, GameCloseState);
}

/// <summary>
/// The map's settings menu: quit (which first closes an open pre-level popup), the game services'
/// leaderboard and achievements, the maker's page, feedback and rating. <see cref="instance"/> is the
/// menu that ran its first frame last.
/// </summary>
public sealed class Settings : SettingsMenuBase
{
    /// <summary>Seconds the service and link buttons block input for.</summary>
    public const float LinkGate = 0.5f;

    /// <summary>The stored flag the menu's rate buttons set (read nowhere).</summary>
    public const string RatedKey = "Ratedus";

    private static Settings? latest;

    public static Settings? instance => latest != null && latest.IsAlive ? latest : null;

    protected override void OnStart() => latest = this;

    protected override void OnDestroy()
    {
        if (latest == this) latest = null;
    }

    /// <summary>Closes the open pre-level popup if there is one; otherwise quits the game.</summary>
    public void quitgamebutton()
    {
        var popup = OpenLevelPopup();
        if (popup != null)
        {
            popup.Close();
            return;
        }
        App.Quit();
    }

    // The pre-level popup, under either of the names its two templates give it.
    private static Popup? OpenLevelPopup()
    {
        foreach (var name in (ReadOnlySpan<string>)["LevelPopup(Clone)", "LevelPlay(Clone)"])
            if (SceneObject.Find(name)?.GetComponent<Popup>() is { IsAlive: true } popup) return popup;
        return null;
    }

    public void OnLeaderBoardButtonPressed()
    {
        if (!Pressed(LinkGate)) return;
        CloseMenu();
        var services = Facilities.Current.GameServices;
        if (services.IsInitialized) services.ShowLeaderboard();
        else services.Initialize();
    }

    public void OnAchievementsButtonPressed()
    {
        if (!Pressed(LinkGate)) return;
        Log.Info("Achievement stuff goes here..");
        CloseMenu();
        var services = Facilities.Current.GameServices;
        if (services.IsInitialized) services.ShowAchievements();
        else services.Initialize();
    }

    public void MoregameButtonClick()
    {
        if (!Pressed(LinkGate)) return;
        StoreLinks.Open(LinkRole.Catalogue, amazon: false);
        CloseMenu();
    }

    public void feedback() =>
        StoreLinks.Open(StoreLinks.FeedbackMail(StoreLinks.MakerFeedbackAddress, StoreLinks.ProductName(FeedbackProduct.Lunafor)));

    /// <summary>The menu's rate button: the default edition's page, behind the gate.</summary>
    public void RateUs()
    {
        if (!Pressed(LinkGate)) return;
        StoreLinks.Open(LinkRole.RateLunafor, amazon: false);
        Store.SetInt(RatedKey, 1);
        CloseMenu();
    }

    /// <summary>The default edition's rate button without gate or click.</summary>
    public void RateUsLunafor()
    {
        StoreLinks.Open(LinkRole.RateLunafor, amazon: false);
        Store.SetInt(RatedKey, 1);
    }

    public void RateUsGorrin()
    {
        if (!Pressed(LinkGate)) return;
        StoreLinks.Open(LinkRole.RateGorrin, amazon: false);
        Store.SetInt(RatedKey, 1);
        CloseMenu();
    }

    /// <summary>The rate handler an edition's menu binds: its own product where it has one.</summary>
    public Action RateHandlerFor(Configuration? config) => config is { Gorrin: true } ? RateUsGorrin : RateUs;
}

/// <summary>The menu with a third panel that opens the episodes popup.</summary>
public sealed class SettingsFb : SettingsMenuBase
{
    public const string EpisodesOpenState = "episodesmenuopen", EpisodesCloseState = "episodesmenuclose";

    public PopupOpener? EpisodePrefab;
    public bool isEpisodesGameMenuOpened;

    public void EpisodesMenuButtonPressed()
    {
        Click();
        EpisodePrefab?.OpenPopup();
    }

    public void OpenEpisodesMenu() => Show(ref isEpisodesGameMenuOpened, true, EpisodesOpenState);

    public void CloseEpisodesMenu() => Show(ref isEpisodesGameMenuOpened, false, EpisodesCloseState);
}

/// <summary>Marks the menu's content object, of which only one may live.</summary>
public sealed class SettingsFbContent : Component
{
    private static SettingsFbContent? live;

    public static SettingsFbContent? instance => live != null && live.IsAlive ? live : null;

    protected override void OnCreate()
    {
        if (instance is { } other && other != this)
        {
            Object.Destroy();
            return;
        }
        live = this;
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }
}
