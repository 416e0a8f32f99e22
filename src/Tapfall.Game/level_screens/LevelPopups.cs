using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The goal popup of the level start: the level's number and its goals with their amounts.</summary>
public sealed class UITargetPopup : Popup
{
    public Label? LevelText;
    public Widget? GoalRow;

    protected override void OnStart()
    {
        base.OnStart();
        var stage = StageLoader.instance;
        if (stage == null) return;
        if (LevelText != null) Language.StartGlobalTranslateWord(LevelText, "Level ", 0, LevelPopups.PlayedLevel().ToString(CultureInfo.InvariantCulture));
        if (GoalRow == null) return;
        var goals = new List<(TARGET_TYPE type, int colour, int amount)>
        {
            (stage.target1Type, stage.target1Color, stage.target1Amount),
            (stage.target2Type, stage.target2Color, stage.target2Amount),
            (stage.target3Type, stage.target3Color, stage.target3Amount),
            (stage.target4Type, stage.target4Color, stage.target4Amount),
        };
        goals.RemoveAll(g => g.amount <= 0 || UITarget.Icon(stage, g.type, g.colour) == null);
        const float pitch = 130f;
        for (var k = 0; k < goals.Count; k++)
        {
            var (type, colour, amount) = goals[k];
            var x = (k - (goals.Count - 1) / 2f) * pitch;
            var icon = LevelPopups.Widget<ImageWidget>(GoalRow.Object, "Goal " + (k + 1), new Vector2(x, 18), new Vector2(84, 84));
            if (UITarget.Icon(stage, type, colour)?.path is { } path
                && Resources.LoadTemplate(path)?.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
                icon.Sprite = sprite;
            var text = LevelPopups.Widget<Label>(GoalRow.Object, "Amount " + (k + 1), new Vector2(x, -50), new Vector2(120, 44));
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
            text.Font = FontStacks.Bold;
            text.FontSize = 36;
            text.Color = Color.FromHex("#3a2a5e");
        }
    }
}

/// <summary>
/// The win popup for now: the stars and score of the level, and the way on to the next level or
/// the map. The full win screen with its rewards replaces it.
/// </summary>
public sealed class UIWinPopup : Popup
{
    public ImageWidget?[] Stars = new ImageWidget?[3];
    public Label? LevelText;
    public Label? ScoreText;

    public int ShownStars { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        var board = SceneObject.Find("Board")?.GetComponent<itemGrid>();
        ShownStars = Math.Clamp(board?.star ?? 0, 0, 3);
        if (LevelText != null) Language.StartGlobalTranslateWord(LevelText, "Level ", 0, (board?.resultLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        if (ScoreText != null) ScoreText.Text = Language.TranslateWord("Score: ") + (board?.score ?? 0).ToString(CultureInfo.InvariantCulture);
        for (var k = 0; k < Stars.Length; k++)
        {
            var star = Stars[k];
            if (star == null) continue;
            var won = k < ShownStars;
            star.SpritePath = won ? LevelScreensArt.StarGold : LevelScreensArt.StarEmpty;
            if (!won) continue;
            // Each won star lands a moment after the one before it.
            star.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(star.Object, Vector3.One, 0.35f).Delay(0.35f + 0.25f * k).Eased(Ease.OutBack);
        }
    }

    /// <summary>
    /// Next: among the first levels (up to <see cref="Configuration.FirstGoMap"/>) the opened level
    /// starts at once, without the map and without a life; later the map opens the next level's popup.
    /// </summary>
    public void MapAutoPopup()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null || data == null) return;
        var opened = data.openedLevel;
        if (opened >= 1 && opened <= config.FirstGoMap)
        {
            if (PlayLauncher.LoadStage(opened, out var error))
            {
                Transition.LoadLevel(PlayScene.Name, 0.1f, Color.Black);
                return;
            }
            Log.Warn($"the next level cannot be played ({error}); back to the map");
        }
        AudioManager.instance?.ButtonClickAudio();
        var board = SceneObject.Find("Board")?.GetComponent<itemGrid>();
        var played = board?.resultLevel is > 0 and var r ? r : LevelPopups.PlayedLevel();
        var randomFrom = Math.Min(40, Math.Max(1, config.maxLevel - 1));
        if (config.RandomPlay) config.autoPopup = Rand.Range(randomFrom, Math.Max(randomFrom + 1, config.maxLevel));
        else if (played < config.EpisodemaxLevel) config.autoPopup = played + 1;
        else
        {
            config.autoPopup = Rand.Range(randomFrom, Math.Max(randomFrom + 1, config.maxLevel));
            config.RandomPlay = true;
        }
        LevelPopups.GoToMap();
    }

