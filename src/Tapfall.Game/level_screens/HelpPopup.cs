using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The help popup of the tutorials and of the map's help: shows the message of the moment it opens;
/// Continue goes on with the tutorial, the map's close removes the map's help overlays.
/// </summary>
public sealed class HelpPopup : Component
{
    public Label? HelpText;
    public SceneObject? ContinueButton;

    protected override void OnStart()
    {
        var message = Configuration.instance?.MessageBoardInfo ?? "";
        if (HelpText == null) return;
        // A message with no entry in the text tables shows as it stands.
        HelpText.Text = Language.IsKey(message) ? Language.TranslateWord(message) : message;
        // Without its button the message takes the whole panel.
        if (ContinueButton != null && !ContinueButton.ActiveSelf && HelpText.Object != Object) HelpText.Offset = new System.Numerics.Vector2(0, 0);
    }

    /// <summary>Goes on with the tutorial: the board closes its help; with no board the popup goes and the pause with it.</summary>
    public void Continue()
    {
        if (itemGrid.instance is { } board)
        {
            board.CloseHelp();
            return;
        }
        Object.Destroy();
        if (Configuration.instance is { } c) c.pause = false;
    }

    public void CloseHelpMap() => MapClose();

    /// <summary>Removes the map's help overlays (one of each) and lifts the help pause.</summary>
    public static void MapClose()
    {
        foreach (var name in new[] { "HelpPopupMap(Clone)", "DiffuseMap(Clone)", "Arrow(Clone)", "Hand(Clone)", "HandBoard(Clone)" })
            SceneObject.Find(name)?.Destroy();
        if (Configuration.instance is { } c) c.pause = false;
    }
}

/// <summary>On a map help overlay: a release anywhere on the map closes the help and this object.</summary>
public sealed class TapAndDestroy : Component
{
    protected override void OnUpdate()
    {
        if (!World.Input.PointerUp || Configuration.instance is not { CurrentScene: CURRENT_SCENE.MAP } config) return;
        config.MessageBoardInfo = "";
        HelpPopup.MapClose();
        Object.Destroy();
    }

    public void CloseHelpMap() => HelpPopup.MapClose();
}
