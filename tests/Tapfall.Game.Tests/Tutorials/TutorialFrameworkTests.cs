/*
 * Tests the parts the level tutorials share: which levels start one, the gate that filters taps,
 * lifting pieces over the dimmer and back, and the help popup. Most tests use stage 10, which has
 * no tutorial, and set helpBoard, TutorialCubesList or the pause by hand, so that one part is seen
 * alone. The popup tests need no board, just a harness with a canvas. DrawOrder reads the draw
 * list, since layers and sorting orders alone do not show what is painted over what.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Tutorials;

public class TutorialFrameworkTests
{
    // 9 columns, so the taught cells of the first levels exist: cell 39 is (4, 3), cell 40 is (4, 4).
    private const string Nine = """
        1 1 3 4 5 6 1 2 3
        2 3 4 5 6 1 2 3 4
        3 4 5 6 1 2 3 4 5
        4 5 6 1 2 3 4 5 6
        5 6 1 2 2 3 4 5 6
        6 1 5 4 3 6 5 1 2
        1 2 3 4 5 6 1 2 3
        """;

    /// <summary>
    /// The mode callback changes Configuration during the board's setup, so the play mode is
    /// already in place when the level decides whether to start its tutorial.
    /// </summary>
    private static BoardFixture Board(int stage, Action<Configuration>? mode = null, string drawing = Nine) =>
        PlayBoards.Build(drawing, setup: s =>
        {
            s.Stage = stage;
            mode?.Invoke(Configuration.instance!);
        });

    private static void ToTaps(BoardFixture f) => Assert.True(f.Harness.RunUntil(() => f.Grid.state == GAME_STATE.WAITING_USER_SWAP && f.Grid.TutorialStarted || f.Harness.World.Time.GameTimeExact > 4, 6f));

    /// <summary>
    /// Each row holds the stage, the play mode (null for an ordinary level) and whether a tutorial
    /// starts. Stage 2 appears with and without a mode, which shows that the mode alone can
    /// suppress it.
    /// </summary>
    public static TheoryData<int, string?, bool> Table => new()
    {
        { 1, null, true }, { 2, null, true }, { 7, null, true }, { 9, null, true }, { 23, null, true }, { 40, null, true },
        { 10, null, false }, { 12, null, false }, { 41, null, false },
        { 2, "random", false }, { 2, "gift", false }, { 2, "arena", false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_level_starts_its_tutorial_from_the_table_and_none_outside_it_or_in_other_play(int stage, string? mode, bool starts)
    {
        using var f = Board(stage, c =>
        {
            c.RandomPlay = mode == "random";
            c.GiftBox = mode == "gift";
            c.ArenaMode = mode == "arena";
        });
        // A fixed run instead of a wait, because the rows that expect no tutorial have no event to
        // wait for.
        f.Harness.RunSeconds(5f);
        Assert.Equal(starts, f.Grid.TutorialStarted);
        if (!starts) Assert.Null(SceneObject.Find(itemGrid.HelpPopupInstance));
    }

    /// <summary>
    /// StartGetHelpPopup still stores the words for a number that has no tutorial, but opens
    /// nothing and does not pause.
    /// </summary>
    [Fact]
    public void A_number_without_a_tutorial_only_stores_its_text()
    {
        using var f = Board(10);
        f.Ready();
        f.Grid.StartGetHelpPopup(10, "Some words");
        f.Harness.Step(5);
        Assert.Equal("Some words", Configuration.instance!.MessageBoardInfo);
        Assert.False(f.Grid.TutorialStarted);
        Assert.False(Configuration.instance.pause);
        Assert.Null(SceneObject.Find(itemGrid.HelpPopupInstance));
    }

    // The tap gate while a focus step runs: the focus piece is (4, 4) (of a pair); (0, 0) is another pair; the
    // frame's corner holds no piece.
    public static TheoryData<string, string, bool, bool> Gate => new()
    {
        { "focus", "focus", false, true },
        { "other", "focus", false, true },   // a release over the focus piece plays it, wherever the press began
        { "focus", "other", false, false },
        { "other", "other", false, false },
        { "nothing", "other", false, false }, // a press over no piece is followed too
        { "nothing", "focus", false, true },
        { "focus", "focus", true, false },   // paused: the board takes nothing
        { "other", "other", true, false },
    };

    [Theory]
    [MemberData(nameof(Gate))]
    public void The_tutorial_gate_plays_only_a_release_over_a_focus_piece(string press, string release, bool paused, bool moves)
    {
        using var f = Board(10);
        f.Ready();
        var focus = f.Piece(4, 4);
        var other = f.Piece(0, 0);
        // Setting helpBoard and listing one piece is enough to close the gate to the rest of the
        // board; no tutorial has to run.
        f.Grid.helpBoard = true;
        f.Grid.TutorialCubesList.Add(focus);
        Configuration.instance!.pause = paused;
        other.Object.Layer = RenderLayers.Lifted; // a release over it must put it back up
        Vector2 At(string what) => what switch
        {
            "focus" => f.ScreenOf(4, 4),
            "other" => f.ScreenOf(0, 0),
            _ => new Vector2(2, 2),
        };
        var before = f.Grid.moveLeft;
        // Three pointer states are queued: press, move while held, release. This lets the press
        // and the release fall on different cells.
        f.Harness.Host.Input.Enqueue(s => s.SetPointer(At(press), true));
        f.Harness.Host.Input.Enqueue(s => s.SetPointer(At(release), true));
        f.Harness.Host.Input.Enqueue(s => s.SetPointer(At(release), false));
        f.Harness.RunSeconds(1.5f);
        Assert.Equal(moves ? before - 1 : before, f.Grid.moveLeft);
        // lockSwapHelp marks a refused release. Pressing and releasing on the other piece sets it;
        // a release on the focus piece does not, and neither does anything during a pause, since
        // the board then ignores the input.
        Assert.Equal(!moves && !paused, f.Grid.lockSwapHelp);
        if (release == "focus" && !paused) Assert.Same(focus, f.Grid.touchedItem);
        if (release == "other" && !paused) Assert.True(TutorialWorld.Lifted(focus), "a refused release lifts the focus pieces again");
    }

    [Fact]
    public void A_lifted_cell_stands_above_the_dimmer_as_on_the_board_and_goes_back_to_its_own_place()
    {
        // Row 1 and 2: pieces at orders 9 and 8, under a waffle or cage that would take one order for all.
        using var f = Board(10, drawing: """
            1 2 3
            4w1 c 5
            6k 1 2
            """);
        f.Ready();
        var (cube, breaker, caged) = (f.Piece(1, 0), f.Piece(1, 1), f.Piece(2, 0));
        var waffle = f.Node(1, 0).waffle!;
        var (plate, crust) = (waffle.GetComponent<SpriteRenderer>()!, waffle.Crust!);
        var cage = f.Node(2, 0).cage!.GetComponent<SpriteRenderer>()!;
        // Remembers the sorting layer and order of the waffle's two parts and the cage before the
        // lift, to compare with their places after the close.
        var board = new[] { plate, crust, cage }.Select(r => (r.SortingLayer, r.SortingOrder)).ToArray();
        // The cube is listed twice and the lift runs twice on purpose: lifting a piece that is
        // already up must not record the lifted place as its own, or the close would put it back
        // wrongly.
        f.Grid.TutorialCubesList.AddRange([cube, breaker, caged, cube]);
        f.Grid.FocusObject();
        f.Grid.FocusObject();   // a refused release lifts again
        var dimmer = f.Grid.DiffusePrefab(SceneObject.Find(PlayScene.DiffuseLayerName))!;
        Assert.All(new[] { cube, breaker, caged }, p => Assert.True(TutorialWorld.Lifted(p)));
        Assert.All(new[] { plate, crust, cage }, r => Assert.Equal(RenderLayers.Lifted, r.Object.Layer));

        // Indexes into the result: 0 dimmer, 1 plate, 2 cube, 3 crust, 4 caged cube, 5 cage. The
        // dimmer must be painted first, and a cover after the piece it covers.
        var order = DrawOrder(f, dimmer, plate.Object, cube.Object, crust.Object, caged.Object, cage.Object);
        Assert.True(order[0] < order[1] && order[1] < order[2] && order[2] < order[3], $"dimmer, plate, cube, crust drawn at {string.Join(", ", order)}");
        Assert.True(order[0] < order[4] && order[4] < order[5], $"dimmer, caged cube, cage drawn at {string.Join(", ", order)}");

        // Two dimmers: the close removes the first only.
        f.Grid.DiffusePrefab(null);
        f.Grid.DiffusePrefab(null);
        f.Grid.CloseHelp();
        f.Harness.Step(2);
        Assert.Single(SceneObject.Find("Canvas")!.Children, c => c.Name == itemGrid.DiffuseInstance && c.IsAlive);
        Assert.False(TutorialWorld.Lifted(cube));
        Assert.Equal(SortingLayers.Item, caged.Renderer!.SortingLayer);
        Assert.True(TutorialWorld.Lifted(breaker), "a special stays lifted");
        Assert.Equal(board, new[] { plate, crust, cage }.Select(r => (r.SortingLayer, r.SortingOrder)).ToArray());
        Assert.All(new[] { plate, crust, cage }, r => Assert.Equal(RenderLayers.Default, r.Object.Layer));
        order = DrawOrder(f, plate.Object, cube.Object, crust.Object);
        Assert.True(order[0] < order[1] && order[1] < order[2], $"plate, cube, crust drawn at {string.Join(", ", order)}");
        // All four entries, the duplicate included, are still listed two steps after the close;
        // the list is emptied within the next 0.25 s.
        Assert.Equal(4, f.Grid.TutorialCubesList.Count);
        f.Harness.RunSeconds(0.25f);
        Assert.Empty(f.Grid.TutorialCubesList);
    }

    // Where in this frame's draw list each object (or a child of it) is first drawn.
    private static int[] DrawOrder(BoardFixture f, params SceneObject[] objects)
    {
        // Build refreshes the draw list from the current state, so no game step is needed, which
        // could itself change something.
        var draws = f.World.Service<DrawSystem>();
        draws.Build();
        var commands = draws.List.Commands;
        var at = new int[objects.Length];
        for (var n = 0; n < objects.Length; n++)
        {
            at[n] = -1;
            // The break leaves the climb through the parents, and at[n] >= 0 then ends the search,
            // so the first command that belongs to the object wins.
            for (var k = 0; k < commands.Count && at[n] < 0; k++)
                for (var o = (commands[k].Source as Component)?.Object; o != null; o = o.Parent)
                    if (o == objects[n]) { at[n] = k; break; }
            // Fails here instead of returning -1, which would count as painted before everything
            // and let an order check pass wrongly.
            Assert.True(at[n] >= 0, $"{objects[n].Name} is not drawn");
        }
        return at;
    }

    /// <summary>
    /// Without a board there is no grid to close the help, so Continue removes its own popup and
    /// lifts the pause, while the dimmer stays.
    /// </summary>
    [Fact]
    public void Continue_without_a_board_removes_only_its_popup_and_ends_the_pause()
    {
        using var h = new GameHarness().WithCore();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        HelpTemplates.Register(h.World);
        var popup = Resources.Instantiate(HelpTemplates.HelpPopupPath, canvas.Object)!;
        var dim = Resources.Instantiate(HelpTemplates.DiffusePath, canvas.Object)!;
        Configuration.instance!.pause = true;
        h.Step();
        popup.GetComponent<HelpPopup>()!.Continue();
        h.Step();
        Assert.False(popup.IsAlive);
        Assert.True(dim.IsAlive);
        Assert.False(Configuration.instance.pause);
    }

    /// <summary>
    /// The popup takes its text when it opens, so a later change of MessageBoardInfo must not reach
    /// it. A message without a translation is shown as it stands and must not log a missing key.
    /// </summary>
    [Fact]
    public void The_popup_shows_the_message_of_its_opening_translated_or_as_it_stands()
    {
        using var h = new GameHarness().WithCore();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        HelpTemplates.Register(h.World);
        Configuration.instance!.MessageBoardInfo = "Tap the Cube and Blast!";
        var popup = Resources.Instantiate(HelpTemplates.HelpPopupPath, canvas.Object)!;
        h.Step();
        Configuration.instance.MessageBoardInfo = "later";
        h.Step();
        Assert.Equal("Tap the Cube and Blast!", popup.GetComponent<HelpPopup>()!.HelpText!.Text);
        Assert.DoesNotContain(h.Lines, l => l.Contains("text key missing"));
    }
}
