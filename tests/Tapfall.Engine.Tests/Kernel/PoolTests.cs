/*
 * Checks that destroyed copies of a pooled template are reused and cannot be told from new ones.
 * Host registers a small template under Path, and Spend makes a copy and changes nearly everything
 * about it. Tests then destroy the copy, step a frame so that it can return to the pool, and
 * instantiate again, expecting the same object with its template state restored. Others check
 * handles and tweens left from the earlier life, the cases where no reuse may happen, filling the
 * pool ahead, and memory use. Resources and Tweens act on the host built last, so Host comes first
 * in a test.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Kernel;

public class PoolTests
{
    /// <summary>
    /// Holds one field of each kind that a reset has to handle: a plain value, a private one, a
    /// reference to a component on the copy's own child, a list, and counters of lifecycle calls.
    /// The counters are ordinary fields and are reset as well, so after reuse they count the new
    /// life only.
    /// </summary>
    private sealed class Piece : Component
    {
        public int Value;
        private int hidden;
        /// <summary>
        /// Must point at the sprite of the same copy's child, not at the template's, both when
        /// copied and when brought back.
        /// </summary>
        public SpriteRenderer? Overlay;
        public List<Vector3> Path = new();
        public int Created, Enables, Started, Destroyed;
        public int Hits;

        public int Hidden { get => hidden; set => hidden = value; }
        protected internal override void OnCreate() => Created++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnStart() => Started++;
        protected internal override void OnDestroy() => Destroyed++;
        /// <summary>
        /// Public so that a tween can call it by name through nameof as well as through a delegate.
        /// </summary>
        public void Hit() => Hits++;
    }

    private sealed class Extra : Component;

    private const string Path = "Prefabs/Piece";

    /// <summary>
    /// Builds a new host and registers the template there. Value is set to 7, unlike the type's
    /// default 0, and the child is made inactive, so a reset to bare defaults instead of to the
    /// template would show. Pass false to get the same template without reuse.
    /// </summary>
    private static HeadlessHost Host(bool pooled = true)
    {
        var host = new HeadlessHost();
        host.World.Resources.RegisterTemplate(Path, () =>
        {
            var o = new SceneObject("Piece");
            o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            var p = o.AddComponent<Piece>();
            p.Value = 7;
            var overlay = new SceneObject("Shape", o);
            p.Overlay = overlay.AddComponent<SpriteRenderer>();
            overlay.SetActive(false);
            return o;
        }, pooled);
        return host;
    }

    // A copy used the way the game uses one: changed, given children and components, tweened, then destroyed.
    private static SceneObject Spend(HeadlessHost host, SceneObject parent)
    {
        var obj = Resources.Instantiate(Path, parent)!;
        var piece = obj.GetComponent<Piece>()!;
        piece.Value = 99;
        piece.Hidden = 5;
        piece.Path.Add(Vector3.One);
        obj.Name = "Item";
        obj.Layer = 3;
        obj.Transform.LocalPosition = new Vector3(4, 5, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        obj.Children[0].SetActive(true);
        new SceneObject("gained", obj);
        obj.AddComponent<Extra>();
        host.Step();
        return obj;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_its_template_builds_it()
    {
        var host = Host();
        var parent = new SceneObject("board");
        var first = Spend(host, parent);
        var piece = first.GetComponent<Piece>()!;
        first.Destroy();
        // The step carries the destruction through; only after it is the copy expected back from
        // the pool.
        host.Step();
        Assert.Equal(1, piece.Destroyed);

        var again = Resources.Instantiate(Path, parent)!;
        // The variable piece still refers to the component from the first life, and as the object
        // is reused it is also the one read in the checks that follow.
        Assert.Same(first, again);
        Assert.Same(piece, again.GetComponent<Piece>());
        Assert.True(again.IsAlive && again.IsPlaced);
        Assert.Equal("Piece(Clone)", again.Name);
        Assert.Same(parent, again.Parent);
        Assert.Equal(0, again.Layer);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(7, piece.Value);
        Assert.Equal(0, piece.Hidden);
        Assert.Empty(piece.Path);
        Assert.Equal(0.5f, again.GetComponent<BoxCollider>()!.Size.X);
        // What it gained in its first life went with it; its own child is back, as built.
        Assert.Null(again.GetComponent<Extra>());
        // Exactly one child also proves that the object named gained did not come back.
        var shape = Assert.Single(again.Children);
        Assert.Equal("Shape", shape.Name);
        Assert.False(shape.ActiveSelf);
        Assert.True(shape.IsAlive);
        Assert.Same(shape.GetComponent<SpriteRenderer>(), piece.Overlay);
        // The lifecycle starts over: its counters were copied from the template, then created again.
        Assert.Equal(1, piece.Created);
        Assert.Equal(1, piece.Enables);
        host.Step();
        Assert.Equal(1, piece.Started);
        Assert.Same(again, SceneObject.Find("Piece(Clone)"));
    }

    [Fact]
    public void What_was_held_in_an_earlier_life_reads_as_gone()
    {
        var host = Host();
        var parent = new SceneObject("board");
        var first = Spend(host, parent);
        var piece = first.GetComponent<Piece>()!;
        // The conversion to Handle records which life of the piece is meant, not just the object,
        // so the two can be told apart once the same instance is reused.
        Handle<Piece> held = piece;
        Handle<SceneObject> heldObject = first;
        Tweens.Move(first, new Vector3(9, 9, 0), 1f);
        // These tweens run on the parent, which stays alive, so they go on after the piece dies
        // and would call into the reused instance if its life were not checked.
        Tweens.Scale(parent, Vector3.One, 0.1f).Completed(piece, nameof(Piece.Hit));
        Tweens.Scale(parent, Vector3.One, 0.1f).Started(piece, static c => ((Piece)c).Hit()).Completed(piece, static c => ((Piece)c).Hit());
        Assert.True(held.IsAlive);
        Assert.Same(piece, held.Target);
        first.Destroy();
        host.Step();
        Assert.False(held.IsAlive);
        Assert.Same(piece, held.Target); // dead, but still that life

        var again = Resources.Instantiate(Path, parent)!;
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        Assert.False(held.IsAlive);
        // Target gave the dead piece until the reuse, and now gives null, since the same instance
        // belongs to another life. For that reason a fresh handle to it is unequal to the old one.
        Assert.Null(held.Target);
        Assert.False(heldObject.IsAlive);
        Assert.NotEqual(held, new Handle<Piece>(piece));
        Handle<Piece> now = piece;
        Assert.True(now.IsAlive);

        // The old life's tween and callbacks, by name or kept as delegates, leave the new copy alone;
        // a call set in the new life reaches it.
        Assert.False(Tweens.IsRunning(again));
        Tweens.Scale(parent, Vector3.One, 0.2f).Completed(piece, static c => ((Piece)c).Hit());
        // Half a second outlasts both the old 0.1 second tweens and the new 0.2 second one, so a
        // count of exactly 1 means that only the callback set in the new life arrived. The
        // position staying at zero shows the same for the old move towards 9, 9.
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(1, piece.Hits);
    }

    [Fact]
    public void A_copy_comes_back_only_when_all_of_it_died_and_only_from_a_pooled_template()
    {
        // A child moved elsewhere lives on: that copy is not reused.
        var host = Host();
        var parent = new SceneObject("board");
        var first = Resources.Instantiate(Path, parent)!;
        var shape = first.Children[0];
        // Moved out of the copy before the Destroy, the child is no longer destroyed along with
        // it. Reusing the copy would then need a child that is in use elsewhere.
        shape.SetParent(parent);
        first.Destroy();
        host.Step();
        Assert.True(shape.IsAlive);
        Assert.NotSame(first, Resources.Instantiate(Path, parent));

        // A template that is not pooled makes new copies.
        host = Host(pooled: false);
        parent = new SceneObject("board");
        first = Resources.Instantiate(Path, parent)!;
        first.Destroy();
        host.Step();
        Assert.NotSame(first, Resources.Instantiate(Path, parent));

        // Registered anew, a template's old copies do not come back.
        host = Host();
        parent = new SceneObject("board");
        first = Resources.Instantiate(Path, parent)!;
        // The template is replaced while the first copy is still alive, so the copy dies under a
        // registration that no longer exists and must not be handed out for the new one.
        host.World.Resources.RegisterTemplate(Path, () => new SceneObject("Other"), pooled: true);
        first.Destroy();
        host.Step();
        Assert.Equal("Other(Clone)", Resources.Instantiate(Path, parent)!.Name);
    }

    /// <summary>
    /// Meant for one test only: whether a type is prepared is remembered per type in static state,
    /// so using Marker in another test could make the first IsPrepared check depend on the order of
    /// the tests.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Value = 3;
    }

    [Fact]
    public void A_copy_is_made_ready_to_come_back_when_it_is_first_made_not_when_it_comes_back()
    {
        // Making a copier on a copy's first return held that frame up (about 20 ms the first time).
        var host = new HeadlessHost();
        host.World.Resources.RegisterTemplate("Prefabs/Marked", () =>
        {
            var o = new SceneObject("Marked");
            o.AddComponent<Marker>();
            return o;
        }, pooled: true);
        Assert.False(FieldCopier.IsPrepared(typeof(Marker)));
        var first = Resources.Instantiate("Prefabs/Marked")!;
        // True straight after the first Instantiate, before anything has been destroyed, so the
        // cost is paid when the copy is made.
        Assert.True(FieldCopier.IsPrepared(typeof(Marker)));

        first.GetComponent<Marker>()!.Value = 8;
        first.Destroy();
        host.Step();
        var again = Resources.Instantiate("Prefabs/Marked")!;
        Assert.Same(first, again);
        Assert.Equal(3, again.GetComponent<Marker>()!.Value);
    }

    [Fact]
    public void Copies_made_ahead_wait_unwoken_and_come_back_as_new_ones()
    {
        var host = Host();
        var resources = host.World.Resources;
        resources.FillPool(Path, 3);
        // The number is a level to reach, not an amount to add: asking for 2 when 3 are idle
        // leaves 3, not 5. Asking for more than MaxIdle stops at MaxIdle.
        resources.FillPool(Path, 2); // already there
        Assert.Equal(3, resources.Pool.IdleCount(Path));
        // Waiting copies must stay out of searches by name, even those that include inactive
        // objects.
        Assert.Null(SceneObject.FindIncludingInactive("Piece"));
        resources.FillPool(Path, TemplatePool.MaxIdle + 10);
        Assert.Equal(TemplatePool.MaxIdle, resources.Pool.IdleCount(Path));

        var parent = new SceneObject("board");
        var copy = Resources.Instantiate(Path, parent)!;
        var piece = copy.GetComponent<Piece>()!;
        Assert.Equal(TemplatePool.MaxIdle - 1, resources.Pool.IdleCount(Path));
        Assert.True(copy.IsAlive && copy.IsPlaced);
        Assert.Equal("Piece(Clone)", copy.Name);
        Assert.Equal(7, piece.Value);
        // One OnCreate, one OnEnable and no OnDestroy: making the copy ahead and keeping it idle
        // left no trace in the counters, and OnStart comes with the next step, as for a new copy.
        Assert.Equal((1, 1, 0), (piece.Created, piece.Enables, piece.Destroyed));
        Assert.False(Assert.Single(copy.Children).ActiveSelf);
        host.Step();
        Assert.Equal(1, piece.Started);

        // Only a pooled template is made ahead.
        host = Host(pooled: false);
        host.World.Resources.FillPool(Path, 3);
        Assert.Equal(0, host.World.Resources.Pool.IdleCount(Path));
    }

    [Fact]
    public void Copies_that_die_and_come_back_allocate_nothing_once_warm()
    {
        var host = Host();
        var parent = new SceneObject("board");
        var live = new SceneObject[30];
        // The first two rounds fill the pool and let buffers grow; only the third is measured. The
        // array is allocated before the loop so that it does not count.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < live.Length; i++) live[i] = Resources.Instantiate(Path, parent)!;
            host.Step();
            foreach (var o in live) o.Destroy();
            host.Step();
            // The counter covers this thread only, and the difference is worked out before Assert
            // runs, so whatever the assertion allocates is left out. The measured stretch includes
            // both steps, so creating, starting and destroying must all be free of allocation.
            if (round == 2) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
