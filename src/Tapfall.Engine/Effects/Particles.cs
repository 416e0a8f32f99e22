using System.Numerics;

namespace Tapfall.Engine;

/// <summary>One burst of an effect: many small sprites thrown out at once, falling and fading.</summary>
public sealed record ParticleBurst
{
    /// <summary>Sprite of each particle (a resource path).</summary>
    public required string Sprite { get; init; }
    public int Count { get; init; } = 12;
    public float Delay { get; init; }
    public float SpeedMin { get; init; } = 2f;
    public float SpeedMax { get; init; } = 5f;
    /// <summary>Directions in degrees, counter-clockwise from +x; 0..360 is every way.</summary>
    public float AngleMin { get; init; }
    public float AngleMax { get; init; } = 360f;
    /// <summary>World units per second squared, downwards.</summary>
    public float Gravity { get; init; } = 6f;
    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; init; } = 0.5f;
    public float LifeMin { get; init; } = 0.4f;
    public float LifeMax { get; init; } = 0.8f;
    public float SizeStart { get; init; } = 0.3f;
    public float SizeEnd { get; init; } = 0.1f;
    /// <summary>Random spread of the start size, as a share of it.</summary>
    public float SizeJitter { get; init; } = 0.3f;
    public float SpinMin { get; init; } = -360f;
    public float SpinMax { get; init; } = 360f;
    /// <summary>Start offset from the effect's position, up to this radius.</summary>
    public float Radius { get; init; }
    public Color ColorStart { get; init; } = Color.White;
    /// <summary>The colour at the end of a particle's life; alpha 0 fades it out.</summary>
    public Color ColorEnd { get; init; } = Color.White.WithAlpha(0f);
}

/// <summary>An effect definition, registered by effect path ("Effects/Bluebox Explosion").</summary>
public sealed record ParticleEffect
{
    public required IReadOnlyList<ParticleBurst> Bursts { get; init; }
    public string SortingLayer { get; init; } = SortingLayers.Effect;
    public int SortingOrder { get; init; } = 100;

    public int MaxParticles
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Bursts.Count; i++) n += Math.Max(0, Bursts[i].Count); // by index: no boxed enumerator each spawn
            return n;
        }
    }

    public static void Register(ResourceStore resources, string path, Func<ParticleEffect> effect) =>
        resources.Register<ParticleEffect>(path, effect);
}

/// <summary>Plays one effect at its object's position, then hands itself back to the pool.</summary>
public sealed class ParticleEmitter : Renderer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin, SizeStart, SizeEnd;
        public int Burst;
        public bool Alive;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private bool[] burstFired = Array.Empty<bool>();
    private Sprite?[] burstSprites = Array.Empty<Sprite?>();
    private float time;
    private Random random = new(1);

    public ParticleEffect? Effect { get; private set; }
    public string? EffectPath { get; private set; }
    public bool Playing { get; private set; }

    /// <summary>Called once when the last particle has died.</summary>
    public event Action<ParticleEmitter>? Finished;

    public int LiveParticles
    {
        get
        {
            var n = 0;
            foreach (var p in particles) if (p.Alive) n++;
            return n;
        }
    }

    public void Play(string path, ParticleEffect effect, Random rng)
    {
        Effect = effect;
        EffectPath = path;
        random = rng;
        SortingLayer = effect.SortingLayer;
        SortingOrder = effect.SortingOrder;
        MakeRoom(effect);
        Array.Clear(particles);
        Array.Clear(burstFired);
        for (var i = 0; i < effect.Bursts.Count; i++) burstSprites[i] = World.Resources.Load<Sprite>(effect.Bursts[i].Sprite);
        time = 0f;
        Playing = true;
        FireDueBursts();
    }

    // Room for the effect's particles and bursts; an emitter keeps it for the next play.
    internal void MakeRoom(ParticleEffect effect)
    {
        if (particles.Length < effect.MaxParticles) particles = new Particle[effect.MaxParticles];
        if (burstFired.Length < effect.Bursts.Count)
        {
            burstFired = new bool[effect.Bursts.Count];
            burstSprites = new Sprite?[effect.Bursts.Count];
        }
    }

    protected internal override void OnUpdate() => Advance(World.Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (!Playing || Effect == null) return;
        time += dt;
        FireDueBursts();
        var any = false;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            var b = Effect.Bursts[p.Burst];
            p.Velocity *= MathF.Max(0f, 1f - b.Drag * dt);
            p.Velocity.Y -= b.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            any = true;
        }
        if (!any && AllBurstsFired())
        {
            Playing = false;
            Finished?.Invoke(this);
        }
    }

    private bool AllBurstsFired()
    {
        for (var i = 0; i < Effect!.Bursts.Count; i++)
            if (!burstFired[i]) return false;
        return true;
    }

    private void FireDueBursts()
    {
        var effect = Effect!;
        var slot = 0;
        var origin = Position2D;
        for (var bi = 0; bi < effect.Bursts.Count; bi++)
        {
            var b = effect.Bursts[bi];
            var count = Math.Max(0, b.Count);
            if (!burstFired[bi] && time >= b.Delay)
            {
                burstFired[bi] = true;
                for (var k = 0; k < count; k++)
                {
                    ref var p = ref particles[slot + k];
                    var angle = Lerp(b.AngleMin, b.AngleMax, random.NextSingle()) * MathF.PI / 180f;
                    var speed = Lerp(b.SpeedMin, b.SpeedMax, random.NextSingle());
                    var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    var jitter = 1f + (random.NextSingle() * 2f - 1f) * b.SizeJitter;
                    p = new Particle
                    {
                        Position = origin + dir * (b.Radius * random.NextSingle()),
                        Velocity = dir * speed,
                        Life = Math.Max(0.01f, Lerp(b.LifeMin, b.LifeMax, random.NextSingle())),
                        Rotation = random.NextSingle() * 360f,
                        Spin = Lerp(b.SpinMin, b.SpinMax, random.NextSingle()),
                        SizeStart = b.SizeStart * jitter,
                        SizeEnd = b.SizeEnd * jitter,
                        Burst = bi,
                        Alive = true,
                    };
                }
            }
            slot += count;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override WorldRect? Bounds => null;

    public override void Emit(DrawContext context)
    {
        if (!Playing || Effect == null) return;
        var scale = MathF.Abs(Transform.LossyScale.X);
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            var b = Effect.Bursts[p.Burst];
            var t = p.Age / p.Life;
            var sprite = burstSprites[p.Burst];
            if (sprite == null) continue;
            var tint = Color.Lerp(b.ColorStart, b.ColorEnd, t);
            var c = NewCommand(DrawKind.Sprite);
            c.Sprite = sprite;
            c.SpritePath = sprite.Path;
            c.Center = p.Position;
            var size = Lerp(p.SizeStart, p.SizeEnd, t) * scale;
            c.Size = new Vector2(size, size * sprite.Size.Y / Math.Max(sprite.Size.X, 1e-6f));
            c.Rotation = p.Rotation;
            c.Color = new Color(tint.R * Color.R, tint.G * Color.G, tint.B * Color.B, tint.A * Color.A);
            context.Add(c);
        }
    }
}

