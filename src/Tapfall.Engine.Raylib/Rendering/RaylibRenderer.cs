using System.Numerics;
using EngineColor = Tapfall.Engine.Color;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;
using RColor = Raylib_cs.Color;

/// <summary>
/// Draws a world's frame into the window from the frame's draw list: camera pass by camera pass,
/// each pass cleared to its camera's colour, every command mapped through its pass's camera into the
/// game view, clipped to the view, to the command's clip and to the pass's sprite masks. Sprite
/// recipes are rasterized into textures the first time they are drawn; text comes from font atlases
/// made at (or just above) the pixel size it is drawn at. Called by the host inside
/// BeginDrawing/EndDrawing; its loops allocate nothing once the textures and texts of a screen are made.
/// </summary>
public sealed class RaylibRenderer : IFrameLooks
{
    /// <summary>What the window shows where nothing is drawn.</summary>
    internal static readonly RColor Background = new(12, 14, 24, 255);

    private readonly World world;
    private readonly IDrawBackend gfx;
    private readonly TextureCache textures;
    private readonly FontAtlases fonts;
    private readonly TextLayouts layouts = new();
    private readonly DrawnSizes sizes = new(growingBelow: 10); // no text is read at rest this small
    private readonly DrawnSizes spriteSizes = new();
    private readonly MaskRegion masks = new();
    private readonly MaskRegion frameMasks = new(); // a turned pass's masks, in its own unturned frame
    private readonly List<PixelRect> maskRects = new();
    private readonly List<PixelRect> outside = new();
    private readonly List<PixelRect> areas = new(ShownFrame.MaxRegions); // the regions redrawn, or the view
    private readonly List<PixelRect> hits = new(ShownFrame.MaxRegions); // the areas the command being drawn reaches
    private readonly SpriteRasterizer.TextPainter paintText; // made once: a method group would be a new delegate per sprite
    private PixelRect viewPixels;
    private PixelRect area; // the view, or the region being redrawn; the scissor stays on the view
    private PixelRect? cut; // as the backend has it
    private bool partial; // drawing regions, not the whole frame
    private ScreenRect view;
    private CameraPass pass = null!;
    private float ppu;
    private long frame;
    private bool dry; // a command gone through for what it keeps in use, not drawn
    private bool blending = true; // as the backend has it
    private int current = -1; // the index of the command being drawn
    private long[] sizedIn = [];
    private AtlasSizing[] sized = [];

    public RaylibRenderer(World world) : this(world, new RaylibDrawBackend()) { }

    internal RaylibRenderer(World world, IDrawBackend backend, long textureBudget = TextureCache.DefaultBudget, TimeSpan? paintBudget = null)
    {
        this.world = world;
        gfx = backend;
        paintText = PaintText;
        textures = new TextureCache(backend, (sprite, width, into) => SpriteRasterizer.Rasterize(sprite.Recipe, width, into, paintText), textureBudget, paintBudget);
        fonts = new FontAtlases(Path.Combine(world.Resources.AssetsRoot, "fonts"), backend);
    }

    internal TextureCache Textures => textures;
    internal FontAtlases Fonts => fonts;

    /// <summary>Scissor changes in the last frame drawn (each one flushes the batch).</summary>
    public int ScissorChanges { get; private set; }

    /// <summary>The last frame left out sprites whose textures were not made yet; the next frame draws them.</summary>
    public bool Incomplete { get; private set; }

    /// <summary>
    /// Draws the current frame whole; <paramref name="view"/> is the game view inside the window and
    /// <paramref name="window"/> the whole window, whose bars outside the view show the frame's backdrop.
    /// </summary>
    public void Draw(Rectangle view, Vector2 window) => Draw(view, window, null, null);

