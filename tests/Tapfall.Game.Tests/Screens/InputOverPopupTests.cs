/*
 * Checks which object gets a tap when interface and board lie on top of each other. The first test
 * presses and lifts a finger over a cube covered by the pause popup; the next opens popup
 * templates over the map and asks InterfaceInput who would take a click at each map button. The
 * last one asks the same for the pictures and texts inside the map's buttons. The helpers at the
 * end walk the object tree to gather buttons and their visible parts.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Screens;

/// <summary>What lies under an open popup never gets its taps, and every drawn part of a button takes the button's tap.</summary>
public class InputOverPopupTests
{
    private const string Board = """
        1 1 2 3
        3 4 5 6
        2 3 4 5
        """;

    /// <summary>
    /// Looked up on each use, so it belongs to the world the running test has just made.
    /// </summary>
    private static InterfaceInput Interface => World.Current.Service<InterfaceInput>();

    [Theory]
    // booster armed on the bar, popup closed while the finger is still down
    [InlineData(BOOSTER_TYPE.NONE, false)]
    [InlineData(BOOSTER_TYPE.SINGLE_BREAKER, false)]
    [InlineData(BOOSTER_TYPE.NONE, true)]
    public void A_tap_over_the_pause_popup_reaches_no_piece_under_it(BOOSTER_TYPE armed, bool closedWhileHeld)
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        // A stock of three, so that a breaker spent through the popup would show in the count.
        CoreData.instance!.singleBreaker = 3;
        if (armed != BOOSTER_TYPE.NONE) Booster.instance!.ActiveBooster((int)armed);
        SceneObject.Find("SettingsButton")!.GetComponent<UISettings>()!.SettingsClick();
        f.Harness.RunSeconds(0.5f);
        var pause = SceneObject.Find(UISettingsPopup.InstanceName)!;
        var pair = f.Piece(0, 0);
        var at = f.ScreenOf(0, 0);
        Assert.NotNull(Interface.HitTest(at)); // the popup's dim layer lies over the cell

        // Press and release are queued apart, with a frame between them, so the popup can close
        // while the finger is down.
        f.Harness.Host.Input.Enqueue(s => s.SetPointer(at, true));
        f.Harness.Step();
        if (closedWhileHeld)
        {
            pause.GetComponent<Popup>()!.Close();
            f.Harness.RunSeconds(0.5f);
            Assert.False(pause.IsAlive);
            // Now nothing covers the cell when the finger lifts. The press began on the popup, so
            // the release must still not count as a tap on the board.
            Assert.Null(Interface.HitTest(at));
        }
        f.Harness.Host.Input.Enqueue(s => s.SetPointer(at, false));
        f.Harness.RunSeconds(1f);

        Assert.True(pair.IsAlive);
        Assert.Equal(20, f.Grid.moveLeft);
        Assert.Equal(3, CoreData.instance.singleBreaker);
        // The next tap, with the popup gone, is the board's.
        if (!closedWhileHeld) pause.GetComponent<Popup>()!.Close();
        f.Harness.RunSeconds(0.5f);
        f.TapCell(0, 0);
        Assert.True(f.Settle());
        Assert.False(pair.IsAlive);
    }

    public static TheoryData<string> PopupsWithControls()
    {
        // A short-lived world, needed just to read the templates. It is gone before the cases run,
        // so they carry paths and not objects.
        using var w = new MapWorld();
        var data = new TheoryData<string>();
        // Keeps templates with a Popup on their root and a Button somewhere in them, so a new
        // popup of that kind joins the test by itself. Sorting keeps the order of cases stable.
        foreach (var path in w.World.Resources.TemplatePaths.Order(StringComparer.Ordinal))
            if (w.World.Resources.LoadTemplate(path) is { } t && t.GetComponent<Popup>() != null && t.GetComponentInChildren<Button>() != null)
                data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(PopupsWithControls))]
    public void No_map_button_takes_a_tap_through_an_open_popup(string path)
    {
        using var w = new MapWorld(openedLevel: 6);
        w.Load(MapBuilder.Name, frames: 30);
        // Gathered before the popup is made. The check for PLAY guards against an empty list, with
        // which the loop below would pass without testing anything.
        var under = MapButtons();
        Assert.Contains(under, b => b.Object.Name == "PLAY");
        var popup = Resources.Instantiate(path, SceneObject.Find("Canvas"))!;
        w.Harness.RunSeconds(0.6f);

        foreach (var button in under)
        {
            var target = Interface.ClickTargetAt(button.ScreenCenter);
            // No target is fine, since the popup may just block the tap; a target must lie inside
            // the popup.
            Assert.True(target == null || Within(target, popup), $"{path}: {Path(button.Object)} takes a tap through the popup");
        }
    }

    [Fact]
    public void Every_drawn_part_of_a_map_button_takes_the_buttons_tap()
    {
        using var w = new MapWorld(openedLevel: 6);
        w.Load(MapBuilder.Name, frames: 30);
        var view = w.World.Service<DrawSystem>().View;
        // Collects the failures instead of stopping at the first, so one run names each dead part.
        var dead = new List<string>();
        foreach (var button in MapButtons())
            foreach (var part in Parts(button.Object))
            {
                var at = part.ScreenCenter;
                // Parts centred outside the view cannot be tapped, so they are left out.
                if (!view.Contains(at) || part.Object.Name == "TargetPointer") continue; // the arrow only points
                if (Interface.ClickTargetAt(at) != button.Object) dead.Add(Path(part.Object));
            }
        Assert.Empty(dead);
    }

    // The buttons of the map itself: not the popups' root, not the menu above it.
    private static List<Widget> MapButtons()
    {
        var found = new List<Widget>();
        foreach (var root in World.Current.Objects.Roots)
            if (root.Name is not ("Canvas" or "SettingsCanvas") && root.GetComponent<Canvas>() != null) Collect(root, found);
        return found;

        static void Collect(SceneObject o, List<Widget> into)
        {
            // An inactive object ends the walk for its whole branch, since nothing under it is
            // shown either.
            if (!o.IsAlive || !o.ActiveSelf) return;
            // The walk goes on below a button, so a button inside another is listed as well.
            if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } && o.GetComponent<Widget>() is { } w) into.Add(w);
            foreach (var c in o.Children) Collect(c, into);
        }
    }

    // What a player sees of a button: its pictures and texts, down to the next button inside it.
    private static IEnumerable<Widget> Parts(SceneObject button)
    {
        foreach (var child in button.Children)
        {
            // A nested button is skipped with all its children: they answer to that button, not to
            // this one.
            if (!child.IsAlive || !child.ActiveSelf || child.GetComponent<Button>() != null) continue;
            // Clear images and empty labels are not yielded, but the walk still goes down into
            // them, as their children may be visible.
            if (child.GetComponent<Widget>() is ImageWidget { Color.A: > 0 } or Label { Text.Length: > 0 })
                yield return child.GetComponent<Widget>()!;
            foreach (var inner in Parts(child)) yield return inner;
        }
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        // Starts at the object itself, so the root counts as being within itself.
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Builds the name from the root down, as in Root/Panel/PLAY, to tell apart objects of the same
    /// name in a failure message.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
