using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The popups the board opens at the start and the end of a level: their paths, instance names and openers.</summary>
public static class LevelScreens
{
    public const string TargetPath = "Prefabs/Play/Popup/Target";
    public const string CompletedPath = "Prefabs/Play/Popup/CompletedPopup";
    public const string WinPath = "Prefabs/Play/Popup/WinPopup";
    public const string LosePath = "Prefabs/Play/Popup/LosePopup";
    public const string ExcellentPath = "Prefabs/Play/Popup/ExcellentPopup";
    public const string GreatPath = "Prefabs/Play/Popup/GreatPopup";
    public const string Plus5MovesPath = "Prefabs/Play/Popup/Plus5MovesPopup";
    public const string ConfettiPath = "Prefabs/Play/Popup/Confeti";

    public const string TargetInstance = "Target(Clone)";
    public const string CompletedInstance = "CompletedPopup(Clone)";
    public const string WinInstance = "WinPopup(Clone)";
    public const string LoseInstance = "LosePopup(Clone)";
    public const string ExcellentInstance = "ExcellentPopup(Clone)";
    public const string GreatInstance = "GreatPopup(Clone)";
    public const string Plus5MovesInstance = "Plus5MovesPopup(Clone)";

    /// <summary>A popup opener for one template, on a child of <paramref name="owner"/>.</summary>
    public static PopupOpener Opener(SceneObject owner, string path)
    {
        var obj = new SceneObject(path[(path.LastIndexOf('/') + 1)..] + " Opener", owner);
        var opener = obj.AddComponent<PopupOpener>();
        opener.PopupPath = path;
        return opener;
    }

    /// <summary>The interface root "Canvas"; made when the scene has none, so a popup always has a place.</summary>
    public static Canvas EnsureCanvas()
    {
        if (SceneObject.Find("Canvas")?.GetComponent<Canvas>() is { } canvas) return canvas;
        return new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>Places a copy of a template under "Canvas", keeping its own layout; null when the template is missing.</summary>
    public static SceneObject? OpenUnderCanvas(string path)
    {
        var canvas = EnsureCanvas();
        return Resources.Instantiate(path, canvas.Object);
    }

    /// <summary>The skip button of the pre-win auto play, hidden, on the interface root above the booster bar.</summary>
    public static SceneObject SkipButton(Action skip)
    {
        var canvas = EnsureCanvas();
        var image = new SceneObject("NextButon", canvas.Object).AddComponent<ImageWidget>();
        image.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0, 190), new System.Numerics.Vector2(240, 84));
        image.SpritePath = InterfaceArt.ButtonOrange;
        var label = new SceneObject("Text", image.Object).AddComponent<Label>();
        label.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 5), new System.Numerics.Vector2(210, 56));
        label.Text = "Skip Level";
        label.Object.AddComponent<Language>();
        label.Font = FontStacks.Bold;
        label.FontSize = 34;
        label.OutlineColor = Color.Black.WithAlpha(0.35f);
        label.OutlineWidth = 2;
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        button.Clicked += skip;
        image.Object.SetActive(false);
        return image.Object;
    }
}
