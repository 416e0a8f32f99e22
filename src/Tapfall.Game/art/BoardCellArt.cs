using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The board's own sprites: the two floors, the 36 border pieces that frame the floor, waffles in
/// three looks and three thicknesses, the cage, the collection box and the oven-booster marker.
/// </summary>
public static class BoardCellArt
{
    public const string FloorLight = "Sprites/Floor/Light";
    public const string FloorDark = "Sprites/Floor/Dark";
    public const string Cage = "Sprites/Floor/Cage";
    public const string CollectionBox = "Sprites/Floor/Collection Box";
    public const string OvenMarker = "Sprites/Floor/Oven Marker";

    public const int FloorPixels = 96;          // one cell pitch at 100 pixels per unit
    private const float BorderPpu = 200f;
    private const float Thickness = 0.14f;     // from the floor's edge out to 0.62 of a cell
    private const float Half = 0.48f;

    public static string Border(string side, string name) => $"Sprites/Floor/Border/{side}/{name}";
    public static string Waffle(int layers, int look) => $"Sprites/Floor/Waffle {layers}{"abc"[look]}";
    public static string WaffleCrust(int layers, int look) => $"Sprites/Floor/Waffle Crust {layers}{"abc"[look]}";

    public static readonly string[] Sides = { "top", "bottom", "left", "right" };

    /// <summary>The nine border names of a side, as the floor builds them.</summary>
    public static IEnumerable<string> BorderNames(string side)
    {
        var vertical = side is "left" or "right";
        var (a, b) = vertical ? ("top", "bottom") : ("left", "right");
        foreach (var first in new[] { a + "_bevel_", side + "_", a + "_corner_" })
        foreach (var second in new[] { b + "_bevel", side, b + "_corner" })
            yield return side + "_" + first + second;
    }

    private static readonly Color floorLight = Color.FromHex("#33408c").WithAlpha(0.88f);
    private static readonly Color floorDark = Color.FromHex("#28336f").WithAlpha(0.88f);
    private static readonly Color rim = Color.FromHex("#bfe3ff");
    private static readonly Color rimShade = Color.FromHex("#5a7fd6");

    public static void Register(ResourceStore resources)
    {
        Sprite.Register(resources, FloorLight, () => Floor(floorLight));
        Sprite.Register(resources, FloorDark, () => Floor(floorDark));
        foreach (var side in Sides)
            foreach (var name in BorderNames(side))
            {
                var (s, n) = (side, name);
                Sprite.Register(resources, Border(s, n), () => BorderPiece(s, n));
            }
        for (var layers = 1; layers <= 3; layers++)
            for (var look = 0; look < 3; look++)
            {
                var (l, k) = (layers, look);
                Sprite.Register(resources, Waffle(l, k), () => WafflePiece(l, k));
                Sprite.Register(resources, WaffleCrust(l, k), () => WaffleCrustPiece(l, k));
            }
        Sprite.Register(resources, Cage, CagePiece);
        Sprite.Register(resources, CollectionBox, BoxPiece);
        Sprite.Register(resources, OvenMarker, () => new SpriteRecipe(128, 128, 128)
            .Soft(Shape.Circle(64, 64, 52), 14, Color.FromHex("#ffe27a").WithAlpha(0.7f))
            .Outline(Shape.Circle(64, 64, 50), 6, Color.FromHex("#fff4c0"))
            .Outline(Shape.Circle(64, 64, 40), 2, Color.White.WithAlpha(0.8f)));
    }

    private static SpriteRecipe Floor(Color c)
    {
        const int s = FloorPixels;
        return new SpriteRecipe(s, s, 100)
            .Fill(Shape.Rect(0, 0, s, s), c)
            .Outline(Shape.Rect(0.5f, 0.5f, s - 1, s - 1), 1, Color.White.WithAlpha(0.06f));
    }