    /// <summary>
    /// Redraws only <paramref name="regions"/> of the picture the target holds (the rest is as the
    /// last frame left it), in one pass over the list: each command whose <paramref name="bounds"/>
    /// (one a command, in list order) reach into a region is drawn into each such region, cut to it.
    /// Regions do not overlap, so every pixel sees the same commands in the same order as when the
    /// regions are drawn one after another, without a scissor change and a pass over the list each.
    /// </summary>
    internal void Draw(Rectangle view, Vector2 window, IReadOnlyList<PixelRect>? regions, IReadOnlyList<PixelRect>? bounds)
    {
        this.view = new ScreenRect(view.X, view.Y, view.Width, view.Height);
        viewPixels = PixelRect.FromEdges(view.X, view.Y, view.X + view.Width, view.Y + view.Height);
        ScissorChanges = 0;
        Incomplete = false;
        frame++;
        var list = world.Service<DrawSystem>().List;
        if (sized.Length < list.Commands.Count)
        {
            sized = new AtlasSizing[Math.Max(1024, list.Commands.Count * 2)]; // made once for a busy screen, not again
            sizedIn = new long[sized.Length];
        }
        areas.Clear();
        partial = regions != null && bounds != null && bounds.Count == list.Commands.Count;
        if (!partial || regions == null)
        {
            // The window's background shows only where the bars or the first pass leave it.
            if (!CoversWindow(list, window)) gfx.Clear(Background);
            DrawBars(list, window);
            bounds = null;
            areas.Add(viewPixels);
        }
        else
            for (var r = 0; r < regions.Count; r++)
            {
                var part = regions[r].Intersect(viewPixels);
                if (!part.IsEmpty) areas.Add(part);
            }
        if (areas.Count > 0)
        {
            Scissor(viewPixels);
            DrawPasses(list, bounds);
        }
        SetCut(null);
        gfx.EndScissor();
        Blend(true);
        gfx.EndFrame();
        current = -1;
        textures.EndFrame(frame);
        sizes.EndFrame(frame);
        spriteSizes.EndFrame(frame);
        fonts.EndFrame();
        layouts.EndFrame();
    }

    // Every pass and its commands; with bounds, only the commands reaching into an area are drawn,
    // and the others gone through dry, so they size and keep their textures and atlases just as a
    // whole frame would.
    private void DrawPasses(DrawList list, IReadOnlyList<PixelRect>? bounds)
    {
        var commands = list.CommandSpan;
        var next = 0;
        for (var p = 0; p < list.PassCount; p++)
        {
            BeginPass(list, p, next);
            for (; next < commands.Length && commands[next].Camera == p; next++)
            {
                ref readonly var c = ref commands[next];
                current = next;
                hits.Clear();
                for (var a = 0; a < areas.Count; a++)
                    if (bounds == null || !bounds[next].Intersect(areas[a]).IsEmpty) hits.Add(areas[a]);
                try
                {
                    if (hits.Count > 0) DrawCommand(in c);
                    else Touch(in c);
                }
                catch (Exception e) { Log.Error($"drawing {c}: {e.Message}"); }
            }
        }
    }

    private void Touch(in DrawCommand c)
    {
        dry = true;
        hits.Add(viewPixels);
        try { DrawCommand(in c); }
        finally { dry = false; }
    }

    // A command's sizing once a frame, so a frame drawn in regions sizes each command as a whole one
    // would (sources drawn at several sizes, like an emitter's particles, depend on the order).
    private AtlasSizing SizingOf(DrawnSizes table, object? source, int pixelSize, long drawnFrame)
    {
        if (current < 0 || drawnFrame != frame) return table.Sizing(source, pixelSize, drawnFrame);
        if (sizedIn[current] == frame) return sized[current];
        sizedIn[current] = frame;
        return sized[current] = table.Sizing(source, pixelSize, drawnFrame);
    }

    /// <summary>Every window pixel the command can draw on (text may run outside its box).</summary>
    PixelRect IFrameLooks.Bounds(in DrawCommand c, CameraPass p, ScreenRect drawnView)
    {
        view = drawnView;
        viewPixels = PixelRect.FromEdges(view.X, view.Y, view.X + view.Width, view.Y + view.Height);
        pass = p;
        ppu = view.Height / (2f * p.OrthographicSize);
        if (c.Color.A <= 0f) return default;
        PixelRect b;
        if (c.Kind != DrawKind.Text) b = ScreenBounds(c.Rect, c.Rotation);
        else if (!TextBounds(c, out b)) return default;
        b = new PixelRect(b.X - 1, b.Y - 1, b.Width + 2, b.Height + 2);
        return b.Intersect(BaseClip(c));
    }