    public void GoToMap()
    {
        AudioManager.instance?.ButtonClickAudio();
        LevelPopups.GoToMap();
    }
}

/// <summary>
/// The lose popup for now: keep playing with five more moves for gems, play the level again, or go
/// to the map. The full lose screen with its other offers replaces it.
/// </summary>
public sealed class UILosePopup : Popup
{
    public Label? CostText;
    public Label? GemsText;
    public Label? MessageText;

    protected override void OnStart()
    {
        base.OnStart();
        AudioManager.instance?.PopupLoseAudio();
        var cost = Configuration.instance?.keepPlayingCost ?? 0;
        if (CostText != null) CostText.Text = Language.TranslateWord("+5 Moves") + "  " + cost.ToString(CultureInfo.InvariantCulture);
        ShowGems();
    }

    private void ShowGems()
    {
        if (GemsText != null) GemsText.Text = Language.TranslateWord("Gems") + ": " + (CoreData.instance?.playerCoin ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Five more moves for <see cref="Configuration.keepPlayingCost"/> gems, and three free specials.</summary>
    public void KeepPlaying()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        var board = SceneObject.Find("Board")?.GetComponent<itemGrid>();
        if (config == null || data == null || board == null) return;
        var cost = Math.Max(0, config.keepPlayingCost);
        if (data.playerCoin < cost)
        {
            AudioManager.instance?.ButtonClickAudio();
            if (MessageText != null) MessageText.Text = Language.TranslateWord("Not enough gems");
            return;
        }
        data.SavePlayerCoin(data.playerCoin - cost);
        AudioManager.instance?.CoinPayAudio();
        MoreClick();
        if (board.UITop != null) board.UITop.Set5Moves();
        else board.moveLeft = 5;
        board.checkHintCall = 0;
        board.state = GAME_STATE.WAITING_USER_SWAP;
        board.Hint();
        board.AddThreeBooster();
        itemGrid.MovesReward = false;
        Close();
    }

    /// <summary>Buying more moves ends the win streak of the colour balance.</summary>
    public void MoreClick()
    {
        if (AI.instance is { } ai) ai.WinLevel = 0;
    }

    /// <summary>The same level again, through the map, whose pre-level popup takes a new life.</summary>
    public void Retry()
    {
        AudioManager.instance?.ButtonClickAudio();
        if (AI.instance is { } ai) ai.WinLevel = 0;
        if (Configuration.instance is { } config) config.autoPopup = LevelPopups.PlayedLevel();
        LevelPopups.GoToMap();
    }

    public void GoToMap()
    {
        AudioManager.instance?.ButtonClickAudio();
        if (AI.instance is { } ai) ai.WinLevel = 0;
        LevelPopups.GoToMap();
    }
}

/// <summary>Tells the player of the arena just reached.</summary>
public sealed class NewArenaPopup : Component
{
    public Label? ArenaText;

    protected override void OnStart()
    {
        var n = Store.GetInt("arenanumber", 0);
        if (ArenaText == null) return;
        if (n > 10) Language.StartGlobalTranslateWord(ArenaText, "ARENA LEGENDARY", 0, "");
        else Language.StartGlobalTranslateWord(ArenaText, "ARENA ", n, "");
    }

    public void Close()
    {
        AudioManager.instance?.ButtonClickAudio();
        Object.SetActive(false);
    }
}

/// <summary>Tells the player of the episode just opened.</summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class newepisodepopup : Component
#pragma warning restore CS8981
{
    public Label? NameText;
    public Label? EpisodeText;

    protected override void OnStart()
    {
        var n = Store.GetInt("EpisodeNumber", 0);
        var labels = Configuration.instance?.EpisodesLabel ?? [];
        if (NameText != null) NameText.Text = n >= 0 && n < labels.Length ? labels[n] : "";
        if (EpisodeText != null) EpisodeText.Text = Language.FormatWord("Episode {0}", n);
    }

    public void Close()
    {
        AudioManager.instance?.ButtonClickAudio();
        Object.SetActive(false);
    }
}

/// <summary>A confetti burst where it is placed; the object goes once the burst is out.</summary>
public sealed class ConfettiBurst : Component
{
    protected override void OnStart()
    {
        var at = GetComponent<Widget>() is { } w ? w.WorldPosition : Transform.Position;
        Effects.Spawn(LevelScreensArt.ConfettiEffect, new Vector3(at.X, at.Y, 0));
        Destroy(Object);
    }
}

internal static class LevelPopups
{
    /// <summary>The number of the level now played.</summary>
    public static int PlayedLevel()
    {
        var stage = StageLoader.instance;
        var config = Configuration.instance;
        if (stage == null) return 0;
        if (config == null) return stage.Stage;
        return itemGrid.PlayedLevelNumber(config, stage, CoreData.instance?.openedLevel ?? 0);
    }

    public static void GoToMap() => Transition.LoadLevel(MapBuilder.Name, 0.1f, Color.Black);

    public static T Widget<T>(SceneObject parent, string name, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(new Vector2(0.5f, 0.5f), offset, size);
        return w;
    }
}
