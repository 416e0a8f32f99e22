/*
 * Boots a game with a fixed seed, launches one level and gives tutorial tests ways to tap pieces,
 * press Continue and read the help popup. Level prepares the world; ToTutorial then runs it until
 * the board waits for a swap with the tutorial started. Grid and Config read static instances, so
 * they show whichever game was set up last.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Tutorials;

/// <summary>A shipped level played from its start in "Play", on the stepped clock, with the tutorial's probes.</summary>
internal sealed class TutorialWorld : IDisposable
{
    private TutorialWorld(GameHarness harness) => Harness = harness;

    public GameHarness Harness { get; }
    public World World => Harness.World;
    public itemGrid Grid => itemGrid.instance!;
    public Configuration Config => Configuration.instance!;

    /// <summary>
    /// The before callback runs after boot, when Configuration.instance exists, and ahead of
    /// PlayLevel, so its changes are in place when the level launches. A refused launch fails the
    /// test with the launcher's own error text.
    /// </summary>
    public static TutorialWorld Level(int level, string edition = EditionProfiles.Default, Action? before = null)
    {
        var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, edition);
        Configuration.instance!.FirstGoMap = int.MaxValue;
        before?.Invoke();
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        h.Step();
        return new TutorialWorld(h);
    }

    /// <summary>Runs until the board's level start has handed over to the tutorial (the goal popup closed).</summary>
    public void ToTutorial() => Assert.True(Harness.RunUntil(() => Grid.state == GAME_STATE.WAITING_USER_SWAP && Grid.TutorialStarted, 6f));

    public SceneObject? Overlay(string name) => SceneObject.Find(name);

    /// <summary>
    /// Gives null both for an empty cell and for a piece that is no longer alive, so Tap(int)
    /// throws on either.
    /// </summary>
    public Item? Cell(int index) => Grid.nodes[index].item is { IsAlive: true } p ? p : null;

    public void Tap(Item piece) => Harness.Host.TapScreen(Camera.Main!.WorldToScreen(piece.Transform.Position));

    public void Tap(int cell) => Tap(Cell(cell) ?? throw new InvalidOperationException($"no piece in cell {cell}"));

    public void Click(SceneObject button) => Harness.Host.TapScreen(button.GetComponent<Widget>()!.ScreenCenter);

    public void Continue()
    {
        var popup = Overlay(itemGrid.HelpPopupInstance) ?? throw new InvalidOperationException("no help popup");
        Click(popup.GetComponent<HelpPopup>()!.ContinueButton!);
        Harness.Step(3);
    }

    public bool ContinueShown => Overlay(itemGrid.HelpPopupInstance)?.GetComponent<HelpPopup>()?.ContinueButton is { ActiveInHierarchy: true };

    public string HelpText => Overlay(itemGrid.HelpPopupInstance)?.GetComponent<HelpPopup>()?.HelpText?.Text ?? "";

    public static bool Lifted(Item piece) => piece.Object.Layer == RenderLayers.Lifted && piece.Renderer!.SortingLayer == SortingLayers.UILayer;

    public void Dispose() => Harness.Dispose();
}