    // The box of a text's glyphs as Glyphs places them, turned with the text. A glyph may reach a
    // little past its line (a descender, an overhang), an outline by its width.
    private bool TextBounds(in DrawCommand c, out PixelRect bounds)
    {
        bounds = default;
        // Sized as the frame about to be drawn will size it.
        if (!TextLayoutOf(c, frame + 1, out var atlas, out var layout, out var scale, out var box) || layout.Lines.Count == 0) return false;
        var margin = atlas.PixelSize / 4f;
        float left = float.MaxValue, right = float.MinValue, top = TextTop(c.Style, box, layout) - margin;
        foreach (var line in layout.Lines)
        {
            var x = LineLeft(c.Style, box, line);
            left = Math.Min(left, x - margin);
            right = Math.Max(right, x + line.Width + margin);
        }
        var bottom = top + layout.Height + 2f * margin;
        var outline = Math.Max(0f, c.Style.OutlineWidth * ppu) + 1f;
        var centre = ToScreen(c.Center);
        var (sin, cos) = MathF.SinCos(ScreenRotation(c.Rotation) * MathF.PI / 180f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var local = new Vector2(k % 2 == 0 ? left : right, k < 2 ? top : bottom) * scale;
            var at = centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            x0 = Math.Min(x0, at.X); x1 = Math.Max(x1, at.X);
            y0 = Math.Min(y0, at.Y); y1 = Math.Max(y1, at.Y);
        }
        bounds = PixelRect.FromEdges(x0 - outline, y0 - outline, x1 + outline, y1 + outline);
        return true;
    }

    bool IFrameLooks.Settling(in DrawCommand c) =>
        c.Source != null && (c.Kind == DrawKind.Text ? sizes : c.Kind == DrawKind.Sprite ? spriteSizes : null)?.Settling(c.Source, frame + 1) == true;

    /// <summary>Frees textures and fonts; called once before the window closes.</summary>
    public void Unload()
    {
        textures.Clear();
        fonts.Dispose();
    }

    // Outside the view the window shows the first pass's backdrop (its first sprite, when that lies on
    // the background layer) stretched over the whole window, else that pass's clear colour.
    private void DrawBars(DrawList list, Vector2 window)
    {
        if (view.X <= 0 && view.Y <= 0 && view.Width >= window.X && view.Height >= window.Y) return;
        if (list.PassCount == 0) return;
        var whole = new Rectangle(0, 0, window.X, window.Y);
        var commands = list.Commands;
        if (commands.Count > 0 && commands[0] is { Camera: 0, Kind: DrawKind.Sprite, Sprite: { } backdrop } first
            && first.SortingLayer == 0)
        {
            if (!Texture(first, backdrop, out var tex)) return;
            var tint = ToRaylib(first.Color);
            Blend(!Covers(tint, tex, window.X * window.Y));
            gfx.Texture(tex.Texture, new Rectangle(tex.X, tex.Y, tex.Width, tex.Height), whole, Vector2.Zero, 0f, tint);
            return;
        }
        if (list.Pass(0).ClearColor is { } clear)
        {
            var colour = ToRaylib(clear);
            Blend(!Covers(colour, null, window.X * window.Y));
            gfx.Rectangle(whole, Vector2.Zero, 0f, colour);
        }
    }

    private void BeginPass(DrawList list, int index, int first)
    {
        var p = list.Pass(index);
        pass = p;
        ppu = view.Height / (2f * p.OrthographicSize);
        maskRects.Clear();
        var passMasks = p.Masks;
        for (var i = 0; i < passMasks.Count; i++) maskRects.Add(ScreenBounds(passMasks[i], 0f));
        masks.Set(maskRects);
        if (Turned)
        {
            maskRects.Clear();
            for (var i = 0; i < passMasks.Count; i++) maskRects.Add(FrameBounds(passMasks[i]));
            frameMasks.Set(maskRects);
        }
        for (var a = 0; a < areas.Count; a++)
        {
            area = areas[a];
            // A region of a frame whose first pass does not clear opaquely shows the window's background first.
            if (index == 0 && partial && p.ClearColor is not { A: >= 1f } && !Hides(list, first, area))
                Fill(Background);
            if (p.ClearColor is { A: >= 1f } opaque)
            {
                if (!Hides(list, first, area)) Fill(ToRaylib(opaque));
            }
            else if (p.ClearColor is { } clear)
            {
                SetCut(AreaCut);
                var colour = ToRaylib(clear);
                Blend(true);
                gfx.Rectangle(new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0f, colour);
            }
        }
    }

