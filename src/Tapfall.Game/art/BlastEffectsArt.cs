/*
 * Builds the visual effects for special firings in code and puts them in a resource store under
 * fixed paths. Register is the entry point: it hands the store factories for beam sprites,
 * particle effects and two stripe templates, with paths for the effects and templates coming from
 * Configuration. Particle effects are pure data, lists of bursts with ranges for speed, life, size
 * and colour. A stripe is instead a scene object whose StripeFlash component animates it with
 * tweens once it starts.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The looks of special firings: the bomb blast, the line flash, obstacle bursts, the marker star of
/// a colour hunter, and the stripes of the line breakers (templates that grow and fade by themselves).
/// </summary>
public static class BlastEffectsArt
{
    public const string Beam = "Sprites/Particles/Beam";
    public const string WideBeam = "Sprites/Particles/Wide Beam";
    public const string Crumb = "Sprites/Particles/Crumb";

    /// <summary>
    /// The Beam path doubles as the "already done" mark, so a repeated call on the same store
    /// returns early. The mark belongs to the store, not to a static flag, so the new store of
    /// another world gets its own registrations.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        if (resources.Has<Sprite>(Beam)) return;

        Sprite.Register(resources, Beam, () => BeamRecipe(40, 12));
        Sprite.Register(resources, WideBeam, () => BeamRecipe(150, 52));
        // Filled plain white because both crumb effects share this sprite and take their colours
        // from their bursts.
        Sprite.Register(resources, Crumb, () => new SpriteRecipe(24, 24, 32)
            .Fill(Shape.Regular(12, 12, 10, 5, 12), Color.White));

        ParticleEffect.Register(resources, Configuration.BreakerExplosion1(), BombBlast);
        ParticleEffect.Register(resources, Configuration.ColRowBreaker1(), LineFlash);
        ParticleEffect.Register(resources, Configuration.BreakableExplosion(), () => Crumbs(Color.FromHex("#fbe3ee"), Color.FromHex("#f49ac1")));
        ParticleEffect.Register(resources, Configuration.MineExplosion(), () => Crumbs(Color.FromHex("#8a5a3c"), Color.FromHex("#d9a066")));
        ParticleEffect.Register(resources, Configuration.StarGoldFX(), MarkerStar);

        resources.RegisterTemplate(Configuration.ColumnBreakerAnimation1(), () => StripeObject("Stripe", Beam), pooled: true);
        resources.RegisterTemplate(Configuration.BigColumnBreakerAnimation1(), () => StripeObject("Big Stripe", WideBeam), pooled: true);
    }

    // A vertical beam long enough for the tallest board: a soft glow round a bright core.
    private static SpriteRecipe BeamRecipe(int width, int core)
    {
        // At 64 pixels per unit, 1024 pixels make a beam 16 units long.
        const int height = 1024;
        // The glow is twice the core's width and both are centred on mid. For BeamRecipe(40, 12),
        // mid is 20, the glow rectangle spans x 8 to 32 and the core 14 to 26. A core wider than
        // half the sprite would push the glow rectangle past its edges.
        var mid = width / 2f;
        return new SpriteRecipe(width, height, 64)
            .Soft(Shape.Rect(mid - core, 8, core * 2, height - 16, core), core * 0.8f, Color.FromHex("#ffe680").WithAlpha(0.7f))
            .Fill(Shape.Rect(mid - core * 0.5f, 16, core, height - 32, core * 0.5f),
                Paint.Linear(new Vector2(mid - core * 0.5f, 0), new Vector2(mid + core * 0.5f, 0), Color.FromHex("#fff6d0"), Color.White));
    }

    private static SceneObject StripeObject(string name, string sprite)
    {
        var obj = new SceneObject(name);
        var r = obj.AddComponent<SpriteRenderer>();
        r.SpritePath = sprite;
        r.SortingLayer = SortingLayers.Effect;
        r.SortingOrder = 120;
        // The flash fades and scales this whole object, so the renderer it acts on is put on the
        // same object.
        obj.AddComponent<StripeFlash>();
        return obj;
    }

    private static ParticleEffect BombBlast() => new()
    {
        Bursts = new[]
        {
            new ParticleBurst
            {
                // One motionless ring: equal minimum and maximum life, with no jitter or spin,
                // makes it grow the same way each time, from 0.6 to 3.4 in 0.4 seconds. The shards
                // last longest, up to 0.9 seconds.
                Sprite = EffectArt.Ring, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, LifeMin = 0.4f, LifeMax = 0.4f,
                SizeStart = 0.6f, SizeEnd = 3.4f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.FromHex("#fff2b0"), ColorEnd = Color.FromHex("#ff8a30").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Spark, Count = 22, SpeedMin = 3f, SpeedMax = 8f, Gravity = 3f, Drag = 1.2f,
                LifeMin = 0.35f, LifeMax = 0.7f, SizeStart = 0.45f, SizeEnd = 0.08f,
                ColorStart = Color.FromHex("#ffe27a"), ColorEnd = Color.FromHex("#ff5a1f").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Shard, Count = 12, SpeedMin = 2f, SpeedMax = 6f, Gravity = 8f, Drag = 0.6f,
                LifeMin = 0.5f, LifeMax = 0.9f, SizeStart = 0.3f, SizeEnd = 0.1f,
                ColorStart = Color.FromHex("#5a4a6a"), ColorEnd = Color.FromHex("#2a2030").WithAlpha(0f),
            },
        },
    };

    private static ParticleEffect LineFlash() => new()
    {
        Bursts = new[]
        {
            new ParticleBurst
            {
                // A single still spark swells for 0.3 seconds as the flash itself, while the stars
                // scatter for up to 0.7.
                Sprite = EffectArt.Spark, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, LifeMin = 0.3f, LifeMax = 0.3f,
                SizeStart = 1.4f, SizeEnd = 2.6f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.White, ColorEnd = Color.FromHex("#9fe8ff").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Star, Count = 10, SpeedMin = 2f, SpeedMax = 5f, Gravity = 1f, Drag = 1.5f,
                LifeMin = 0.4f, LifeMax = 0.7f, SizeStart = 0.35f, SizeEnd = 0.08f,
                ColorStart = Color.FromHex("#e6fbff"), ColorEnd = Color.FromHex("#4cc3ff").WithAlpha(0f),
            },
        },
    };

    /// <summary>
    /// Crumbs shift from light to a transparent dark; the sparks fade out towards light, tying them
    /// to the same palette. Sparks are gone by 0.45 seconds, leaving the heavier crumbs to fall.
    /// </summary>
    private static ParticleEffect Crumbs(Color light, Color dark) => new()
    {
        Bursts = new[]
        {
            new ParticleBurst
            {
                Sprite = Crumb, Count = 14, SpeedMin = 2f, SpeedMax = 5.5f, Gravity = 9f, Drag = 0.7f,
                LifeMin = 0.5f, LifeMax = 0.9f, SizeStart = 0.32f, SizeEnd = 0.12f,
                ColorStart = light, ColorEnd = dark.WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Spark, Count = 6, SpeedMin = 1f, SpeedMax = 3f, Gravity = 1f, Drag = 2f,
                LifeMin = 0.25f, LifeMax = 0.45f, SizeStart = 0.3f, SizeEnd = 0.05f,
                ColorStart = Color.White.WithAlpha(0.9f), ColorEnd = light.WithAlpha(0f),
            },
        },
    };

    // The hunter's marker. Particles stay where they are born, so a flying emitter leaves a trail:
    // a star every few hundredths of a second for as long as a flight lasts.
    private static ParticleEffect MarkerStar()
    {
        var bursts = new List<ParticleBurst>();
        for (var k = 0; k < 16; k++)
        {
            // Births are 0.04 seconds apart, so k = 15 is born at 0.6 seconds and gone by 0.9. The
            // trail's length is fixed here, not read from the flight.
            bursts.Add(new ParticleBurst
            {
                Sprite = EffectArt.Star, Count = 1, Delay = k * 0.04f, SpeedMin = 0, SpeedMax = 0.2f, Gravity = 0, Drag = 0,
                LifeMin = 0.22f, LifeMax = 0.3f, SizeStart = 0.5f, SizeEnd = 0.15f, SizeJitter = 0.1f, SpinMin = 180, SpinMax = 360,
                ColorStart = Color.FromHex("#fff3a0"), ColorEnd = Color.FromHex("#ffc830").WithAlpha(0f),
            });
            // True for k = 0, 3, 6, 9, 12 and 15, adding twelve sparks in six pairs.
            if (k % 3 == 0)
                bursts.Add(new ParticleBurst
                {
                    Sprite = EffectArt.Spark, Count = 2, Delay = k * 0.04f, SpeedMin = 0.3f, SpeedMax = 1.2f, Gravity = 0, Drag = 1f,
                    LifeMin = 0.2f, LifeMax = 0.4f, SizeStart = 0.2f, SizeEnd = 0.04f,
                    ColorStart = Color.White, ColorEnd = Color.FromHex("#ffd040").WithAlpha(0f),
                });
        }
        return new ParticleEffect { Bursts = bursts, SortingOrder = 130 };
    }
}

/// <summary>A breaker's stripe: shoots out along its length, then fades; whoever made it deletes it.</summary>
public sealed class StripeFlash : Component
{
    protected override void OnStart()
    {
        // The scale set by the spawner is read before Y is squashed, since it is the tween's
        // target; a spawner must therefore set it before the start runs. X and Z keep their
        // values, so only the length grows.
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X, 0.05f, scale.Z);
        Tweens.Scale(Object, scale, 0.18f).Eased(Ease.OutCubic);
        // Growth ends at 0.18 seconds and the fade waits until 0.3, so the stripe holds at full
        // length for 0.12. It is transparent at 0.85 but still exists, so deleting it sooner cuts
        // the fade short.
        Tweens.Fade(Object, 0f, 0.55f).Delay(0.3f).Eased(Ease.InQuad);
    }
}
