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
        // nothing either, save a font atlas made or grown: its own pixels. Every other frame allocates nothing.
        var filling = 0;
        var allocating = new List<string>();
        const int frames = 60 * 20;
        for (var i = 0; i < frames; i++)
        {
            h.Step();
            var fills = backend.Fills;
            var atlases = Atlases(renderer);
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(View, Window);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (backend.Fills != fills) filling++;
            if (bytes != 0 && Atlases(renderer) == atlases) allocating.Add($"frame {i}{(backend.Fills != fills ? " (filling)" : "")}: {bytes} B");
        }
        Assert.True(player.Taps > taps + 5, "the autoplayer hardly played while drawing was measured");
        Assert.True(filling < frames / 8, $"{filling} frames filled a cache");
        Assert.DoesNotContain(h.Lines, l => l.Contains("drawing ")); // a command that threw allocates its message
        Assert.True(allocating.Count == 0, "frames that made no font atlas allocated: " + string.Join(", ", allocating));
    }

    // How many font atlases there are and how much room they have.
    private static (int Count, long Area) Atlases(RaylibRenderer renderer) =>
        (renderer.Fonts.Count, renderer.Fonts.All.Sum(a => (long)a.Size * a.Size));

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
        atlas.Require("Warm");
        _ = atlas.Texture;
        Assert.True(renderer.Textures.TryGet(sprites[0], 120, 1, out _)); // the largest first: the buffers grow to it
        var rows = backend.RowsUpdated;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < sprites.Length; i++) Assert.True(renderer.Textures.TryGet(sprites[i], 120 - 17 * i, 2, out _));
        atlas.Require("Cascade!");
        _ = atlas.Texture;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(sprites.Length, renderer.Textures.Count);
        Assert.True(atlas.TryGet('!', out _));
        Assert.InRange(backend.RowsUpdated - rows, 1, atlas.Size / 2);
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
    public void Textures_not_drawn_for_a_while_are_released_and_the_cache_keeps_its_budget()
    {
        var backend = new RecordingDrawBackend();
        var rasterized = 0;
        // Each 64 x 64 sprite takes 16 KB: the budget holds two.
        var cache = new TextureCache(backend, (s, w, into) => rasterized++, budget: 40_000);
        Sprite S(string name) => new(name, new SpriteRecipe(64, 64));
        Sprite a = S("a"), b = S("b"), c = S("c");

        Get(cache, a, 1); cache.EndFrame(1);
        Get(cache, b, 2); cache.EndFrame(2);
        Get(cache, c, 3); cache.EndFrame(3);
        Assert.False(cache.Contains(a)); // the one drawn longest ago goes
        Assert.True(cache.Contains(b) && cache.Contains(c));
        Assert.Equal(2, backend.Alive.Count);

        // What one frame draws stays, even over the budget.
        var big = new TextureCache(backend, (s, w, into) => { }, budget: 1);
        Get(big, a, 10); Get(big, b, 10); big.EndFrame(10);
        Assert.Equal(2, big.Count);

        // Unseen for long enough: released; drawn again: rasterized again.
        Get(cache, c, 4);
        var later = 4 + TextureCache.IdleFrames + 60 - (4 + TextureCache.IdleFrames) % 60;
        Get(cache, c, later);
        var before = GC.GetAllocatedBytesForCurrentThread();
        cache.EndFrame(later); // releasing (here b) is part of a drawn frame, and allocates nothing either
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(cache.Contains(b));
        Assert.True(cache.Contains(c));
        Get(cache, b, later + 1);
        Assert.Equal(4, rasterized);

        // One sprite drawn at two widths is two textures, each of its own size.
        Assert.True(big.TryGet(c, 32, 11, out var half));
        Assert.True(big.TryGet(c, 64, 11, out var whole));
        Assert.Equal((32, 32, 64), (half.Width, half.Height, whole.Width));

        cache.Clear();
        big.Clear();
        Assert.Empty(backend.Alive);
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
        Assert.Equal(backend.Alive.Count, renderer.Textures.Count + renderer.Fonts.Count);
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
        Assert.True(atlas.Size > 128, "the atlas never grew");
    }
}
