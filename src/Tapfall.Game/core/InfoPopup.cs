using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The message popup: shows the configuration's message title and text.</summary>
public sealed class InfoPopup : Component
{
    public Label? TitleText;
    public Label? InfoText;

    protected override void OnStart()
    {
        var c = Configuration.instance;
        if (TitleText != null) TitleText.Text = c?.MessageBoardTitle ?? "";
        if (InfoText != null) InfoText.Text = c?.MessageBoardInfo ?? "";
    }
}
