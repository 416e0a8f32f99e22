using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The pictures behind the map and the board: sixteen map skies, the play scene's backdrop of each
/// theme, and the small whole-episode pictures "MAP/bigmap_N" (the list's cards, the map's back
/// picture) with their blurred copies. Episodes of one theme share one sprite, so however many
/// episodes a map has the window keeps at most sixteen textures of each kind.
/// </summary>
public static class MapBackgroundArt
{
    public const int Backgrounds = 16;

    public const string BigMapPrefix = "MAP/bigmap_";
    public const string BlurPrefix = "MAP/blur/bigmap_";

    /// <summary>A card picture's size in pixels (the list draws it at this size, so it is sharp).</summary>
    public const int CardWidth = 150, CardHeight = 196;

    private const int BlurWidth = 40, BlurHeight = 52;

    public static string BigMap(int episode) => BigMapPrefix + episode.ToString(CultureInfo.InvariantCulture);

    public static string BlurredBigMap(int episode) => BlurPrefix + episode.ToString(CultureInfo.InvariantCulture) + " copy";

    private static readonly string[] backgroundPaths = Enumerable.Range(0, Backgrounds).Select(i => "Sprites/Map/Background " + (i + 1)).ToArray();

    private static readonly string[] backdropPaths = Enumerable.Range(0, EpisodeArt.Themes)
        .Select(t => t == 0 ? BoardArt.Backdrop : "Sprites/Board/Backdrop " + (t + 1)).ToArray();

    /// <summary>Map sky <paramref name="entry"/> (0..15).</summary>
    public static string Background(int entry) => backgroundPaths[Math.Clamp(entry, 0, Backgrounds - 1)];

    /// <summary>The board's backdrop in episode <paramref name="episode"/>: the first theme keeps the scene's own.</summary>
    public static string PlayBackdrop(int episode) => backdropPaths[EpisodeArt.Theme(episode)];

    // Sky top, sky bottom, and whether the night shows stars.
    private static readonly (string top, string bottom, bool night)[] Skies =
    [
        ("#6fc3ff", "#c9f3ff", false), ("#7fb6ff", "#ffd9ec", false), ("#5fd0ff", "#d8ffd0", false), ("#8aa0ff", "#e6e0ff", false),
        ("#47b8ff", "#fff1b8", false), ("#ff9f6a", "#ffe0b0", false), ("#5a4ab0", "#c8a8f0", true), ("#9ab8d8", "#f4efe6", false),
        ("#ff8a5a", "#ffd27a", false), ("#a8d8ff", "#ffffff", false), ("#8fd8ff", "#ffd0f0", false), ("#1e1e5a", "#5a4ab0", true),
        ("#ffc84a", "#fff2b0", false), ("#3fb8e0", "#c8fff4", false), ("#b08a5a", "#f0dcc0", false), ("#9fe0b0", "#fff8f0", false),
    ];

    // The board's backdrop by theme: deep enough for the pieces to stand out.
    private static readonly (string top, string bottom)[] Backdrops =
    [
        (BoardArt.BackdropTop, BoardArt.BackdropBottom), ("#b8406a", "#e08a4a"), ("#2f8f5a", "#3b5bd6"), ("#4a58c8", "#8a7ae0"),
        ("#1f8fb8", "#e0a040"), ("#a0461c", "#6a3a8a"), ("#3a2a8a", "#2fa0b0"), ("#6a6a8a", "#a08a6a"),
        ("#c04a2a", "#7a2a6a"), ("#3a6ab8", "#8ab0d8"), ("#d0508a", "#4a8ad0"), ("#14143e", "#4a3a9a"),
        ("#b07a10", "#a04a2a"), ("#1a8a9a", "#d0605a"), ("#6b4a2b", "#3a5a8a"), ("#4a9a5a", "#a04a7a"),
    ];

    public static void Register(ResourceStore resources)
    {
        if (resources.Has<Sprite>(backgroundPaths[0])) return;
        for (var i = 0; i < Backgrounds; i++)
        {
            var entry = i;
            Sprite.Register(resources, backgroundPaths[i], () => Sky(entry));
        }
        for (var t = 1; t < EpisodeArt.Themes; t++)
        {
            var theme = t;
            Sprite.Register(resources, backdropPaths[t], () => Backdrop(theme));
        }
        // One sprite a theme, shared by every episode of it.
        for (var n = 1; n <= EpisodeTemplates.Pictures; n++)
        {
            var theme = EpisodeArt.Theme(n);
            if (n <= EpisodeArt.Themes)
            {
                Sprite.Register(resources, BigMap(n), () => Card(theme, CardWidth, CardHeight, blurred: false));
                Sprite.Register(resources, BlurredBigMap(n), () => Card(theme, BlurWidth, BlurHeight, blurred: true));
            }
            else
            {
                var first = theme + 1;
                resources.Register<Sprite>(BigMap(n), () => resources.Load<Sprite>(BigMap(first)));
                resources.Register<Sprite>(BlurredBigMap(n), () => resources.Load<Sprite>(BlurredBigMap(first)));
            }
        }
    }

