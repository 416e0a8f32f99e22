using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

// Recording a finished level: the life back, the stars, the best result, the totals, the arena and
// star-challenge counters, the unlock of the next level, the leaderboard and the achievements.
public sealed partial class itemGrid
{
    /// <summary>The levels whose finish unlocks an achievement, with the achievement's name.</summary>
    public static readonly IReadOnlyDictionary<int, string> LevelAchievements = new Dictionary<int, string>
    {
        [10] = "Level 10", [30] = "Level 30", [50] = "Level 55", [70] = "Level 70", [80] = "Level 85",
        [100] = "Level 100", [130] = "Level 130", [150] = "Level 155", [180] = "Level 185", [200] = "Level 200",
        [220] = "Level 222", [250] = "Level 250", [270] = "Level 270",
    };

    public const string LevelLeaderboard = "level leaderboard";

    /// <summary>The number the last saved result went under (0 before one is saved).</summary>
    public int resultLevel;

    /// <summary>0 to 3 stars for a score against the level's three thresholds.</summary>
    public static int StarsFor(int score, int star1, int star2, int star3)
    {
        if (score < star1) return 0;
        if (score < star2) return 1;
        if (score < star3) return 2;
        return 3;
    }

    /// <summary>
    /// The number of the level just played. The level's own number when the launcher named it for
    /// this file; otherwise the file number mapped back by the edition's offset, which is right only
    /// for the newest level (a replayed old level would land on another level's record).
    /// </summary>
    public static int PlayedLevelNumber(Configuration config, StageLoader stage, int openedLevel)
    {
        var offset = 0;
        if (config.Hesket && openedLevel > config.maxLevel) offset = 1448;
        else if (config.Gorrin && openedLevel > config.maxLevel) offset = 1262;
        return stage.PlayedLevelOr(stage.Stage + offset);
    }

    /// <summary>Records the result of the level once it is won or skipped; everything it changes is stored at once.</summary>
    public void SaveLevelInfo()
    {
        var config = Configuration.instance;
        var stage = StageLoader.instance;
        var data = CoreData.instance;
        if (config == null || stage == null || data == null)
        {
            Log.Error("the result cannot be saved: the configuration, the level or the save data is missing");
            return;
        }
        // One write of the save file for the whole result: each change alone rewrote it (with its
        // backup), a dozen flushed writes in the frame the level ends.
        data.OneWrite(() => RecordResult(config, stage, data));
    }

    private void RecordResult(Configuration config, StageLoader stage, CoreData data)
    {
        GiveLifeBack(config);

        var opened = data.openedLevel;
        var level = PlayedLevelNumber(config, stage, opened);
        resultLevel = level;
        var newest = opened == level;
        var counts = (config.EpisodePlay && newest) || config.RandomPlay || config.ArenaMode || config.GiftBox;
        stage.Reward = counts && opened >= 3;

        star = StarsFor(score, stage.score_Star_1, stage.score_Star_2, stage.score_Star_3);
        data.SaveLevelStatistics(level, score, star);

        var s = star;
        var stars = data.playerStars;
        if (s >= 1)
        {
            var challenge = Store.GetInt("StarChallengeNum", 0);
            if (counts)
            {
                data.SavePlayerStars(stars + s);
                config.WinStarAmount = s;
            }
            if (config.ArenaMode)
            {
                var won = ArenaStarsPerStar(config) * s;
                if (config.StarChallenge)
                {
                    Store.SetInt("StarChallengeNum", challenge + s);
                    Store.Flush();
                }
                Store.SetInt("staramount", Store.GetInt("staramount", 0) + won);
                Store.SetInt("winamount", won);
                Store.Flush();
            }
            if (config.StarChallenge && (newest || opened >= config.EpisodemaxLevel))
            {
                Store.SetInt("StarChallengeNum", challenge + s);
                Store.Flush();
            }
        }

        if (config.ArenaMode) updatearenanumber();

        if (counts)
        {
            data.SavePlayerPuan(data.playerPuan + score);
            config.WinScoreAmount = score;
        }
        data.SaveToplamScore(data.toplamScore + score);

        var bonus = star switch { 1 => config.bonus1Star, 2 => config.bonus2Star, 3 => config.bonus3Star, _ => 0 };
        if (star >= 1) data.SavePlayerCoin(data.playerCoin + bonus);

        var services = !config.Amazon && config.GameServices;
        if (services) Facilities.Current.GameServices.ReportScore(LevelLeaderboard, opened);

        var lastOwnFile = config.Hesket || config.Gorrin || opened <= config.maxLevel;
        if (newest && lastOwnFile && !config.RandomPlay && !config.ArenaMode && !config.GiftBox && opened < config.EpisodemaxLevel)
        {
            data.SaveOpendedLevel(opened + 1);
            MenuScene.CurrentEpisode();
        }

        if (services && LevelAchievements.TryGetValue(opened, out var achievement))
        {
            Facilities.Current.GameServices.UnlockAchievement(achievement);
            AudioManager.instance?.giftbuton();
        }

        if (config.GiftBox) config.GiftBoxWinNum++;
    }

    private static void GiveLifeBack(Configuration config)
    {
        if (SceneObject.Find(NewLife.ObjectName) == null || NewLife.instance is not { } life) return;
        if (config.OneTimePlay) config.OneTimePlay = false;
        else life.lives += 1;
        if (life.lives > life.maxLives) life.lives = life.maxLives;
    }

    // Arena stars won per result star; a range given upside down is read the right way round.
    private static int ArenaStarsPerStar(Configuration config)
    {
        var low = Math.Min(config.ArenaWinCoinsMin, config.ArenaWinCoinsMax);
        var high = Math.Max(config.ArenaWinCoinsMin, config.ArenaWinCoinsMax);
        return high > low ? Rand.Range(low, high) : low;
    }

    /// <summary>The arena number: the highest arena 1..11 whose star requirement the arena star total meets; nothing stored when none is met.</summary>
    public void updatearenanumber()
    {
        var required = Configuration.instance?.GerekliStarText ?? [];
        var last = Math.Min(11, required.Length - 1);
        for (var k = 1; k <= last; k++)
        {
            if (Store.GetInt("staramount", 0) < required[k]) continue;
            Store.SetInt("arenanumber", k);
            Store.Flush();
        }
    }

    /// <summary>"arenapopupgosterildi" followed by the arena number: the new-arena popup of that arena was shown.</summary>
    public static string ArenaPopupShownKey(int arena) => "arenapopupgosterildi" + arena.ToString(CultureInfo.InvariantCulture);
}