    // An opaque fill of the area: a clear (in the scissor, the view) when it is the view, else a quad.
    private void Fill(RColor colour)
    {
        if (area == viewPixels)
        {
            gfx.Clear(colour);
            return;
        }
        SetCut(null);
        Blend(!Covers(colour, null, (float)area.Width * area.Height));
        gfx.Rectangle(new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, colour);
    }

    // The first command of the pass hides every pixel of the area: an opaque sprite or solid square
    // to the window, drawn whole over it, so a clear under it would never show.
    private bool Hides(DrawList list, int first, PixelRect r)
    {
        var commands = list.CommandSpan;
        if (first >= commands.Length || Turned) return false;
        ref readonly var c = ref commands[first];
        if (list.Pass(c.Camera) != pass || c.Kind == DrawKind.Text || c.Mask != MaskInteraction.None || c.Clip != null
            || c.Fill != FillMethod.None || (c.Rotation - pass.Rotation) % 360f != 0f) return false;
        var tint = ToRaylib(c.Color);
        TextureRegion? texture = null;
        if (c.Kind == DrawKind.Sprite)
        {
            current = first; // sized as it will be drawn
            if (c.Sprite == null || !Texture(c, c.Sprite, out var t)) return false;
            texture = t;
        }
        var centre = ToScreen(c.Center);
        float w = MathF.Abs(c.Size.X) * ppu, h = MathF.Abs(c.Size.Y) * ppu, left = centre.X - w / 2f, top = centre.Y - h / 2f;
        return Covers(tint, texture, w * h) && left <= r.X && top <= r.Y && left + w >= r.Right && top + h >= r.Bottom;
    }

    // Nothing of the window's background would show: the view fills the window and its first pass
    // clears it opaquely or begins with an opaque backdrop over it.
    private bool CoversWindow(DrawList list, Vector2 window)
    {
        if (list.PassCount == 0 || view.X > 0 || view.Y > 0 || view.Width < window.X || view.Height < window.Y) return false;
        pass = list.Pass(0);
        ppu = view.Height / (2f * pass.OrthographicSize);
        return pass.ClearColor is { A: >= 1f } || Hides(list, 0, viewPixels);
    }

    /// <summary>The pass's camera is turned (a camera shake): what is square to the world is not square to the window.</summary>
    private bool Turned => pass.Rotation % 360f != 0f;

    // ---- geometry ----

