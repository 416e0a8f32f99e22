using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Straight into a level, the way the start scene and the map's play button get there.</summary>
public static class PlayLauncher
{
    /// <summary>
    /// Makes the long-lived objects as the start scene would, loads level <paramref name="level"/> as
    /// the map's play button would (episode play when it is the opened level), then asks for "Play".
    /// False, with the reason in <paramref name="error"/>, when the level cannot be loaded; nothing is
    /// loaded then.
    /// </summary>
    public static bool PlayLevel(int level, out string? error, string edition = EditionProfiles.Default)
    {
        error = null;
        if (level < 1)
        {
            error = $"there is no level {level}: levels start at 1";
            return false;
        }
        CoreSetup.EnsureLongLivedObjects(edition);
        var stage = EnsureStageLoader();
        NewLife.Ensure();
        AI.Ensure();

        var config = Configuration.instance!;
        // Straight into a level the start scene's Play never ran: the map after it needs the episode.
        if (config.CurrentEpisode < 1) FirstScene.RestoreCurrentEpisode(config);
        var opened = CoreData.instance?.openedLevel ?? 1;
        config.RandomPlay = config.ArenaMode = config.GiftBox = false;
        config.EpisodePlay = level == opened;
        if (!LoadStage(level, out error)) return false;
        World.Current.Scenes.Load(PlayScene.Name);
        return true;
    }

    /// <summary>
    /// Names level <paramref name="level"/> as the one to play (its file by the edition's rule) and
    /// loads its data. False, with the reason in <paramref name="error"/>, when it cannot be loaded:
    /// the caller then stays where it is.
    /// </summary>
    public static bool LoadStage(int level, out string? error)
    {
        error = null;
        var config = Configuration.instance;
        if (config == null || level < 1)
        {
            error = level < 1 ? $"there is no level {level}: levels start at 1" : "there is no configuration";
            return false;
        }
        var stage = EnsureStageLoader();
        stage.SetPlayedLevel(level, FileOfOpenedLevel(config, level));
        if (!stage.LoadLevel())
        {
            error = $"level {level} cannot be played: {stage.LastLoadError}";
            return false;
        }
        return true;
    }

    /// <summary>The level file a level is played from: editions reuse files past the last level.</summary>
    public static int FileOfOpenedLevel(Configuration config, int level)
    {
        if (config.Hesket && level > config.maxLevel) return level - 1448;
        if (config.Gorrin && level > config.maxLevel) return level - 1262;
        return level;
    }

    /// <summary>The kept level record, made when there is none.</summary>
    public static StageLoader EnsureStageLoader()
    {
        if (StageLoader.instance is { IsAlive: true } existing && existing.World == World.Current) return existing;
        return new SceneObject("StageLoader").AddComponent<StageLoader>();
    }
}
