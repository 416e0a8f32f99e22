using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The object templates of the board, by their catalogue paths: the cell, floors, border pieces,
/// waffles, the cage, the mask, the collection box, the oven marker and every piece.
/// </summary>
public static class PlayTemplates
{
    /// <summary>Registers the board's sprites and templates with a world (once).</summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        GameArt.Register(world);
        if (resources.HasTemplate(Configuration.NodePrefab())) return;
        BoardCellArt.Register(resources);
        PiecesArt.Register(resources);
        BlastEffectsArt.Register(resources);
        CombinationArt.Register(resources);
        RegisterCells(resources);
        RegisterPieces(resources);
    }

    /// <summary>Where a waffle's plate (under the piece), its crust and a cage (over it) are drawn on the board.</summary>
    public static readonly (string Layer, int Order) WafflePlate = (SortingLayers.Default, 1),
        WaffleCrust = (SortingLayers.Item, 45), CagePlace = (SortingLayers.Item, 60);

    private static SpriteRenderer Renderer(SceneObject obj, string sprite, string layer, int order)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.SpritePath = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    // ---- cells ----

    private static void RegisterCells(ResourceStore resources)
    {
        resources.RegisterTemplate(Configuration.NodePrefab(), () =>
        {
            var obj = new SceneObject("Node");
            obj.AddComponent<Node>();
            return obj;
        });
        resources.RegisterTemplate(Configuration.LightTilePrefab(), () => Floor("LightTile", BoardCellArt.FloorLight));
        resources.RegisterTemplate(Configuration.DarkTilePrefab(), () => Floor("DarkTile", BoardCellArt.FloorDark));
        resources.RegisterTemplate(Configuration.NoneTilePrefab(), () => Floor("NoneTile", null));

        var folders = new[] { Configuration.TileBorderTop(), Configuration.TileBorderBottom(), Configuration.TileBorderLeft(), Configuration.TileBorderRight() };
        for (var s = 0; s < 4; s++)
        {
            var side = BoardCellArt.Sides[s];
            foreach (var name in BoardCellArt.BorderNames(side))
            {
                var (sd, n) = (side, name);
                resources.RegisterTemplate(folders[s] + n, () =>
                {
                    var obj = new SceneObject(n);
                    Renderer(obj, BoardCellArt.Border(sd, n), SortingLayers.Default, 2);
                    return obj;
                });
            }
        }

        for (var layers = 1; layers <= 3; layers++)
            for (var look = 0; look < PiecePaths.WaffleLooks; look++)
            {
                var (l, k) = (layers, look);
                resources.RegisterTemplate(PiecePaths.Waffle(l, k), () =>
                {
                    var obj = new SceneObject("Waffle");
                    Renderer(obj, BoardCellArt.Waffle(l, k), WafflePlate.Layer, WafflePlate.Order);
                    var waffle = obj.AddComponent<Waffle>();
                    waffle.type = (WAFFLE_TYPE)l;
                    // The plate lies under the piece; its crust frames the piece from above.
                    waffle.Crust = Renderer(new SceneObject(Waffle.CrustName, obj), BoardCellArt.WaffleCrust(l, k), WaffleCrust.Layer, WaffleCrust.Order);
                    return obj;
                });
            }

        resources.RegisterTemplate(Configuration.Lock1(), () =>
        {
            var obj = new SceneObject("Locked");
            Renderer(obj, BoardCellArt.Cage, CagePlace.Layer, CagePlace.Order);
            obj.AddComponent<Cage>().type = LOCK_TYPE.LOCK_1;
            return obj;
        });
        resources.RegisterTemplate(Configuration.Mask(), () =>
        {
            var obj = new SceneObject("Mask");
            // A hair larger than the cell, so neighbouring masks leave no seam.
            obj.AddComponent<SpriteMask>().Size = new Vector2(0.97f, 0.97f);
            return obj;
        });
        resources.RegisterTemplate(Configuration.CollectibleBox(), () =>
        {
            var obj = new SceneObject("jambrel");
            Renderer(obj, BoardCellArt.CollectionBox, SortingLayers.Item, 40);
            return obj;
        });
        resources.RegisterTemplate(Configuration.BoosterActive(), () =>
        {
            var obj = new SceneObject("Booster Active");
            Renderer(obj, BoardCellArt.OvenMarker, SortingLayers.Effect, 5);
            return obj;
        });
    }

    private static SceneObject Floor(string name, string? sprite)
    {
        var obj = new SceneObject(name);
        if (sprite != null) Renderer(obj, sprite, SortingLayers.Default, 0);
        obj.AddComponent<Tile>();
        return obj;
    }

    // ---- pieces ----

    // Pieces are made and lost by the dozen in every cascade: their templates are pooled, so a
    // destroyed piece comes back as a later one (the board holds pieces through handles).
    private static void RegisterPieces(ResourceStore resources)
    {
        var cubeShapes = new Sprite?[]?[7]; // one set of looks per colour, shared by its cubes
        for (var c = 1; c <= 6; c++)
        {
            var colour = c;
            resources.RegisterTemplate(PiecePaths.Cube(colour), () => Cube(colour, cubeShapes), pooled: true);
            resources.RegisterTemplate(PiecePaths.Rocket(colour), () => Piece(PiecesArt.Rocket(colour)), pooled: true);
            resources.RegisterTemplate(PiecePaths.ColorHunter(colour), () => Special(PiecesArt.Hunter(colour)), pooled: true);
            for (var look = 0; look < PiecePaths.LegoLooks; look++)
            {
                var l = look;
                resources.RegisterTemplate(PiecePaths.LegoBox(colour, l), () => Piece(PiecesArt.Lego(colour, l)), pooled: true);
            }
            for (var look = 0; look < PiecePaths.MineLooks; look++)
            {
                var l = look;
                resources.RegisterTemplate(PiecePaths.ToyMine(colour, l), () => Piece(PiecesArt.ToyMine(colour, l)), pooled: true);
            }
        }
        for (var look = 0; look < PiecePaths.BreakableLooks; look++)
        {
            var l = look;
            resources.RegisterTemplate(PiecePaths.Breakable(l), () => Piece(PiecesArt.Marshmallow(l)), pooled: true);
        }
        for (var n = 1; n <= 20; n++)
        {
            var k = n;
            resources.RegisterTemplate(PiecePaths.Collectible(k), () => Piece(PiecesArt.Collectible(k)), pooled: true);
        }
        resources.RegisterTemplate(Configuration.Item1Bomb(), () => Special(PiecesArt.Bomb), pooled: true);
        resources.RegisterTemplate(Configuration.MedBomb(), () => Special(PiecesArt.MedBomb), pooled: true);
        resources.RegisterTemplate(Configuration.BigBomb(), () => Special(PiecesArt.BigBomb), pooled: true);
        resources.RegisterTemplate(Configuration.Item1Column(), () => Special(PiecesArt.Column), pooled: true);
        resources.RegisterTemplate(Configuration.Item1Row(), () => Special(PiecesArt.Row), pooled: true);
        resources.RegisterTemplate(Configuration.Item1Cross(), () => Special(PiecesArt.Cross), pooled: true);
        resources.RegisterTemplate(Configuration.ItemColorCone(), () => Special(PiecesArt.Rainbow), pooled: true);
        resources.RegisterTemplate(itemGrid.FlyingCopyPath, itemGrid.FlyingCopy, pooled: true);

        // The goal icons of kinds that come in any colour or direction (the goal panel, the goal
        // popup and the flights to them read only their sprite).
        resources.RegisterTemplate(Configuration.ColumnRowBreaker(), () => Piece(PiecesArt.LineBreaker));
        resources.RegisterTemplate(Configuration.GenericBombBreaker(), () => Piece(PiecesArt.Bomb));
        resources.RegisterTemplate(Configuration.GenericXBreaker(), () => Piece(PiecesArt.Cross));
        resources.RegisterTemplate(Configuration.RocketGeneric(), () => Piece(PiecesArt.RocketAny));
        for (var look = 0; look < PiecePaths.LegoLooks; look++)
        {
            var l = look;
            resources.RegisterTemplate(PiecePaths.LegoIcon(l), () => Piece(PiecesArt.LegoAny(l)));
        }
    }

    /// <summary>A piece: its sprite (shown only inside the board's masks), a tap collider and the piece component.</summary>
    private static SceneObject Piece(string sprite)
    {
        var obj = new SceneObject("Item");
        var r = Renderer(obj, sprite, SortingLayers.Item, 10);
        r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        obj.AddComponent<BoxCollider>().Size = new Vector2(0.96f, 0.96f);
        obj.AddComponent<Item>();
        return obj;
    }

    private static SceneObject Cube(int colour, Sprite?[]?[] shapes)
    {
        var obj = Piece(CubeArt.SpritePath(colour));
        var item = obj.GetComponent<Item>()!;
        var overlay = new SceneObject("Shape", obj);
        var r = Renderer(overlay, CubeArt.SpritePath(colour), SortingLayers.Item, 30);
        r.Sprite = null;   // the plain look is the cube itself; hints put their look here
        r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        item.ShapeSprite = r;
        item.Shape = shapes[colour] ??= CubeShapes(colour);
        return obj;
    }

    private static Sprite?[] CubeShapes(int colour)
    {
        var resources = World.Current.Resources;
        // The plain look's entry stays empty: the cube's own sprite is that look, and a copy of it in
        // the overlay would draw the cube twice (its translucent edges deeper than a fresh cube's).
        var shape = new Sprite?[13];
        foreach (var index in PiecesArt.HintIndices)
            shape[index] = resources.Load<Sprite>(PiecesArt.Hint(colour, index));
        return shape;
    }

    private static SceneObject Special(string sprite)
    {
        var obj = Piece(sprite);
        var glow = new SceneObject("MergeBoosterEffect", obj);
        Renderer(glow, PiecesArt.MergeGlow, SortingLayers.Item, 5).MaskInteraction = MaskInteraction.VisibleInsideMask;
        glow.SetActive(false);
        obj.GetComponent<Item>()!.MergeBoosterEffect = glow;
        return obj;
    }
}
