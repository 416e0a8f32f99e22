/*
 * Checks the settings menu, its store and mail links, the episodes menu and the promotion windows,
 * each test in a SettingsWorld of its own. Handlers are called directly, by reflection or by a
 * tap; the host then runs as long as a slide or the click gate needs, and results are read from
 * scene objects, the key-value store or the addresses recorded in w.Links. Settings.instance,
 * Configuration.instance and Facilities.Current are static, so the world has to be built before
 * they are read.
 */
using System.Reflection;
using Tapfall.Engine;
using Xunit;

namespace Tapfall.Game.Tests.Services;

public sealed class SettingsMenuTests
{
    [Fact]
    public void Exit_closes_an_open_pre_level_popup_first_and_quits_when_none_is_open()
    {
        using var w = new SettingsWorld();
        var popup = new SceneObject("LevelPopup(Clone)", SceneObject.Find("Canvas"));
        popup.AddComponent<Popup>();
        w.Host.Step();

        // The first press is used up by the popup: it is gone after 0.2 seconds and no quit is
        // requested. The second press finds none open and requests the quit at once, without a
        // step.
        w.Menu.quitgamebutton();
        w.Host.RunSeconds(0.2f);
        Assert.False(popup.IsAlive);
        Assert.False(w.World.QuitRequested);

        w.Menu.quitgamebutton();
        Assert.True(w.World.QuitRequested);
    }

    [Fact]
    public void The_panels_slide_in_and_out_by_their_states()
    {
        using var w = new SettingsWorld();
        var main = SceneObject.Find("MainPanel")!;
        var game = SceneObject.Find("GamePanel")!;
        Assert.True(main.Transform.LocalPosition.X < -720);

        w.Menu.OnMenuButtonPressed();
        // Runs 0.05 seconds past the slide so the panel has come to rest; X is then compared to
        // one decimal place.
        w.Host.RunSeconds(SettingsTemplates.SlideSeconds + 0.05f);
        Assert.Equal(SettingsTemplates.MainOpenX, main.Transform.LocalPosition.X, 1);
        Assert.Equal(SettingsTemplates.GameClosedX, game.Transform.LocalPosition.X, 1);

        // Gives the gate between button presses time to open again, or the next press could be
        // ignored.
        w.Host.RunSeconds(1f);
        w.Menu.OnGameMenuButtonPressed();
        w.Host.RunSeconds(SettingsTemplates.SlideSeconds + 0.05f);
        Assert.True(w.Menu.isGameMenuOpened);
        Assert.Equal(SettingsTemplates.GameOpenX, game.Transform.LocalPosition.X, 1);

        w.Menu.CloseMenu();
        w.Host.RunSeconds(SettingsTemplates.SlideSeconds + 0.05f);
        Assert.Equal(SettingsTemplates.MainClosedX, main.Transform.LocalPosition.X, 1);
        Assert.Equal(SettingsArt.MenuClosed, w.Find<ImageWidget>("MenuButton").SpritePath);
    }

