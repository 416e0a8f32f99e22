using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The look of two specials combining: spawned where the touching specials gather, it first draws
/// in (a closing ring and a glow), then, when the combined effect goes off 0.6 s later, throws a
/// shock ring several cells wide and a shower of sparks, so the pair reads bigger than either alone.
/// </summary>
public static class CombinationArt
{
    // The merge flight is spawned 0.6 s before the combined effect fires.
    private const float FireDelay = 0.6f;

    public static void Register(ResourceStore resources)
    {
        if (resources.Has<ParticleEffect>(Configuration.BreakerExplosion3())) return;
        ParticleEffect.Register(resources, Configuration.BreakerExplosion3(), Merge);
    }

    private static ParticleEffect Merge() => new()
    {
        SortingOrder = 130,
        Bursts = new[]
        {
            // Gathering: a ring closing onto the tapped special and a warm glow under it.
            new ParticleBurst
            {
                Sprite = EffectArt.Ring, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, Drag = 0,
                LifeMin = 0.5f, LifeMax = 0.5f, SizeStart = 3.2f, SizeEnd = 0.6f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.FromHex("#ffd36b").WithAlpha(0.2f), ColorEnd = Color.FromHex("#fff6d0"),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Spark, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, Drag = 0,
                LifeMin = 0.6f, LifeMax = 0.6f, SizeStart = 1.4f, SizeEnd = 2.6f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.FromHex("#ffb347").WithAlpha(0.5f), ColorEnd = Color.FromHex("#fff2b0").WithAlpha(0.9f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Star, Count = 10, SpeedMin = 0.4f, SpeedMax = 1.2f, Gravity = 0, Drag = 1f,
                LifeMin = 0.4f, LifeMax = 0.6f, SizeStart = 0.35f, SizeEnd = 0.15f, Radius = 1.2f,
                ColorStart = Color.FromHex("#fff6b0"), ColorEnd = Color.FromHex("#ff9a3c").WithAlpha(0f),
            },
            // The combined effect: a flash, a wide shock ring, a second ring behind it and a spark shower.
            new ParticleBurst
            {
                Sprite = EffectArt.Spark, Count = 1, Delay = FireDelay, SpeedMin = 0, SpeedMax = 0, Gravity = 0, Drag = 0,
                LifeMin = 0.3f, LifeMax = 0.3f, SizeStart = 4f, SizeEnd = 6.5f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.White, ColorEnd = Color.FromHex("#ffe07a").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Ring, Count = 1, Delay = FireDelay, SpeedMin = 0, SpeedMax = 0, Gravity = 0, Drag = 0,
                LifeMin = 0.55f, LifeMax = 0.55f, SizeStart = 1f, SizeEnd = 9f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.FromHex("#fff2b0"), ColorEnd = Color.FromHex("#ff7a1f").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Ring, Count = 1, Delay = FireDelay + 0.12f, SpeedMin = 0, SpeedMax = 0, Gravity = 0, Drag = 0,
                LifeMin = 0.5f, LifeMax = 0.5f, SizeStart = 0.8f, SizeEnd = 6f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                ColorStart = Color.FromHex("#ffffff").WithAlpha(0.8f), ColorEnd = Color.FromHex("#ffb347").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Spark, Count = 36, Delay = FireDelay, SpeedMin = 5f, SpeedMax = 12f, Gravity = 2f, Drag = 1.4f,
                LifeMin = 0.45f, LifeMax = 0.9f, SizeStart = 0.5f, SizeEnd = 0.08f,
                ColorStart = Color.FromHex("#ffe27a"), ColorEnd = Color.FromHex("#ff5a1f").WithAlpha(0f),
            },
            new ParticleBurst
            {
                Sprite = EffectArt.Star, Count = 16, Delay = FireDelay, SpeedMin = 3f, SpeedMax = 7f, Gravity = 1f, Drag = 1.2f,
                LifeMin = 0.6f, LifeMax = 1.1f, SizeStart = 0.5f, SizeEnd = 0.12f,
                ColorStart = Color.FromHex("#fff6b0"), ColorEnd = Color.FromHex("#ffd040").WithAlpha(0f),
            },
        },
    };
}
