using System.Numerics;
using System.Reflection;
using SkiaSharp;
using Tapfall.Engine;

namespace Tapfall.Bench.RasterTrial;

/// <summary>
/// Paints a sprite recipe with SkiaSharp's own paths, strokes, gradient shaders and blur mask filters,
/// into the same straight-alpha RGBA the engine's painter returns. The engine keeps its shapes' geometry
/// private (they are distance functions), so the trial reads it by reflection; a real swap would give
/// shapes a way to describe themselves.
/// </summary>
public static class SkiaPainter
{
    // A soft layer's edge is a smoothstep across its width; a Gaussian with the same slope at the edge
    // has sigma = width / (1.5 * sqrt(2 pi)).
    private const float SigmaPerWidth = 1f / 3.76f;

    /// <summary>SkiaSharp's native library and those it loads (not loaded by the game otherwise).</summary>
    public static readonly string[] NativeLibraries =
        ["libSkiaSharp", "libfontconfig", "libfreetype", "libexpat", "libpng16", "libbrotli", "libz.so"];

    public static byte[] Paint(SpriteRecipe recipe, int width)
    {
        int w = Math.Max(1, width), h = SpriteRasterizer.HeightAt(recipe, w);
        var bytes = new byte[w * h * 4];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var surface = SKSurface.Create(info))
        {
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / (float)recipe.Width);
            foreach (var layer in recipe.Layers)
                if (layer.Kind != RecipeLayerKind.Text) Draw(canvas, layer); // no game recipe has text
            unsafe
            {
                fixed (byte* p = bytes)
                    surface.ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), (IntPtr)p, w * 4, 0, 0);
            }
        }
        return bytes;
    }

    private static void Draw(SKCanvas canvas, RecipeLayer layer)
    {
        using var path = PathOf(layer.Shape!);
        using var paint = new SKPaint { IsAntialias = true };
        SetPaint(paint, layer.Paint);
        switch (layer.Kind)
        {
            case RecipeLayerKind.Fill:
                paint.Style = SKPaintStyle.Fill;
                break;
            case RecipeLayerKind.Outline:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = layer.Width;
                paint.StrokeJoin = SKStrokeJoin.Round;
                break;
            case RecipeLayerKind.Soft:
                paint.Style = SKPaintStyle.Fill;
                var sigma = Math.Max(layer.Width, 1e-3f) * SigmaPerWidth;
                if (sigma > 0.05f) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
                break;
        }
        canvas.DrawPath(path, paint);
    }

    private static void SetPaint(SKPaint paint, Paint p)
    {
        switch (p.GetType().Name)
        {
            case "SolidPaint":
                paint.Color = ToSk(Get<Color>(p, "<c>P"));
                break;
            case "LinearPaint":
                var from = Get<Vector2>(p, "<from>P");
                var axis = Get<Vector2>(p, "axis"); // (to - from) / |to - from|^2
                var to = from + axis / Math.Max(axis.LengthSquared(), 1e-12f);
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(from.X, from.Y), new SKPoint(to.X, to.Y),
                    [ToSk(Get<Color>(p, "<c0>P")), ToSk(Get<Color>(p, "<c1>P"))], null, SKShaderTileMode.Clamp);
                break;
            case "RadialPaint":
                var c = Get<Vector2>(p, "<center>P");
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(c.X, c.Y), Math.Max(Get<float>(p, "<radius>P"), 1e-3f),
                    [ToSk(Get<Color>(p, "<inner>P")), ToSk(Get<Color>(p, "<outer>P"))], null, SKShaderTileMode.Clamp);
                break;
            default:
                throw new NotSupportedException($"paint {p.GetType().Name}");
        }
    }

    private static SKPath PathOf(Shape s)
    {
        switch (s.GetType().Name)
        {
            case "RoundedRect":
            {
                var c = Get<Vector2>(s, "<center>P");
                var half = Get<Vector2>(s, "<half>P");
                var r = Get<float>(s, "r");
                var path = new SKPath();
                path.AddRoundRect(new SKRect(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y), r, r);
                return path;
            }
            case "CircleShape":
            {
                var c = Get<Vector2>(s, "<center>P");
                var path = new SKPath();
                path.AddCircle(c.X, c.Y, Get<float>(s, "<radius>P"));
                return path;
            }
            case "EllipseShape":
            {
                var c = Get<Vector2>(s, "<center>P");
                var r = Get<Vector2>(s, "<radii>P");
                var path = new SKPath();
                path.AddOval(new SKRect(c.X - r.X, c.Y - r.Y, c.X + r.X, c.Y + r.Y));
                return path;
            }
            case "PolygonShape":
            {
                var v = Get<Vector2[]>(s, "v");
                // The engine tells inside by crossings: even-odd.
                var path = new SKPath { FillType = SKPathFillType.EvenOdd };
                path.AddPoly(v.Select(p => new SKPoint(p.X, p.Y)).ToArray(), close: true);
                return path;
            }
            case "Difference":
                return Combine(Get<Shape>(s, "<a>P"), Get<Shape>(s, "<b>P"), SKPathOp.Difference);
            case "Union":
                return Combine(Get<Shape>(s, "<a>P"), Get<Shape>(s, "<b>P"), SKPathOp.Union);
            case "MovedShape":
            {
                var path = PathOf(Get<Shape>(s, "<inner>P"));
                var by = Get<Vector2>(s, "<by>P");
                path.Transform(SKMatrix.CreateTranslation(by.X, by.Y));
                return path;
            }
            case "Turned": // the game's own: a shape turned 45 degrees about a centre (an X of two bars)
            {
                var path = PathOf(Get<Shape>(s, "<inner>P"));
                var c = Get<Vector2>(s, "<centre>P");
                path.Transform(SKMatrix.CreateRotationDegrees(45f, c.X, c.Y));
                return path;
            }
            case "GrownShape":
                return Grown(PathOf(Get<Shape>(s, "<inner>P")), Get<float>(s, "<by>P"));
            default:
                throw new NotSupportedException($"shape {s.GetType().Name}");
        }
    }

    private static SKPath Combine(Shape a, Shape b, SKPathOp op)
    {
        using var pa = PathOf(a);
        using var pb = PathOf(b);
        return pa.Op(pb, op) ?? new SKPath(pa);
    }

    // Grown by the band a round-joined stroke of twice the amount covers on each side of the edge.
    private static SKPath Grown(SKPath inner, float by)
    {
        if (MathF.Abs(by) < 1e-4f) return inner;
        using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2f * MathF.Abs(by), StrokeJoin = SKStrokeJoin.Round };
        using var band = stroke.GetFillPath(inner);
        var result = inner.Op(band, by > 0 ? SKPathOp.Union : SKPathOp.Difference) ?? new SKPath(inner);
        inner.Dispose();
        return result;
    }

    private static SKColor ToSk(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static readonly Dictionary<(Type, string), FieldInfo> fields = new();

    // Field lookups are kept, so painting pays for reading a value and not for finding it.
    private static T Get<T>(object o, string field)
    {
        var key = (o.GetType(), field);
        if (!fields.TryGetValue(key, out var info))
            fields[key] = info = key.Item1.GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)
                ?? throw new MissingFieldException(key.Item1.Name, field);
        return (T)info.GetValue(o)!;
    }
}
