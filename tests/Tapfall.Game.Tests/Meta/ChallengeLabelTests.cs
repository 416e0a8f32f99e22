/*
 * Checks the labels, markers, visibility switches and gift buttons of the star and level
 * challenges, and the box popups on the map. The first class shares one MetaWorld per test: a test
 * writes the store or configuration, creates a component through Started and reads what it wrote
 * to its label or object. Values must be written before Started is called, since the component
 * runs its first frame there. The second class loads the map itself and works through a tap on the
 * screen.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class ChallengeLabelTests : IDisposable
{
    private readonly MetaWorld w = new();

    public void Dispose() => w.Dispose();

    private static Label Label(string name = "Label") => new SceneObject(name).AddComponent<Label>();

    /// <summary>A component on a new object, started by one frame.</summary>
    private T Started<T>(Action<T>? set = null) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name, SceneObject.Find("Canvas"));
        obj.SetActive(false);
        obj.AddComponent<Label>();
        var c = obj.AddComponent<T>();
        set?.Invoke(c);
        obj.SetActive(true);
        w.Step();
        return c;
    }

    /// <summary>
    /// The shown count is capped at the requirement, so 130 stars of 100 read "100/100", while 37
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(130, 100, "100/100")]
    [InlineData(37, 100, "37/100")]
    [InlineData(0, 25, "0/25")]
    public void The_star_progress_never_shows_more_than_the_challenge_asks(int stars, int required, string text)
    {
        Store.SetInt("StarChallengeNum", stars);
        w.Config.StarChallengeStarAmount = required;
        var amount = Started<StarChallengeAmount>(a => a.StarChallengeAmountText = Label());
        Assert.Equal(text, amount.StarChallengeAmountText!.Text);
    }

    [Theory]
    [InlineData(0, "Number of stars required: ", 100)]
    [InlineData(1, "for activating ", 0)]
    public void The_star_description_says_what_is_asked_or_that_the_next_window_activates_it(int taken, string word, int number)
    {
        Store.SetInt("StarChallengeHediyeAlindi", taken);
        var d = Started<StarChallenge>(s => s.StarAciklamaText = Label());
        var expected = Label("Expected");
        // The expected text is built by the same translation call, so the test depends on the word
        // and number chosen and not on the wording of a language.
        Language.StartGlobalTranslateWord(expected, word, number, "");
        Assert.Equal(expected.Text, d.StarAciklamaText!.Text);
    }

    /// <summary>
    /// With 3 wins of 5, two remain, the marker sits on the dot with index 3 and the line is filled
    /// to 3 / 5 = 0.6. With 6 wins the progress is capped at 5, but the remaining count is not and
    /// reads -1.
    /// </summary>
    [Theory]
    // wins, required, progress, remaining, marker on dot, line fill
    [InlineData(0, 5, "0/ 5", "5", 0, 0f)]
    [InlineData(3, 5, "3/ 5", "2", 3, 0.6f)]
    [InlineData(6, 5, "5 / 5", "-1", -1, 1f)] // past the last dot nothing moves
    public void The_level_challenge_shows_the_win_run(int wins, int required, string progress, string remaining, int dot, float fill)
    {
        w.Config.GiftBox = true;
        (w.Config.GiftBoxWinNum, w.Config.GiftBoxRequiredWinLevel, w.Config.GiftBoxGiftAmount) = (wins, required, 120);
        Assert.Equal(progress, Started<LevelChallengeAmount>(a => a.LevelChallengeAmountText = Label()).LevelChallengeAmountText!.Text);
        Assert.Equal(remaining, Started<LevelChallengeRemaining>().GetComponent<Label>()!.Text);
        Assert.Equal("x120", Started<LevelChallengeGiftAmountText>().GetComponent<Label>()!.Text);
        Assert.Equal("x120", Started<LevelChallenge>(l => l.LevelChallengeGiftAmountText = Label()).LevelChallengeGiftAmountText!.Text);

        var dots = Enumerable.Range(0, 5).Select(i => new SceneObject("Dot " + i)).ToArray();
        // The marker is created without a parent, so a null parent afterwards means that it was
        // not moved to any dot.
        var toy = new SceneObject("Toy");
        var line = Started<LevelChallengeLine>(l => (l.Dots, l.Toy, l.Line) = (dots, toy, new SceneObject("Line").AddComponent<ImageWidget>()));
        Assert.Equal(dot < 0 ? null : dots[dot], toy.Parent);
        Assert.Equal(fill, line.Line!.FillAmount, 3);
    }

    [Fact]
    public void Outside_level_challenge_play_the_line_is_hidden()
    {
        w.Config.GiftBox = false;
        Assert.False(Started<LevelChallengeLine>().Object.ActiveSelf);
    }

    /// <summary>
    /// The two switches have opposite values in both rows, so a gate that read the other group's
    /// switch would fail.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_gates_follow_their_switches(bool star, bool level)
    {
        (w.Config.StarChallengeEvent, w.Config.LevelChallengeEvent) = (star, level);
        w.Config.GamePlayReward = star;
        w.Config.LevelBeginReward = level;
        Assert.Equal(star, Started<StarChallengeObject>().Object.ActiveSelf);
        Assert.Equal(level, Started<LevelChallengeObject>().Object.ActiveSelf);
        Assert.Equal(star, Started<GamePlayReward>().Object.ActiveSelf);
        Assert.Equal(level, Started<LevelBeginReward>().Object.ActiveSelf);
    }

    /// <summary>
    /// The level test is strict: at 400 of 400 the label is already hidden, even in random play.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 400, true)]
    [InlineData(true, 400, 400, false)]
    [InlineData(false, 30, 400, false)]
    public void The_random_play_label_shows_only_in_random_play_below_the_last_episode_level(bool random, int opened, int last, bool shown)
    {
        (w.Config.RandomPlay, w.Config.EpisodemaxLevel, w.Data.openedLevel) = (random, last, opened);
        Assert.Equal(shown, Started<RewardText>().Object.ActiveSelf);
    }

    [Fact]
    public void The_box_buttons_open_their_boxes_and_the_level_gift_panel_pays_each_gift_once()
    {
        Started<starboxgift>().stargifts();
        w.Step();
        Assert.Equal(("Star Box", REWARD_TYPE.StarGiftBox), (w.Config.GiftBoxTitle, w.Config.rewardType));
        // The star box is already open, so the score box does not replace it and is found waiting
        // in the queue.
        Started<scoreboxgift>().scoregifts();
        Assert.Equal(REWARD_TYPE.ScoreGiftBox, GiftBoxQueue.Waiting.Single().Type);

        var panel = Started<JambrelGift>(j => (j.gift1, j.gift2) = (new SceneObject("g1"), new SceneObject("g2")));
        var coins = w.Data.playerCoin;
        // The second call must pay nothing: the coins rise by 15 in total, the gift object is
        // hidden and the stored key marks the gift as taken.
        panel.g1();
        panel.g1();
        Assert.Equal(coins + 15, w.Data.playerCoin);
        Assert.False(panel.gift1!.ActiveSelf);
        Assert.Equal(1, Store.GetInt("levelgift alindi30"));
        // Taking these gifts leaves the panel open; it is g6 that closes it. By the end five
        // boosters stand at 1.
        panel.g2(); panel.g3(); panel.g4(); panel.g5();
        Assert.True(panel.Object.ActiveSelf);
        panel.g6();
        Assert.False(panel.Object.ActiveSelf);
        Assert.Equal((1, 1, 1, 1, 1), (w.Data.columnBreaker, w.Data.beginRainbow, w.Data.singleBreaker, w.Data.rainbowBreaker, w.Data.ovenBreaker));
    }
}

/// <summary>
/// Covers the popup's whole path on the map: it is instantiated from its template, its Claim button
/// is tapped at its screen position, and it must be gone with a RewardBox of the matching type in
/// its place.
/// </summary>
public sealed class BoxGiftPopupTests
{
    [Theory]
    [InlineData(RewardTemplates.StarGiftPath, "Stargift(Clone)", REWARD_TYPE.StarGiftBox)]
    [InlineData(RewardTemplates.ScoreGiftPath, "Puangift(Clone)", REWARD_TYPE.ScoreGiftBox)]
    public void The_map_box_popup_claims_its_gift_box_and_closes(string path, string clone, REWARD_TYPE type)
    {
        // No canvas is asked for here, because the popup is placed under the Canvas found after
        // the Map scene has loaded.
        using var w = new MetaWorld(canvas: false, openedLevel: 5);
        Scenes.Load("Map");
        w.Step(3);
        Resources.Instantiate(path, SceneObject.Find("Canvas"));
        w.RunSeconds(0.5f); // grown in
        var claim = SceneObject.Find(clone)!.GetComponentsInChildren<Button>().Single(b => b.Name == "Claim");
        w.Core.Host.TapScreen(claim.GetComponent<Widget>()!.ScreenCenter);
        w.RunSeconds(0.5f);
        Assert.Null(SceneObject.Find(clone));
        Assert.Equal(type, SceneObject.Find(RewardBox.CloneName)!.GetComponent<RewardBox>()!.Type);
    }
}
