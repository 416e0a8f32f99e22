/*
 * Checks the small components that show, hide, label, close or pick objects on the map and menus.
 * The tests run in a MetaWorld with a chosen opened level, edition or random sequence, put one
 * component on a new object through Place, step a frame and read the resulting active flag or
 * text. The last test instead builds a MapWorld and searches the templates and the loaded map,
 * using Components to walk template trees. The world must exist and be set up before Place is
 * called, because the component gets its first frame inside that call.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class MapWidgetTests
{
    /// <summary>
    /// Runs setUp before the first frame, so a component that reads its fields when it starts sees
    /// the values of the test. The component is returned after one step, with its first decision
    /// already made.
    /// </summary>
    private static T Place<T>(MetaWorld w, Action<T>? setUp = null) where T : Component, new()
    {
        var c = new SceneObject(typeof(T).Name).AddComponent<T>();
        setUp?.Invoke(c);
        w.Step();
        return c;
    }

    /// <summary>
    /// Both conditions must hold: the opened level is above 12 and the stored key is not exactly 1.
    /// A missing key, 0 and 2 all leave the gate visible at level 13, while 1 hides it even at
    /// level 500.
    /// </summary>
    [Theory]
    [InlineData(null, 13, true)]
    [InlineData(null, 12, false)]
    [InlineData(0, 13, true)]
    [InlineData(2, 13, true)]
    [InlineData(1, 13, false)]
    [InlineData(1, 500, false)]
    public void The_key_gate_shows_past_level_twelve_until_its_key_reads_one(int? key, int opened, bool shown)
    {
        using var w = new MetaWorld(openedLevel: opened);
        if (key is { } k) Store.SetInt("SomeHelpShown", k);
        Assert.Equal(shown, Place<butonkontrol>(w, b => b.KeyName = "SomeHelpShown").Object.ActiveSelf);
    }

    /// <summary>
    /// The comparison is strict. With a start of 20, opened level 20 hides the button and 21 shows
    /// it; the pair at 30 proves that the bound comes from the configuration.
    /// </summary>
    [Theory]
    [InlineData(20, 20, false)]
    [InlineData(21, 20, true)]
    [InlineData(31, 30, true)]
    [InlineData(30, 30, false)]
    public void The_random_play_button_shows_only_past_the_level_challenges_start(int opened, int begin, bool shown)
    {
        using var w = new MetaWorld(openedLevel: opened);
        w.Config.BeginLevelLevelChallenge = begin;
        Assert.Equal(shown, Place<RandomPlayButonKontrol>(w).Object.ActiveSelf);
    }

    [Theory]
    [InlineData("Sendrik", false)]
    [InlineData("Lunafor", true)]
    [InlineData("Hesket", true)]
    public void The_publisher_edition_hides_its_marked_buttons(string edition, bool shown)
    {
        using var w = new MetaWorld(edition: edition);
        Assert.Equal(shown, Place<HideButon>(w).Object.ActiveSelf);
    }

    [Fact]
    public void The_play_label_shows_the_opened_level()
    {
        using var w = new MetaWorld(openedLevel: 137);
        var o = new SceneObject("Number");
        var label = o.AddComponent<Label>();
        o.AddComponent<PlayButtonText>();
        w.Step();
        Assert.Equal("137", label.Text);
    }

    /// <summary>
    /// Place already runs one frame, so the zero-second case gets two frames in total and the
    /// half-second case 31.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void Auto_close_destroys_its_object_after_its_seconds(float seconds, int frames)
    {
        using var w = new MetaWorld();
        var c = Place<AutoClose>(w, a => a.second = seconds);
        w.Step(frames);
        Assert.False(c.Object.IsAlive);
    }

    /// <summary>
    /// The scripted draw of 2 switches on the third node. The first node was active beforehand and
    /// stays so, which shows that the picker does not switch off the entries it did not draw.
    /// </summary>
    [Fact]
    public void Random_select_switches_on_the_drawn_entry_and_leaves_the_others()
    {
        using var w = new MetaWorld();
        w.World.Random = new ScriptedRandom(2);
        var nodes = Enumerable.Range(0, 3).Select(i => new SceneObject("Option " + i)).ToArray();
        nodes[0].SetActive(true);
        nodes[1].SetActive(false);
        nodes[2].SetActive(false);
        Place<RandomSelect>(w, r => r.node = nodes);
        Assert.Equal([true, false, true], nodes.Select(n => n.ActiveSelf));
        // An empty set draws nothing and throws nothing.
        var random = new ScriptedRandom();
        w.World.Random = random;
        Place<RandomSelect>(w);
        Assert.Empty(random.Asked);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Select_cake_shows_one_of_its_two_figures(int draw, bool first)
    {
        using var w = new MetaWorld();
        w.World.Random = new ScriptedRandom(draw);
        var (a, b) = (new SceneObject("male"), new SceneObject("female"));
        Place<SelectCake>(w, s => (s.male, s.female) = (a, b));
        Assert.Equal((first, !first), (a.ActiveSelf, b.ActiveSelf));
    }

    [Fact]
    public void The_challenge_opener_opens_its_popup()
    {
        using var w = new MetaWorld();
        var opener = new SceneObject("Opener").AddComponent<PopupOpener>();
        opener.PopupPath = Configuration.ShowStarChallenge();
        var open = Place<OpenChallengePopup>(w, o => o.ChallengePopup = opener);
        open.PopupOpen();
        w.Step();
        Assert.NotNull(SceneObject.Find("StarChallengePopup(Clone)"));
    }

    /// <summary>
    /// Guards the shipped content: a picker with no nodes, or with a null among them, fails with
    /// the template path or "the map" in the message.
    /// </summary>
    [Fact]
    public void No_shipped_random_picker_is_empty()
    {
        using var w = new MapWorld(openedLevel: 60);
        EpisodeTemplates.Register(w.World);
        var pickers = new List<(string where, RandomSelect picker)>();
        // The paths are copied to an array before any template is loaded, and a path that yields
        // no template is skipped.
        foreach (var path in w.World.Resources.TemplatePaths.ToArray())
            if (w.World.Resources.LoadTemplate(path) is { } template)
                pickers.AddRange(Components<RandomSelect>(template).Select(p => (path, p)));
        w.Load(MapBuilder.Name);
        pickers.AddRange(SceneObject.FindComponents<RandomSelect>(includeInactive: true).Select(p => ("the map", p)));
        // Assert.All passes on an empty list, so this keeps the checks below from succeeding when
        // the search found nothing.
        Assert.NotEmpty(pickers);
        Assert.All(pickers, p => Assert.True(p.picker.node.Length > 0 && p.picker.node.All(n => n != null), $"{p.where}: an empty picker"));
        // Each decoration spot shows the one variant it drew.
        Assert.All(pickers.Where(p => p.where == "the map"), p => Assert.Single(p.picker.node, n => n.ActiveSelf));
    }

    /// <summary>
    /// Depth-first search that yields an object before its children. It walks Children without
    /// testing whether they are active, and takes at most one component from each object.
    /// </summary>
    private static IEnumerable<T> Components<T>(SceneObject o) where T : class
    {
        if (o.GetComponent<T>() is { } c) yield return c;
        foreach (var child in o.Children)
            foreach (var found in Components<T>(child)) yield return found;
    }
}
