using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The decorations of the episode pictures near the view: a few pictures' worth of spots, each a
/// <see cref="RandomSelect"/> over the look-alike variants of a theme and one <see cref="SelectCake"/>
/// walker, placed again on whichever picture comes near. They sit clear of the path: beside each of
/// its turns, on the side it has left, and by the edge where it crosses the middle. Placing them
/// again changes offsets, sprites and colours only, so a scroll frame allocates nothing.
/// </summary>
public sealed class EpisodeDecorations
{
    /// <summary>Pictures a view can touch at once: it is shorter than two pictures.</summary>
    public const int SetCount = 3;

    public const float Size = 96f;

    private sealed class Set
    {
        public required Widget[] Spots;
        public required ImageWidget[][] Options;
        public required ImageWidget[] Walker;
        public required Widget WalkerSpot;
        public int Episode = -1;
        public float Bottom = float.NaN;
        public bool Visible = true;
    }

    /// <summary>The spots in a picture (x from its centre, y from its bottom) and the walker's.</summary>
    public static readonly Vector2[] Spots = BuildSpots(out WalkerAt);
    public static readonly Vector2 WalkerAt;

    private readonly Set[] sets;
    private readonly Sprite?[] sprites;

    private EpisodeDecorations(Set[] sets, Sprite?[] sprites)
    {
        this.sets = sets;
        this.sprites = sprites;
    }

    public int Sets => sets.Length;

    private static Vector2[] BuildSpots(out Vector2 walker)
    {
        var spots = new List<Vector2>();
        walker = default;
        for (var k = 0; k < EpisodePath.Turns2; k++)
        {
            var turn = EpisodePath.Up((k + 0.5f) / EpisodePath.Turns2);
            spots.Add(new Vector2(-Math.Sign(turn.X) * 150f, turn.Y));
            var cross = EpisodePath.Up((float)k / EpisodePath.Turns2);
            var edge = new Vector2((k % 2 == 0 ? 1 : -1) * 222f, Math.Max(cross.Y, 60f));
            if (k == 3) walker = edge;
            else spots.Add(edge);
        }
        return spots.ToArray();
    }

    public static EpisodeDecorations Build(SceneObject content, ResourceStore resources)
    {
        var sprites = new Sprite?[EpisodeArt.Themes * EpisodeArt.DecorationVariants];
        for (var t = 0; t < EpisodeArt.Themes; t++)
            for (var v = 0; v < EpisodeArt.DecorationVariants; v++)
                sprites[t * EpisodeArt.DecorationVariants + v] = resources.Load<Sprite>(EpisodeArt.DecorationPath(t + 1, v));
        var root = new SceneObject("Decorations", content);
        var all = root.AddComponent<Widget>();
        all.Stretch();
        all.BlocksPointer = false;
        var sets = new Set[SetCount];
        for (var s = 0; s < sets.Length; s++)
        {
            var spots = new Widget[Spots.Length];
            var options = new ImageWidget[Spots.Length][];
            for (var i = 0; i < Spots.Length; i++)
            {
                spots[i] = MapUi.Widget<Widget>(root, "Spot", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Size, Size));
                var picker = spots[i].Object.AddComponent<RandomSelect>();
                options[i] = new ImageWidget[EpisodeArt.DecorationVariants];
                picker.node = new SceneObject[options[i].Length];
                for (var v = 0; v < options[i].Length; v++)
                {
                    var image = MapUi.Image(spots[i].Object, "Option", EpisodeArt.DecorationPath(1, v), MapUi.Centre, Vector2.Zero, new Vector2(Size, Size));
                    image.Object.SetActive(false);
                    options[i][v] = image;
                    picker.node[v] = image.Object;
                }
            }
            var walkerSpot = MapUi.Widget<Widget>(root, "Walker", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(48, 72));
            var cake = walkerSpot.Object.AddComponent<SelectCake>();
            var male = MapUi.Image(walkerSpot.Object, "male", EpisodeArt.FigureBoy, MapUi.Centre, Vector2.Zero, new Vector2(48, 72));
            var female = MapUi.Image(walkerSpot.Object, "female", EpisodeArt.FigureGirl, MapUi.Centre, Vector2.Zero, new Vector2(48, 72));
            (cake.male, cake.female) = (male.Object, female.Object);
            sets[s] = new Set { Spots = spots, Options = options, Walker = [male, female], WalkerSpot = walkerSpot };
        }
        var decorations = new EpisodeDecorations(sets, sprites);
        for (var s = 0; s < sets.Length; s++) decorations.Hide(s);
        return decorations;
    }

    /// <summary>Places set <paramref name="set"/> on <paramref name="piece"/>'s picture, in its theme.</summary>
    public void Show(int set, StripPiece piece)
    {
        var d = sets[set];
        if (d.Visible && d.Episode == piece.Episode && d.Bottom == piece.Bottom) return;
        if (d.Episode != piece.Episode || !d.Visible)
        {
            var theme = EpisodeArt.Theme(piece.Episode);
            foreach (var options in d.Options)
                for (var v = 0; v < options.Length; v++)
                {
                    options[v].Sprite = sprites[theme * EpisodeArt.DecorationVariants + v];
                    options[v].Color = Color.White;
                }
            foreach (var w in d.Walker) w.Color = Color.White;
        }
        d.Episode = piece.Episode;
        d.Bottom = piece.Bottom;
        d.Visible = true;
        for (var i = 0; i < d.Spots.Length; i++) d.Spots[i].Offset = new Vector2(Spots[i].X, piece.Bottom + Spots[i].Y);
        d.WalkerSpot.Offset = new Vector2(WalkerAt.X, piece.Bottom + WalkerAt.Y);
    }

    public void Hide(int set)
    {
        var d = sets[set];
        if (!d.Visible) return;
        d.Visible = false;
        d.Episode = -1;
        foreach (var options in d.Options)
            foreach (var image in options) image.Color = Color.Clear;
        foreach (var w in d.Walker) w.Color = Color.Clear;
    }

    /// <summary>The episode whose picture set <paramref name="set"/> decorates now; -1 when hidden.</summary>
    public int EpisodeOf(int set) => sets[set].Visible ? sets[set].Episode : -1;
}
