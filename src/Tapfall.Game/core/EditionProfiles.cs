namespace Tapfall.Game;

/// <summary>
/// The values each edition sets on the configuration object when the start scene makes it: the
/// edition flags, the level and episode tables, arena values and board tuning. One build runs one
/// edition; the desktop program picks it with --edition.
/// </summary>
public static class EditionProfiles
{
    public const string Default = "Lunafor";

    /// <summary>Every edition name the program accepts.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Lunafor", "Hesket", "Gorrin", "Pippory", "Sendrik", "Amazon"];

    public static bool IsKnown(string name)
    {
        foreach (var known in Names)
            if (string.Equals(known, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The level files the game ships: 1 to this.</summary>
    public const int LevelFiles = 1500;

    /// <summary>Levels per episode on the map of the editions without a table of their own.</summary>
    public const int LevelsPerEpisode = 20;

    /// <summary>Levels per episode of the long maps: their last episodes stay within the pictures they ship.</summary>
    public const int HesketLevelsPerEpisode = 40, GorrinLevelsPerEpisode = 45;

    /// <summary>Sets the edition's values; an unknown name throws, naming the valid ones.</summary>
    public static void Apply(Configuration c, string edition)
    {
        if (!IsKnown(edition))
            throw new ArgumentException($"unknown edition \"{edition}\"; the editions are {string.Join(", ", Names)}", nameof(edition));

        Common(c);
        switch (edition)
        {
            case "Lunafor":
                c.Lunafor = true;
                c.ArenaModePlayEnable = true;
                BoardEpisodes(c);
                break;
            case "Hesket":
                c.Hesket = true;
                // Past the last level file the map goes on, replaying files from level − 1448.
                Episodes(c, lastLevel: LevelFiles + 1448, HesketLevelsPerEpisode);
                break;
            case "Gorrin":
                c.Gorrin = true;
                // Past the last level file the map goes on, replaying files from level − 1262.
                Episodes(c, lastLevel: LevelFiles + 1262, GorrinLevelsPerEpisode);
                break;
            case "Pippory":
                c.Pippory = true;
                break;
            case "Sendrik":
                // The publisher's build of the second edition.
                c.Sendrik = true;
                c.Lunafor = true;
                c.ArenaModePlayEnable = true;
                BoardEpisodes(c);
                break;
            case "Amazon":
                // The store build of the second edition; it never syncs, so it ships the remote defaults.
                c.Amazon = true;
                c.Lunafor = true;
                c.ArenaModePlayEnable = true;
                BoardEpisodes(c);
                StoreBuildValues(c);
                break;
        }
        // The other editions get the remote values at their first sync; until then (Play pressed at
        // once) they start from the registered defaults, as the store build does for good.
        if (!c.Amazon) RegisteredDefaults(c);
    }

    /// <summary>
    /// Every configuration field the remote sync fills that still holds no value of its own (0, false,
    /// empty) takes its registered default; fields with an initial value of their own keep it. The
    /// language stays empty: the start scene chooses it.
    /// </summary>
    public static void RegisteredDefaults(Configuration c)
    {
        foreach (var key in RemoteDefaults.Table)
        {
            if (key.Target != RemoteTarget.Configuration || key.Key == "Lang") continue;
            var field = MenuScene.FieldOf(typeof(Configuration), key.Field);
            if (field == null) continue;
            var value = field.GetValue(c);
            var unset = value switch
            {
                bool b => !b,
                int n => n == 0,
                float f => f == 0f,
                string t => t.Length == 0,
                _ => false,
            };
            if (unset) MenuScene.Copy(key, new RemoteValue(key.Default, RemoteValueSource.Default), c);
        }
    }

    private static void Common(Configuration c)
    {
        c.maxLevel = LevelFiles;
        Episodes(c, lastLevel: LevelFiles, LevelsPerEpisode);

        // Arenas are numbered 1 to 11; entry 0 stands for "no arena yet" and repeats arena 1.
        c.GerekliStarText = [0, 0, 40, 100, 180, 280, 400, 550, 720, 920, 1150, 1400];
        c.GiftAmountText = [20, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 150];
        c.LevelArenaRangeA = [40, 40, 60, 100, 150, 200, 260, 330, 410, 500, 600, 700];
        c.LevelArenaRangeB = [100, 100, 150, 200, 260, 330, 410, 500, 600, 700, 850, 1000];
        c.ArenaWinCoinsMin = 8;
        c.ArenaWinCoinsMax = 13;
        c.ArenaLoseCoinsMin = 3;
        c.ArenaLoseCoinsMax = 7;

        // Indexed by the wins so far in a level challenge (0 .. GiftBoxRequiredWinLevel), harder each win.
        c.LevelGiftBoxRangeA = [20, 40, 60, 80, 100, 120, 140, 160];
        c.LevelGiftBoxRangeB = [60, 90, 120, 150, 180, 210, 240, 270];
        c.WinChallengeRewardTime = 1800;
        c.reenable = 5;
        c.package1Amount = 3;
        c.package2Amount = 8;

        c.swapTime = 0.2f;
        c.destroyTime = 0.2f;
        c.dropTime = 0.1f;
        c.changingTime = 0.25f;
        c.hintDelay = 5f;
        c.showHint = true;
        c.scoreItem = 20;
        c.finishedScoreItem = 100;
        c.touchIsSwallowed = false;
        c.encouragingPopup = 3;
        c.destroyDelay = 0.1f;
        c.bonus1Star = 1;
        c.bonus2Star = 2;
        c.bonus3Star = 3;
    }

    private static readonly string[] EpisodeNames =
    [
        "Toy Shop", "Candy Lane", "Puzzle Park", "Cloud Castle", "Sunny Shore", "Maple Woods",
        "Crystal Cave", "Marble Hills", "Lantern Town", "Snowy Peaks", "Rainbow Bridge", "Starry Night",
        "Honey Meadow", "Coral Reef", "Clockwork Fair", "Paper Garden",
    ];

    // Episodes of equal length cover the map up to its last level; entry 0 of both tables stays
    // empty because episodes are numbered from 1.
    private static void Episodes(Configuration c, int lastLevel, int perEpisode)
    {
        var count = (lastLevel + perEpisode - 1) / perEpisode;
        var range = new int[count + 1];
        for (var e = 1; e <= count; e++) range[e] = Math.Min(perEpisode, lastLevel - (e - 1) * perEpisode);
        SetEpisodes(c, range);
    }

    /// <summary>
    /// The second edition's episodes, as its win screen announces them: 20, 20, 30, 40, 40 and then
    /// 50 levels each, 32 episodes over the 1500 levels.
    /// </summary>
    private static void BoardEpisodes(Configuration c)
    {
        var range = new int[33];
        int[] first = [0, 20, 20, 30, 40, 40];
        for (var e = 1; e < range.Length; e++) range[e] = e < first.Length ? first[e] : 50;
        SetEpisodes(c, range);
    }

    private static void SetEpisodes(Configuration c, int[] range)
    {
        var count = range.Length - 1;
        c.episode = count;
        c.EpisodesRange = range;
        var levels = 0;
        foreach (var n in range) levels = checked(levels + n);
        c.EpisodemaxLevel = levels;
        c.EpisodesLabel = new string[count + 1];
        c.EpisodesLabel[0] = "";
        for (var e = 1; e <= count; e++) c.EpisodesLabel[e] = EpisodeNames[(e - 1) % EpisodeNames.Length];
    }

    /// <summary>What the other editions get from the remote defaults at their first sync.</summary>
    private static void StoreBuildValues(Configuration c)
    {
        c.Bildirim = true;
        c.BoostersCorrection = true;
        c.FreeBox1Time = 7200; c.FreeBox2Time = 28800; c.FreeBox3Time = 86400;
        c.InterAdsKey = 123; c.RewardAdsKey = 123;
        c.AdmobAdsInter = c.AdmobAdsReward = c.AdmobAdsBanner = true;
        c.AdmobInterFloorD = c.AdmobInterFloorG = true;
        c.AdmobRewardFloorD = c.AdmobRewardFloorG = true;
        c.SecondAdsInter = c.SecondAdsReward = true;
        c.NoSleep = true;
        c.MoreGames = true;
        c.StarChallengeEvent = c.LevelChallengeEvent = c.MissionChallengeEvent = true;
        c.DailyGiftEvent = c.GiftWheelEvent = c.GemboxEvent = c.LevelBoxEvent = c.EpisodeBoxEvent = true;
        c.OfflinePunishment = true;
        c.LevelBeginReward = true;
        c.LifePopupReward = c.MoreMovesReward = c.LimitedMoreMovesReward = true;
        c.DoubleStarReward = c.DoubleScoreReward = true;
        c.FirstGoMap = 2;
        c.FirstShowAds = 5;
        c.ShowAdsEvery = 1;
        c.ShowRateUsEvery = 9;
        c.RateKey = "Ratedus2";
        c.StarBoxFullAmount = 25; c.ScoreBoxFullAmount = 50000;
        c.GiftGemsAmountMin = 2; c.GiftGemsAmountMax = 15;
        c.GiftAmountMin = 1; c.GiftAmountMax = 2;
        c.ShowLevelBoxEvery = 10; c.LevelBoxGiftAmount = 15; c.GiftBoxGiftAmount = 100;
        c.StarChallengeStarAmount = 100; c.StarChallengeGiftAmount = 150;
        c.gemboxMinAmount = 450; c.gemboxEveryLevelBonusAmount = 100; c.gemboxMaxAmount = 800;
        c.BeginLevelMissionChallenge = 17;
        c.BeginLevelGembox = 26;
        c.beginFiveMovesLevel = 10; c.beginRainbowLevel = 20; c.beginBombBreakerLevel = 23;
        c.beginFiveMovesCost1 = 90; c.beginFiveMovesCost2 = 200;
        c.beginRainbowCost1 = 120; c.beginRainbowCost2 = 300;
        c.beginBombBreakerCost1 = 90; c.beginBombBreakerCost2 = 200;
        c.keepPlayingCost = 50; c.skipLevelCost = 100;
        c.singleBreakerCost1 = c.rowBreakerCost1 = c.columnBreakerCost1 = c.rainbowBreakerCost1 = c.ovenBreakerCost1 = 90;
        c.singleBreakerCost2 = c.rowBreakerCost2 = c.columnBreakerCost2 = c.rainbowBreakerCost2 = c.ovenBreakerCost2 = 200;
        c.recoveryCostPerLife = 10;
    }
}
