/*
 * Checks the mission sets: drawing three missions, deciding when they are complete, showing their
 * progress and paying the treasure box. Everything passes through the store: a counter is kept
 * under the bare mission id, its target under "Request" plus the id, and the progress last shown
 * under "CurrentMission" plus the id. Most tests write these keys first, then call
 * MissionChallenge or open its popup and step the world so that the rows can start. The last class
 * plays a small board to show that blasts reach the same counters.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class MissionTests : IDisposable
{
    private readonly MetaWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Reads every key both as text and as a number, so a change to either kind of value makes two
    /// snapshots differ. Keys added or removed show up too.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        w.World.Store.Keys.ToDictionary(k => k, k => Store.GetString(k, "") + "|" + Store.GetInt(k, int.MinValue));

    [Fact]
    public void A_start_draws_one_mission_of_each_kind_resets_the_counters_and_writes_three_targets()
    {
        // All 21 counters start at a value other than zero, so the reset can be seen on missions
        // that are not drawn as well.
        for (var id = 1; id <= 21; id++) Store.SetInt(id.ToString(), 5);
        // a = 6, b = 12, c = 21: the top of each range is reachable; then the five targets.
        w.World.Random = new ScriptedRandom(6, 12, 21, 300, 60, 7, 8, 4);
        MissionChallenge.MissionStart();
        Assert.Equal(new[] { 6, 12, 21 }, MissionChallenge.Missions());
        Assert.All(Enumerable.Range(1, 21), id => Assert.Equal(0, Store.GetInt(id.ToString())));
        // Five targets are drawn but only three are stored. Missions 6, 12 and 21 take the first,
        // third and fifth draws, 300, 7 and 4; the 60 and the 8 are used up without being written.
        Assert.Equal((300, 7, 4), (Store.GetInt("Request6"), Store.GetInt("Request12"), Store.GetInt("Request21")));
        Assert.Equal(3, w.World.Store.Keys.Count(k => k.StartsWith("Request", StringComparison.Ordinal)));
        Assert.Equal(StoredTicks.Text(w.Clock.UtcNow), Store.GetString("EMissionChallenge"));
        Assert.Equal(1, Store.GetInt("MissionChallengeEnable"));

        // While a set runs a start changes nothing, not even the counters.
        Store.SetInt("6", 40);
        var before = Snapshot();
        MissionChallenge.MissionStart();
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Drawn_ids_stay_in_their_ranges_and_targets_in_ranges_given_either_way_round()
    {
        (w.Config.Request1_Min, w.Config.Request1_Max) = (550, 250);
        for (var i = 0; i < 200; i++)
        {
            // Clearing the flag ends the running set. Without it, each pass after the first would
            // change nothing and check the same draw again.
            Store.SetInt("MissionChallengeEnable", 0);
            MissionChallenge.MissionStart();
            var (a, b, c) = (Store.GetInt("Mission_01"), Store.GetInt("Mission_02"), Store.GetInt("Mission_03"));
            Assert.InRange(a, 1, 6);
            Assert.InRange(b, 7, 12);
            Assert.InRange(c, 13, 21);
            // The limits were given as 550 and 250 and are put in order before drawing. The upper
            // one is excluded, so 549 is the highest target.
            Assert.InRange(MissionChallenge.Target(a), 250, 549);
        }
    }

    /// <summary>
    /// Writes a running set directly, without drawing. It leaves the counters alone, so tests set
    /// those under the bare ids themselves.
    /// </summary>
    private static void Missions(int a, int ta, int b, int tb, int c, int tc)
    {
        Store.SetInt("MissionChallengeEnable", 1);
        Store.SetInt("Mission_01", a);
        Store.SetInt("Mission_02", b);
        Store.SetInt("Mission_03", c);
        Store.SetInt("Request" + a, ta);
        Store.SetInt("Request" + b, tb);
        Store.SetInt("Request" + c, tc);
    }

    /// <summary>
    /// Reaching the target exactly is enough and going past it does no harm, but one counter short
    /// by one, such as 299 of 300, keeps the whole set incomplete.
    /// </summary>
    [Theory]
    // counters of the three missions against targets 300, 50 and 5
    [InlineData(300, 50, 4, false)]
    [InlineData(300, 50, 5, true)]
    [InlineData(999, 99, 9, true)]
    [InlineData(299, 50, 5, false)]
    public void The_missions_are_complete_only_when_each_counter_reaches_its_target(int n1, int n2, int n3, bool complete)
    {
        Missions(2, 300, 8, 50, 14, 5);
        Store.SetInt("2", n1);
        Store.SetInt("8", n2);
        Store.SetInt("14", n3);
        Assert.Equal(complete, MissionChallenge.MissionComplete());
    }

    [Fact]
    public void A_target_of_zero_is_met_at_once_and_its_row_divides_by_nothing()
    {
        Missions(1, 0, 7, 0, 13, 0);
        Assert.True(MissionChallenge.MissionComplete());
        // Dividing 0 by 0 would give a value that is not a number; a zero target counts as a full
        // bar instead.
        Assert.Equal(1f, MissionNode.Fraction(0, 0));
    }

    private MissionChallenge OpenMissions()
    {
        MissionChallenge.ShowMissionChallenge();
        w.Step();
        return SceneObject.Find("MissionChallengePopup(Clone)")!.GetComponent<MissionChallenge>()!;
    }

    /// <summary>
    /// Single makes the lookup fail when a mission has no row or has two, so a wrong set of rows is
    /// caught here as well.
    /// </summary>
    private static MissionNode Row(string popup, int id) =>
        SceneObject.Find(popup)!.GetComponentsInChildren<MissionNode>(includeInactive: true).Single(n => n.ID == id);

    [Fact]
    public void The_rows_show_the_three_missions_count_up_and_show_the_met_ones_complete()
    {
        Missions(3, 20, 9, 10, 15, 6);
        Store.SetInt("3", 25);                   // met: shows 20/20
        Store.SetInt("CurrentMission9", 2);
        Store.SetInt("9", 7);                    // counts up from 2 to 7
        Store.SetInt("CurrentMission15", 4);     // the counters were reset since: shows 0/6
        OpenMissions();

        Assert.Equal(3, SceneObject.Find("MissionChallengePopup(Clone)")!.GetComponentsInChildren<MissionNode>().Count);
        var met = Row("MissionChallengePopup(Clone)", 3);
        // The count of 25 is cut to the target of 20, and the row is finished on its first frame
        // with no counting up.
        Assert.Equal(("20/20", 1f, true, false), (met.ProgressText!.Text, met.ProgressBar!.FillAmount, met.CompleteImage!.ActiveSelf, met.Counting));
        var up = Row("MissionChallengePopup(Clone)", 9);
        Assert.Equal("2/10", up.ProgressText!.Text);
        var reset = Row("MissionChallengePopup(Clone)", 15);
        // Right after opening, the row still shows the old 4, while the stored progress has
        // already been lowered to the counter's 0. The display catches up during the run below.
        Assert.Equal("4/6", reset.ProgressText!.Text);
        Assert.Equal(0, Store.GetInt("CurrentMission15"));

        w.RunSeconds(1.5f);
        Assert.Equal(("7/10", 0.7f), (up.ProgressText.Text, up.ProgressBar!.FillAmount));
        // Once counting ends the shown value is stored, so the next opening starts from 7 and not
        // from 2.
        Assert.Equal(7, Store.GetInt("CurrentMission9"));
        Assert.Equal(("0/6", 0f), (reset.ProgressText.Text, reset.ProgressBar!.FillAmount));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_progress_popup_closes_after_counting_unless_the_map_was_entered_from_the_start(bool menuToMap, bool staysOpen)
    {
        Missions(1, 100, 7, 50, 13, 5);
        Store.SetInt("1", 30);
        w.Config.MenuToMap = menuToMap;
        MissionChallenge.ShowMiniMissionChallenge();
        // The second call must not add another copy, which the check for a single clone on the
        // canvas proves.
        MissionChallenge.ShowMiniMissionChallenge();
        w.Step();
        Assert.Single(SceneObject.Find("Canvas")!.Children, c => c.Name == MissionChallenge.MiniCloneName);
        w.RunSeconds(4f);
        Assert.Equal(staysOpen, SceneObject.Find(MissionChallenge.MiniCloneName) != null);
        // The shown progress is saved whether or not the popup closes by itself.
        Assert.Equal(30, Store.GetInt("CurrentMission1"));
    }

    [Fact]
    public void The_treasure_box_pays_once_and_only_for_complete_missions()
    {
        Missions(1, 10, 7, 5, 13, 2);
        var popup = OpenMissions();
        Assert.False(popup.OpenBoxButton!.Interactable);
        // The method is called directly, past the disabled button, so the refusal has to come from
        // the method and not only from the button's state.
        popup.OpenBox();
        w.Step();
        Assert.Null(SceneObject.Find(RewardBox.CloneName));
        Assert.DoesNotContain("MissionWinPopup", w.Custom);

        Store.SetInt("1", 10);
        Store.SetInt("7", 5);
        Store.SetInt("13", 2);
        // The popup is closed and opened again so that the button's state is worked out from the
        // counters just completed.
        popup.Object.Destroy();
        w.Step();
        popup = OpenMissions();
        Assert.True(popup.OpenBoxButton!.Interactable);
        popup.OpenBox();
        // The second call comes before any frame has run, so the payment must be marked as taken
        // at once. One analytics entry and an empty gift queue show that no second box was opened
        // or left waiting.
        popup.OpenBox();
        w.Step();
        Assert.Equal(REWARD_TYPE.MissionChallengeGiftBox, SceneObject.Find(RewardBox.CloneName)!.GetComponent<RewardBox>()!.Type);
        Assert.Single(w.Custom, c => c == "MissionWinPopup");
        Assert.True(NewLifeRewardTime.instance!.Running);
        Assert.Equal(1, Store.GetInt("MissionChallengeHediyeAlindi"));
        Assert.Empty(GiftBoxQueue.Waiting);
        Assert.False(popup.OpenBoxButton.Interactable);
    }
}

public sealed class MissionCounterTests
{
    [Fact]
    public void Blasts_in_a_level_count_for_the_colour_mission()
    {
        // The middle row is the only group of matching blocks; no other neighbours are alike.
        // Tapping it removes three blocks of colour 1, so the counter goes from 3 to 6.
        using var f = PlayBoards.Build("""
            2 3 4
            1 1 1
            4 5 6
            """);
        f.Ready();
        Store.SetInt("1", 3);
        f.TapCell(1, 0);
        // The board must come to rest before the counter is read, and a false result means it
        // never did.
        Assert.True(f.Settle());
        Assert.Equal(6, Store.GetInt("1"));
    }
}