    // 90 x 160 pixels stretched over the view: gradients and soft shapes only, so stretching shows nothing.
    private static SpriteRecipe Sky(int entry)
    {
        var (top, bottom, night) = Skies[entry];
        var r = new SpriteRecipe(90, 160, 10)
            .Fill(Shape.Rect(0, 0, 90, 160), Paint.Linear(new Vector2(0, 0), new Vector2(0, 160), Color.FromHex(top), Color.FromHex(bottom)));
        var rng = new Random(entry * 131 + 7);
        if (night)
        {
            for (var i = 0; i < 26; i++)
                r.Fill(Shape.Circle(rng.Next(3, 87), rng.Next(3, 100), 0.6f + (float)rng.NextDouble() * 0.7f), Color.White.WithAlpha(0.85f));
            r.Soft(Shape.Circle(68, 22, 7), 3, Color.FromHex("#fff6c8"));
        }
        else
        {
            r.Soft(Shape.Circle(18 + entry % 4 * 16, 20, 9), 6, Color.FromHex("#fff8d0").WithAlpha(0.8f));
            for (var i = 0; i < 5; i++)
            {
                float x = rng.Next(0, 90), y = 30 + i * 24 + rng.Next(-6, 6);
                r.Soft(Shape.Ellipse(x, y, rng.Next(12, 20), rng.Next(4, 7)), 4, Color.White.WithAlpha(0.55f));
            }
        }
        return r;
    }

    private static SpriteRecipe Backdrop(int theme)
    {
        var (top, bottom) = Backdrops[theme];
        var rng = new Random(theme * 977 + 3);
        var r = new SpriteRecipe(90, 160, 10)
            .Fill(Shape.Rect(0, 0, 90, 160), Paint.Linear(new Vector2(0, 0), new Vector2(0, 160), Color.FromHex(top), Color.FromHex(bottom)));
        for (var i = 0; i < 3; i++)
            r.Soft(Shape.Circle(rng.Next(10, 80), rng.Next(15, 145), rng.Next(14, 24)), 30, Color.White.WithAlpha(0.14f));
        return r;
    }

    /// <summary>A whole episode in small: its ground, hills, the winding path and a few of its decorations.</summary>
    private static SpriteRecipe Card(int theme, int width, int height, bool blurred)
    {
        var (top, bottom, hill, decor, _) = EpisodeArt.Palettes[theme];
        var scale = width / EpisodeArt.Width;
        var r = new SpriteRecipe(width, height, 100)
            .Fill(Shape.Rect(0, 0, width, height), Paint.Linear(new Vector2(0, 0), new Vector2(0, height), Color.FromHex(top), Color.FromHex(bottom)));
        var rng = new Random(theme * 7919 + 17);
        var soft = blurred ? 4f : 1.5f;
        var hillColor = Color.FromHex(hill).WithAlpha(0.6f);
        for (var i = 0; i < 5; i++)
        {
            var cy = height * (i + 0.5f) / 5f;
            var cx = i % 2 == 0 ? width * 0.1f : width * 0.9f;
            r.Soft(Shape.Ellipse(cx, cy, width * 0.3f, height * 0.09f), soft, hillColor);
        }
        var stone = Color.FromHex("#fff8e6").WithAlpha(0.95f);
        for (var i = 0; i < 40; i++)
        {
            var p = EpisodePath.At((i + 0.5f) / 40f);
            r.Soft(Shape.Circle(width / 2f + p.X * scale, height - p.Y * height / EpisodeArt.Height, Math.Max(1.6f, 12f * scale)), soft, stone);
        }
        var d = Color.FromHex(decor);
        for (var i = 0; i < 8; i++)
        {
            var y = height * (i + 0.5f) / 8f;
            var x = i % 2 == 0 ? width * (0.12f + (float)rng.NextDouble() * 0.12f) : width * (0.76f + (float)rng.NextDouble() * 0.12f);
            r.Soft(Shape.Circle(x, y, Math.Max(1.5f, width * 0.04f)), soft, d);
        }
        return r;
    }
}