    [Fact]
    public void Leaderboard_and_achievements_only_initialise_before_sign_in_then_show_what_was_reported()
    {
        using var w = new SettingsWorld();
        var services = (LocalGameServices)Facilities.Current.GameServices;
        Assert.False(services.IsInitialized);

        // The first press finds the services uninitialised and only initialises them, so no
        // leaderboard window exists even two frames later.
        w.Menu.OnLeaderBoardButtonPressed();
        w.Host.Step(2);
        Assert.True(services.IsInitialized);
        Assert.Null(SceneObject.Find("Leaderboard(Clone)"));

        // The best score is reported between two lower ones, so neither the first (7) nor the
        // latest (9) can pass for it; the label has to say 12.
        services.ReportScore(itemGrid.LevelLeaderboard, 7);
        services.ReportScore(itemGrid.LevelLeaderboard, 12);
        services.ReportScore(itemGrid.LevelLeaderboard, 9);
        services.UnlockAchievement("Level 10");
        // Waits out the gate of the previous press, as this second press is the one that must open
        // the window.
        w.Host.RunSeconds(0.6f);
        w.Menu.OnLeaderBoardButtonPressed();
        w.Host.Step(2);
        Assert.Equal("Level 12", w.Find<Label>("Best").Text);

        w.Host.RunSeconds(0.6f);
        w.Menu.OnAchievementsButtonPressed();
        w.Host.Step(2);
        var achievements = SceneObject.Find("Achievements(Clone)")!;
        // Level 10 was unlocked above and level 30 was not, so the two entries show both badge
        // pictures.
        var ten = achievements.Transform.Find("Panel/Grid/Level 10")!.Object;
        Assert.Equal(SettingsArt.Badge, ten.Transform.Find("Badge")!.Object.GetComponent<ImageWidget>()!.SpritePath);
        Assert.Equal("Reach level 10", ten.Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
        var thirty = achievements.Transform.Find("Panel/Grid/Level 30")!.Object;
        Assert.Equal(SettingsArt.BadgeLocked, thirty.Transform.Find("Badge")!.Object.GetComponent<ImageWidget>()!.SpritePath);
    }

    [Fact]
    public void A_later_run_shows_the_reports_of_earlier_ones_and_skips_a_broken_line()
    {
        using var w = new SettingsWorld();
        var file = Path.Combine(w.World.DataFolder!, "gameservices.jsonl");
        // The broken line stands between two good ones, so reading has to carry on after it: the
        // score 31 comes from before it and "Level 30" from after it. The file must be written
        // before the new LocalGameServices is created, which takes the place of a later run.
        File.WriteAllText(file,
            """{"event":"score","leaderboard":"level leaderboard","score":31}""" + "\n" +
            "not json\n" +
            """{"event":"achievement","name":"Level 30"}""" + "\n");
        var services = new LocalGameServices(w.World);
        Assert.Equal(31, services.BestScore(itemGrid.LevelLeaderboard));
        Assert.True(services.IsUnlocked("Level 30"));
        Assert.Contains(w.Sound.Core.Lines, l => l.Contains(file) && l.Contains("1 unreadable line"));
    }
}

public sealed class StoreLinkTests
{
    // Every handler the menu and the link buttons offer, run in an edition; each must give one
    // address of our own table, https or mailto.
    private static List<string> RunEveryHandler(SettingsWorld w)
    {
        // Reflection collects the public instance methods that each class declares itself, so a
        // link handler added to either class is checked without a change here. Inherited component
        // methods stay out through DeclaredOnly.
        var opened = new List<string>();
        var holder = new SceneObject("Links").AddComponent<moregames>();
        foreach (var target in new object[] { w.Menu, holder })
            foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void)) continue;
                // quitgamebutton would request a quit, as no popup is open here, so it must not be
                // run among the others.
                if (m.Name is nameof(Settings.quitgamebutton) or nameof(moregames.ButtonClickAudio)) continue;
                var before = w.Links.Opened.Count;
                w.Host.RunSeconds(0.6f); // past the gate of the one before
                m.Invoke(target, null);
                // A handler that opens nothing, such as one that only moves a panel, leaves the
                // count as it was and is not listed. Name and address are joined by one space, at
                // which the caller splits them again.
                if (w.Links.Opened.Count > before) opened.Add(m.Name + " " + w.Links.Opened[^1]);
            }
        return opened;
    }

    [Theory]
    [InlineData("Lunafor")]
    [InlineData("Amazon")]
    [InlineData("Sendrik")]
    public void Every_link_handler_opens_one_of_our_own_https_or_mail_addresses(string edition)
    {
        using var w = new SettingsWorld(edition);
        var opened = RunEveryHandler(w);

        // Without a lower bound an empty list would pass the loop below unchecked. The message
        // prints what was opened, which shows the missing handler.
        Assert.True(opened.Count >= 20, string.Join("\n", opened));
        foreach (var line in opened)
        {
            // Cuts at the first space, which ends the method name. A space inside the address
            // would stay in url and fail the check below.
            var url = line[(line.IndexOf(' ') + 1)..];
            Assert.True(StoreLinks.IsOurs(url), line);
            Assert.True(XdgLinkOpener.IsAllowed(url), line);
            Assert.DoesNotContain(' ', url);
            var host = new Uri(url).Scheme == "mailto" ? url[(url.IndexOf('@') + 1)..url.IndexOf('?')] : new Uri(url).Host;
            Assert.EndsWith("tapfall.example", host);
        }
        // The Amazon build's own pages where it has them; the menu's own buttons keep the default store's.
        var amazonPages = opened.Count(l => l.Contains("amazon-store."));
        // Five store pages, the catalogue and three rate pages.
        if (edition == "Amazon") Assert.Equal(9, amazonPages);
        else Assert.Equal(0, amazonPages);
        // The second argument is false for the Amazon edition too, because this button leads to
        // the default store's catalogue in each edition.
        Assert.Contains(opened, l => l.StartsWith("MoregameButtonClick ", StringComparison.Ordinal) && l.EndsWith(StoreLinks.Page(LinkRole.Catalogue, false), StringComparison.Ordinal));
    }

    /// <summary>
    /// The edition shows in the subject of the link buttons' mails ("TapfallAmazon Feedback"), but
    /// not in that of the menu's own "feedback" handler, which stays "Tapfall Feedback" under
    /// Amazon. Only the Sendrik row expects another mail address.
    /// </summary>
    [Theory]
    [InlineData("Lunafor", "FeedbackLunafor", "feedback@tapfall.example", "Tapfall Feedback")]
    [InlineData("Amazon", "FeedbackLunafor", "feedback@tapfall.example", "TapfallAmazon Feedback")]
    [InlineData("Sendrik", "FeedbackLunafor", "feedback@sendrik.tapfall.example", "Tapfall Sendrik Feedback")]
    [InlineData("Amazon", "FeedbackGorrin", "feedback@tapfall.example", "Tapfall GorrinAmazon Feedback")]
    [InlineData("Lunafor", "FeedbackHesket", "feedback@tapfall.example", "Tapfall Hesket Feedback")]
    [InlineData("Amazon", "feedback", "feedback@tapfall.example", "Tapfall Feedback")]
    public void Feedback_mails_are_encoded_so_subject_and_body_arrive_whole(string edition, string handler, string address, string subject)
    {
        using var w = new SettingsWorld(edition);
        // "feedback" is a method of the menu and the other names are methods of moregames, so the
        // handler's name decides which object it is invoked on.
        object target = handler == "feedback" ? w.Menu : new SceneObject("Links").AddComponent<moregames>();
        target.GetType().GetMethod(handler)!.Invoke(target, null);

        var url = Assert.Single(w.Links.Opened);
        var uri = new Uri(url);
        Assert.Equal("mailto", uri.Scheme);
        Assert.StartsWith("mailto:" + address + "?", url);
        // Splits at "&" and "=" before unescaping. An unescaped "&" or "=" in the subject or body
        // would therefore cut the value short and fail the comparisons below.
        var query = url[(url.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(subject, query["subject"]);
        Assert.Equal(StoreLinks.FeedbackBody, query["body"]);
        Assert.DoesNotContain(' ', url);
    }

    [Fact]
    public void Link_buttons_set_the_configured_rated_key_while_the_menus_rate_button_sets_only_its_own()
    {
        using var w = new SettingsWorld();
        var key = Configuration.instance!.RateKey;
        // If both keys were the same, the check that the menu leaves the configured key unset
        // could not hold.
        Assert.NotEqual(Settings.RatedKey, key);
        var links = new SceneObject("Links").AddComponent<moregames>();

        w.Menu.RateUs();
        Assert.Equal(1, w.World.Store.GetInt(Settings.RatedKey));
        Assert.False(w.World.Store.HasKey(key));
        Assert.Equal(StoreLinks.Page(LinkRole.RateLunafor, false), w.Links.Opened[^1]);

        // Flushed by the first two as their table says, not by the third.
        foreach (var (rate, flushes) in new (Action, bool)[] { (links.rateus, true), (links.RateLunafor, true), (links.RateGorrin, false) })
        {
            w.Host.Step();
            w.World.Store.DeleteKey(key);
            Assert.False(w.World.Store.IsDirty);
            rate();
            Assert.Equal(1, w.World.Store.GetInt(key));
            Assert.Equal(flushes, w.World.Store.IsDirty);
        }
    }

    [Fact]
    public void Each_edition_binds_its_own_rate_button_and_a_link_outside_the_table_is_refused()
    {
        using (var w = new SettingsWorld("Gorrin"))
        {
            // The tap opens the menu, and 1.1 seconds let the panel slide in and the gate reopen,
            // so that "Rate Us" is tapped where it comes to rest. That tap must also close the
            // menu.
            w.Tap(w.Find<ImageWidget>("MenuButton"));
            w.Host.RunSeconds(1.1f);
            w.Tap(w.Find<ImageWidget>("Rate Us"));
            Assert.Equal(StoreLinks.Page(LinkRole.RateGorrin, false), Assert.Single(w.Links.Opened));
            Assert.False(w.Menu.isMenuOpened);
        }
        using (var w = new SettingsWorld("Hesket"))
        {
            // RateHandlerFor only returns the handler; the second pair of parentheses runs it. The
            // Hesket edition gets the RateLunafor page, unlike Gorrin above, which has its own.
            w.Menu.RateHandlerFor(Configuration.instance)();
            Assert.Equal(StoreLinks.Page(LinkRole.RateLunafor, false), Assert.Single(w.Links.Opened));

            // Neither address is in the table, so both calls leave the record at the single rate
            // page opened before.
            StoreLinks.Open("https://elsewhere.example/page");
            StoreLinks.Open("mailto:someone@elsewhere.example");
            Assert.Single(w.Links.Opened);
        }
    }
}

public sealed class EpisodesMenuTests
{
    [Fact]
    public void The_episodes_menu_opens_its_popup_with_a_click_and_its_panel_by_its_own_states()
    {
        using var w = new SettingsWorld();
        var menu = new SceneObject("SettingsFb", SceneObject.Find("Canvas"));
        // The menu object gets both motions under the state names SettingsFb uses, so CurrentState
        // tells which one a call started. The step after the setup lets the new components start
        // before the first press.
        var animator = menu.AddComponent<StateAnimator>();
        animator.AddState(new MotionState(SettingsFb.EpisodesOpenState, 0.2f));
        animator.AddState(new MotionState(SettingsFb.EpisodesCloseState, 0.2f));
        var fb = menu.AddComponent<SettingsFb>();
        var opener = menu.AddComponent<PopupOpener>();
        opener.PopupPath = Configuration.InfoPopupPath;
        fb.EpisodePrefab = opener;
        w.Host.Step();

        fb.EpisodesMenuButtonPressed();
        w.Host.Step();
        Assert.NotNull(SceneObject.Find("InfoPopup(Clone)"));
        Assert.Equal(1, w.Clicks);

        fb.OpenEpisodesMenu();
        Assert.True(fb.isEpisodesGameMenuOpened);
        Assert.Equal(SettingsFb.EpisodesOpenState, animator.CurrentState);
        fb.CloseEpisodesMenu();
        Assert.False(fb.isEpisodesGameMenuOpened);
        Assert.Equal(SettingsFb.EpisodesCloseState, animator.CurrentState);
        // The two shared panels work as on the map's menu, through the same gate.
        fb.OnMenuButtonPressed();
        Assert.True(fb.isMenuOpened);
        // No time has run since the press before, so the gate is still shut and the menu has to
        // stay open.
        fb.OnMenuButtonPressed();
        Assert.True(fb.isMenuOpened);
    }

    [Fact]
    public void Only_one_menu_content_lives_and_the_latest_menu_is_the_instance()
    {
        using var w = new SettingsWorld();
        // Duplicates are settled in opposite ways: a second SettingsFbContent is destroyed and the
        // first stays the instance, whereas a second Settings menu takes the instance over. A
        // change that makes both alike breaks one half of this test.
        var first = new SceneObject("Content").AddComponent<SettingsFbContent>();
        var second = new SceneObject("Content").AddComponent<SettingsFbContent>();
        w.Host.Step();
        Assert.False(second.Object.IsAlive);
        Assert.Same(first, SettingsFbContent.instance);

        var older = Settings.instance;
        var newer = SettingsTemplates.PlaceMenu(SceneObject.Find("Canvas")!.GetComponent<Canvas>()!);
        w.Host.Step();
        Assert.NotSame(older, newer);
        Assert.Same(newer, Settings.instance);
    }
}

public sealed class PromoStoreButtonTests
{
    /// <summary>
    /// The role follows the product of the window, not the running edition: the Tamblor window
    /// under Gorrin opens Tamblor's page. The edition only decides the store, hence amazon is true
    /// in the Amazon row alone.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Promo/Newgames", "Lunafor", LinkRole.Catalogue, false)]
    [InlineData("Prefabs/Promo/Hesket", "Lunafor", LinkRole.StoreHesket, false)]
    [InlineData("Prefabs/Promo/Gorrin", "Amazon", LinkRole.StoreGorrin, true)]
    [InlineData("Prefabs/Promo/Tamblor", "Gorrin", LinkRole.StoreTamblor, false)]
    [InlineData("Prefabs/Promo/Lunafor", "Hesket", LinkRole.StoreLunafor, false)]
    public void The_store_button_of_a_promotion_window_opens_its_products_page_with_a_click(string template, string edition, LinkRole role, bool amazon)
    {
        using var w = new SettingsWorld(edition);
        // The window templates have to be registered before Instantiate can find them by path.
        MapTemplates.Register(w.World);
        var popup = Resources.Instantiate(template, SceneObject.Find("Canvas"))!;
        w.Host.RunSeconds(0.4f);
        var store = popup.Transform.Find("Panel/Store")!.Object.GetComponent<ImageWidget>()!;

        w.Tap(store);

        Assert.Equal(StoreLinks.Page(role, amazon), Assert.Single(w.Links.Opened));
        Assert.Contains("Click", w.Sound.Played);
    }
}