    private Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world, pass.Position, pass.OrthographicSize, pass.Rotation, view);

    /// <summary>Degrees clockwise on screen (y down) for a world rotation counter-clockwise.</summary>
    private float ScreenRotation(float worldRotation) => -(worldRotation - pass.Rotation);

    private PixelRect ScreenBounds(WorldRect r, float rotation)
    {
        var b = r.RotatedBounds(rotation - pass.Rotation);
        var c = ToScreen(b.Center);
        float hw = b.Width * ppu / 2f, hh = b.Height * ppu / 2f;
        return PixelRect.FromEdges(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
    }

    // The pass's frame: window pixels as if its camera were not turned. Rectangles square to the
    // world stay square in it, so clips and masks cut them there as in an unturned pass.
    private Vector2 ToFrame(Vector2 world) => Camera.WorldToScreen(world, pass.Position, pass.OrthographicSize, 0f, view);

    private PixelRect FrameBounds(WorldRect r)
    {
        var c = ToFrame(r.Center);
        float hw = r.Width * ppu / 2f, hh = r.Height * ppu / 2f;
        return PixelRect.FromEdges(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
    }

    private PixelRect BaseClip(in DrawCommand c) =>
        c.Clip is { } clip ? viewPixels.Intersect(ScreenBounds(clip, 0f)) : viewPixels;

    // ---- commands ----

    // The command in each area it reaches, cut to it by the backend.
    private void DrawCommand(in DrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        for (var h = 0; h < hits.Count; h++)
        {
            area = hits[h];
            SetCut(AreaCut);
            DrawInArea(in c);
        }
    }

    private void DrawInArea(in DrawCommand c)
    {
        if (Turned && c.Rotation % 360f == 0f && c.Kind != DrawKind.Text && c.Fill != FillMethod.Radial)
        {
            DrawInFrame(c);
            return;
        }
        var clip = BaseClip(c);
        if (clip.IsEmpty) return;
        var bounds = ScreenBounds(c.Rect, c.Rotation);
        var visible = bounds.Intersect(clip);
        if (visible.IsEmpty && c.Kind != DrawKind.Text) return; // rounded: it may still reach an area's edge row

        switch (c.Mask)
        {
            case MaskInteraction.None:
                DrawClipped(c, clip);
                break;
            case MaskInteraction.VisibleInsideMask:
                var pieces = masks.Pieces;
                for (var i = 0; i < pieces.Count; i++)
                {
                    var part = pieces[i].Intersect(visible);
                    if (!part.Intersect(area).IsEmpty) DrawClipped(c, part); // the quad is cut to the part
                }
                break;
            case MaskInteraction.VisibleOutsideMask:
                masks.Outside(visible, outside);
                for (var i = 0; i < outside.Count; i++)
                    if (!outside[i].Intersect(area).IsEmpty) DrawClipped(c, outside[i]);
                break;
        }
    }

    // A rectangle square to the world in a turned pass: cut by its clip and masks in the pass's frame,
    // so a shaking camera needs no scissor (each change flushes the batch). The window's own edges
    // are the scissor every pass starts with.
    private void DrawInFrame(in DrawCommand c)
    {
        var visible = FrameBounds(c.Rect);
        if (c.Clip is { } clip) visible = visible.Intersect(FrameBounds(clip));
        if (visible.IsEmpty) return;
        TextureRegion? texture = null;
        if (c.Kind == DrawKind.Sprite)
        {
            if (c.Sprite == null || !Texture(c, c.Sprite, out var t)) return;
            texture = t;
        }
        var centre = ToFrame(c.Center);
        switch (c.Mask)
        {
            case MaskInteraction.None:
                Cut(c, texture, visible, centre);
                break;
            case MaskInteraction.VisibleInsideMask:
                var pieces = frameMasks.Pieces;
                for (var i = 0; i < pieces.Count; i++)
                {
                    var part = pieces[i].Intersect(visible);
                    if (!part.IsEmpty) Cut(c, texture, part, centre);
                }
                break;
            case MaskInteraction.VisibleOutsideMask:
                frameMasks.Outside(visible, outside);
                for (var i = 0; i < outside.Count; i++) Cut(c, texture, outside[i], centre);
                break;
        }
    }

    private void DrawClipped(in DrawCommand c, PixelRect clip)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                if (c.Sprite == null || !Texture(c, c.Sprite, out var texture)) return;
                DrawImage(c, texture, clip);
                break;
            case DrawKind.Solid:
                DrawImage(c, null, clip);
                break;
            case DrawKind.Text:
                var clipped = Clip(clip);
                DrawText(c);
                Unclip(clipped);
                break;
        }
    }

    private void DrawImage(in DrawCommand c, TextureRegion? texture, PixelRect clip)
    {
        if (c.Fill == FillMethod.Radial)
        {
            var clipped = Clip(clip);
            DrawRadial(c, texture, Math.Clamp(c.FillAmount, 0f, 1f));
            Unclip(clipped);
            return;
        }
        if ((c.Rotation - pass.Rotation) % 360f == 0f)
        {
            // Axis-aligned: cut the clip out of the rectangle itself, no scissor needed.
            Cut(c, texture, clip, ToScreen(c.Center));
            return;
        }
        if (!FillRange(c, out var u0, out var u1, out var v0, out var v1)) return;
        var changed = Clip(clip);
        Quad(c, texture, u0, u1, v0, v1);
        Unclip(changed);
    }

    // The part of the rectangle a horizontal or vertical fill shows, in fractions: u left to right, v bottom to top.
    private static bool FillRange(in DrawCommand c, out float u0, out float u1, out float v0, out float v1)
    {
        u0 = 0; u1 = 1; v0 = 0; v1 = 1;
        var amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (c.Fill == FillMethod.Horizontal) { if (c.FillOrigin == 1) u0 = 1 - amount; else u1 = amount; }
        else if (c.Fill == FillMethod.Vertical) { if (c.FillOrigin == 1) v0 = 1 - amount; else v1 = amount; }
        return u1 > u0 && v1 > v0;
    }

    // Draws the part of a rectangle square to its frame that lies in the clip, by cutting its
    // texture coordinates; centre and clip are in the same frame (the window's, or a turned pass's).
    private void Cut(in DrawCommand c, TextureRegion? texture, PixelRect clip, Vector2 centre)
    {
        if (!FillRange(c, out var u0, out var u1, out var v0, out var v1)) return;
        float w = c.Size.X * ppu, h = c.Size.Y * ppu, left = centre.X - w / 2f, top = centre.Y - h / 2f;
        if (w <= 0 || h <= 0) return;
        u0 = Math.Max(u0, (clip.X - left) / w);
        u1 = Math.Min(u1, (clip.Right - left) / w);
        v0 = Math.Max(v0, 1f - (clip.Bottom - top) / h);
        v1 = Math.Min(v1, 1f - (clip.Y - top) / h);
        if (u1 <= u0 || v1 <= v0) return;
        Quad(c, texture, u0, u1, v0, v1);
    }

    // Draws the fraction [u0,u1] x [v0,v1] of the command's rectangle.
    private void Quad(in DrawCommand c, TextureRegion? texture, float u0, float u1, float v0, float v1)
    {
        var local = new Vector2(((u0 + u1) / 2f - 0.5f) * c.Size.X, ((v0 + v1) / 2f - 0.5f) * c.Size.Y);
        var centre = ToScreen(c.Center + Camera.Rotate(local, c.Rotation));
        float w = (u1 - u0) * c.Size.X * ppu, h = (v1 - v0) * c.Size.Y * ppu;
        var dest = new Rectangle(centre.X, centre.Y, w, h);
        var origin = new Vector2(w / 2f, h / 2f);
        var rotation = ScreenRotation(c.Rotation);
        var tint = ToRaylib(c.Color);
        if (dry) return;
        Blend(!Covers(tint, texture, w * h));
        if (texture is not { } tex)
        {
            gfx.Rectangle(dest, origin, rotation, tint);
            return;
        }
        float tu0 = c.FlipX ? 1 - u1 : u0, tu1 = c.FlipX ? 1 - u0 : u1;
        float tv0 = c.FlipY ? v0 : 1 - v1, tv1 = c.FlipY ? v1 : 1 - v0; // texture rows run top down
        var src = new Rectangle(tex.X + tu0 * tex.Width, tex.Y + tv0 * tex.Height, (tu1 - tu0) * tex.Width, (tv1 - tv0) * tex.Height);
        if (c.FlipX) src.Width = -src.Width;
        if (c.FlipY) src.Height = -src.Height;
        gfx.Texture(tex.Texture, src, dest, origin, rotation, tint);
    }

    // A pie of the rectangle from the fill origin, as a fan of textured triangles.
    private void DrawRadial(in DrawCommand c, TextureRegion? texture, float amount)
    {
        if (amount <= 0f || dry) return;
        Blend(true);
        const int segments = 48;
        var start = c.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }; // bottom, right, top, left
        var sweep = 360f * amount * (c.FillClockwise ? -1f : 1f);
        var steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        gfx.BeginTriangles(texture?.Texture.Id ?? 0, ToRaylib(c.Color));
        var region = texture ?? default;
        var previous = EdgePoint(start);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 1; i <= steps; i++)
        {
            var point = EdgePoint(start + sweep * i / steps);
            Triangle(c, region, centre, previous, point);
            previous = point;
        }
        gfx.EndTriangles();

        // Where a ray from the centre at this angle leaves the unit square, in fractions.
        static Vector2 EdgePoint(float degrees)
        {
            var (s, co) = MathF.SinCos(degrees * MathF.PI / 180f);
            var scale = 0.5f / Math.Max(MathF.Abs(co), MathF.Abs(s));
            return new Vector2(0.5f + co * scale, 0.5f + s * scale);
        }
    }

    // The window keeps back-face culling on: wind every triangle counter-clockwise as seen on screen.
    private void Triangle(in DrawCommand c, in TextureRegion texture, Vector2 a, Vector2 b, Vector2 d)
    {
        Vector2 pa = OnScreen(c, a), pb = OnScreen(c, b), pd = OnScreen(c, d);
        var cross = (pb.X - pa.X) * (pd.Y - pa.Y) - (pb.Y - pa.Y) * (pd.X - pa.X);
        if (cross > 0) { (b, d) = (d, b); (pb, pd) = (pd, pb); }
        Vertex(c, texture, a, pa);
        Vertex(c, texture, b, pb);
        Vertex(c, texture, d, pd);
    }

    private Vector2 OnScreen(in DrawCommand c, Vector2 uv) =>
        ToScreen(c.Center + Camera.Rotate(new Vector2((uv.X - 0.5f) * c.Size.X, (uv.Y - 0.5f) * c.Size.Y), c.Rotation));

    // uv in the command's rectangle; the texture coordinates are those of its region in the texture.
    private void Vertex(in DrawCommand c, in TextureRegion texture, Vector2 uv, Vector2 screen)
    {
        var tu = c.FlipX ? 1 - uv.X : uv.X;
        var tv = c.FlipY ? uv.Y : 1 - uv.Y;
        if (texture.Texture.Width > 0)
        {
            tu = (texture.X + tu * texture.Width) / texture.Texture.Width;
            tv = (texture.Y + tv * texture.Height) / texture.Texture.Height;
        }
        gfx.Vertex(tu, tv, screen.X, screen.Y);
    }

    // ---- text ----

    private void DrawText(in DrawCommand c)
    {
        if (!TextLayoutOf(c, frame, out var atlas, out var layout, out var scale, out var box)) return;
        var centre = ToScreen(c.Center);
        var rotation = ScreenRotation(c.Rotation);
        var outline = c.Style.OutlineWidth * ppu;
        if (outline >= 0.5f && c.Style.Outline.A > 0f)
        {
            var oc = ToRaylib(c.Style.Outline.WithAlpha(c.Style.Outline.A * c.Color.A));
            for (var k = 0; k < 8; k++)
            {
                var (s, co) = MathF.SinCos(k * MathF.PI / 4f);
                Glyphs(atlas, layout, c.Style, box, scale, centre + new Vector2(co, s) * outline, rotation, oc);
            }
        }
        Glyphs(atlas, layout, c.Style, box, scale, centre, rotation, ToRaylib(c.Color));
    }

    // The atlas a text is drawn from and its layout in the atlas's pixels (the atlas may be a little
    // larger than the text: box and layout are in its pixels, drawn scaled down by scale).
    private bool TextLayoutOf(in DrawCommand c, long drawnFrame, out FontAtlas atlas, out TextLayout layout, out float scale, out Vector2 box)
    {
        atlas = null!;
        layout = null!;
        scale = 1f;
        box = default;
        if (string.IsNullOrEmpty(c.Text)) return false;
        var pixelSize = (int)MathF.Round(c.Style.Size * ppu);
        if (pixelSize < 2) return false;
        if (fonts.Get(c.Style.Font, pixelSize, SizingOf(sizes, c.Source, pixelSize, drawnFrame)) is not { } found) return false;
        atlas = found;
        atlas.Require(c.Text);
        scale = pixelSize / (float)atlas.PixelSize;
        box = new Vector2(c.Size.X * ppu, c.Size.Y * ppu) / scale;
        layout = layouts.Get(atlas, c.Text, c.Style.Wrap ? box.X : float.PositiveInfinity, c.Style.LineSpacing);
        return true;
    }

    // Box and layout in atlas pixels; scale turns them into window pixels about the centre.
    private void Glyphs(FontAtlas atlas, TextLayout layout, in TextStyle style, Vector2 box, float scale, Vector2 centre, float rotation, RColor tint)
    {
        if (dry) return;
        Blend(true);
        var texture = atlas.Texture;
        var top = TextTop(style, box, layout);
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        var snap = rotation == 0f && scale == 1f;
        var lines = layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = LineLeft(style, box, line);
            foreach (var cp in line.CodePoints)
            {
                if (!atlas.TryGet(cp, out var g)) continue;
                if (g.Width > 0)
                {
                    var local = new Vector2(x + g.OffsetX, top + line.Top + g.OffsetY) * scale;
                    var at = centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                    if (snap) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                    gfx.Texture(texture, new Rectangle(g.X, g.Y, g.Width, g.Height),
                        new Rectangle(at.X, at.Y, g.Width * scale, g.Height * scale), Vector2.Zero, rotation, tint);
                }
                x += g.Advance;
            }
        }
    }

    private static float TextTop(in TextStyle style, Vector2 box, TextLayout layout) => style.VerticalAlign switch
    {
        TextVerticalAlign.Top => -box.Y / 2f,
        TextVerticalAlign.Bottom => box.Y / 2f - layout.Height,
        _ => -layout.Height / 2f,
    };

    private static float LineLeft(in TextStyle style, Vector2 box, TextLine line) => style.Align switch
    {
        TextAlign.Left => -box.X / 2f,
        TextAlign.Right => box.X / 2f - line.Width,
        _ => -line.Width / 2f,
    };

    // ---- sprites ----

    // A sprite is painted at about the size it is drawn (never above its recipe's own), so it is
    // drawn close to one texel a pixel: no mipmaps, and little to rasterize or keep.
    private bool Texture(in DrawCommand c, Sprite sprite, out TextureRegion texture)
    {
        var drawn = (int)MathF.Ceiling(Math.Max(MathF.Abs(c.Size.X) * ppu, MathF.Abs(c.Size.Y) * ppu * sprite.PixelWidth / sprite.PixelHeight));
        var width = TextureCache.WidthFor(sprite.PixelWidth, drawn, SizingOf(spriteSizes, c.Source, drawn, frame));
        if (textures.TryGet(sprite, width, frame, out texture)) return true;
        Incomplete = true;
        return false;
    }

    internal byte[] Rasterize(Sprite sprite, int width, int bandRows) => SpriteRasterizer.Rasterize(sprite.Recipe, width, paintText, bandRows);

    // Text inside a recipe: the glyphs of the font stack at the layer's exact size, blended into the
    // band of pixels the buffer holds (rows bandTop .. bandTop + rows of the sprite).
    private void PaintText(RecipeLayer layer, float[] buffer, int width, int bandTop, int rows, float scale)
    {
        var atlas = fonts.Get(layer.Font, (int)MathF.Round(layer.Width * scale), AtlasSizing.Exact);
        if (atlas == null || string.IsNullOrEmpty(layer.Text)) return;
        atlas.Require(layer.Text);
        var layout = layouts.Get(atlas, layer.Text, float.PositiveInfinity, 1f);
        var colour = layer.Paint.At(layer.TextCenter);
        var centre = layer.TextCenter * scale;
        var top = centre.Y - layout.Height / 2f;
        foreach (var line in layout.Lines)
        {
            var x = centre.X - line.Width / 2f;
            foreach (var cp in line.CodePoints)
            {
                if (!atlas.TryGet(cp, out var g)) continue;
                int gx = (int)MathF.Round(x + g.OffsetX), gy = (int)MathF.Round(top + line.Top + g.OffsetY);
                for (var row = 0; row < g.Height; row++)
                {
                    var py = gy + row - bandTop;
                    if (py < 0 || py >= rows) continue;
                    for (var col = 0; col < g.Width; col++)
                    {
                        var px = gx + col;
                        if (px < 0 || px >= width) continue;
                        var a = atlas.Coverage(g, col, row);
                        if (a > 0) SpriteRasterizer.Blend(buffer, (py * width + px) * 4, colour, a / 255f);
                    }
                }
                x += g.Advance;
            }
        }
    }

    // ---- helpers ----

    /// <summary>Opaque quads this large or larger are drawn with blending off; smaller ones would save less than the flush costs.</summary>
    internal const float UnblendedArea = 64 * 64;

    // An untinted opaque sprite, or an opaque solid, of at least UnblendedArea pixels: it hides what lies
    // under it, so blending would give the same pixels.
    private static bool Covers(RColor tint, TextureRegion? texture, float pixels) =>
        tint.A == 255 && (texture is not { } t || t.Opaque) && pixels >= UnblendedArea;

    private void Blend(bool on)
    {
        if (on == blending) return;
        blending = on;
        gfx.Blending(on);
    }

    // Narrows the cut from the area to a clip within it; tells whether it changed, for Unclip.
    // A cut, unlike a scissor, flushes nothing: quads that cross a clip or an area cost no batch.
    private bool Clip(PixelRect clip)
    {
        var inside = clip.Intersect(area);
        if (inside == area) return false;
        SetCut(inside);
        return true;
    }

    private void Unclip(bool changed)
    {
        if (changed) SetCut(AreaCut);
    }

    private PixelRect? AreaCut => area == viewPixels ? null : area; // the view is the scissor already

    private void SetCut(PixelRect? to)
    {
        if (dry || to == cut) return;
        cut = to;
        gfx.Cut(to);
    }

    private void Scissor(PixelRect r)
    {
        if (dry) return;
        ScissorChanges++;
        gfx.Scissor(r);
    }

    internal static RColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
