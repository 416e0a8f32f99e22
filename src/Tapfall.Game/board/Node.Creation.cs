using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// Creating the piece of a type in the cell: its template, colour, look and, for a new special, its
// appear animation. The cell does not check for a piece already there; its item simply becomes the
// new one (a toy mine losing a layer relies on that).
public sealed partial class Node
{
    /// <summary>Creates the piece of <paramref name="type"/> here; a type with no template creates nothing.</summary>
    public Item? GenerateItem(ITEM_TYPE type)
    {
        switch (type)
        {
            case ITEM_TYPE.ITEM_RAMDOM:
                GenerateRandomCookie();
                break;
            case ITEM_TYPE.ROCKET_RANDOM:
                GenerateRandomGingerbread();
                break;
            case ITEM_TYPE.ROCK_CANDY_RANDOM:
                GenerateRandomRockCandy();
                break;
            case >= ITEM_TYPE.ITEM_COLORCONE and <= ITEM_TYPE.ITEM_MEDBOMB:
            case >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_ROW:
                if (InstantiateBoosterItem(type) != null) GrowIn();
                break;
            case >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.COLLECTIBLE_20:
                InstantiateItem(type);
                break;
        }
        return null;
    }

    private static ITEM_TYPE RandomCube() => StageLoader.instance?.RandomItems() ?? ITEM_TYPE.BlueBox;

    public void GenerateRandomCookie() => InstantiateItem(RandomCube());

    // The random rocket toy and lego box draw with the cube weights, not the rocket weights.
    public void GenerateRandomGingerbread() =>
        InstantiateItem(ITEM_TYPE.ROCKET_1 + (ItemKinds.CubeColour(RandomCube()) - 1));

    public void GenerateRandomRockCandy() =>
        InstantiateItem(ITEM_TYPE.ROCK_CANDY_1 + (ItemKinds.CubeColour(RandomCube()) - 1));

    /// <summary>The template path and colour of a cube, obstacle, rocket toy or collectible; null for other types.</summary>
    public static (string path, int colour)? PlainTemplate(ITEM_TYPE type, StageLoader? stage)
    {
        switch (type)
        {
            case >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.YELLOWBOX:
                var c = ItemKinds.CubeColour(type);
                return (PiecePaths.Cube(c), c);
            case ITEM_TYPE.BREAKABLE:
                return (PiecePaths.Breakable(stage != null ? PiecePaths.BreakableLook(stage) : 0), 0);
            case >= ITEM_TYPE.ROCKET_1 and <= ITEM_TYPE.ROCKET_6:
                var r = type - ITEM_TYPE.ROCKET_1 + 1;
                return (PiecePaths.Rocket(r), r);
            case >= ITEM_TYPE.MINE_1_LAYER and <= ITEM_TYPE.MINE_6_LAYER:
                return (PiecePaths.ToyMine(type - ITEM_TYPE.MINE_1_LAYER + 1, stage != null ? PiecePaths.MineLook(stage) : 0), 0);
            case >= ITEM_TYPE.ROCK_CANDY_1 and <= ITEM_TYPE.ROCK_CANDY_6:
                var l = type - ITEM_TYPE.ROCK_CANDY_1 + 1;
                return (PiecePaths.LegoBox(l, stage != null ? PiecePaths.LegoLook(stage) : 0), l);
            case >= ITEM_TYPE.COLLECTIBLE_1 and <= ITEM_TYPE.COLLECTIBLE_20:
                var n = type - ITEM_TYPE.COLLECTIBLE_1 + 1;
                return (PiecePaths.Collectible(n), n);
            default:
                return null;
        }
    }

    /// <summary>The template path, colour and hunted colour of a special; null for other types.</summary>
    public static (string path, int colour, int hunted)? BoosterTemplate(ITEM_TYPE type) => type switch
    {
        ITEM_TYPE.ITEM_COLORCONE => (Configuration.ItemColorCone(), 0, 0),
        ITEM_TYPE.ITEM_BOMB => (Configuration.Item1Bomb(), 71, 0),
        ITEM_TYPE.ITEM_BIGBOMB => (Configuration.BigBomb(), 0, 0),
        ITEM_TYPE.ITEM_MEDBOMB => (Configuration.MedBomb(), 0, 0),
        >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6 =>
            (PiecePaths.ColorHunter(type - ITEM_TYPE.ITEM_COLORHUNTER1 + 1), 200 + (type - ITEM_TYPE.ITEM_COLORHUNTER1 + 1), type - ITEM_TYPE.ITEM_COLORHUNTER1 + 1),
        ITEM_TYPE.ITEM_CROSS => (Configuration.Item1Cross(), 81, 0),
        ITEM_TYPE.ITEM_COLUMN => (Configuration.Item1Column(), 51, 0),
        ITEM_TYPE.ITEM_ROW => (Configuration.Item1Row(), 61, 0),
        _ => null,
    };

    public Item? InstantiateItem(ITEM_TYPE type)
    {
        var t = PlainTemplate(type, StageLoader.instance);
        return t is { } found ? Place(found.path, type, found.colour, 0) : null;
    }

    public Item? InstantiateBoosterItem(ITEM_TYPE type)
    {
        var t = BoosterTemplate(type);
        return t is { } found ? Place(found.path, type, found.colour, found.hunted) : null;
    }

    private Item? Place(string path, ITEM_TYPE type, int colour, int hunted)
    {
        var obj = Resources.Instantiate(path);
        if (obj == null) return null;
        obj.Name = "Item";
        obj.SetParent(Object, keepWorldPlacement: false);
        obj.Transform.LocalPosition = grid != null ? grid.NodeLocalPosition(i, j) : Vector3.Zero;
        var piece = obj.GetComponent<Item>() ?? obj.AddComponent<Item>();
        piece.node = this;
        piece.board = grid;
        piece.type = type;
        piece.color = colour;
        piece.destroycolor = hunted;
        item = piece;
        return piece;
    }

    private const float GrowSeconds = 0.7f;

    /// <summary>A new special appears at three times its size and shrinks into place while it shakes.</summary>
    // A plain call: its routine only waited a tenth of a second after this, with nothing to follow.
    public void GrowIn()
    {
        var piece = Piece;
        if (piece == null) return;
        if (piece.Renderer != null)
        {
            piece.Renderer.SortingLayer = SortingLayers.Effect;
            piece.Renderer.SortingOrder = 102;
        }
        piece.Transform.LocalScale = new Vector3(3, 3, 3);
        // Drawn whole while it is larger than its cell, back inside the masks once it has settled.
        piece.SetMasked(false);
        Tweens.ShakeRotation(piece.Object, 20f, 1f).Named("HintAnimation").Eased(Ease.InBounce);
        Tweens.Scale(piece.Object, new Vector3(1, 1, 0), GrowSeconds).Eased(Ease.InOutBack)
            .Completed(piece, Item.remask);
    }
}
