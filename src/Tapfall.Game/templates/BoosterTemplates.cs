using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Templates of the play scene's booster bar, its purchase popups and the no-matches popup, by
/// resource path.
/// </summary>
public static class BoosterTemplates
{
    public const string NoMatchesPopup = "Prefabs/Play/NoMatchesdPopup";

    /// <summary>The purchase popup of one in-level booster.</summary>
    public static string PurchasePopup(BOOSTER_TYPE type) => "Prefabs/Play/BoosterPopup/" + type;

    public static void Register(ResourceStore resources)
    {
        BoosterArt.Register(resources);
        if (resources.HasTemplate(NoMatchesPopup)) return;
        resources.RegisterTemplate(NoMatchesPopup, BuildNoMatches);
        for (var t = BOOSTER_TYPE.SINGLE_BREAKER; t <= BOOSTER_TYPE.OVEN_BREAKER; t++)
        {
            var type = t;
            resources.RegisterTemplate(PurchasePopup(type), () => BoosterPopupStandIn.Build(type));
        }
    }

    private static SceneObject BuildNoMatches()
    {
        var obj = new SceneObject("NoMatchesdPopup");
        var root = obj.AddComponent<Widget>();
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 240));
        obj.AddComponent<Popup>();
        CoreTemplates.AddPopupAnimations(obj, withBackground: false);
        var panel = new SceneObject("Panel", obj).AddComponent<ImageWidget>();
        panel.SpritePath = InterfaceArt.Panel;
        panel.Stretch();
        var label = new SceneObject("Text", obj).AddComponent<Label>();
        label.Stretch(20);
        label.Text = "No Matches";
        label.Object.AddComponent<Language>();
        label.FontSize = 56f;
        label.Font = FontStacks.Bold;
        label.Color = Color.FromHex("#5b3fa8");
        return obj;
    }
}
