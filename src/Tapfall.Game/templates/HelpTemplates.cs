using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The tutorial overlays shared by the board and the map: the dimmer, the pointing hand for buttons,
/// the arrow, the board hand that points at a piece, and the board's help popup with its Continue.
/// </summary>
public static class HelpTemplates
{
    public const string HelpPopupPath = "Prefabs/HELP/HelpPopup";
    public const string DiffusePath = "Prefabs/HELP/Diffuse";
    public const string ArrowPath = "Prefabs/HELP/Arrow";
    public const string HandPath = "Prefabs/HELP/Hand";
    public const string HandBoardPath = "Prefabs/HELP/HandBoard";

    public const string ArrowSprite = "Sprites/Help/Arrow";

    /// <summary>Board hands draw above the lifted pieces and under the interface's popups.</summary>
    public const int HandBoardOrder = 150;

    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.HasTemplate(HelpPopupPath)) return;
        GameArt.Register(world);
        MapArt.Register(resources);
        Sprite.Register(resources, ArrowSprite, () => new SpriteRecipe(80, 120, 100)
            .Soft(Shape.Polygon(new Vector2(40, 6), new Vector2(76, 50), new Vector2(54, 50), new Vector2(54, 116),
                new Vector2(26, 116), new Vector2(26, 50), new Vector2(4, 50)), 5, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Polygon(new Vector2(40, 2), new Vector2(76, 46), new Vector2(54, 46), new Vector2(54, 112),
                new Vector2(26, 112), new Vector2(26, 46), new Vector2(4, 46)), Color.FromHex("#ffd34a"))
            .Outline(Shape.Polygon(new Vector2(40, 2), new Vector2(76, 46), new Vector2(54, 46), new Vector2(54, 112),
                new Vector2(26, 112), new Vector2(26, 46), new Vector2(4, 46)), 4, Color.FromHex("#b06a00")));
        resources.RegisterTemplate(DiffusePath, DiffuseTemplate);
        resources.RegisterTemplate(HandPath, HandTemplate);
        resources.RegisterTemplate(ArrowPath, ArrowTemplate);
        resources.RegisterTemplate(HandBoardPath, HandBoardTemplate);
        resources.RegisterTemplate(HelpPopupPath, HelpPopupTemplate);
    }

    private static SceneObject DiffuseTemplate()
    {
        var root = new SceneObject("Diffuse");
        root.AddComponent<Dimmer>().Stretch();
        return root;
    }

    // Points up at its parent from just below it, bobbing.
    private static SceneObject HandTemplate()
    {
        var root = new SceneObject("Hand");
        var image = root.AddComponent<ImageWidget>();
        image.Place(MapUi.Centre, new Vector2(24, -86), new Vector2(70, 94));
        image.SpritePath = MapArt.Hand;
        image.BlocksPointer = false;
        root.AddComponent<HandBob>();
        return root;
    }

    // Points at its parent from beside it: turned about its parent's centre, it points from any side.
    private static SceneObject ArrowTemplate()
    {
        var root = new SceneObject("Arrow");
        var pivot = root.AddComponent<Widget>();
        pivot.Place(MapUi.Centre, Vector2.Zero, new Vector2(10, 10));
        var image = MapUi.Image(root, "Image", ArrowSprite, MapUi.Centre, new Vector2(0, -110), new Vector2(60, 90));
        image.BlocksPointer = false;
        image.Object.AddComponent<HandBob>();
        return root;
    }

    // A world sprite on the piece it points at, its fingertip just below the piece's centre.
    private static SceneObject HandBoardTemplate()
    {
        var root = new SceneObject("HandBoard");
        var tip = new SceneObject("Image", root);
        tip.Transform.LocalPosition = new Vector3(0.25f, -0.75f, 0);
        var r = tip.AddComponent<SpriteRenderer>();
        r.SpritePath = MapArt.Hand;
        r.SortingLayer = SortingLayers.UILayer;
        r.SortingOrder = HandBoardOrder;
        tip.AddComponent<WorldBob>();
        return root;
    }

    private static SceneObject HelpPopupTemplate()
    {
        var root = new SceneObject("HelpPopup");
        var size = new Vector2(560, 190);
        var panel = root.AddComponent<ImageWidget>();
        // Above the board, under the top bar: the taught cells are in the board's middle rows.
        panel.Place(MapUi.Centre, new Vector2(0, 345), size);
        panel.SpritePath = InterfaceArt.Panel;
        var help = root.AddComponent<HelpPopup>();
        help.HelpText = MapUi.Text(root, "HelpText", "", new Vector2(0, 34), new Vector2(size.X - 50, 100), 31, MapUi.Ink);
        help.HelpText.Wrap = true;
        var button = MapUi.Button(root, "Continue", InterfaceArt.ButtonGreen, "Continue", MapUi.Centre, new Vector2(0, -50), new Vector2(230, 70), 32);
        button.Clicked += help.Continue;
        help.ContinueButton = button.Object;
        return root;
    }
}

/// <summary>A world sprite bobbing towards what it points at.</summary>
public sealed class WorldBob : Component
{
    protected override void OnStart()
    {
        var rest = Transform.LocalPosition;
        Tweens.Move(Object, rest + new Vector3(0, 0.15f, 0), 0.6f).Local().Eased(Ease.InOutSine).Looping(TweenLoop.PingPong);
    }
}