    // A strip along one side of a floor cell, centred on the border's position. A corner end adds a
    // rounded quarter beyond the floor's corner; a straight or bevelled end stops flush with the
    // floor's edge, where the neighbouring strip carries on.
    private static SpriteRecipe BorderPiece(string side, string name)
    {
        var vertical = side is "left" or "right";
        var rest = name[(side.Length + 1)..];
        var startCorner = rest.StartsWith(vertical ? "top_corner_" : "left_corner_", StringComparison.Ordinal);
        var endCorner = rest.EndsWith(vertical ? "bottom_corner" : "right_corner", StringComparison.Ordinal);

        var longPx = (int)MathF.Round((2 * Half + 2 * Thickness) * BorderPpu);   // 248
        var thickPx = (int)MathF.Round(Thickness * BorderPpu);                    // 28
        var w = vertical ? thickPx : longPx;
        var h = vertical ? longPx : thickPx;
        var r = new SpriteRecipe(w, h, BorderPpu);

        // In "along" units: 0 is the start end (left or top), longPx the other; across: 0 is the floor side.
        float ext = thickPx;
        var inwardIsLow = side is "bottom" or "right"; // pixel y/x grows away from the floor on these sides

        Vector2 P(float along, float across)
        {
            var acrossPx = inwardIsLow ? across : thickPx - across;
            return vertical ? new Vector2(acrossPx, along) : new Vector2(along, acrossPx);
        }

        Shape Band(float from, float to, float across0, float across1)
        {
            var p = P(from, across0);
            var q = P(to, across1);
            return Shape.Polygon(p, new Vector2(q.X, p.Y), q, new Vector2(p.X, q.Y));
        }

        Shape Quarter(float cornerAlong, float dir, float radius)
        {
            var pts = new List<Vector2> { P(cornerAlong, 0) };
            for (var k = 0; k <= 8; k++)
            {
                var t = k / 8f * MathF.PI / 2;
                pts.Add(P(cornerAlong + dir * radius * MathF.Sin(t), radius * MathF.Cos(t)));
            }
            return Shape.Polygon(pts.ToArray());
        }

        var body = Band(ext, longPx - ext, 0, thickPx);
        if (startCorner) body = body.Plus(Quarter(ext, -1, thickPx));
        if (endCorner) body = body.Plus(Quarter(longPx - ext, 1, thickPx));
        r.Fill(body, rimShade);
        var light = thickPx * 0.62f;
        var inner = Band(ext, longPx - ext, 0, light);
        if (startCorner) inner = inner.Plus(Quarter(ext, -1, light));
        if (endCorner) inner = inner.Plus(Quarter(longPx - ext, 1, light));
        r.Fill(inner, rim);
        return r;
    }

    private static readonly (Color baked, Color pocket)[] waffleLooks =
    {
        (Color.FromHex("#f2b95a"), Color.FromHex("#c98324")),   // golden
        (Color.FromHex("#a8683c"), Color.FromHex("#6e3c1c")),   // chocolate
        (Color.FromHex("#f7a3bd"), Color.FromHex("#d65f86")),   // strawberry
    };

    // The waffle sits under the piece and reaches a little past the cell, so its crisp rim draws a
    // lattice between the pieces; thicker waffles are darker and carry a ridge per extra layer.
    private static SpriteRecipe WafflePiece(int layers, int look)
    {
        const int s = 108;
        var (baked, pocket) = waffleLooks[look];
        var depth = (layers - 1) * 0.2f;
        var top = baked.Darker(depth);
        var hole = pocket.Darker(depth);
        var r = new SpriteRecipe(s, s, 100);
        var plate = Shape.Rect(1, 1, s - 2, s - 2, 12);
        r.Fill(plate, hole.Darker(0.35f));
        r.Fill(plate.Grown(-3), top);
        const int cells = 4;
        const float inset = 12, pitch = (s - 2 * inset) / cells;
        for (var y = 0; y < cells; y++)
            for (var x = 0; x < cells; x++)
                r.Fill(Shape.Rect(inset + 3 + x * pitch, inset + 3 + y * pitch, pitch - 6, pitch - 6, 3), hole);
        for (var k = 1; k < layers; k++)
            r.Outline(plate.Grown(-3 - k * 4), 2.5f, top.Lighter(0.45f));
        r.Outline(plate, 2, hole.Darker(0.55f));
        return r;
    }

