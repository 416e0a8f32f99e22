using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The player's lasting progress: gems, the opened level, booster stock, box counters, total score
/// and the best result of every finished level. Loaded from "items.dat" when created; every setter
/// rewrites the file whole. The first instance wins; a later copy destroys its own object.
/// </summary>
public sealed class CoreData : Component
{
    private static readonly LongLived<CoreData> slot = new();

    /// <summary>The live save data of the current world, or null before the start scene made it.</summary>
    public static CoreData? instance => slot.Current;

    public int playerCoin;
    public int openedLevel;
    public int playerStars;
    public int playerPuan;
    public int giftAmount;
    public int toplamScore;
    public int singleBreaker;
    public int rowBreaker;
    public int columnBreaker;
    public int rainbowBreaker;
    public int ovenBreaker;
    public int beginFiveMoves;
    public int beginRainbow;
    public int beginBombBreaker;
    public List<LevelStatistic> levelStatistics = new();
    public List<string> readPermission = new() { "public_profile", "user_friends", "user_games_activity" };
    public List<string> publishPermission = new() { "publish_actions" };

    private SaveFile? file;
    private bool unsaved; // the last write failed

    /// <summary>Where this save is kept (set at creation).</summary>
    public SaveFile? SaveLocation => file;

    protected override void OnCreate()
    {
        if (!slot.Claim(this)) return;
        file = new SaveFile(App.DataFolder);
        if (LoadGameData() == null) SaveGameData(PrepareGameData());
    }

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>Fills the fields from the last good save and returns its JSON text; null for a new player.</summary>
    public string? LoadGameData()
    {
        file ??= new SaveFile(App.DataFolder);
        if (file.Load() is not var (json, v)) return null;
        playerCoin = v.playerCoin;
        openedLevel = v.openedLevel;
        singleBreaker = v.singleBreaker;
        rowBreaker = v.rowBreaker;
        columnBreaker = v.columnBreaker;
        rainbowBreaker = v.rainbowBreaker;
        ovenBreaker = v.ovenBreaker;
        beginFiveMoves = v.beginFiveMoves;
        beginRainbow = v.beginRainbow;
        beginBombBreaker = v.beginBombBreaker;
        levelStatistics.AddRange(v.levelStatistics);
        playerStars = v.playerStars;
        playerPuan = v.playerPuan;
        giftAmount = v.giftAmount;
        toplamScore = v.toplamScore;
        return json;
    }

    /// <summary>The JSON text of the current fields; an opened level of 0 becomes 1 here.</summary>
    public string PrepareGameData()
    {
        if (openedLevel == 0) openedLevel = 1;
        return SaveJson.Write(new SaveValues
        {
            playerCoin = playerCoin,
            openedLevel = openedLevel,
            singleBreaker = singleBreaker,
            rowBreaker = rowBreaker,
            columnBreaker = columnBreaker,
            rainbowBreaker = rainbowBreaker,
            ovenBreaker = ovenBreaker,
            beginFiveMoves = beginFiveMoves,
            beginRainbow = beginRainbow,
            beginBombBreaker = beginBombBreaker,
            playerStars = playerStars,
            playerPuan = playerPuan,
            levelStatistics = levelStatistics,
            giftAmount = giftAmount,
            toplamScore = toplamScore,
        });
    }

    public void SaveGameData(string jsonString)
    {
        file ??= new SaveFile(App.DataFolder);
        unsaved = !file.Write(jsonString);
    }

    // A write the disk refused is made again at pause and at quit, so progress held in memory still
    // reaches the file when no later change comes to carry it.
    protected override void OnPause(bool paused)
    {
        if (paused) WriteUnsaved();
    }

    protected override void OnQuit() => WriteUnsaved();

    private void WriteUnsaved()
    {
        if (unsaved && slot.Current == this) Rewrite();
    }

    private void Rewrite()
    {
        if (holding > 0)
        {
            heldChange = true;
            return;
        }
        SaveGameData(PrepareGameData());
    }

    private int holding;
    private bool heldChange;

    /// <summary>
    /// Runs <paramref name="changes"/> and writes the save file once for all the changes it made, when
    /// it returns (also when it throws), instead of once for each.
    /// </summary>
    public void OneWrite(Action changes)
    {
        holding++;
        try { changes(); }
        finally
        {
            if (--holding == 0 && heldChange)
            {
                heldChange = false;
                Rewrite();
            }
        }
    }

    public void SavePlayerCoin(int coin) { playerCoin = coin; Rewrite(); }
    public void SaveOpendedLevel(int level) { openedLevel = level; Rewrite(); }
    public void SavePlayerStars(int stars) { playerStars = stars; Rewrite(); }
    public void SavePlayerPuan(int puan) { playerPuan = puan; Rewrite(); }
    public void SaveGiftAmount(int gamount) { giftAmount = gamount; Rewrite(); }
    public void SaveToplamScore(int topscore) { toplamScore = topscore; Rewrite(); }
    public void SaveSingleBreaker(int number) { singleBreaker = number; Rewrite(); }
    public void SaveRowBreaker(int number) { rowBreaker = number; Rewrite(); }
    public void SaveColumnBreaker(int number) { columnBreaker = number; Rewrite(); }
    public void SaveRainbowBreaker(int number) { rainbowBreaker = number; Rewrite(); }
    public void SaveOvenBreaker(int number) { ovenBreaker = number; Rewrite(); }
    public void SaveBeginFiveMoves(int number) { beginFiveMoves = number; Rewrite(); }
    public void SaveBeginRainbow(int number) { beginRainbow = number; Rewrite(); }
    public void SaveBeginBombBreaker(int number) { beginBombBreaker = number; Rewrite(); }

    public int GetPlayerCoin() => playerCoin;
    public int GetOpendedLevel() => openedLevel;
    public int GetPlayerStars() => playerStars;
    public int GetPlayerPuan() => playerPuan;
    public int GetGiftAmount() => giftAmount;
    public int GetToplamScore() => toplamScore;
    public int GetSingleBreaker() => singleBreaker;
    public int GetRowBreaker() => rowBreaker;
    public int GetColumnBreaker() => columnBreaker;
    public int GetRainbowBreaker() => rainbowBreaker;
    public int GetOvenBreaker() => ovenBreaker;
    public int GetBeginFiveMoves() => beginFiveMoves;
    public int GetBeginRainbow() => beginRainbow;
    public int GetBeginBombBreaker() => beginBombBreaker;

    /// <summary>Keeps the best score and the best stars of a level (the first record of it counts), then rewrites the file.</summary>
    public void SaveLevelStatistics(int level, int score, int star)
    {
        var record = Find(level);
        if (record != null)
        {
            if (record.Score < score) record[Configuration.level_score] = score;
            if (record.Star < star) record[Configuration.level_star] = star;
        }
        else levelStatistics.Add(new LevelStatistic(level, score, star));
        Rewrite();
    }

    public int GetLevelStar(int level) => Find(level)?.Star ?? 0;

    public int GetLevelScore(int level) => Find(level)?.Score ?? 0;

    public void PrintLog(string msg) => Log.Info(msg);

    private LevelStatistic? Find(int level)
    {
        foreach (var record in levelStatistics)
            if (record.LevelNumber == level) return record;
        return null;
    }
}
