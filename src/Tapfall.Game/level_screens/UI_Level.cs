using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The pre-level popup: the title by play mode, the three begin boosters with their unlock levels and
/// stock, Play (a life, then the level) and Play after a watched advertisement.
/// </summary>
#pragma warning disable CS8981, IDE1006 // the game's own name for it
public sealed class UI_Level : OfferPopup
#pragma warning restore CS8981, IDE1006
{
    public const string HelpKey = "beginbosterHelpShowed";
    /// <summary>The begin-booster help stands just below the panel (720 tall; the help 260), so the slots it
    /// speaks of and the popup's own close control stay in sight (above it the map's menu button would cover it).</summary>
    public const float HelpOffsetY = -(360f + 130f + 12f);
    public const string HelpPath = "Prefabs/HELP/HelpPopupMap";

    /// <summary>The advertisement now showing was asked for by the play-with-advertisement button.</summary>
    public bool RewardPlay;

    public Label? Label;
    public Label?[] number = new Label?[3];
    public SceneObject?[] add = new SceneObject?[3];
    public SceneObject?[] tick = new SceneObject?[3];
    public SceneObject?[] booster = new SceneObject?[3];
    public SceneObject?[] locked = new SceneObject?[3];
    public Label?[] lockedText = new Label?[3];
    public bool[] avaialbe = new bool[3];
    public PopupOpener?[] beginBoosterPopup = new PopupOpener?[3];

    private static readonly BOOSTER_TYPE[] kinds = [BOOSTER_TYPE.BEGIN_FIVE_MOVES, BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER, BOOSTER_TYPE.BEGIN_BOMB_BREAKER];

    /// <summary>The begin booster of slot 1, 2 or 3.</summary>
    public static BOOSTER_TYPE Kind(int slot) => kinds[slot - 1];

    /// <summary>The slot of a begin booster, or 0 for another kind.</summary>
    public static int SlotOf(BOOSTER_TYPE type) => Array.IndexOf(kinds, type) + 1;

    public static int UnlockLevel(Configuration config, int slot) => slot switch
    {
        1 => config.beginFiveMovesLevel,
        2 => config.beginRainbowLevel,
        _ => config.beginBombBreakerLevel,
    };

    public static bool Selected(Configuration config, int slot) => slot switch
    {
        1 => config.beginFiveMoves,
        2 => config.beginRainbow,
        _ => config.beginBombBreaker,
    };

    private static void Select(Configuration config, int slot, bool on)
    {
        switch (slot)
        {
            case 1: config.beginFiveMoves = on; break;
            case 2: config.beginRainbow = on; break;
            default: config.beginBombBreaker = on; break;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        var config = Configuration.instance;
        var stage = StageLoader.instance;
        if (config == null || stage == null) return;
        Title(config, stage);
        if (!Store.HasKey(HelpKey) && stage.Stage >= config.beginFiveMovesLevel)
        {
            config.MessageBoardInfo = "You can start with begin boosters!";
            var help = Resources.Instantiate(HelpPath, Object);
            if (help != null) help.Transform.LocalPosition = new Vector3(0, HelpOffsetY, 0);
            Store.SetInt(HelpKey, 1);
            Store.Flush();
        }
        for (var slot = 1; slot <= 3; slot++) Select(config, slot, false);
        for (var slot = 1; slot <= 3; slot++) ShowSlot(config, stage.Stage, slot);
    }

    private void Title(Configuration config, StageLoader stage)
    {
        if (Label == null) return;
        if (config.RandomPlay) Language.StartGlobalTranslateWord(Label, "RANDOM PLAY", 0, "");
        else if (config.GiftBox) Language.StartGlobalTranslateWord(Label, "Remaining Level: ", config.GiftBoxRequiredWinLevel - config.GiftBoxWinNum, "");
        else if (config.ArenaMode)
        {
            var arena = Store.GetInt("arenanumber", 0);
            if (arena == 11) Language.StartGlobalTranslateWord(Label, "ARENA LEGENDARY", 0, "");
            else Language.StartGlobalTranslateWord(Label, "ARENA ", arena, "");
        }
        else Language.StartGlobalTranslateWord(Label, "Level ", 0,
            LevelStart.TitleNumber(config, stage, CoreData.instance?.openedLevel ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One slot: its stock or the buy mark when unlocked, else the lock with its level.</summary>
    public void ShowSlot(Configuration config, int stageNumber, int slot)
    {
        var k = slot - 1;
        var unlock = UnlockLevel(config, slot);
        avaialbe[k] = stageNumber >= unlock;
        var stock = Booster.Stock(Kind(slot));
        tick[k]?.SetActive(false);
        if (avaialbe[k])
        {
            locked[k]?.SetActive(false);
            if (number[k] is { } n)
            {
                n.Object.Parent?.SetActive(true);
                n.Object.SetActive(true);
                n.Text = Math.Max(0, stock).ToString(CultureInfo.InvariantCulture);
            }
            add[k]?.SetActive(stock < 1);
            booster[k]?.SetActive(true);
            return;
        }
        if (number[k] is { } hidden)
        {
            hidden.Text = "0";
            hidden.Object.Parent?.SetActive(false);
        }
        add[k]?.SetActive(false);
        booster[k]?.SetActive(false);
        locked[k]?.SetActive(true);
        if (lockedText[k] != null) Language.StartGlobalTranslateWord(lockedText[k]!, "Require Level ", unlock, "");
    }

    /// <summary>A tap on slot 1, 2 or 3: with no stock its purchase popup opens, else the slot toggles.</summary>
    public void BeginBoosterClick(int slot)
    {
        var config = Configuration.instance;
        if (config == null || slot < 1 || slot > 3 || !avaialbe[slot - 1]) return;
        var k = slot - 1;
        AudioManager.instance?.ButtonClickAudio();
        if (Booster.Stock(Kind(slot)) < 1)
        {
            beginBoosterPopup[k]?.OpenPopup();
            return;
        }
        var on = !Selected(config, slot);
        tick[k]?.SetActive(on);
        number[k]?.Object.SetActive(!on);
        Select(config, slot, on);
    }

    /// <summary>After a purchase: the slot shows its new stock and is selected.</summary>
    public void Bought(int slot)
    {
        if (Configuration.instance is not { } config || StageLoader.instance is not { } stage || slot is < 1 or > 3) return;
        ShowSlot(config, stage.Stage, slot);
        Select(config, slot, false);
        BeginBoosterClick(slot);
    }

    // ---- play ----

    public void PlayButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        if (Configuration.instance is not { } config) return;
        config.playing = true;
        var opened = CoreData.instance?.openedLevel ?? 0;
        if (!config.RandomPlay || opened == config.EpisodemaxLevel)
        {
            config.giftsayisi = 0;
            SceneChange();
            return;
        }
        // Random play before the last episode level is paid by an advertisement.
        RewardPlay = false;
        AskForReward();
    }

    public void PlayRewardButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        RewardPlay = true;
        AskForReward();
    }

    protected override void Skipped() => RewardPlay = false;

    protected override void Rewarded()
    {
        if (Configuration.instance is not { } config) return;
        config.playing = true;
        config.giftsayisi = 0;
        RewardPlay = false;
        SceneChange();
        config.RewardPlay = true;
    }

    /// <summary>Spends a life and loads the level; with none left (and no unlimited life) the lives popup opens instead.</summary>
    public static void SceneChange()
    {
        var life = NewLife.instance;
        if (life != null && !life.rewardLifeLive && life.lives < 1)
        {
            SceneObject.Find(MapScene.ObjectName)?.GetComponent<MapScene>()?.LifeButtonClick();
            return;
        }
        Transition.LoadLevel(PlayScene.Name, 0.1f, Color.Black);
        if (life != null) life.lives = life.lives - 1;
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();

    /// <summary>The close controls: every play mode ends, the one-time play too.</summary>
    public new void CloseRandomPlay()
    {
        DisableAll();
        AudioManager.instance?.ButtonClickAudio();
    }

    public void DisableAll() => LifePopup.ClearPlayModes();

    public void GoToMap()
    {
        AudioManager.instance?.ButtonClickAudio();
        LevelPopups.GoToMap();
    }

    public void levelplayclose() => LevelPopups.GoToMap();

    /// <summary>The open pre-level popup, if any.</summary>
    public static UI_Level? OpenOne() => MapScene.LevelPopupOpen()?.GetComponent<UI_Level>();
}
