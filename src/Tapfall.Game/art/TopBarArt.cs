/*
 * Draws the top bar's sprites from layered shapes and defines the burst effect for the moves ring,
 * registering them all as factories with the resource store. Layers are painted in call order, so
 * shadows and borders come before the faces that cover them.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The top bar's own sprites (star marks, the tick, the moves badge) and the moves ring effect.</summary>
public static class TopBarArt
{
    public const string StarGrey = "Sprites/UI/Star Grey";
    public const string StarGold = "Sprites/UI/Star Gold";
    public const string Tick = "Sprites/UI/Tick";
    public const string MovesBadge = "Sprites/UI/Moves Badge";
    public const string Bar = "Sprites/UI/Top Bar";

    public static void Register(ResourceStore resources)
    {
        // The gold star stands for the whole set, the particle effect included, so a repeated call
        // on the same store adds nothing.
        if (resources.Has<Sprite>(StarGold)) return;
        Sprite.Register(resources, StarGrey, () => Star(Color.FromHex("#6f6390"), Color.FromHex("#9a8fbd")));
        Sprite.Register(resources, StarGold, () => Star(Color.FromHex("#d9820f"), Color.FromHex("#ffd23a")));
        // The tick's corners lie within about 21 of the circle's centre, well inside its radius of
        // 30.
        Sprite.Register(resources, Tick, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Circle(32, 32, 30), Color.FromHex("#2f9e44"))
            .Fill(Shape.Polygon(new Vector2(15, 33), new Vector2(22, 26), new Vector2(28, 32), new Vector2(44, 16),
                new Vector2(51, 23), new Vector2(28, 46)), Color.White));
        // The circles of radius 60 and 52 share a centre, which leaves a rim 8 wide.
        Sprite.Register(resources, MovesBadge, () => new SpriteRecipe(128, 128, 100)
            .Soft(Shape.Circle(64, 68, 58), 8, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Circle(64, 64, 60), Color.FromHex("#3a1f7a"))
            .Fill(Shape.Circle(64, 64, 52), Paint.Radial(new Vector2(56, 50), 70, Color.FromHex("#8a6cf0"), Color.FromHex("#5b3fa8"))));
        // The inner panel is inset by 6 on each side and its corner radius drops from 26 to 20 to
        // match, keeping the border even around the corners.
        Sprite.Register(resources, Bar, () => new SpriteRecipe(360, 100, 100)
            .Soft(Shape.Rect(6, 10, 348, 86, 26), 10, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Rect(4, 4, 352, 88, 26), Color.FromHex("#3a1f7a"))
            .Fill(Shape.Rect(10, 10, 340, 76, 20), Paint.Linear(new Vector2(0, 10), new Vector2(0, 86),
                Color.FromHex("#7a5ad8"), Color.FromHex("#4d3394"))));

        ParticleEffect.Register(resources, Configuration.RingExplosion(), () => new ParticleEffect
        {
            SortingLayer = SortingLayers.Top,
            Bursts = new[]
            {
                new ParticleBurst
                {
                    // Zero speed and equal life limits make the ring grow in place from 0.4 to 1.6
                    // over exactly 0.4 s, and the transparent end colour fades it out.
                    Sprite = EffectArt.Ring, Count = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 0, Drag = 0,
                    LifeMin = 0.4f, LifeMax = 0.4f, SizeStart = 0.4f, SizeEnd = 1.6f, SizeJitter = 0, SpinMin = 0, SpinMax = 0,
                    ColorStart = Color.FromHex("#fff3b0"), ColorEnd = Color.FromHex("#ffd040").WithAlpha(0f),
                },
                new ParticleBurst
                {
                    Sprite = EffectArt.Star, Count = 8, SpeedMin = 1f, SpeedMax = 2.5f, Gravity = 0, Drag = 2f,
                    LifeMin = 0.3f, LifeMax = 0.5f, SizeStart = 0.25f, SizeEnd = 0.05f,
                    ColorStart = Color.White, ColorEnd = Color.FromHex("#ffe36a").WithAlpha(0f),
                },
            },
        });
    }

    /// <summary>
    /// Both stars share this geometry, so grey and gold can be swapped without a shift.
    /// </summary>
    private static SpriteRecipe Star(Color edge, Color body) => new SpriteRecipe(64, 64, 64)
        .Fill(Shape.Star(32, 33, 30, 13), edge)
        .Fill(Shape.Star(32, 33, 24, 10.5f), body);
}
