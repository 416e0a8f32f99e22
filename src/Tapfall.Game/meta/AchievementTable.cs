using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The badge table: lights the badges whose thresholds the player has met (levels reached, stars,
/// total score), 0.2 s after it opens; it never puts a lit badge out. Its button opens the
/// leaderboards of the game services.
/// </summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class achievementtable : Component
#pragma warning restore CS8981
{
    public const string PopupPath = "Prefabs/Map/Achievements";

    public static readonly int[] LevelThresholds = [10, 30, 55, 70, 85, 100, 130, 155, 185, 200, 222, 250, 270];
    public static readonly int[] StarThresholds = [75, 300, 600, 900];
    public static readonly int[] ScoreThresholds = [200000, 400000, 600000];

    /// <summary>Badges 1..20 by number; entry 0 is unused.</summary>
    public SceneObject?[] achievement = new SceneObject?[21];

    protected override void OnStart() => CallLater(nameof(updateachiment), 0.2f);

    public void updateachiment()
    {
        var data = CoreData.instance;
        var level = data?.openedLevel ?? 0;
        var score = data?.toplamScore ?? 0;
        var stars = 0;
        for (var l = 1; l <= level; l++) stars += data?.GetLevelStar(l) ?? 0;

        Light(1, LevelThresholds, level);
        Light(1 + LevelThresholds.Length, StarThresholds, stars);
        Light(1 + LevelThresholds.Length + StarThresholds.Length, ScoreThresholds, score);
    }

    // Walks one row of thresholds in order and stops at the first not met.
    private void Light(int firstBadge, int[] thresholds, int value)
    {
        for (var k = 0; k < thresholds.Length && value >= thresholds[k]; k++)
        {
            var badge = firstBadge + k;
            if (badge < achievement.Length) achievement[badge]?.SetActive(true);
        }
    }

    public void Showleaderboard()
    {
        var services = Facilities.Current.GameServices;
        if (services.IsInitialized) services.ShowLeaderboard();
        else services.Initialize();
    }
}
