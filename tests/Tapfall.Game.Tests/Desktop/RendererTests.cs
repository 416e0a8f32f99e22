using System.Numerics;
using Tapfall.Engine;
using Tapfall.Engine.Raylib;
using Tapfall.Game.Tests.Support;
using Rectangle = Raylib_cs.Rectangle;

namespace Tapfall.Game.Tests.Desktop;

/// <summary>The window's renderer, driven through a backend that records its calls.</summary>
public class RendererTests
{
    private static readonly Rectangle View = new(0, 0, 540, 960);
    private static readonly Vector2 Window = new(540, 960);

    private static GameHarness Level(int level, bool autoplay) => Level(level, autoplay, out _);

    private static GameHarness Level(int level, bool autoplay, out AutoPlayer? player)
    {
        var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        player = autoplay ? AutoPlayer.Start(5) : null;
        GameBoot.Start(h.World, EditionProfiles.Default);
        // Every win leads straight into the next level, so the measured frames are board frames, not the map's.
        Configuration.instance!.FirstGoMap = int.MaxValue;
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        return h;
    }

    private static void Frames(GameHarness h, RaylibRenderer renderer, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            h.Step();
            renderer.Draw(View, Window);
        }
    }

    [Fact]
    public void A_level_at_rest_is_drawn_without_allocating()
    {
        using var h = Level(1, autoplay: false);
        var backend = new RecordingDrawBackend();
        var renderer = new RaylibRenderer(h.World, backend, paintBudget: AllAtOnce);
        h.RunSeconds(15f);
        Configuration.instance!.showHint = false;
        Frames(h, renderer, 300);
        Assert.True(backend.Quads > 300 * 50, $"only {backend.Quads} quads drawn");

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(h, renderer, 300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Cascades_are_drawn_without_allocating_once_warmed_up()
    {
        using var h = Level(22, autoplay: true, out var player); // no tutorial: the player taps all along
        CoreData.instance!.SaveOpendedLevel(24); // so a win plays on past the tutorial levels
        var backend = new RecordingDrawBackend();
        // Painting on the clock would make which frames fill a cache depend on the machine's load.
        var renderer = new RaylibRenderer(h.World, backend, paintBudget: AllAtOnce);
        // A minute of play, so the pieces, specials and texts have all been drawn once; then measured on
        // a board without a tutorial, at rest with moves enough to last past the measured frames, on
        // whichever level the run has reached (where a level ends shifts with the order of equal choices).
        for (var i = 0; i < 60 * 180 && !(i >= 60 * 60 && itemGrid.instance is { moveLeft: >= 15 } b && AutoPlayer.AtRest(b)
            && !itemGrid.TutorialLevels.Contains(StageLoader.instance?.Stage ?? 0)); i++)
            Frames(h, renderer, 1);
        var taps = player!.Taps;

        // Drawing a sprite at a new size or a glyph for the first time fills a cache, and that allocates
        // nothing either, save a font atlas made or grown or a texture page made: their own memory.
        // Every other frame allocates nothing.
        var filling = 0;
        var allocating = new List<string>();
        const int frames = 60 * 20;
        for (var i = 0; i < frames; i++)
        {
            h.Step();
            var fills = backend.Fills;
            var atlases = Atlases(renderer);
            var textures = renderer.Textures.TextureCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(View, Window);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (backend.Fills != fills) filling++;
            if (bytes != 0 && Atlases(renderer) == atlases && renderer.Textures.TextureCount <= textures) allocating.Add($"frame {i}{(backend.Fills != fills ? " (filling)" : "")}: {bytes} B");
        }
        Assert.True(player.Taps > taps + 5, "the autoplayer hardly played while drawing was measured");
        Assert.True(filling < frames / 8, $"{filling} frames filled a cache");
        Assert.DoesNotContain(h.Lines, l => l.Contains("drawing ")); // a command that threw allocates its message
        Assert.True(allocating.Count == 0, "frames that made no font atlas or page allocated: " + string.Join(", ", allocating));
    }

    // How many font atlases there are and how much room they have.
    private static (int Count, long Area) Atlases(RaylibRenderer renderer) =>
        (renderer.Fonts.Count, renderer.Fonts.All.Sum(a => (long)a.Width * a.Height));

    private static readonly TimeSpan AllAtOnce = TimeSpan.MaxValue;

    // What a cascade meets first (a special at a new size, a glyph of a new score) is painted and
    // uploaded from kept buffers; an atlas sends the rows its new glyphs went into, not itself whole.
    [Fact]
    public void Sprites_and_glyphs_met_for_the_first_time_allocate_nothing_and_an_atlas_uploads_only_its_new_rows()
    {
        using var h = new GameHarness();
        var backend = new RecordingDrawBackend();
        var renderer = new RaylibRenderer(h.World, backend, paintBudget: AllAtOnce);
        var recipe = new SpriteRecipe(120, 120).Soft(Shape.Circle(60, 60, 50), 8, Color.Black).Fill(Shape.Circle(60, 60, 44), Color.White);
        var sprites = Enumerable.Range(0, 6).Select(i => new Sprite("test/first " + i, recipe)).ToArray();
        var atlas = renderer.Fonts.Get(FontStacks.Bold, 30)!;
        atlas.Require("Warm up, then quickly"); // three rows: the atlas has grown to hold the next text too
        _ = atlas.Texture;
        Assert.True(renderer.Textures.TryGet(sprites[0], 120, 1, out _)); // the largest first: the buffers grow to it

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < sprites.Length; i++) Assert.True(renderer.Textures.TryGet(sprites[i], 120 - 17 * i, 2, out _));
        atlas.Require("Cascade!");
        var rows = backend.RowsUpdated;
        _ = atlas.Texture;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(sprites.Length, renderer.Textures.Count);
        Assert.True(atlas.TryGet('!', out _));
        Assert.InRange(backend.RowsUpdated - rows, 1, atlas.Height / 2);
    }

    [Fact]
    public void A_frame_redrawn_only_where_it_changed_shows_what_drawing_it_whole_shows()
    {
        using var h = Level(22, autoplay: true); // no tutorial: the player taps all along
        var partial = new RecordingDrawBackend { Canvas = new Picture(540, 960) };
        var whole = new RecordingDrawBackend { Canvas = new Picture(540, 960) };
        var inRegions = new RaylibRenderer(h.World, partial, paintBudget: AllAtOnce);
        var atOnce = new RaylibRenderer(h.World, whole, paintBudget: AllAtOnce);
        var shown = new ShownFrame();
        var list = h.World.Service<DrawSystem>().List;
        var view = new ScreenRect(View.X, View.Y, View.Width, View.Height);
        // The window is shown only what is copied to it from the back buffer the frames are drawn in.
        var window = new PictureWindow(partial.Canvas!);
        var frames = new WindowFrame(inRegions, shown, list, new SubBufferPresent(window));
        var counts = new Dictionary<FrameChange, int> { [FrameChange.None] = 0, [FrameChange.Regions] = 0, [FrameChange.Whole] = 0 };
        var forgotten = 0;
        // Both draw on the same ticks, as the window does: what a text or sprite is drawn from depends
        // on the frames drawn since its size last changed. A whole frame paints every pixel anew, so
        // its picture is painted only on the frames compared.
        var drawn = 0;
        for (var i = 0; i < 60 * 25; i++)
        {
            h.Step();
            var forget = i % 300 == 150; // a resize or a restore: the back buffer is made anew
            if (forget) frames.Forget();
            var change = shown.Compare(list, view, inRegions);
            counts[change]++;
            if (change == FrameChange.None) continue;
            window.Copies.Clear();
            var renewed = window.Renewed;
            change = frames.Draw(change, View, 540, 960);
            frames.Present();
            // Regions and clips are cut by geometry: the view's scissor is the frame's only one (each change flushes).
            Assert.Equal(1, inRegions.ScissorChanges);
            // Copied to the window: exactly what was drawn.
            Assert.Equal(change == FrameChange.Whole ? [new PixelRect(0, 0, 540, 960)] : shown.Regions.ToList(), window.Copies);
            if (forget)
            {
                Assert.Equal(FrameChange.Whole, change);
                Assert.Equal(renewed + 1, window.Renewed);
                forgotten++;
            }
            shown.Remember(list, view);
            var compared = drawn++ % 3 == 0;
            whole.Canvas!.Off = !compared;
            atOnce.Draw(View, Window);
            if (!compared) continue;
            var differs = window.Shown.FirstDifference(whole.Canvas);
            if (differs is { } d)
            {
                var under = new List<string>();
                for (var k = 0; k < list.Commands.Count; k++)
                    if (shown.Bounds[k] is var b && d.X >= b.X && d.X < b.Right && d.Y >= b.Y && d.Y < b.Bottom) under.Add(list.Commands[k].ToString());
                Assert.Fail(string.Join("\n", h.Lines.Where(l => l.Contains("drawing ")).Take(2)) + $"tick {i} ({change}, regions {string.Join("; ", shown.Regions)}): the pictures differ at {d}, under\n{string.Join("\n", under)}");
            }
        }
        Assert.True(counts[FrameChange.Regions] > 100 && counts[FrameChange.Whole] > 10 && counts[FrameChange.None] > 10,
            $"frames: {string.Join(", ", counts)}");
        Assert.True(forgotten >= 4, $"only {forgotten} frames drawn after the back buffer was made anew");
        Assert.Equal(1 + forgotten, window.Renewed); // the first frame's, and one a loss, never more
        // The backdrop is opaque: both drew it with blending off (the backend checks each such quad is opaque).
        Assert.True(partial.Unblended > 0 && whole.Unblended > 0, $"unblended quads: {partial.Unblended}, {whole.Unblended}");
        foreach (var l in h.Lines.Where(l => l.Contains("drawing ")).Take(1)) Assert.Fail(l);
    }

    // Rows are counted from the top in the game and from the bottom by GL; the back buffer may still be
    // the old size when the window has grown, until the window system's news of the resize arrives.
    [Fact]
    public void A_present_copies_the_rectangles_redrawn_and_nothing_past_the_back_buffer()
    {
        var window = new PictureWindow(new Picture(600, 1000)) { Buffer = (540, 960) };
        var present = new SubBufferPresent(window);
        Assert.False(present.Begin(540, 960)); // nothing kept yet
        present.Present(FrameChange.Whole, []);
        Assert.True(present.Begin(540, 960));
        present.Present(FrameChange.Regions, [new PixelRect(10, 20, 30, 40), new PixelRect(0, 944, 16, 16)]);
        present.Present(FrameChange.None, [new PixelRect(10, 20, 30, 40)]);
        present.Refresh(); // shown again after being covered: the whole picture, nothing redrawn
        Assert.Equal(
        [
            new PixelRect(0, 0, 540, 960),
            new PixelRect(10, 20, 30, 40), new PixelRect(0, 944, 16, 16),
            new PixelRect(0, 0, 540, 960),
        ], window.Copies);
        Assert.Equal(1, window.Renewed);

        window.Copies.Clear();
        Assert.False(present.Begin(600, 1000)); // grown: the buffer is made anew, here not yet at the new size
        present.Present(FrameChange.Whole, []);
        present.Present(FrameChange.Regions, [new PixelRect(500, 900, 100, 100)]);
        // Drawn for 1000 rows, the region's rows lie 40 higher in a buffer of 960.
        Assert.Equal([new PixelRect(0, 0, 540, 960), new PixelRect(500, 860, 40, 100)], window.Copies);

        present.Forget(); // restored after a minimise
        Assert.False(present.Begin(600, 1000));
        Assert.Equal(3, window.Renewed);
    }

    [Fact]
    public void Without_a_current_GLX_context_the_window_keeps_its_own_picture()
    {
        Assert.Null(GlxSubBuffer.Find()); // no window here: whatever of GL is installed, nothing is copied
    }

    // Pieces 50 px wide on a 5 x 9 grid over a backdrop, 100 pixels a unit; the listed pieces move a
    // tenth of a unit (or the camera does, or every piece grows to cover the view). Regions cover
    // every changed pixel and not much more.
    [Theory]
    [InlineData("", "None", 0, 0f)]
    [InlineData("0", "Regions", 1, 0.015f)]
    [InlineData("0 44", "Regions", 2, 0.03f)] // far apart: two rectangles, not one across the view
    [InlineData("0 4 8 12 16 20 24 28 32 36 40 44 2 22 42 7 17 27 37", "Regions", ShownFrame.MaxRegions, 0.5f)]
    [InlineData("all", "Whole", 0, 1f)]
    [InlineData("camera", "Whole", 0, 1f)]
    public void A_frame_is_redrawn_in_few_small_regions_that_cover_what_changed(string moved, string expected, int maxRegions, float maxShare)
    {
        using var h = new GameHarness();
        var renderer = new RaylibRenderer(h.World, new RecordingDrawBackend(), paintBudget: AllAtOnce);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        Sprite.Register(h.World.Resources, "test/cube", () => new SpriteRecipe(10, 10));
        var backdrop = new SceneObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.SpritePath = "test/cube";
        backdrop.Size = new Vector2(5.4f, 9.6f);
        backdrop.SortingOrder = -1;
        var pieces = new List<SpriteRenderer>();
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 5; x++)
            {
                var piece = new SceneObject("Piece").AddComponent<SpriteRenderer>();
                piece.SpritePath = "test/cube";
                piece.Size = new Vector2(0.5f, 0.5f);
                piece.Transform.Position = new Vector3(x - 2, y - 4, 0);
                pieces.Add(piece);
            }
        var list = h.World.Service<DrawSystem>().List;
        var view = new ScreenRect(0, 0, 540, 960);
        var shown = new ShownFrame();
        h.Step();
        Assert.Equal(FrameChange.Whole, shown.Compare(list, view, renderer)); // nothing shown yet
        shown.Remember(list, view);
        // One small change first, so the frame measured below is the first with many regions.
        pieces[1].Transform.Position += new Vector3(0.05f, 0, 0);
        h.Step();
        Assert.Equal(FrameChange.Regions, shown.Compare(list, view, renderer));
        shown.Remember(list, view);
        var before = shown.Bounds.ToList();

        var movedPieces = moved == "all" ? pieces : moved is "" or "camera" ? new List<SpriteRenderer>() : moved.Split(' ').Select(i => pieces[int.Parse(i)]).ToList();
        foreach (var p in movedPieces) p.Transform.Position += new Vector3(0.1f, 0.1f, 0);
        if (moved == "all") pieces.ForEach(p => p.Size = new Vector2(1.1f, 1.1f));
        if (moved == "camera") camera.Transform.Position += new Vector3(0.1f, 0, 0);
        h.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var change = shown.Compare(list, view, renderer);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(expected, change.ToString());
        if (change != FrameChange.Regions) return;
        Assert.Equal(0, allocated); // the most regions a frame has had, yet nothing grows
        Assert.InRange(shown.Regions.Count, 1, maxRegions);
        Assert.InRange(shown.Share, 0f, maxShare);
        Assert.Equal(shown.Share, shown.Regions.Sum(r => (float)r.Width * r.Height) / (540 * 960), 4);
        for (var a = 0; a < shown.Regions.Count; a++)
            for (var b = a + 1; b < shown.Regions.Count; b++)
                Assert.True(shown.Regions[a].Intersect(shown.Regions[b]).IsEmpty, "regions overlap");
        for (var k = 0; k < list.Commands.Count; k++)
        {
            if (!movedPieces.Any(p => ReferenceEquals(p, list.Commands[k].Source))) continue;
            foreach (var b in new[] { before[k], shown.Bounds[k] })
                Assert.Equal((long)b.Width * b.Height, shown.Regions.Sum(r => (long)r.Intersect(b).Width * r.Intersect(b).Height));
        }
    }

    [Fact]
    public void Painting_past_the_frame_budget_leaves_sprites_to_the_next_frames_until_the_screen_is_whole()
    {
        using var h = Level(1, autoplay: false);
        var backend = new RecordingDrawBackend();
        var slow = new RaylibRenderer(h.World, backend, paintBudget: TimeSpan.Zero); // one texture a frame
        h.RunSeconds(5f);
        slow.Draw(View, Window);
        Assert.True(slow.Incomplete);
        Assert.Equal(1, slow.Textures.Count);
        var frames = 1;
        while (slow.Incomplete && frames < 1000) { slow.Draw(View, Window); frames++; }
        Assert.False(slow.Incomplete);

        // Drawn whole, it holds what painting all at once makes, one texture for each frame it took.
        var fast = new RaylibRenderer(h.World, new RecordingDrawBackend(), paintBudget: AllAtOnce);
        fast.Draw(View, Window);
        Assert.False(fast.Incomplete);
        Assert.Equal(fast.Textures.Count, slow.Textures.Count);
        Assert.Equal(frames, slow.Textures.Count);
    }

    [Fact]
    public void Sprites_share_pages_that_go_when_unseen_and_the_cache_keeps_its_budget()
    {
        var backend = new RecordingDrawBackend();
        var rasterized = 0;
        // A page of 132 px holds four 64 x 64 sprites with their borders (68 KB); the budget holds two pages.
        var cache = new TextureCache(backend, (s, w, into) => rasterized++, budget: 150_000, pageSize: 132);
        Sprite S(string name, int size = 64) => new(name, new SpriteRecipe(size, size));
        var sprites = Enumerable.Range(0, 9).Select(i => S("s" + i)).ToArray();

        for (var i = 0; i < 4; i++) { Get(cache, sprites[i], 1 + i); cache.EndFrame(1 + i); }
        Assert.Single(backend.Alive); // four sprites, one texture
        Assert.True(cache.TryGet(sprites[0], 64, 5, out var first));
        Assert.True(cache.TryGet(sprites[3], 64, 5, out var fourth));
        Assert.Equal(first.Texture.Id, fourth.Texture.Id);
        Assert.NotEqual((first.X, first.Y), (fourth.X, fourth.Y));
        for (var i = 4; i < 9; i++) { Get(cache, sprites[i], 2 + i); cache.EndFrame(2 + i); }
        // The third page put the cache over its budget: the page drawn longest ago went whole.
        Assert.Equal(2, backend.Alive.Count);
        Assert.DoesNotContain(sprites.Take(4), cache.Contains);
        Assert.All(sprites.Skip(4), s => Assert.True(cache.Contains(s)));

        // What one frame draws stays, even over the budget.
        // Painting on the clock would leave a sprite to the next frame when the machine is busy.
        var tight = new TextureCache(backend, (s, w, into) => { }, budget: 1, paintBudget: AllAtOnce, pageSize: 132);
        for (var i = 0; i < 6; i++) Get(tight, sprites[i], 10);
        tight.EndFrame(10);
        Assert.Equal((6, 2), (tight.Count, tight.TextureCount));

        // Unseen for long enough: released; a page stays while one of its sprites is drawn.
        var later = 60L * (2 + TextureCache.IdleFrames / 60);
        Get(cache, sprites[8], later);
        var before = GC.GetAllocatedBytesForCurrentThread();
        cache.EndFrame(later); // releasing is part of a drawn frame, and allocates nothing either
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { sprites[8] }, sprites.Where(cache.Contains));
        Assert.Equal(1, cache.TextureCount);
        Get(cache, sprites[4], later + 1);
        Assert.Equal(10, rasterized); // drawn again: painted again

        // Too large to share: a texture of its own. One sprite at two widths: two regions of their own sizes.
        var big = S("big", 100);
        Assert.True(cache.TryGet(big, 100, later + 1, out var own));
        Assert.Equal((0, 0, 100, 100, 100), (own.X, own.Y, own.Width, own.Height, own.Texture.Width));
        Assert.True(cache.TryGet(big, 50, later + 1, out var half));
        Assert.Equal((50, 50), (half.Width, half.Height));
        Assert.True(half.Texture.Width > 50); // in a page

        // A large sprite goes on a page that has room for it, but no page is made for one.
        var roomy = new TextureCache(backend, (s, w, into) => { }, paintBudget: AllAtOnce, pageSize: 132);
        Get(roomy, sprites[0], 1);
        Assert.True(roomy.TryGet(new Sprite("tall", new SpriteRecipe(60, 120)), 60, 1, out var beside));
        Assert.Equal((132, 1), (beside.Texture.Width, roomy.TextureCount));
        Assert.True(roomy.TryGet(big, 100, 1, out var alone));
        Assert.Equal((100, 2), (alone.Texture.Width, roomy.TextureCount));

        roomy.Clear();
        cache.Clear();
        tight.Clear();
        Assert.Empty(backend.Alive);
        Assert.Equal(0, cache.Bytes);
    }

    // The driver holds every byte of a texture: the first page, all the start screen fills, is half a
    // page, and grows whole when full (a level's first frame), its sprites where they were.
    [Fact]
    public void The_first_page_is_half_as_tall_until_full_then_grows_whole_keeping_its_sprites()
    {
        var backend = new RecordingDrawBackend { Canvas = new Picture(8, 8) };
        // Each sprite is painted in a grey of its own: its number.
        var cache = new TextureCache(backend, (s, w, into) => Array.Fill(into, byte.Parse(s.Path[1..])), paintBudget: AllAtOnce,
            pageSize: 132, firstPageHeight: 66);
        Sprite S(int n, int width = 30, int height = 30) => new("s" + n, new SpriteRecipe(width, height));
        TextureRegion At(Sprite s, long frame)
        {
            Assert.True(cache.TryGet(s, s.PixelWidth, frame, out var r));
            return r;
        }

        // Eight 30 x 30 sprites with their borders fill two rows of the short page; the ninth grows it.
        var sprites = Enumerable.Range(1, 17).Select(n => S(n)).ToArray();
        Assert.All(sprites.Take(8), s => Assert.Equal((132, 66), (At(s, 1).Texture.Width, At(s, 1).Texture.Height)));
        var grown = At(sprites[8], 2);
        Assert.Equal((132, 132, 1), (grown.Texture.Width, grown.Texture.Height, cache.TextureCount));
        Assert.Equal(4L * 132 * 132, cache.Bytes);
        Assert.Single(backend.Alive);
        foreach (var s in sprites.Take(9))
        {
            var r = At(s, 3);
            Assert.Equal(grown.Texture.Id, r.Texture.Id);
            var grey = byte.Parse(s.Path[1..]);
            Assert.Equal(grey * 0x01010101u, backend.TexelAt(r.Texture, r.X, r.Y));
            Assert.Equal(grey * 0x01010101u, backend.TexelAt(r.Texture, r.X + r.Width - 1, r.Y + r.Height - 1));
        }

        // A whole page full makes a second one beside it, whole.
        var next = sprites.Skip(9).Select(s => At(s, 4)).ToArray();
        Assert.Equal(2, cache.TextureCount);
        Assert.All(next, r => Assert.Equal(132, r.Texture.Height));

        // Once no page is held the next page is short again, unless its first sprite is taller than that.
        cache.Clear();
        Assert.Equal(66, At(sprites[0], 5).Texture.Height);
        cache.Clear();
        Assert.Equal(132, At(S(18, 30, 70), 6).Texture.Height);
    }

    // Released room on a page is not reused: a page kept for the few sprites still drawn of it stayed
    // while new pages filled beside it. Holding under a third of what it took, it takes no more, and
    // what is drawn of it moves (painted again) to the newer pages; then it goes.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_page_left_holding_little_hands_its_sprites_on_as_they_are_drawn(int stillDrawn, bool retired)
    {
        var backend = new RecordingDrawBackend();
        var painted = 0;
        // Pages of 132 px hold four 64 x 64 sprites.
        var cache = new TextureCache(backend, (s, w, into) => painted++, paintBudget: AllAtOnce, pageSize: 132);
        Sprite S(string name) => new(name, new SpriteRecipe(64, 64));
        uint PageOf(Sprite s, long frame) => cache.TryGet(s, 64, frame, out var r) ? r.Texture.Id : 0;
        var old = Enumerable.Range(0, 4).Select(i => S("old" + i)).ToArray();
        var oldPage = old.Select(s => PageOf(s, 0)).Distinct().Single();
        long frame = 0; // unseen sprites are looked for every 60 frames
        while (frame < TextureCache.IdleFrames + 120)
        {
            frame += 60;
            for (var i = 0; i < stillDrawn; i++) PageOf(old[i], frame);
            cache.EndFrame(frame);
        }
        Assert.Equal(stillDrawn, cache.Count);

        var newPage = PageOf(S("new"), ++frame);
        Assert.NotEqual(oldPage, newPage);
        frame++;
        var now = Enumerable.Range(0, stillDrawn).Select(i => PageOf(old[i], frame)).Distinct().Single();
        Assert.Equal(retired ? newPage : oldPage, now);
        Assert.Equal(retired ? 1 : 2, backend.Alive.Count);
        Assert.Equal(4 + 1 + (retired ? stillDrawn : 0), painted);
        Assert.Equal(now, PageOf(old[0], frame + 1)); // moved once
        Assert.Equal(4 + 1 + (retired ? stillDrawn : 0), painted);
    }

    [Fact]
    public void Sprites_drawn_together_share_a_page()
    {
        var backend = new RecordingDrawBackend();
        var painted = 0;
        // Pages of 132 px: four 60 x 60 sprites fill two shelves, leaving 8 rows free below them.
        var cache = new TextureCache(backend, (s, w, into) => painted++, paintBudget: AllAtOnce, pageSize: 132);
        Sprite S(string name, int size = 60) => new(name, new SpriteRecipe(size, size));
        uint PageOf(Sprite s, int width, long frame) => cache.TryGet(s, width, frame, out var r) ? r.Texture.Id : 0;
        var full = Enumerable.Range(0, 4).Select(i => S("s" + i)).ToArray();
        foreach (var s in full) PageOf(s, 60, 1);
        var first = PageOf(full[0], 60, 1);

        // Drawn after a sprite of the first page, which has room for it: the spark's small width still
        // joins its large one, and a new sprite joins the page of the sprite drawn before it.
        var spark = S("spark");
        var second = PageOf(spark, 60, 3);
        Assert.NotEqual(first, second);
        PageOf(full[1], 60, 3);
        Assert.Equal(second, PageOf(spark, 6, 3));
        PageOf(spark, 60, 3);
        Assert.Equal(second, PageOf(S("ring", 6), 6, 3));
        PageOf(full[1], 60, 3);
        Assert.Equal(first, PageOf(S("star", 6), 6, 3));
        Assert.Equal(2, backend.Alive.Count);

        // Two sprites alternating from two pages: the one that fits beside the other moves there (painted
        // again) within the frame, once; it does not go back when it then alternates with another.
        var other = new TextureCache(backend, (s, w, into) => painted++, paintBudget: AllAtOnce, pageSize: 132);
        uint On(Sprite s, int width, long frame) => other.TryGet(s, width, frame, out var r) ? r.Texture.Id : 0;
        foreach (var s in full) On(s, 60, 1);
        var below = On(full[0], 60, 1);
        var light = S("light");
        var dark = S("dark", 6);
        var lightPage = On(light, 60, 2); // no room on the first page
        Assert.Equal(below, On(full[3], 60, 2));
        Assert.Equal(below, On(dark, 6, 2)); // the first page's last rows
        painted = 0;
        int Alternate(Sprite a, int aw, Sprite b, int bw, long frame)
        {
            // Software GL keeps a copy of its state at every change of texture: a frame of particles
            // alternating between two pages held tens of MB at once, so the move cannot wait for the frame's end.
            var (changes, previous) = (0, 0u);
            for (var i = 0; i < 50; i++)
            {
                var (pa, pb) = (On(a, aw, frame), On(b, bw, frame));
                changes += (pa != previous ? 1 : 0) + (pb != pa ? 1 : 0);
                previous = pb;
            }
            other.EndFrame(frame);
            return changes;
        }
        const int soon = 2 * TextureCache.MoveAfterSwitches + 1; // of the 100 quads' changes
        Assert.InRange(Alternate(light, 60, dark, 6, 3), 1, soon);
        Assert.Equal((1, lightPage, lightPage), (painted, On(light, 60, 4), On(dark, 6, 4)));
        Assert.InRange(Alternate(full[0], 60, dark, 6, 5), 1, soon); // the moved one stays; the other comes to it
        Assert.Equal((2, lightPage, lightPage), (painted, On(dark, 6, 6), On(full[0], 60, 6)));
        var start = GC.GetAllocatedBytesForCurrentThread(); // counting and moving allocate nothing
        var changes = Alternate(light, 60, full[1], 60, 7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.InRange(changes, 1, soon);
        Assert.Equal(lightPage, On(full[1], 60, 8));
    }

    [Theory]
    [InlineData(7, 90, 70)] // mixed sizes
    [InlineData(3, 24, 40)] // small sprites and glyphs of many heights
    public void A_page_packs_sprites_apart_with_their_borders_inside_it_and_fills_most_of_it(int seed, int maxWidth, int maxHeight)
    {
        var page = new TexturePage(new Raylib_cs.Texture2D { Id = 1, Width = 256, Height = 256 });
        var placed = new List<(int X, int Y, int W, int H)>();
        var random = new Random(seed);
        // Sprites until one does not fit; a page is full only when little is left of it.
        for (var misses = 0; misses < 20;)
        {
            int w = random.Next(1, maxWidth), h = random.Next(1, maxHeight);
            if (!page.TryPlace(w, h, out var x, out var y)) { misses++; continue; }
            placed.Add((x - 1, y - 1, w + 2, h + 2)); // with the border
        }
        var filled = placed.Sum(r => r.W * r.H) / (256.0 * 256.0);
        Assert.True(filled > 0.7, $"{placed.Count} sprites fill only {filled:P0} of the page");
        Assert.All(placed, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= 256 && r.Y + r.H <= 256, $"{r} leaves the page"));
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
        Assert.False(page.TryPlace(255, 10, out _, out _)); // wider than the page with its border
    }

    [Fact]
    public void A_sprites_border_repeats_its_edge_pixels()
    {
        // 2 x 3 pixels, each a different grey; in its page the 4 x 5 block around it is each pixel's nearest of them.
        var greys = new byte[] { 10, 20, 30, 40, 50, 60 };
        var backend = new RecordingDrawBackend { Canvas = new Picture(8, 8) };
        var cache = new TextureCache(backend, (s, w, into) =>
        {
            for (var i = 0; i < greys.Length; i++) into[i * 4] = greys[i];
        }, paintBudget: AllAtOnce, pageSize: 16);
        Assert.True(cache.TryGet(new Sprite("test/greys", new SpriteRecipe(2, 3)), 2, 1, out var r));
        var block = new byte[20];
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 4; x++) block[y * 4 + x] = (byte)backend.TexelAt(r.Texture, r.X - 1 + x, r.Y - 1 + y);
        Assert.Equal(new byte[] { 10, 10, 20, 20, 10, 10, 20, 20, 30, 30, 40, 40, 50, 50, 60, 60, 50, 50, 60, 60 }, block);
    }

    // An opaque sprite is drawn with blending off, so one pixel short of opaque must say no.
    [Theory]
    [InlineData("square", 64, true)]
    [InlineData("square", 400, true)]        // too large to share a page: a texture of its own
    [InlineData("translucent square", 64, false)]
    [InlineData("circle", 64, false)]
    [InlineData("square with a clear dot", 64, false)]
    [InlineData("square with a clear dot", 400, false)]
    public void A_sprite_is_known_as_opaque_only_when_every_pixel_is(string look, int size, bool opaque)
    {
        var whole = Shape.Rect(0, 0, size, size);
        var recipe = look switch
        {
            "square" => new SpriteRecipe(size, size).Fill(whole, Color.White),
            "translucent square" => new SpriteRecipe(size, size).Fill(whole, Color.White.WithAlpha(0.99f)),
            "circle" => new SpriteRecipe(size, size).Fill(Shape.Circle(size / 2f, size / 2f, size / 2f), Color.White),
            _ => new SpriteRecipe(size, size).Fill(whole, Color.White),
        };
        var cache = new TextureCache(new RecordingDrawBackend(), (sprite, width, into) =>
        {
            SpriteRasterizer.Rasterize(sprite.Recipe, width, into);
            if (look.EndsWith("dot")) into[(width * width / 2 + 3) * 4 + 3] = 254;
        }, paintBudget: AllAtOnce);
        Assert.True(cache.TryGet(new Sprite("test/" + look, recipe), size, 1, out var region));
        Assert.Equal(opaque, region.Opaque);
    }

    [Fact]
    public void A_sprite_that_moves_to_another_page_is_still_known_as_opaque()
    {
        var cache = new TextureCache(new RecordingDrawBackend(), (s, w, into) =>
        {
            if (s.Path == "dark") into.AsSpan(0, w * w * 4).Fill(255);
        }, paintBudget: AllAtOnce, pageSize: 132);
        Sprite S(string name, int size = 60) => new(name, new SpriteRecipe(size, size));
        var full = Enumerable.Range(0, 4).Select(i => S("s" + i)).ToArray();
        foreach (var s in full) Get(cache, s, 1); // the first page has room only for a small sprite
        var (light, dark) = (S("light"), S("dark", 6));
        Assert.True(cache.TryGet(light, 60, 2, out var lit));
        Get(cache, full[3], 2);
        Assert.True(cache.TryGet(dark, 6, 2, out var shade));
        Assert.NotEqual(lit.Texture.Id, shade.Texture.Id);
        for (var i = 0; i < TextureCache.MoveAfterSwitches; i++)
        {
            Get(cache, light, 3);
            Assert.True(cache.TryGet(dark, 6, 3, out shade));
        }
        Assert.Equal((lit.Texture.Id, true), (shade.Texture.Id, shade.Opaque));
    }

    private static void Get(TextureCache cache, Sprite sprite, long frame) => Assert.True(cache.TryGet(sprite, sprite.PixelWidth, frame, out _));

    [Theory]
    [InlineData(128, 200, (int)AtlasSizing.Near, 128)]   // never above its own size
    [InlineData(128, 55, (int)AtlasSizing.Near, 58)]     // at rest: the next sixth of an octave up
    [InlineData(128, 55, (int)AtlasSizing.Shared, 64)]   // zooming: the next power of two
    [InlineData(128, 20, (int)AtlasSizing.Shared, 32)]
    [InlineData(128, 55, (int)AtlasSizing.Exact, 128)]
    [InlineData(128, 0, (int)AtlasSizing.Near, 1)]
    public void A_sprite_is_painted_near_the_width_it_is_drawn(int native, int drawn, int sizing, int width) =>
        Assert.Equal(width, TextureCache.WidthFor(native, drawn, (AtlasSizing)sizing));

    [Fact]
    public void A_screen_change_lets_the_textures_of_the_last_screen_go()
    {
        using var h = Level(1, autoplay: false);
        var backend = new RecordingDrawBackend();
        var renderer = new RaylibRenderer(h.World, backend);
        Frames(h, renderer, 600);
        var level = new HashSet<Sprite>(Drawn(h));

        h.World.Scenes.LoadNow(GameScenes.StartScene);
        var recent = new HashSet<Sprite>();
        for (var i = 0; i < TextureCache.IdleFrames + 120; i++)
        {
            Frames(h, renderer, 1);
            if (i >= 60) recent.UnionWith(Drawn(h));
        }
        var kept = level.Where(renderer.Textures.Contains).ToList();
        Assert.All(kept, s => Assert.Contains(s, recent)); // only what the new screen still draws stays
        Assert.True(kept.Count < level.Count, "no texture of the level was let go");
        Assert.Equal(backend.Alive.Count, renderer.Textures.TextureCount + renderer.Fonts.Count);
    }

    private static IEnumerable<Sprite> Drawn(GameHarness h) =>
        h.World.Service<DrawSystem>().List.Commands.Where(c => c.Sprite != null).Select(c => c.Sprite!).ToList();

    [Fact]
    public void A_zooming_text_reuses_a_few_atlases_and_settles_on_one_near_its_size()
    {
        using var h = new GameHarness();
        var backend = new RecordingDrawBackend();
        var renderer = new RaylibRenderer(h.World, backend);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f; // 100 pixels a unit in a 960 pixel high view
        var label = new SceneObject("Title").AddComponent<TextRenderer>();
        label.Text = "Level 12";
        h.Step();

        for (var px = 4; px <= 120; px++) // grows a pixel a frame
        {
            label.FontSize = px / 100f;
            h.Step();
            renderer.Draw(View, Window);
        }
        // 117 sizes drawn from four atlases, the first, tiny frame too (a popup's zoom starts there).
        Assert.Equal([16, 32, 64, 128], renderer.Fonts.All.Select(a => a.PixelSize).Order());

        Frames(h, renderer, DrawnSizes.SettleFrames + 1); // at rest: one more atlas, near its size
        Assert.Equal(5, renderer.Fonts.Count);
        Assert.InRange(FontAtlases.AtlasSize(120, AtlasSizing.Near), 120, 135);
        Assert.Equal(20, FontAtlases.AtlasSize(20, AtlasSizing.Near));
    }

    // An unchanged command counts as settling (redrawn though it looks the same) only on the frame its
    // source goes from a shared size to one near its own, drawn every frame or after frames not drawn.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_zoomed_source_counts_as_settling_only_when_its_texture_changes(int drawnEvery)
    {
        var sizes = new DrawnSizes();
        var source = new object();
        for (var f = 1; f <= 10; f++) sizes.Sizing(source, 20 + f, f); // zooming, a pixel a frame
        var last = AtlasSizing.Shared;
        var settled = 0;
        for (var f = 11; f <= 80; f++)
        {
            if (f % drawnEvery != 0) continue;
            var settling = sizes.Settling(source, f);
            var sizing = sizes.Sizing(source, 30, f);
            Assert.Equal(sizing != last, settling);
            if (settling) settled++;
            last = sizing;
        }
        Assert.Equal((1, AtlasSizing.Near), (settled, last));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(-25f)]
    public void A_shaking_camera_cuts_masked_pieces_without_a_scissor(float shake)
    {
        using var h = new GameHarness();
        var backend = new RecordingDrawBackend { Textured = new() };
        var renderer = new RaylibRenderer(h.World, backend, paintBudget: AllAtOnce);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f; // 96 pixels a unit in a 960 pixel high view
        camera.ShakeRotation = shake;
        new SceneObject("Board").AddComponent<SpriteMask>().Size = new Vector2(2, 2);
        Sprite.Register(h.World.Resources, "test/cube", () => new SpriteRecipe(10, 10));
        var piece = new SceneObject("Piece").AddComponent<SpriteRenderer>();
        piece.SpritePath = "test/cube";
        piece.Size = Vector2.One;
        piece.MaskInteraction = MaskInteraction.VisibleInsideMask;
        piece.Transform.Position = new Vector3(0.75f, 0, 0); // a quarter of it past the mask's right edge
        h.Step();
        renderer.Draw(View, Window);

        Assert.Equal(1, backend.Scissors); // the view's own, set once a frame
        var (source, dest, rotation) = Assert.Single(backend.Textured);
        Assert.Equal(0.75f * 96, dest.Width, 0.5f);
        Assert.Equal(96, dest.Height, 0.5f);
        Assert.Equal(7.5f, source.Width, 0.05f);
        Assert.Equal(shake, rotation, 0.01f);
        var centre = Camera.WorldToScreen(new Vector2(0.625f, 0), Vector2.Zero, 5f, shake, new ScreenRect(0, 0, 540, 960));
        Assert.Equal(centre.X, dest.X, 0.5f);
        Assert.Equal(centre.Y, dest.Y, 0.5f);
    }

    // An atlas's texture is kept whole by the driver, empty room too: it starts a row or two tall and
    // grows as its texts need, and a glyph larger than it makes it grow until it fits.
    [Theory]
    [InlineData(14, "Level 1", 4)]
    [InlineData(30, "Score: 9700", 4)]
    [InlineData(512, "Wg", 0)]
    public void An_atlas_holds_its_glyphs_in_little_more_room_than_they_take(int pixelSize, string text, int roomPerInk)
    {
        using var h = new GameHarness();
        var renderer = new RaylibRenderer(h.World, new RecordingDrawBackend());
        var atlas = renderer.Fonts.Get(FontStacks.Bold, pixelSize, AtlasSizing.Exact)!;
        atlas.Require(text);
        _ = atlas.Texture;
        long ink = 0;
        foreach (var c in text.Where(c => c != ' ').Distinct())
        {
            Assert.True(atlas.TryGet(c, out var g), $"no '{c}'");
            Assert.True(g.X + g.Width <= atlas.Width && g.Y + g.Height <= atlas.Height, $"'{c}' lies outside the atlas");
            ink += (g.Width + 2) * (g.Height + 2);
        }
        Assert.Equal(4L * atlas.Width * atlas.Height, atlas.TextureBytes);
        if (roomPerInk > 0) Assert.InRange(atlas.Width * atlas.Height, ink, roomPerInk * ink);
    }

    [Fact]
    public void A_font_atlas_that_grows_mid_frame_draws_the_texts_batched_from_it_first()
    {
        using var h = new GameHarness();
        var backend = new RecordingDrawBackend();
        var renderer = new RaylibRenderer(h.World, backend);
        new SceneObject("Camera").AddComponent<Camera>().OrthographicSize = 4.8f; // 100 pixels a unit
        var first = new SceneObject("Score").AddComponent<TextRenderer>();
        first.Text = "12";
        first.FontSize = 0.4f;
        var second = new SceneObject("Message").AddComponent<TextRenderer>();
        second.Text = "The quick brown fox jumps over the lazy dog, 0123456789!";
        second.FontSize = 0.4f;
        second.SortingOrder = 1; // drawn after the score, from the same atlas, which must grow for it
        h.Step();
        renderer.Draw(View, Window);

        // The recording backend refuses to unload a texture under batched quads; the renderer logs what a command threw.
        Assert.DoesNotContain(h.Lines, l => l.Contains("drawing "));
        var atlas = Assert.Single(renderer.Fonts.All);
        Assert.True(atlas.Height > 64, "the atlas never grew");
    }
}
