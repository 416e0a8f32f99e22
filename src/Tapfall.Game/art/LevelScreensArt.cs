/*
 * Supplies the pictures and particle effects of the level popups, filed by path in a resource
 * store. Register does all the work once per store, and Confetti builds the bursts that differ
 * only in sprite and colour. The effects name the Shard and Star sprites of EffectArt, which are
 * not registered here, so EffectArt.Register must have run on the same store for them to be found.
 * GameArt.Register does not call this class; Register needs a call of its own.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Sprites and effects of the level-start and level-end popups: the result stars, the gem, the ribbon and the confetti.</summary>
public static class LevelScreensArt
{
    public const string StarGold = "Sprites/LevelScreens/Star Gold";
    public const string StarEmpty = "Sprites/LevelScreens/Star Empty";
    public const string Gem = "Sprites/LevelScreens/Gem";
    public const string Ribbon = "Sprites/LevelScreens/Ribbon";
    public const string ConfettiEffect = "Effects/Confetti";

    /// <summary>
    /// Shared by the gold star's gradient, one of the confetti bursts and the star burst, so
    /// changing it recolours all three.
    /// </summary>
    private static readonly Color gold = Color.FromHex("#ffd23a");

    public static void Register(ResourceStore resources)
    {
        // StarGold is registered first and stands for the whole set, the two effects included.
        if (resources.Has<Sprite>(StarGold)) return;
        Sprite.Register(resources, StarGold, () => new SpriteRecipe(128, 128, 128)
            .Soft(Shape.Star(64, 68, 58, 26), 10, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Star(64, 64, 58, 26), Color.FromHex("#c9801a"))
            .Fill(Shape.Star(64, 64, 50, 22), Paint.Linear(new Vector2(0, 20), new Vector2(0, 110), Color.FromHex("#fff3a0"), gold))
            .Fill(Shape.Ellipse(50, 46, 12, 7), Color.White.WithAlpha(0.55f)));
        // Has the same canvas and outer star (58, 26) as StarGold, so a gold star placed over an
        // empty one covers it exactly.
        Sprite.Register(resources, StarEmpty, () => new SpriteRecipe(128, 128, 128)
            .Fill(Shape.Star(64, 64, 58, 26), Color.FromHex("#5b4a86"))
            .Fill(Shape.Star(64, 64, 48, 21), Color.FromHex("#8a7bb4")));
        // The upper facet is centred 2 px above the base, which leaves more of the dark edge
        // visible below and makes the stone look lit from above.
        Sprite.Register(resources, Gem, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Regular(32, 32, 28, 6, 30), Color.FromHex("#1d8fd8"))
            .Fill(Shape.Regular(32, 30, 20, 6, 30), Paint.Linear(new Vector2(0, 10), new Vector2(0, 50), Color.FromHex("#b8f0ff"), Color.FromHex("#3cb8f0")))
            .Fill(Shape.Ellipse(25, 22, 6, 4), Color.White.WithAlpha(0.7f)));
        Sprite.Register(resources, Ribbon, () => new SpriteRecipe(560, 120, 100)
            .Soft(Shape.Rect(10, 16, 540, 96, 20), 10, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Rect(8, 8, 544, 96, 20), Color.FromHex("#b8309a"))
            .Fill(Shape.Rect(16, 14, 528, 84, 16), Paint.Linear(new Vector2(0, 14), new Vector2(0, 98), Color.FromHex("#ff7ad0"), Color.FromHex("#d8389e")))
            .Fill(Shape.Rect(30, 20, 500, 18, 9), Color.White.WithAlpha(0.3f)));

        // Four bursts of 16 make 64 pieces in all, three of shards and one of stars. The top
        // sorting layer is set so that they are drawn over the popup.
        ParticleEffect.Register(resources, ConfettiEffect, () => new ParticleEffect
        {
            SortingLayer = SortingLayers.Top,
            Bursts = new[]
            {
                Confetti(EffectArt.Shard, Color.FromHex("#ff5a7a")),
                Confetti(EffectArt.Shard, Color.FromHex("#4ad0ff")),
                Confetti(EffectArt.Star, gold),
                Confetti(EffectArt.Shard, Color.FromHex("#7ae05a")),
            },
        });
        // A ring of small stars bursting out as a result star lands.
            ParticleEffect.Register(resources, Configuration.StarExplode(), () => new ParticleEffect
            {
                SortingLayer = SortingLayers.Top,
                Bursts = new[]
                {
                    new ParticleBurst
                    {
                        // The angles cover the full circle and gravity is 0, so the stars spread
                        // evenly as a ring instead of sagging; the drag of 2.5 slows them soon
                        // after the start.
                        Sprite = EffectArt.Star, Count = 12, SpeedMin = 2.5f, SpeedMax = 4.5f, AngleMin = 0f, AngleMax = 360f, Gravity = 0f, Drag = 2.5f,
                        LifeMin = 0.4f, LifeMax = 0.7f, SizeStart = 0.28f, SizeEnd = 0.05f, Radius = 0.2f,
                        ColorStart = gold, ColorEnd = gold.WithAlpha(0f),
                    },
                },
            });
    }

    /// <summary>
    /// Throws the pieces in a fan 100 degrees wide, centred on 90 (40 to 140), and gravity then
    /// pulls them back. The end colour is the same hue at alpha 0, so a piece fades without
    /// changing colour.
    /// </summary>
    private static ParticleBurst Confetti(string sprite, Color colour) => new()
    {
        Sprite = sprite, Count = 16, SpeedMin = 4f, SpeedMax = 9f, AngleMin = 40f, AngleMax = 140f, Gravity = 7f, Drag = 1.2f,
        LifeMin = 1.2f, LifeMax = 2f, SizeStart = 0.3f, SizeEnd = 0.22f, Radius = 1.5f,
        ColorStart = colour, ColorEnd = colour.WithAlpha(0f),
    };
}
