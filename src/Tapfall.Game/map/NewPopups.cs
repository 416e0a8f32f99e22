using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Tells the player of the arena just reached: the eleventh and beyond is the legendary one.</summary>
public sealed class NewArenaPopup : Component
{
    public Label? ArenaNumberText;

    protected override void OnStart()
    {
        if (ArenaNumberText != null) ArenaNumberText.Text = Text(Store.GetInt("arenanumber", 0));
    }

    public static string Text(int arena) =>
        arena > 10 ? Language.TranslateWord("Arena Legendary") : ArenaLabels.Arena(arena);

    public void close()
    {
        AudioManager.instance?.ButtonClickAudio();
        Object.SetActive(false);
    }
}

/// <summary>Tells the player of the episode just reached: its title and its number.</summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class newepisodepopup : Component
#pragma warning restore CS8981
{
    public Label? EpisodeLabelText;
    public Label? EpisodeNumberText;

    protected override void OnStart()
    {
        var e = Store.GetInt("EpisodeNumber", 0);
        var labels = Configuration.instance?.EpisodesLabel ?? [];
        // An episode the table does not name leaves both labels as they are.
        if (e < 0 || e >= labels.Length) return;
        if (EpisodeLabelText != null) EpisodeLabelText.Text = labels[e] ?? "";
        if (EpisodeNumberText != null) EpisodeNumberText.Text = Language.FormatWord(BoxInfo.EpisodeKey, e);
    }

    public void close()
    {
        AudioManager.instance?.ButtonClickAudio();
        Object.SetActive(false);
    }
}