    // The crust drawn over the piece that stands on a waffle: a baked frame with its pockets round
    // the cell's edge, thicker for each layer, and one sugar pip per layer in the lower corner, so a
    // waffle cell and its layers read at a glance with a cube on it.
    private static SpriteRecipe WaffleCrustPiece(int layers, int look)
    {
        const int s = 108;
        var (baked, pocket) = waffleLooks[look];
        var depth = (layers - 1) * 0.15f;
        var top = baked.Darker(depth);
        var edge = pocket.Darker(0.45f + depth);
        var width = 12f + 4f * layers;
        var r = new SpriteRecipe(s, s, 100);
        var outer = Shape.Rect(1, 1, s - 2, s - 2, 14);
        var ring = outer.Minus(Shape.Rect(1 + width, 1 + width, s - 2 - 2 * width, s - 2 - 2 * width, 8));
        r.Soft(ring.Moved(0, 2), 3, Color.Black.WithAlpha(0.35f));
        r.Fill(ring, edge);
        r.Fill(ring.Grown(-2), top);
        // Pockets along each side of the frame.
        var pit = width - 8;
        for (var k = 0; k < 4; k++)
        {
            var along = 20 + k * 22.7f;
            foreach (var (x, y) in new[] { (along, 1 + width / 2), (along, s - 1 - width / 2), (1 + width / 2, along), (s - 1 - width / 2, along) })
                r.Fill(Shape.Rect(x - pit / 2, y - pit / 2, pit, pit, 2), pocket.Darker(depth));
        }
        r.Outline(outer, 1.5f, edge);
        for (var k = 0; k < layers; k++)
        {
            var pip = Shape.Circle(s - 13 - k * 13, s - 13, 5.5f);
            r.Fill(pip, Color.White);
            r.Outline(pip, 1.5f, edge);
        }
        return r;
    }

    private static SpriteRecipe CagePiece()
    {
        const int s = 128;
        var metal = Color.FromHex("#d9e2ef");
        var dark = Color.FromHex("#4c5a73");
        var r = new SpriteRecipe(s, s, 128);
        var frame = Shape.Rect(8, 8, s - 16, s - 16, 14).Minus(Shape.Rect(18, 18, s - 36, s - 36, 6));
        r.Soft(frame.Moved(0, 3), 4, Color.Black.WithAlpha(0.4f));
        r.Fill(frame, dark);
        r.Fill(frame.Grown(-2), Paint.Linear(new Vector2(0, 8), new Vector2(0, s - 8), metal, metal.Darker(0.3f)));
        for (var k = 0; k < 3; k++)
        {
            var x = 38 + k * 26;
            var bar = Shape.Rect(x - 4, 14, 8, s - 28, 4);
            r.Fill(bar, dark);
            r.Fill(bar.Grown(-1.5f), Paint.Linear(new Vector2(x - 4, 0), new Vector2(x + 4, 0), metal.Lighter(0.4f), metal.Darker(0.25f)));
        }
        var lockBody = Shape.Rect(50, 70, 28, 24, 5);
        r.Outline(Shape.Circle(64, 70, 9), 4, dark);
        r.Fill(lockBody, Color.FromHex("#ffcf3a"));
        r.Outline(lockBody, 2, Color.FromHex("#a8740a"));
        r.Fill(Shape.Circle(64, 80, 3), Color.FromHex("#7a5200"));
        return r;
    }

    private static SpriteRecipe BoxPiece()
    {
        var r = new SpriteRecipe(96, 56, 100);
        var green = Color.FromHex("#46d26a");
        var arrow = Shape.Polygon(new Vector2(48, 50), new Vector2(24, 24), new Vector2(38, 24), new Vector2(38, 4),
            new Vector2(58, 4), new Vector2(58, 24), new Vector2(72, 24));
        r.Soft(arrow.Moved(0, 3), 4, Color.Black.WithAlpha(0.45f));
        r.Fill(arrow, Color.FromHex("#1f7a3a"));
        r.Fill(arrow.Grown(-2.5f), Paint.Linear(new Vector2(0, 4), new Vector2(0, 50), green.Lighter(0.4f), green));
        return r;
    }
}
