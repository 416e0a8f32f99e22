/*
 * Tests LocalAds, the simulated advertising facility, from loading through showing to the
 * completion events, along with its settings file and its banner. Make writes the optional
 * settings file, creates the ads and records their events with the frame number in front. The
 * tests then load, show, close or step the world, and read readiness, Showing, Banner and the
 * recorded events. Outcomes arrive by event on a frame after the ad has ended, so a step is needed
 * before looking for them.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class LocalAdsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the world, its data folder
    /// and the event list aren't shared between cases.
    /// </summary>
    private readonly CoreWorld world = new CoreWorld().Start();
    private readonly List<string> events = new();

    public void Dispose() => world.Dispose();

    private LocalAds Make(string? settingsFile = null)
    {
        // Must come before the constructor below, which reads the file; written later, it would
        // have no effect on this instance.
        if (settingsFile != null) File.WriteAllText(Path.Combine(world.DataFolder!, AdsSettings.FileName), settingsFile);
        var ads = new LocalAds(world.World);
        // The frame number shows when an event came, not just that it came. Tests that don't care
        // about the frame cut it off or compare the end of the line.
        ads.RewardedCompleted += (n, p) => events.Add($"{world.World.Time.FrameCount} completed {(int)n} {p}");
        ads.RewardedSkipped += (n, p) => events.Add($"{world.World.Time.FrameCount} skipped {(int)n} {p}");
        ads.InterstitialCompleted += (n, p) => events.Add($"{world.World.Time.FrameCount} inter {(int)n} {p}");
        return ads;
    }

    [Fact]
    public void A_load_is_ready_after_its_delay_and_a_watched_rewarded_completes_on_a_later_frame()
    {
        var ads = Make("""{ "loadSeconds": 0.5, "showSeconds": 1 }""");
        ads.LoadRewarded(AdNetwork.Network2, "RewardFloorD");
        Assert.False(ads.IsRewardedReady(AdNetwork.Network2, "RewardFloorD"));
        // 0.6 s passes the 0.5 s set as loadSeconds. Readiness belongs to the exact network and
        // placement, so Network1 stays unready for the same placement name.
        world.Host.RunSeconds(0.6f);
        Assert.True(ads.IsRewardedReady(AdNetwork.Network2, "RewardFloorD"));
        Assert.False(ads.IsRewardedReady(AdNetwork.Network1, "RewardFloorD"));

        ads.ShowRewarded(AdNetwork.Network2, "RewardFloorD");
        Assert.NotNull(ads.Showing);
        Assert.False(ads.IsRewardedReady(AdNetwork.Network2, "RewardFloorD")); // used up by the show
        Assert.True(world.Host.RunUntil(() => ads.Showing == null, 2f));
        // Taken at the frame on which Showing became null. No event may have been raised by then;
        // it must come on exactly the next frame, endFrame + 1.
        var endFrame = world.World.Time.FrameCount;
        Assert.Empty(events);

        world.Host.Step();
        Assert.Equal([$"{endFrame + 1} completed 2 RewardFloorD"], events);
    }

    [Theory]
    [InlineData(true, "skipped 1 default")]
    [InlineData(false, "inter 1 default")]
    public void The_close_button_skips_a_rewarded_and_closes_an_interstitial(bool rewarded, string raised)
    {
        var ads = Make("""{ "loadSeconds": 0 }""");
        // With loadSeconds at 0 the ad can be shown straight after the load, without a frame
        // between.
        if (rewarded) { ads.LoadRewarded(); ads.ShowRewarded(); }
        else { ads.LoadInterstitial(); ads.ShowInterstitial(); }

        ads.Close();
        world.Host.Step();

        Assert.Null(ads.Showing);
        // Cuts off the frame number: "12 skipped 1 default" becomes "skipped 1 default".
        Assert.Equal(raised, Assert.Single(events).Split(' ', 2)[1]);
    }

    [Fact]
    public void The_settings_file_sets_fill_and_outcome_per_placement()
    {
        var ads = Make("""
            { "loadSeconds": 0,
              "placements": { "rewarded/*": { "outcome": "skip" },
                              "rewarded/2/default": { "fill": false },
                              "interstitial/1/*": { "fill": false } } }
            """);
        ads.LoadRewarded(AdNetwork.Network2, LocalAds.Default);
        ads.LoadInterstitial(AdNetwork.Network1, "interFloorD");
        ads.LoadRewarded(AdNetwork.Network3, LocalAds.Default);
        world.Host.Step();

        Assert.False(ads.IsRewardedReady(AdNetwork.Network2, LocalAds.Default));
        Assert.False(ads.IsInterstitialReady(AdNetwork.Network1, "interFloorD"));
        Assert.True(ads.IsRewardedReady(AdNetwork.Network3, LocalAds.Default));

        ads.ShowRewarded(AdNetwork.Network3, LocalAds.Default);
        // Nobody closes this ad; with the skip outcome, two frames are enough for the show to end
        // and the event to arrive.
        world.Host.Step(2);
        Assert.EndsWith("skipped 3 default", Assert.Single(events));
    }

    [Theory]
    [InlineData("not json", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{ "loadSeconds": -1 }""", "loadSeconds")]
    [InlineData("""{ "placements": { "video/1/x": { } } }""", "video/1/x")]
    [InlineData("""{ "placements": { "rewarded/4/x": { } } }""", "rewarded/4/x")]
    [InlineData("""{ "placements": { "rewarded/*": { "fill": "yes" } } }""", "fill")]
    [InlineData("""{ "placements": { "rewarded/*": { "outcome": "watch" } } }""", "outcome")]
    [InlineData("""{ "fill": true }""", "unknown entry \"fill\"")]
    public void A_bad_settings_file_is_named_with_its_problem_and_the_defaults_used(string text, string problem)
    {
        // A bad file must not throw here: the problem goes to the log as a single line that names
        // the file, and the game goes on.
        var ads = Make(text);

        var line = Assert.Single(world.Lines, l => l.Contains(AdsSettings.FileName));
        Assert.Contains(problem, line);
        Assert.Contains("using the defaults", line);
        // The defaults fill any placement. One bad entry is enough to bring them back, even where
        // the rest of the file can be read.
        Assert.True(ads.Settings.RuleFor(AdKind.Rewarded, AdNetwork.Network2, "x").Fill);
    }

    [Fact]
    public void A_banner_shows_until_hidden_by_its_own_address()
    {
        var ads = Make();
        ads.ShowBanner(BannerPosition.Bottom, BannerSize.SmartFullWidth);
        Assert.Equal(new ShownBanner(AdNetwork.Network1, LocalAds.Default, BannerPosition.Bottom, BannerSize.SmartFullWidth), ads.Banner);

        // Same placement on another network, so the banner stays. The short HideBanner below means
        // Network1 and the default placement, the address that the short ShowBanner used.
        ads.HideBanner(AdNetwork.Network2, LocalAds.Default);
        Assert.NotNull(ads.Banner);
        ads.HideBanner();
        Assert.Null(ads.Banner);
    }
}