/// <summary>
/// The pooled particle spawner: effects by path, each played by an emitter object that goes back to
/// the pool (inactive) when its last particle dies and is reused by the next spawn of that path.
/// Waiting emitters are roots kept across scene loads, so each level does not make its effects anew;
/// a playing one belongs to its scene and goes with it.
/// </summary>
public sealed class Particles
{
    private readonly World world;
    private readonly Dictionary<string, Stack<ParticleEmitter>> pool = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    // Its own random source, so effects never shift the game's seeded choices.
    private readonly Random random = new(20261227);

    public Particles(World world) => this.world = world;

    /// <summary>Emitters waiting in the pool for this path.</summary>
    public int Pooled(string path) => pool.TryGetValue(path, out var s) ? s.Count : 0;

    /// <summary>Plays the effect at a world position; null (logged once) when no effect has that path.</summary>
    public ParticleEmitter? Spawn(string path, Vector3 position, SceneObject? parent = null)
    {
        var effect = world.Resources.Load<ParticleEffect>(path);
        if (effect == null)
        {
            if (reportedMissing.Add(path)) Log.Warn($"no particle effect at \"{path}\"");
            return null;
        }
        var emitter = TakeFromPool(path);
        if (emitter == null) emitter = NewEmitter(path, parent);
        else
        {
            emitter.Object.keepAcrossLoads = false;
            if (emitter.Object.Parent != parent) emitter.Object.SetParent(parent, keepWorldPlacement: false);
            emitter.Object.SetActive(true);
        }
        emitter.Transform.Position = position;
        emitter.Play(path, effect, random);
        return emitter;
    }

    /// <summary>
    /// Makes emitters of an effect ahead, until <paramref name="count"/> wait in its pool: a level's
    /// start fills what its first cascade would otherwise make on the spot.
    /// </summary>
    public void Fill(string path, int count)
    {
        var effect = world.Resources.Load<ParticleEffect>(path);
        if (effect == null) return;
        for (var waiting = Pooled(path); waiting < count; waiting++)
        {
            var emitter = NewEmitter(path, null);
            emitter.MakeRoom(effect);
            emitter.Object.SetActive(false);
            emitter.Object.keepAcrossLoads = true;
            Stack(path).Push(emitter);
        }
    }

    private ParticleEmitter NewEmitter(string path, SceneObject? parent)
    {
        var obj = new SceneObject(path, parent);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Finished += Return;
        return emitter;
    }

    private Stack<ParticleEmitter> Stack(string path)
    {
        if (!pool.TryGetValue(path, out var stack)) pool[path] = stack = new Stack<ParticleEmitter>();
        return stack;
    }

    private ParticleEmitter? TakeFromPool(string path)
    {
        if (!pool.TryGetValue(path, out var stack)) return null;
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.IsAlive) return e; // a scene load may have destroyed pooled ones
        }
        return null;
    }

    private void Return(ParticleEmitter emitter)
    {
        if (!emitter.IsAlive || emitter.EffectPath == null) return;
        emitter.Object.SetActive(false);
        if (emitter.Object.Parent != null) emitter.Object.SetParent(null, keepWorldPlacement: false);
        emitter.Object.keepAcrossLoads = true;
        Stack(emitter.EffectPath).Push(emitter);
    }
}

/// <summary>Static access to the current world's particle spawner, for game code.</summary>
public static class Effects
{
    public static ParticleEmitter? Spawn(string path, Vector3 position, SceneObject? parent = null) =>
        World.Current.Service<Particles>().Spawn(path, position, parent);
}
