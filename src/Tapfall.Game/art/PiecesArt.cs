/*
 * Draws the board pieces and stores them in a ResourceStore under fixed paths. Register pairs each
 * path, from a constant or a naming method, with a lambda that calls a private drawing method and
 * returns a SpriteRecipe. Drawing runs back to front, so a later Fill covers an earlier one; the
 * usual order is shadow, rim, face, emblem. Orb, DrawBomb and Symbol add layers to a recipe they
 * are handed, while Arrow, DoubleArrow and ToyShape only build shapes. Code that looks up a sprite
 * needs the same naming methods and index ranges that Register uses.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Sprites of every board piece beyond the six cubes: the specials, the marshmallow in nine looks,
/// toy mines (six layer counts in six looks), lego boxes (six colours in five looks), rocket toys,
/// the twenty collectibles, the hint overlays of the cubes and the merge glow. Same light, rim and
/// gloss as the cubes, so they read as one set; each kind has its own silhouette.
/// </summary>
public static class PiecesArt
{
    public const int Pixels = 128;
    /// <summary>
    /// The canvas side as a float: S / 2 is the centre, 64. Many shapes below write 64 and other
    /// coordinates as plain numbers, so changing Pixels alone would pull the two apart.
    /// </summary>
    private const float S = Pixels;

    public const string Bomb = "Sprites/Pieces/Bomb";
    public const string MedBomb = "Sprites/Pieces/Medium Bomb";
    public const string BigBomb = "Sprites/Pieces/Big Bomb";
    public const string Column = "Sprites/Pieces/Column Breaker";
    public const string Row = "Sprites/Pieces/Row Breaker";
    public const string Cross = "Sprites/Pieces/X Breaker";
    public const string Rainbow = "Sprites/Pieces/Rainbow";
    public const string MergeGlow = "Sprites/Pieces/Merge Glow";
    /// <summary>Goal icons of kinds that come in any colour or either direction.</summary>
    public const string LineBreaker = "Sprites/Pieces/Line Breaker";
    public const string RocketAny = "Sprites/Pieces/Rocket Any";
    /// <summary>
    /// The look picks one character of the string, and Replace then drops the hyphen that stands
    /// for look 0: look 0 gives "Lego Any" and look 2 gives "Lego Anyb". A look outside 0 to 4
    /// throws. The same scheme names ToyMine and Lego.
    /// </summary>
    public static string LegoAny(int look) => $"Sprites/Pieces/Lego Any{"-abcd"[look]}".Replace("-", "");

    public static string Hunter(int colour) => $"Sprites/Pieces/Hunter {CubeArt.Name(colour)}";
    public static string Marshmallow(int look) => $"Sprites/Pieces/Marshmallow {look}";
    /// <summary>
    /// Layers come before the letter, so 3 layers in look 0 is "Toy Mine 3" and in look 2 "Toy Mine
    /// 3b". Looks run from 0 to 5.
    /// </summary>
    public static string ToyMine(int layers, int look) => $"Sprites/Pieces/Toy Mine {layers}{"-abcde"[look]}".Replace("-", "");
    /// <summary>
    /// Replace works on the whole path, so a hyphen inside a colour name would be removed as well.
    /// </summary>
    public static string Lego(int colour, int look) => $"Sprites/Pieces/Lego {CubeArt.Name(colour)}{"-abcd"[look]}".Replace("-", "");
    public static string Rocket(int colour) => $"Sprites/Pieces/Rocket {CubeArt.Name(colour)}";
    public static string Collectible(int n) => $"Sprites/Pieces/Collectible {n}";

    /// <summary>Hint overlay of a cube group: 7 line breaker, 8 bomb, 9 X breaker, 10 medium bomb, 12 colour hunter.</summary>
    public static string Hint(int colour, int index) => $"Sprites/Pieces/Hint {CubeArt.Name(colour)} {index}";

    /// <summary>
    /// The hint indices that get a sprite for each colour. HintSprite needs a case for a number
    /// added here, or its default branch draws the hunter's sight for it.
    /// </summary>
    public static readonly int[] HintIndices = { 7, 8, 9, 10, 12 };

    public static void Register(ResourceStore resources)
    {
        Sprite.Register(resources, Bomb, () => BombSprite(Color.FromHex("#2d3350"), 1, 1f));
        Sprite.Register(resources, MedBomb, () => BombSprite(Color.FromHex("#6a2fb8"), 2, 1.05f));
        Sprite.Register(resources, BigBomb, () => BombSprite(Color.FromHex("#d8262e"), 3, 1.1f));
        Sprite.Register(resources, Column, () => Breaker(vertical: true, horizontal: false, diagonal: false));
        Sprite.Register(resources, Row, () => Breaker(vertical: false, horizontal: true, diagonal: false));
        Sprite.Register(resources, Cross, () => Breaker(vertical: false, horizontal: false, diagonal: true));
        Sprite.Register(resources, Rainbow, RainbowSprite);
        Sprite.Register(resources, LineBreaker, () => Breaker(vertical: true, horizontal: true, diagonal: false));
        // The goal icons reuse the normal drawing with the neutral body colour and put a star
        // where a coloured piece has its glyph, here at (64, 84).
        Sprite.Register(resources, RocketAny, () => RocketSprite(anyBody, Shape.Star(64, 84, 10, 4.5f)));
        for (var look = 0; look < PiecePaths.LegoLooks; look++)
        {
            // A for loop has one variable for all its turns, so a lambda that captured look itself
            // would see its final value if it ran after the loop. The copy gives each lambda its
            // own number; the loops below do the same.
            var l = look;
            Sprite.Register(resources, LegoAny(l), () => LegoSprite(anyBody, l, Shape.Star(64, 78, 16, 7)));
        }
        // The canvas is 160 wide, not 128, so the glow can spread past the edge of a piece: the
        // radius of 58 and the softness of 22 add up to 80, half the canvas.
        Sprite.Register(resources, MergeGlow, () => new SpriteRecipe(160, 160, 128)
            .Soft(Shape.Circle(80, 80, 58), 22, Color.FromHex("#fff2a0").WithAlpha(0.85f))
            .Outline(Shape.Circle(80, 80, 62), 3, Color.White.WithAlpha(0.8f)));
        for (var c = 1; c <= 6; c++)
        {
            // Colours count from 1 to 6, as CubeArt's names, body colours and glyphs are asked for
            // here; looks count from 0.
            var colour = c;
            Sprite.Register(resources, Hunter(colour), () => HunterSprite(colour));
            Sprite.Register(resources, Rocket(colour), () => RocketSprite(CubeArt.BodyColor(colour), CubeArt.Glyph(colour, 64, 84, 8)));
            foreach (var index in HintIndices)
            {
                var i = index;
                Sprite.Register(resources, Hint(colour, i), () => HintSprite(colour, i));
            }
            for (var look = 0; look < PiecePaths.LegoLooks; look++)
            {
                var l = look;
                Sprite.Register(resources, Lego(colour, l), () => LegoSprite(CubeArt.BodyColor(colour), l, CubeArt.Glyph(colour, 64, 78, 17)));
            }
            for (var look = 0; look < PiecePaths.MineLooks; look++)
            {
                var l = look;
                // Here the loop's colour number serves as the layer count, since both run from 1
                // to 6. A change to the number of colours would also change which mines exist, so
                // split the loops before doing that.
                Sprite.Register(resources, ToyMine(colour, l), () => MineSprite(colour, l));
            }
        }
        for (var look = 0; look < PiecePaths.BreakableLooks; look++)
        {
            // The look indexes pastels directly, so BreakableLooks must not exceed that array's
            // nine entries.
            var l = look;
            Sprite.Register(resources, Marshmallow(l), () => MarshmallowSprite(l));
        }
        for (var n = 1; n <= 20; n++)
        {
            var k = n;
            Sprite.Register(resources, Collectible(k), () => CollectibleSprite(k));
        }
    }

    // ---- shared pieces of drawing ----

    /// <summary>The cube's block without its glyph: shadow, rim, lit face and gloss.</summary>
    private static SpriteRecipe Block(Color body, float radius = 26)
    {
        var light = body.Lighter(0.45f);
        var dark = body.Darker(0.38f);
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var outer = Shape.Rect(6, 5, S - 12, S - 12, radius);
        // The shadow goes in first and 4 px lower, so that only its lower edge shows once the rim
        // covers it.
        r.Soft(outer.Moved(0, 4), 8, Color.Black.WithAlpha(0.35f));
        r.Fill(outer, dark);
        // The face spans y 8 to 114 inside a rim that spans 5 to 121. That leaves 3 px of dark
        // above, 4 at the sides and 7 below, which makes the block look raised. The corner radius
        // shrinks by 4 to follow the rim's curve.
        r.Fill(Shape.Rect(10, 8, S - 20, S - 22, radius - 4), Paint.Linear(new Vector2(0, 8), new Vector2(0, S - 14), light, body));
        r.Fill(Shape.Ellipse(S / 2, 30, 40, 16), Paint.Linear(new Vector2(0, 14), new Vector2(0, 46),
            Color.White.WithAlpha(0.5f), Color.White.WithAlpha(0f)));
        r.Outline(outer, 2.5f, dark.Darker(0.3f).WithAlpha(0.9f));
        return r;
    }

    /// <summary>A glossy ball: the specials' body.</summary>
    private static void Orb(SpriteRecipe r, Color body, float radius = 56, float cy = 64)
    {
        // The gradient centre and the highlight are placed as fractions of the radius, so the
        // light falls alike on the full orb of 56 and on the hint emblem of 31. The 3 px rim and
        // the shadow offset stay fixed at either size.
        var ball = Shape.Circle(S / 2, cy, radius);
        r.Soft(ball.Moved(0, 5), 8, Color.Black.WithAlpha(0.4f));
        r.Fill(ball, body.Darker(0.4f));
        // The light sits up and to the left: for radius 56 at y 64 its centre is about (44, 42).
        r.Fill(ball.Grown(-3), Paint.Radial(new Vector2(S / 2 - radius * 0.35f, cy - radius * 0.4f), radius * 1.5f, body.Lighter(0.5f), body.Darker(0.15f)));
        r.Fill(Shape.Ellipse(S / 2 - radius * 0.25f, cy - radius * 0.55f, radius * 0.45f, radius * 0.2f), Color.White.WithAlpha(0.5f));
    }

    private static Shape Arrow(Vector2 from, Vector2 to, float width, float head)
    {
        // The two points must differ, because normalizing a zero vector gives NaN and spoils every
        // corner of the polygon. The distance between them should also exceed head, or the neck
        // falls behind the start.
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X);
        var neck = to - d * head;
        // Seven corners go up one side, over the tip and back down the other. The head is 1.6
        // times its length across: head 22 gives wings 17.6 px to either side, against 8 for a
        // shaft of width 16.
        return Shape.Polygon(from + n * width / 2, neck + n * width / 2, neck + n * head * 0.8f, to,
            neck - n * head * 0.8f, neck - n * width / 2, from - n * width / 2);
    }

    private static Shape DoubleArrow(Vector2 a, Vector2 b, float width, float head)
    {
        // Both arrows start at the midpoint, so their flat ends meet there and Plus joins them
        // into a single shape. Symbol can then outline it as one piece.
        var mid = (a + b) / 2;
        return Arrow(mid, a, width, head).Plus(Arrow(mid, b, width, head));
    }

    private static void Symbol(SpriteRecipe r, Shape shape, Color fill, Color edge)
    {
        // The shadow, fill and edge all use the same shape, and the edge comes last so that the
        // fill can't cover it.
        r.Soft(shape.Moved(0, 3), 4, Color.Black.WithAlpha(0.45f));
        r.Fill(shape, fill);
        r.Outline(shape, 2.5f, edge);
    }

    // ---- specials ----

    private static SpriteRecipe BombSprite(Color body, int sparks, float scale)
    {
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        // The centre sits at 72, not 64, to leave room above for the cap and fuse. Scale changes
        // the radius only (48, 50.4 and 52.8 for the three bombs), while the cap and sparks keep
        // their size through detail 1.
        DrawBomb(r, body, 48 * scale, 72, sparks, 1f);
        return r;
    }

    // A bomb: orb, cap, fuse and its sparks; <paramref name="detail"/> scales the cap and sparks.
    private static void DrawBomb(SpriteRecipe r, Color body, float radius, float cy, int sparks, float detail)
    {
        var f = detail;
        Orb(r, body, radius, cy);
        // The cap lies up and to the right at about 0.96 of the radius from the centre, so it
        // overlaps the ball's edge and never floats free. For radius 48 at y 72 it is centred near
        // (85.6, 31.2).
        var capX = S / 2 + radius * 0.45f;
        var capY = cy - radius * 0.85f;
        r.Fill(Shape.Rect(capX - 9 * f, capY - 6 * f, 18 * f, 14 * f, 4 * f), Color.FromHex("#8a8fa8"));
        for (var k = 0; k < sparks; k++)
        {
            // Each further spark moves 9 px right, and the heights alternate between 12 and 18 px
            // above the cap, so neighbours stay apart. On the big bomb the third tip is at x 111.8
            // and its glow ends near 125; a fourth would run past the 128 px canvas.
            var tip = new Vector2(capX + (6 + k * 9) * f, capY - (12 + (k % 2) * 6) * f);
            r.Fill(Shape.Polygon(new Vector2(capX - 2 * f, capY - 4 * f), new Vector2(capX + 3 * f, capY - 6 * f), tip + new Vector2(1, 3) * f, tip), Color.FromHex("#c9a46a"));
            r.Soft(Shape.Star(tip.X, tip.Y, 13 * f, 5 * f, 6), 4 * f, Color.FromHex("#ffd23a").WithAlpha(0.8f));
            r.Fill(Shape.Star(tip.X, tip.Y, 10 * f, 4 * f, 6), Color.FromHex("#fff5b0"));
        }
    }

    private static SpriteRecipe Breaker(bool vertical, bool horizontal, bool diagonal)
    {
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        // A pearl-white orb: no cube is white, so a breaker never reads as a cube.
        Orb(r, Color.FromHex("#eef1ff"), 56, 64);
        var c = new Vector2(S / 2, 64);
        // The diagonal ends are 34 px out on both axes, about 48 px from the centre, which nearly
        // matches the 46 px of the straight arrows and stays inside the orb's 56. Their shafts are
        // thinner because two of them cross.
        var shape = vertical ? DoubleArrow(c + new Vector2(0, -46), c + new Vector2(0, 46), 16, 22)
            : horizontal ? DoubleArrow(c + new Vector2(-46, 0), c + new Vector2(46, 0), 16, 22)
            : DoubleArrow(c + new Vector2(-34, -34), c + new Vector2(34, 34), 13, 18)
                .Plus(DoubleArrow(c + new Vector2(34, -34), c + new Vector2(-34, 34), 13, 18));
        var ink = diagonal ? Color.FromHex("#ff7a1a") : Color.FromHex("#ff3d8a");
        Symbol(r, shape, ink, ink.Darker(0.45f));
        return r;
    }

    private static SpriteRecipe RainbowSprite()
    {
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var c = new Vector2(S / 2, 64);
        r.Soft(Shape.Circle(c.X, c.Y + 5, 56), 8, Color.Black.WithAlpha(0.4f));
        // The white disc is 4 px larger than the wedges painted over it, and what remains visible
        // becomes the rim.
        r.Fill(Shape.Circle(c.X, c.Y, 58), Color.White);
        for (var k = 0; k < 6; k++)
        {
            // Each wedge spans 60 degrees, and the offset of -90 starts the first at the top. As y
            // grows downward, they follow clockwise in colour order.
            var a0 = (k * 60 - 90) * MathF.PI / 180f;
            var a1 = ((k + 1) * 60 - 90) * MathF.PI / 180f;
            var pts = new List<Vector2> { c };
            // Seven points, 10 degrees apart, stand in for the arc. The straight edges between
            // them stray only about 0.2 px from a circle of radius 54.
            for (var t = 0; t <= 6; t++)
            {
                var a = a0 + (a1 - a0) * t / 6f;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 54);
            }
            // Wedges count from 0 and cube colours from 1, hence k + 1.
            r.Fill(Shape.Polygon(pts.ToArray()), CubeArt.BodyColor(k + 1).Lighter(0.1f));
        }
        // The gloss uses the same radius as the wedges, so it leaves the white rim alone, and it
        // comes before the star so that the star stays unveiled.
        r.Fill(Shape.Circle(c.X, c.Y, 54), Paint.Radial(c - new Vector2(18, 20), 70, Color.White.WithAlpha(0.45f), Color.White.WithAlpha(0f)));
        Symbol(r, Shape.Star(c.X, c.Y + 2, 26, 12), Color.White, Color.FromHex("#5b3fa8"));
        return r;
    }

    private static SpriteRecipe HunterSprite(int colour)
    {
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var body = CubeArt.BodyColor(colour);
        Orb(r, Color.FromHex("#2b2148"), 56, 64);
        r.Outline(Shape.Circle(S / 2, 64, 40), 9, body.Lighter(0.15f));
        for (var k = 0; k < 4; k++)   // cross-hair ticks
        {
            var a = k * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The dots are centred 49 px out with radius 5, so they reach 54 and stay within the
            // orb's 56.
            var p = new Vector2(S / 2, 64) + d * 49;
            r.Fill(Shape.Circle(p.X, p.Y, 5), Color.White);
        }
        var glyph = CubeArt.Glyph(colour, S / 2, 65, 22);
        Symbol(r, glyph, body.Lighter(0.3f), Color.White);
        return r;
    }

    // A cube of a big group wears a small copy of the special its group leaves: the cube's colour
    // stays, and the emblem is drawn as that special is (dark bomb with its fuse and spark, pearl
    // orbs with pink or orange arrows, the purple bomb, the hunter's sight).
    private static SpriteRecipe HintSprite(int colour, int index)
    {
        var body = CubeArt.BodyColor(colour);
        var r = Block(body);
        // The emblem's radius of 31 leaves the cube's coloured face visible all round. Colours and
        // proportions are written out again here, so a new colour for a bomb or breaker above must
        // be repeated in the matching case.
        const float cy = 64, radius = 31;
        var c = new Vector2(S / 2, cy);
        switch (index)
        {
            case 7:   // a row or a column breaker: both directions, as the group may leave either
                Orb(r, Color.FromHex("#eef1ff"), radius, cy);
                Symbol(r, DoubleArrow(c + new Vector2(-25, 0), c + new Vector2(25, 0), 8, 12)
                    .Plus(DoubleArrow(c + new Vector2(0, -25), c + new Vector2(0, 25), 8, 12)), Color.FromHex("#ff3d8a"), Color.FromHex("#8a1f4a"));
                break;
            case 8:
                // The ball is a little smaller and 4 px lower than the other emblems, and the cap
                // and spark are drawn at 0.7, so that the whole bomb looks centred on the face.
                DrawBomb(r, Color.FromHex("#2d3350"), radius - 2, cy + 4, sparks: 1, detail: 0.7f);
                break;
            case 9:
                Orb(r, Color.FromHex("#eef1ff"), radius, cy);
                Symbol(r, DoubleArrow(c + new Vector2(-19, -19), c + new Vector2(19, 19), 7, 11)
                    .Plus(DoubleArrow(c + new Vector2(19, -19), c + new Vector2(-19, 19), 7, 11)), Color.FromHex("#ff7a1a"), Color.FromHex("#8a3a0a"));
                break;
            case 10:
                DrawBomb(r, Color.FromHex("#6a2fb8"), radius, cy + 4, sparks: 2, detail: 0.7f);
                break;
            default:
                // Serves index 12 and any index without a case of its own. It repeats HunterSprite
                // at about half size: the dots, 27 px out with radius 3, end at 30, just inside
                // the orb.
                Orb(r, Color.FromHex("#2b2148"), radius, cy);
                r.Outline(Shape.Circle(c.X, cy, 21), 5, body.Lighter(0.2f));
                for (var k = 0; k < 4; k++)
                {
                    var a = k * MathF.PI / 2;
                    var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 27;
                    r.Fill(Shape.Circle(p.X, p.Y, 3), Color.White);
                }
                r.Fill(CubeArt.Glyph(colour, c.X, cy + 1, 11), Color.White);
                break;
        }
        return r;
    }

    // ---- obstacles ----

    private static readonly Color[] pastels =
    {
        Color.FromHex("#ffd6e8"), Color.FromHex("#d4f7e2"), Color.FromHex("#e4dcff"), Color.FromHex("#ffe2c6"),
        Color.FromHex("#d2ecff"), Color.FromHex("#fff4b8"), Color.FromHex("#ffc9cf"), Color.FromHex("#c9f5f3"),
        Color.FromHex("#f1d6ff"),
    };

    // A round, soft marshmallow seen a little from above: a white drum with a pastel top, a dusting
    // of sugar and no rim or gloss, so its round outline and soft shading read as nothing like the
    // hard, glossy cubes. Each look has its own tint and sugar pattern.
    private static SpriteRecipe MarshmallowSprite(int look)
    {
        var tint = pastels[look];
        var shade = tint.Darker(0.35f);
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        // Two equal ellipses, 50 px apart and bridged by a rectangle of their full width, make the
        // drum's outline, from y 18 to 120. Plus merges them, so the shadow and shade show no
        // seams.
        var drum = Shape.Ellipse(64, 44, 50, 26).Plus(Shape.Rect(14, 44, 100, 50)).Plus(Shape.Ellipse(64, 94, 50, 26));
        r.Soft(drum.Moved(0, 5), 8, Color.Black.WithAlpha(0.35f));
        r.Fill(drum, shade);
        // This gradient runs sideways, light to dark, which makes the wall look curved; the top
        // gets its own radial light below.
        r.Fill(drum.Grown(-3), Paint.Linear(new Vector2(14, 0), new Vector2(114, 0), tint.Lighter(0.2f), tint.Darker(0.12f)));
        r.Fill(Shape.Ellipse(50, 76, 20, 22), Color.White.WithAlpha(0.35f));
        var top = Shape.Ellipse(64, 44, 47, 23);
        r.Fill(top, Paint.Radial(new Vector2(54, 36), 60, Color.White, tint.Lighter(0.35f)));
        r.Outline(top, 2, shade.WithAlpha(0.55f));
        // Looks differ by grain count, 5 to 8, and by a turn of 0.7 radians per look: look 6 has 7
        // grains, turned by 4.2 radians.
        var grains = 5 + look % 4;
        for (var k = 0; k < grains; k++)
        {
            var a = k * MathF.Tau / grains + look * 0.7f;
            // The distance cycles through 14, 23 and 32 so the grains don't form one ring. The
            // factors 1.6 and 0.7 below flatten the pattern to suit a top seen at a slant.
            var d = 14 + (k % 3) * 9;
            r.Fill(Shape.Circle(64 + MathF.Cos(a) * d * 1.6f, 44 + MathF.Sin(a) * d * 0.7f, 2.6f), Color.White);
        }
        return r;
    }

    /// <summary>
    /// Indexed by look: the first colour paints the face, the second the rim, rivets and bar edges.
    /// The six entries match the six suffixes ToyMine can give.
    /// </summary>
    private static readonly (Color wood, Color band)[] mineLooks =
    {
        (Color.FromHex("#c8894a"), Color.FromHex("#6e4220")),   // wooden crate
        (Color.FromHex("#9aa6b8"), Color.FromHex("#3f4a5c")),   // tin
        (Color.FromHex("#e25a5a"), Color.FromHex("#7a1f2a")),   // red toy chest
        (Color.FromHex("#5a9be2"), Color.FromHex("#1f3f7a")),   // blue toy chest
        (Color.FromHex("#6ac46a"), Color.FromHex("#24602a")),   // green toy chest
        (Color.FromHex("#a274e0"), Color.FromHex("#45237a")),   // purple toy chest
    };

    // A sturdy crate; each layer left is one stacked bar on its face, so the count reads at a glance.
    private static SpriteRecipe MineSprite(int layers, int look)
    {
        var (wood, band) = mineLooks[look];
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var outer = Shape.Rect(7, 6, S - 14, S - 14, 10);
        r.Soft(outer.Moved(0, 4), 7, Color.Black.WithAlpha(0.4f));
        r.Fill(outer, band);
        r.Fill(Shape.Rect(12, 10, S - 24, S - 23, 7), Paint.Linear(new Vector2(0, 10), new Vector2(0, S - 14), wood.Lighter(0.25f), wood.Darker(0.1f)));
        foreach (var (x, y) in new[] { (20f, 18f), (108f, 18f), (20f, 106f), (108f, 106f) })
            r.Fill(Shape.Circle(x, y, 4), band.Lighter(0.3f));
        const float barH = 10, gap = 4;
        // The stack is centred on y 62, about the middle of the face. Three layers take 3 * 10 + 2
        // * 4 = 38 px, so the bars start at 43, 57 and 71. Six layers take 80 px, from 22 to 102,
        // and still fit.
        var total = layers * barH + (layers - 1) * gap;
        var top = 62 - total / 2;
        for (var k = 0; k < layers; k++)
        {
            var bar = Shape.Rect(32, top + k * (barH + gap), 64, barH, 4);
            r.Fill(bar, Color.White.WithAlpha(0.92f));
            r.Outline(bar, 2, band);
        }
        return r;
    }

    // A brick with studs: five stud patterns for the five looks.
    // The colourless body of goal icons that stand for every colour.
    private static readonly Color anyBody = Color.FromHex("#c8d2e4");

    // A toy brick seen from the side: a low block with hard corners and studs standing up from its
    // top edge, so its outline is nothing like the rounded cubes; the colour's glyph is moulded into
    // its face. Each look has its own stud pattern.
    private static SpriteRecipe LegoSprite(Color body, int look, Shape glyph)
    {
        var dark = body.Darker(0.55f);
        // Stud centres and their common width. Each set mirrors about x 64 (36 and 92, or 28 and
        // 100), so the brick is symmetrical. Look 4 falls to the last arm.
        var (studs, studWidth) = look switch
        {
            0 => (new[] { 36f, 92f }, 30f),
            1 => (new[] { 64f }, 44f),
            2 => (new[] { 28f, 64f, 100f }, 24f),
            3 => (new[] { 40f, 88f }, 22f),
            _ => (new[] { 22f, 50f, 78f, 106f }, 18f),
        };
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var block = Shape.Rect(6, 40, S - 12, S - 48, 5);
        var outline = block;
        // Studs run from y 16 to 46 and the block starts at 40, so they overlap by 6 px and merge
        // into one outline for the shadow, the dark rim and the final edge.
        foreach (var x in studs) outline = outline.Plus(Shape.Rect(x - studWidth / 2, 16, studWidth, 30, 4));
        r.Soft(outline.Moved(0, 4), 6, Color.Black.WithAlpha(0.45f));
        r.Fill(outline, dark);
        foreach (var x in studs)
        {
            // Each stud face is inset by 3 px: the stud at 36 with width 30 gets a face from x 24
            // to 48. It ends at y 44, where the front face painted after it begins.
            var left = x - studWidth / 2 + 3;
            r.Fill(Shape.Rect(left, 19, studWidth - 6, 25, 3),
                Paint.Linear(new Vector2(left, 0), new Vector2(left + studWidth - 6, 0), body.Lighter(0.4f), body.Darker(0.2f)));
            r.Fill(Shape.Rect(left, 19, studWidth - 6, 6, 3), body.Lighter(0.6f));
        }
        r.Fill(Shape.Rect(10, 44, S - 20, S - 56, 3), Paint.Linear(new Vector2(0, 44), new Vector2(0, S - 12), body.Lighter(0.25f), body.Darker(0.2f)));
        r.Fill(Shape.Rect(10, 44, S - 20, 7, 3), body.Lighter(0.5f));
        r.Fill(Shape.Rect(14, S - 24, S - 28, 4, 2), dark.WithAlpha(0.55f));
        // A dark copy 2 px lower under the light glyph gives it a raised edge.
        r.Fill(glyph.Moved(0, 2), dark.WithAlpha(0.75f));
        r.Fill(glyph, body.Lighter(0.55f));
        r.Outline(outline, 2.5f, body.Darker(0.7f));
        return r;
    }

    // ---- toys ----

    private static SpriteRecipe RocketSprite(Color body, Shape glyph)
    {
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var hull = Shape.Ellipse(64, 60, 24, 46).Plus(Shape.Polygon(new Vector2(64, 6), new Vector2(82, 40), new Vector2(46, 40)));
        // The right fin mirrors the left about x 64 (42 and 86, 22 and 106), so move their points
        // in pairs.
        var fins = Shape.Polygon(new Vector2(42, 74), new Vector2(22, 112), new Vector2(46, 100))
            .Plus(Shape.Polygon(new Vector2(86, 74), new Vector2(106, 112), new Vector2(82, 100)));
        r.Soft(hull.Plus(fins).Moved(0, 4), 6, Color.Black.WithAlpha(0.4f));
        // The glow, flame and fins come before the hull, which hides the flame's base and the
        // fins' inner edges.
        r.Soft(Shape.Ellipse(64, 114, 12, 12), 6, Color.FromHex("#ffb02a").WithAlpha(0.9f));
        r.Fill(Shape.Polygon(new Vector2(54, 100), new Vector2(74, 100), new Vector2(64, 124)), Color.FromHex("#ffe27a"));
        r.Fill(fins, body.Darker(0.35f));
        r.Fill(hull, body.Darker(0.4f));
        r.Fill(hull.Grown(-3), Paint.Linear(new Vector2(44, 0), new Vector2(84, 0), body.Lighter(0.45f), body));
        r.Fill(Shape.Circle(64, 52, 12), Color.FromHex("#2b3270"));
        r.Fill(Shape.Circle(64, 52, 9), Paint.Radial(new Vector2(60, 48), 12, Color.FromHex("#bfe3ff"), Color.FromHex("#5a9be2")));
        r.Fill(glyph, Color.White.WithAlpha(0.9f));
        return r;
    }

    private static readonly Color[] badgeRims = { Color.FromHex("#ffc83a"), Color.FromHex("#cfd8e6") };

    /// <summary>
    /// Indexed by the same kind as ToyShape, so a new shape needs a colour here and a new divisor
    /// in CollectibleSprite.
    /// </summary>
    private static readonly Color[] toyColours =
    {
        Color.FromHex("#ff5a7a"), Color.FromHex("#3fb8ff"), Color.FromHex("#7ad94a"), Color.FromHex("#ffa42a"), Color.FromHex("#b36bff"),
        Color.FromHex("#ff7ac8"), Color.FromHex("#2fd0b0"), Color.FromHex("#ffd23a"), Color.FromHex("#ff6a3a"), Color.FromHex("#6a8bff"),
    };

    /// <summary>
    /// Builds the bare outline around the given centre, leaving colour to the caller. The sizes
    /// suit the pale disc of radius 40 on the badge. Kind 9 takes the last arm.
    /// </summary>
    private static Shape ToyShape(int kind, float cx, float cy) => kind switch
    {
        0 => Shape.Heart(cx, cy, 52),
        1 => Shape.Star(cx, cy + 2, 28, 12),
        2 => Shape.Circle(cx, cy, 24).Minus(Shape.Circle(cx, cy, 9)),                                     // ring
        3 => Shape.Regular(cx, cy, 27, 4),                                                                 // gem
        4 => Shape.Circle(cx, cy, 10).Plus(Shape.Circle(cx, cy - 17, 11)).Plus(Shape.Circle(cx, cy + 17, 11))
                .Plus(Shape.Circle(cx - 17, cy, 11)).Plus(Shape.Circle(cx + 17, cy, 11)),                  // flower
        5 => Shape.Polygon(new Vector2(cx - 26, cy + 16), new Vector2(cx - 26, cy - 14), new Vector2(cx - 13, cy),
                new Vector2(cx, cy - 22), new Vector2(cx + 13, cy), new Vector2(cx + 26, cy - 14), new Vector2(cx + 26, cy + 16)), // crown
        6 => Shape.Circle(cx, cy + 6, 20).Plus(Shape.Circle(cx - 15, cy - 14, 9)).Plus(Shape.Circle(cx + 15, cy - 14, 9)), // teddy head
        7 => Shape.Regular(cx, cy, 26, 6),                                                                 // hexagon
        8 => Shape.Rect(cx - 22, cy - 10, 44, 30, 6).Plus(Shape.Polygon(new Vector2(cx - 26, cy - 10),
                new Vector2(cx, cy - 28), new Vector2(cx + 26, cy - 10))),                                 // toy house
        _ => Shape.Circle(cx, cy, 25),                                                                     // ball
    };

    // A round badge with a toy on it: twenty toys, ten shapes on gold or silver badges.
    private static SpriteRecipe CollectibleSprite(int n)
    {
        // The remainder picks the toy and the quotient the rim: n 13 is kind 2, the ring, on rim
        // 1, silver. Only 1 to 20 work; 0 or 21 would index outside an array.
        var kind = (n - 1) % 10;
        var rimColour = badgeRims[(n - 1) / 10];
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);
        var disc = Shape.Circle(64, 64, 52);
        r.Soft(disc.Moved(0, 5), 8, Color.Black.WithAlpha(0.4f));
        r.Fill(disc, rimColour.Darker(0.4f));
        r.Fill(disc.Grown(-4), Paint.Linear(new Vector2(0, 14), new Vector2(0, 114), rimColour.Lighter(0.4f), rimColour));
        r.Fill(Shape.Circle(64, 64, 40), Color.FromHex("#fffaf0"));
        var toy = ToyShape(kind, 64, 66);
        var c = toyColours[kind];
        r.Soft(toy.Moved(0, 3), 4, Color.Black.WithAlpha(0.35f));
        r.Fill(toy, Paint.Linear(new Vector2(0, 36), new Vector2(0, 96), c.Lighter(0.35f), c));
        r.Outline(toy, 2.5f, c.Darker(0.45f));
        if (n > 10) r.Fill(Shape.Star(100, 28, 12, 5), Color.White);   // silver toys carry a little star
        return r;
    }
}
