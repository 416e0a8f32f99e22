using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The local game services' popups: the best level reported to the level leaderboard, or the
/// achievements with the unlocked ones lit. Filled on their first frame from what the local service
/// holds.
/// </summary>
public sealed class GameServicesScreen : Component
{
    public enum Shows { Leaderboard, Achievements }

    public Shows Kind;
    public Label? BestText;
    public List<(string name, ImageWidget badge, Label label)> Badges { get; } = new();

    /// <summary>Every achievement the game reports, in level order.</summary>
    public static IReadOnlyList<string> AchievementNames { get; } =
        itemGrid.LevelAchievements.OrderBy(a => a.Key).Select(a => a.Value).ToArray();

    protected override void OnStart()
    {
        var local = Facilities.Current.GameServices as LocalGameServices;
        if (BestText != null)
        {
            var best = local?.BestScore(itemGrid.LevelLeaderboard);
            BestText.Text = best is long level
                ? Translated("Level ").TrimEnd() + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : Translated("No scores yet");
        }
        foreach (var (name, badge, label) in Badges)
        {
            var unlocked = local?.IsUnlocked(name) ?? false;
            badge.SpritePath = unlocked ? SettingsArt.Badge : SettingsArt.BadgeLocked;
            // Each achievement is named "Level N"; its text is the table's "Reach level N".
            label.Text = Translated("Reach level " + name["Level ".Length..]);
            label.Color = unlocked ? Color.FromHex("#4a2f8a") : Color.FromHex("#9a92ad");
        }
    }

    // The lookup gives "" for a text its table lacks; the English text is better than nothing.
    private static string Translated(string key) => Language.TranslateWord(key) is { Length: > 0 } t ? t : key;
}
