/*
 * Supplies the small white particle sprites and the effects that throw them: one blast per cube
 * colour and a golden star burst. Register files the sprites first, then builds the six blasts by
 * passing each cube's body colour to CubeBlast, so the blasts follow CubeArt's palette. Other
 * effect classes borrow the sprite paths, so this has to be registered in the same store as
 * theirs. Register has no check of its own against a second run; GameArt.Register makes that check
 * before calling it.
 */
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Particle sprites and the particle effects spawned by effect path.</summary>
public static class EffectArt
{
    /// <summary>
    /// The four sprites are drawn in white only, so a burst's ColorStart and ColorEnd decide the
    /// colour seen and one sprite serves every tint.
    /// </summary>
    public const string Spark = "Sprites/Particles/Spark";
    public const string Shard = "Sprites/Particles/Shard";
    public const string Star = "Sprites/Particles/Star";
    public const string Ring = "Sprites/Particles/Ring";

    /// <summary>
    /// Indexed by colour - 1, so the order must match CubeArt's colours 1..6: colour 5 gives
    /// "Effects/Redbox Explosion", and Register pairs it with CubeArt's red. Swapping entries would
    /// put a tint under the wrong path.
    /// </summary>
    private static readonly string[] cubeExplosions =
    {
        "Effects/Bluebox Explosion", "Effects/Greenbox Explosion", "Effects/Orangebox Explosion",
        "Effects/Purplebox Explosion", "Effects/Redbox Explosion", "Effects/Yellowbox Explosion",
    };

    public const string GlowStars = "Effects/GlowStars";

    /// <summary>The blast of a piece of colour 1..6.</summary>
    public static string CubeExplosion(int colour) => cubeExplosions[colour - 1];

    public static void Register(ResourceStore resources)
    {
        Sprite.Register(resources, Spark, () => new SpriteRecipe(32, 32, 32)
            .Soft(Shape.Circle(16, 16, 12), 10, Color.White.WithAlpha(0.6f))
            .Fill(Shape.Circle(16, 16, 6), Color.White));
        Sprite.Register(resources, Shard, () => new SpriteRecipe(32, 32, 32)
            .Fill(Shape.Rect(5, 5, 22, 22, 5), Color.White)
            .Fill(Shape.Rect(8, 7, 12, 6, 3), Color.White.WithAlpha(0.6f)));
        Sprite.Register(resources, Star, () => new SpriteRecipe(48, 48, 48)
            .Soft(Shape.Star(24, 25, 20, 9), 6, Color.White.WithAlpha(0.5f))
            .Fill(Shape.Star(24, 25, 17, 7.5f), Color.White));
        Sprite.Register(resources, Ring, () => new SpriteRecipe(64, 64, 64)
            .Outline(Shape.Circle(32, 32, 26), 6, Color.White));

        for (var c = 1; c <= 6; c++)
        {
            // Declared inside the loop so that each lambda captures its own tint. Capturing c
            // instead would share one variable among all six, and a factory run after the loop
            // would see 7.
            var tint = CubeArt.BodyColor(c);
            ParticleEffect.Register(resources, CubeExplosion(c), () => CubeBlast(tint));
        }
        // Fixed gold colours, not tied to a cube. The second burst is a single motionless spark
        // that doubles in size, from 1.2 to 2.4, as a flash behind the flying stars.
        ParticleEffect.Register(resources, GlowStars, () => new ParticleEffect
        {
            Bursts = new[]
            {
                new ParticleBurst
                {
                    Sprite = Star, Count = 14, SpeedMin = 1.5f, SpeedMax = 4f, Gravity = 0.5f, Drag = 1.5f,
                    LifeMin = 0.5f, LifeMax = 1f, SizeStart = 0.45f, SizeEnd = 0.1f,
                    ColorStart = Color.FromHex("#fff6b0"), ColorEnd = Color.FromHex("#ffd040").WithAlpha(0f),
                },
                new ParticleBurst
                {
                    Sprite = Spark, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, LifeMin = 0.35f, LifeMax = 0.35f,
                    SizeStart = 1.2f, SizeEnd = 2.4f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                    ColorStart = Color.White.WithAlpha(0.9f), ColorEnd = Color.FromHex("#fff0a0").WithAlpha(0f),
                },
            },
        });
    }

    /// <summary>
    /// Three layers from one tint: shards that fall fast (gravity 9), paler sparks that drag soon
    /// slows, and one still ring growing from 0.6 to 1.6 in 0.3 s. Each layer ends at alpha 0, so
    /// particles fade out instead of vanishing abruptly.
    /// </summary>
    private static ParticleEffect CubeBlast(Color tint) => new()
    {
        Bursts = new[]
        {
            new ParticleBurst
            {
                Sprite = Shard, Count = 14, SpeedMin = 2.5f, SpeedMax = 6f, Gravity = 9f, Drag = 0.8f,
                LifeMin = 0.5f, LifeMax = 0.9f, SizeStart = 0.34f, SizeEnd = 0.14f,
                ColorStart = tint.Lighter(0.15f), ColorEnd = tint.WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = Spark, Count = 8, SpeedMin = 1f, SpeedMax = 3.5f, Gravity = 2f, Drag = 2f,
                LifeMin = 0.3f, LifeMax = 0.55f, SizeStart = 0.3f, SizeEnd = 0.05f,
                ColorStart = tint.Lighter(0.7f), ColorEnd = tint.Lighter(0.3f).WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = Ring, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, LifeMin = 0.3f, LifeMax = 0.3f,
                SizeStart = 0.6f, SizeEnd = 1.6f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = tint.Lighter(0.5f).WithAlpha(0.9f), ColorEnd = tint.WithAlpha(0f),
            },
        },
    };
}
