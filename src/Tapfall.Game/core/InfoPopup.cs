using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The message popup: shows the configuration's message title and text.</summary>
public sealed class InfoPopup : Component
{
    public Label? TitleText;
    public Label? InfoText;

    /// <summary>A one-line notice: with no title the text takes the whole banner.</summary>
    public bool Banner;

    protected override void OnStart()
    {
        var c = Configuration.instance;
        if (TitleText != null) TitleText.Text = Shown(c?.MessageBoardTitle);
        if (InfoText != null) InfoText.Text = Shown(c?.MessageBoardInfo);
        if (Banner && TitleText != null && InfoText != null && string.IsNullOrWhiteSpace(TitleText.Text))
        {
            TitleText.Object.SetActive(false);
            InfoText.Offset = System.Numerics.Vector2.Zero;
        }
    }

    // A key is translated; a remote or composed text (already translated piece by piece) stays.
    private static string Shown(string? text) => Language.IsKey(text) ? Language.TranslateWord(text!) : text ?? "";
}
