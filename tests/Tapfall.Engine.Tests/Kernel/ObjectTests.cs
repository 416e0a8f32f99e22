/*
 * Checks the object tree and what feeds it: lookup by name, destruction, scene loads, copies,
 * templates and resources, parents, sibling order, activation, and the LongLived slot. A scene
 * object is made without naming a world, so each test creates a HeadlessHost first, even when it
 * has no further use for it. Destruction and scene changes take effect at the end of a frame, so
 * tests check once after the request and again after host.Step. Marker and Witness are the probe
 * components: one carries data to be copied, the other logs enables and disables.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Kernel;

public class ObjectTests
{
    /// <summary>
    /// Holds one field of each kind a copy has to treat differently: a plain value, a reference to
    /// an object and a list.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Value;
        public SceneObject? Partner;
        public List<int> Numbers = new();
    }

    [Fact]
    public void Destroy_is_deferred_safe_twice_and_reads_absent_afterwards()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var m = child.AddComponent<Marker>();
        parent.Destroy();
        // Asking again while the first request is waiting must do no harm.
        parent.Destroy();
        // Until the frame ends the object can still be found and its parts are alive.
        Assert.Same(parent, SceneObject.Find("parent"));
        Assert.True(SceneObject.Alive(m));
        host.Step();
        Assert.False(SceneObject.Alive(parent));
        // The child and its component go with the parent, though only the parent was asked to be
        // destroyed.
        Assert.False(SceneObject.Alive(child));
        Assert.False(SceneObject.Alive(m));
        Assert.Null(SceneObject.Find("parent"));
        Assert.Null(SceneObject.FindComponent<Marker>());
        // The reference outlives the object, so calling Destroy on a dead object has to be
        // allowed; the step after it shows that nothing was queued that fails later.
        parent.Destroy(); // after the fact: nothing happens
        host.Step();
    }

    [Fact]
    public void Find_by_name_sees_active_objects_and_paths()
    {
        _ = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas);
        _ = new SceneObject("Label", panel);
        // A bare name is found at any depth, while a name with slashes is followed from parent to
        // child.
        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.NotNull(SceneObject.Find("Canvas/Panel/Label"));
        // The label's own switch is untouched; it drops out of Find because its parent is
        // inactive.
        panel.SetActive(false);
        Assert.Null(SceneObject.Find("Label"));
        Assert.NotNull(SceneObject.FindIncludingInactive("Label"));
    }

    [Fact]
    public void Find_by_name_follows_renames_copies_and_destroys()
    {
        var host = new HeadlessHost();
        var popup = new SceneObject("Popup");
        var close = new SceneObject("Close", popup);
        // Shares its name with the popup's child, so the lookup has to hold several objects under
        // one name and lose them one at a time.
        var twin = new SceneObject("Close");
        // A rename must take the old name out of the lookup as well as put the new one in, and
        // paths through the object must follow it.
        popup.Name = "WinPopup";
        Assert.Null(SceneObject.Find("Popup"));
        Assert.Same(popup, SceneObject.Find("WinPopup"));
        Assert.Same(close, SceneObject.Find("WinPopup/Close"));

        // The copy brings its own "Close", which makes three. Destroying the popup takes one away
        // and leaves the twin's and the copy's.
        var copy = SceneObject.Instantiate(popup);
        Assert.Same(copy, SceneObject.Find("WinPopup(Clone)"));
        popup.Destroy();
        host.Step();
        // The copy is still there, but "(Clone)" is part of its name, so the bare name finds
        // nothing.
        Assert.Null(SceneObject.Find("WinPopup"));
        Assert.NotNull(SceneObject.Find("Close")); // the copy's and the twin's are left
        twin.Destroy();
        copy.Destroy();
        host.Step();
        Assert.Null(SceneObject.Find("Close"));
        // Setting the name updates the lookup, and must not bring a dead object back into it.
        copy.Name = "Close"; // a destroyed object renamed is still gone
        Assert.Null(SceneObject.Find("Close"));
        _ = new SceneObject("Close");
        Assert.NotNull(SceneObject.Find("Close"));
    }

    [Fact]
    public void A_scene_load_destroys_what_is_not_kept_and_keeps_children_of_kept_objects()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", () => _ = new SceneObject("fromA"));
        host.World.Scenes.Register("B", () => _ = new SceneObject("fromB"));
        host.LoadScene("A");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild", kept);
        // Only the parent is marked; its child is kept because it hangs below it.
        kept.KeepAlive();
        // True means that the scene is known and the load is accepted. The change itself waits for
        // the end of the frame, so the old scene's object can still be found here.
        Assert.True(host.World.Scenes.Load("B"));
        Assert.NotNull(SceneObject.Find("fromA")); // until the end of the frame
        host.Step();
        Assert.Equal("B", host.World.Scenes.Current);
        Assert.Null(SceneObject.Find("fromA"));
        Assert.NotNull(SceneObject.Find("fromB"));
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        // An unknown scene is reported by the return value, not by an exception.
        Assert.False(host.World.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void Copies_are_named_clone_and_point_into_their_own_tree()
    {
        _ = new HeadlessHost();
        var original = new SceneObject("Piece");
        var inner = new SceneObject("Inner", original);
        var m = original.AddComponent<Marker>();
        m.Value = 7;
        // Points inside the tree being copied, so the copy's field has to lead to the copy's own
        // "Inner" and not back to this one.
        m.Partner = inner;
        m.Numbers.Add(1);
        var copy = SceneObject.Instantiate(original);
        var cm = copy.GetComponent<Marker>()!;
        Assert.Equal("Piece(Clone)", copy.Name);
        Assert.Equal(7, cm.Value);
        Assert.Same(copy.Transform.Find("Inner")!.Object, cm.Partner);
        // Changing the copy's list shows that the two markers do not share one.
        cm.Numbers.Add(2);
        Assert.Equal([1], m.Numbers);
    }

    [Fact]
    public void Templates_build_unplaced_and_instantiate_fresh_copies()
    {
        var host = new HeadlessHost();
        var builds = 0;
        host.World.Resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            builds++;
            var o = new SceneObject("Thing");
            o.AddComponent<Marker>().Value = 3;
            return o;
        });
        var template = Resources.LoadTemplate("Prefabs/Thing")!;
        // A template is built outside the scene, so Find does not see it although its components
        // can be read.
        Assert.False(template.IsPlaced);
        Assert.Equal(3, template.GetComponent<Marker>()!.Value);
        Assert.Null(SceneObject.Find("Thing"));
        var parent = new SceneObject("Canvas");
        var a = Resources.Instantiate("Prefabs/Thing", parent)!;
        var b = SceneObject.Instantiate(template, parent);
        Assert.Equal("Thing(Clone)", a.Name);
        Assert.Equal("Thing(Clone)", b.Name);
        Assert.Same(parent, a.Parent);
        Assert.True(a.IsPlaced && b.IsPlaced);
        // One load and two instantiations ran the builder three times in all, even though b was
        // made from a template already in hand. Builders must therefore be fit to run repeatedly.
        Assert.Equal(3, builds);
        // A missing path gives null, and the path is noted in Requested so that it can be
        // reported.
        Assert.Null(Resources.Instantiate("Prefabs/Missing"));
        Assert.Null(Resources.LoadText("Levels/999999"));
        Assert.Contains("Prefabs/Missing", host.World.Resources.Requested);
    }

    [Fact]
    public void Registrations_put_off_run_in_order_at_the_first_lookup_that_finds_nothing()
    {
        var resources = new HeadlessHost().World.Resources;
        var ran = new List<string>();
        SceneObject Built(string path) => resources.Instantiate(path)!;
        resources.RegisterTemplate("Prefabs/Direct", () => new SceneObject("direct"));
        // RegisterLater only queues this action. It runs inside the first lookup that finds
        // nothing, so its lookups and registrations happen in the middle of another call.
        resources.RegisterLater(() =>
        {
            ran.Add("first");
            // A group looking up what a later group registers finds it missing, as if run at once.
            Assert.False(resources.HasTemplate("Prefabs/Second"));
            resources.RegisterTemplate("Prefabs/Direct", () => new SceneObject("first's direct"));
            resources.RegisterTemplate("Prefabs/Shared", () => new SceneObject("first's shared"));
            resources.Register("Texts/One", () => "one");
        });
        resources.RegisterLater(() =>
        {
            ran.Add("second");
            resources.RegisterTemplate("Prefabs/Second", () => new SceneObject("second"));
            resources.RegisterTemplate("Prefabs/Shared", () => new SceneObject("second's shared"));
        });

        // Found directly: nothing waiting runs, and what is found stays the answer afterwards.
        Assert.Equal("direct(Clone)", Built("Prefabs/Direct").Name);
        Assert.Empty(ran);

        // Nothing is registered under this path yet, so the miss runs both groups in the order
        // they were queued and then looks again. The second runs too, although the first already
        // supplied the text.
        Assert.Equal("one", resources.Load<string>("Texts/One"));
        Assert.Equal(["first", "second"], ran);
        // The first group has registered this path as well, without displacing the builder that
        // was there before.
        Assert.Equal("direct(Clone)", Built("Prefabs/Direct").Name);
        // Both groups register this path, and the later one wins.
        Assert.Equal("second's shared(Clone)", Built("Prefabs/Shared").Name);
        // The queue is empty by now, so another miss runs nothing a second time.
        Assert.Null(resources.Instantiate("Prefabs/Missing"));
        Assert.Equal(["first", "second"], ran);

        // Each kind of lookup runs what waits.
        foreach (var lookup in new Func<ResourceStore, bool>[]
                 {
                     r => r.HasTemplate("Prefabs/Late"), r => r.TemplatePaths.Contains("Prefabs/Late"),
                     r => r.LoadTemplate("Prefabs/Late") != null, r => r.Instantiate("Prefabs/Late") != null,
                     r => r.Has<string>("Texts/Late"), r => r.PathsOf<string>().Contains("Texts/Late"),
                     r => r.Load<string>("Texts/Late") != null,
                 })
        {
            // Each lookup gets a fresh store, because the waiting group runs only once; in a
            // shared store the first lookup would do the work for the rest.
            var store = new HeadlessHost().World.Resources;
            store.RegisterLater(() =>
            {
                store.RegisterTemplate("Prefabs/Late", () => new SceneObject("late"));
                store.Register("Texts/Late", () => "late");
            });
            // True only if the lookup ran the group and then answered from what it had registered,
            // within the same call.
            Assert.True(lookup(store));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool keepWorld)
    {
        _ = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The parent has both an offset and a scale, so leaving either out of the conversion gives
        // a wrong result.
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);
        b.SetParent(a, keepWorld);
        if (keepWorld)
        {
            Assert.Equal(new Vector3(1, 1, 0), b.Transform.Position);
            // World to local undoes the offset, then the scale: (1 - 10) / 2 = -4.5 and 1 / 2 =
            // 0.5.
            Assert.Equal(new Vector3(-4.5f, 0.5f, 0), b.Transform.LocalPosition);
        }
        else
        {
            Assert.Equal(new Vector3(1, 1, 0), b.Transform.LocalPosition);
            // Local to world scales, then adds the offset: 1 x 2 + 10 = 12 and 1 x 2 = 2.
            Assert.Equal(new Vector3(12, 2, 0), b.Transform.Position);
        }
    }

    [Fact]
    public void Sibling_order_can_be_set()
    {
        _ = new HeadlessHost();
        var p = new SceneObject("p");
        var x = new SceneObject("x", p);
        var y = new SceneObject("y", p);
        var z = new SceneObject("z", p);
        // From x y z, this gives z x y, the next line z y x, and index 0 for y then gives y z x.
        z.Transform.SetAsFirstSibling();
        x.Transform.SetAsLastSibling();
        y.Transform.SiblingIndex = 0;
        Assert.Equal(["y", "z", "x"], p.Children.Select(c => c.Name));
    }

    private sealed class Witness : Component
    {
        // The log of the running test: enables come inside AddComponent, before a field could be set.
        [ThreadStatic] public static List<(char, string)>? Log;
        public Action? OnEnabled;
        /// <summary>
        /// The log entry comes before the hook, so whatever the hook causes is listed after the
        /// enable that set it off.
        /// </summary>
        protected internal override void OnEnable() { Log?.Add(('+', Object.Name)); OnEnabled?.Invoke(); }
        /// <summary>
        /// Log is null on a thread where no test has set a list, and then nothing is recorded.
        /// </summary>
        protected internal override void OnDisable() => Log?.Add(('-', Object.Name));
    }

    private static Witness Watched(string name, SceneObject? parent) => new SceneObject(name, parent).AddComponent<Witness>();

    private static string Show(List<(char Sign, string Name)> log) => string.Join(" ", log.Select(e => $"{e.Sign}{e.Name}"));

    [Fact]
    public void Activation_walks_the_children_as_they_stood_when_it_began()
    {
        _ = new HeadlessHost();
        var log = Witness.Log = new List<(char, string)>();
        var root = new SceneObject("root");
        // Switched off before the children are added, so their components are not enabled yet and
        // the log is still empty when the walk starts.
        root.SetActive(false);
        var a = Watched("a", root);
        Watched("b", root);
        var c = Watched("c", root);
        // The first child's enable switches off a later sibling and adds a new one.
        a.OnEnabled = () =>
        {
            c.Object.SetActive(false);
            Watched("d", root);
        };

        // The root already counts as active while a's hook runs, so d is enabled at once, before
        // b. The walk then passes over c, which is now off, and does not visit d again.
        root.SetActive(true);
        Assert.Equal("+a +d +b", Show(log));

        log.Clear();
        a.OnEnabled = null;
        root.SetActive(false);
        // d is now an ordinary last child, and c has no disable to log because it was never
        // enabled.
        Assert.Equal("-a -b -d", Show(log));
    }

    [Fact]
    public void Switching_a_tree_on_and_off_and_destroying_it_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        // The room is reserved up front because a growing list would count as an allocation. The
        // test logs about 900 entries: 84 before measuring, 50 x 16 for the switching and 20 for
        // the destroys.
        Witness.Log = new List<(char, string)>(4096);
        var root = new SceneObject("root");
        for (var i = 0; i < 4; i++)
        {
            var child = Watched("child", root);
            Watched("grandchild", child.Object);
        }
        // One half is used for the warm-up and the other is measured. The halves are equal, so the
        // measured destroys need no more room than the warm-up has already made.
        var doomed = new SceneObject[40];
        for (var i = 0; i < doomed.Length; i++)
        {
            doomed[i] = new SceneObject("doomed");
            Watched("part", doomed[i]);
        }
        // Warm-up: the first half dies, so the destroy queue and the copies have grown to size.
        root.SetActive(false);
        root.SetActive(true);
        for (var i = 0; i < doomed.Length / 2; i++) doomed[i].Destroy();
        host.Step(2);

        // The counter covers this thread only, so tests running beside this one do not disturb it;
        // the measured work has to stay on this thread to be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        for (var i = doomed.Length / 2; i < doomed.Length; i++) doomed[i].Destroy();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured step really carried out the destroys, so that zero bytes does
        // not merely mean that nothing happened.
        Assert.False(SceneObject.Alive(doomed[^1]));
    }
}

/// <summary>
/// Checks the LongLived slot, which lets one instance of a component win and stay across scene
/// loads. The slot is static while worlds come and go, so what it holds must not carry over into
/// the next world.
/// </summary>
public class LongLivedTests
{
    private sealed class Keeper : Component
    {
        public static readonly LongLived<Keeper> Slot = new();
        public bool Won;
        /// <summary>
        /// The claim is made inside AddComponent, so Won can be read as soon as the component is
        /// returned, and the order of creation decides the winner.
        /// </summary>
        protected internal override void OnCreate() => Won = Slot.Claim(this);
    }

    [Fact]
    public void The_first_instance_wins_survives_loads_and_a_new_world_starts_empty()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("S", () => { });
        var first = new SceneObject("k1").AddComponent<Keeper>();
        var second = new SceneObject("k2").AddComponent<Keeper>();
        Assert.True(first.Won);
        Assert.False(second.Won);
        // Nothing here calls KeepAlive, so the first keeper survives the load only because it won
        // the slot; the second has no such hold and is gone.
        host.LoadScene("S");
        host.Step();
        Assert.Same(first, Keeper.Slot.Current);
        Assert.False(SceneObject.Alive(second));

        // The first keeper was never destroyed. The slot reads empty because the world is new, and
        // the next claim wins again.
        _ = new HeadlessHost();
        Assert.Null(Keeper.Slot.Current);
        Assert.True(new SceneObject("k3").AddComponent<Keeper>().Won);
    }
}
