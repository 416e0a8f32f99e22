using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The map's level-box marker: a tap recomputes the level of the next level box and says so in the
/// message popup "Level Gift Box". The marker shows its passed look while the box of the opened level
/// has been taken and the opened level lies past the box it last pointed to.
/// </summary>
public sealed class LevelBox : Component
{
    public const int DefaultEvery = 10;
    public const string Title = "Level Gift Box";

    public int levelsayisi;
    public int openedLevel;
    public SceneObject? box, kapak, disablekutu;

    public void showlevelinfopopup()
    {
        StartRoutine(levelinfopopup());
        AudioManager.instance?.ButtonClickAudio();
    }

    public IEnumerator levelinfopopup()
    {
        levelsayisihesapla();
        Configuration.OpenInfoPopup(Title, BoxInfo.ReachLevel(levelsayisi));
        yield return Wait.Seconds(0.5f);
    }

    public void levelsayisihesapla()
    {
        openedLevel = CoreData.instance?.openedLevel ?? 0;
        var l = openedLevel;
        if (Store.GetInt("levelgift alindi" + l.ToString(CultureInfo.InvariantCulture), 1) == 1)
        {
            var passed = l > levelsayisi;
            disablekutu?.SetActive(passed);
            box?.SetActive(!passed);
            kapak?.SetActive(!passed);
        }
        levelsayisi = NextBox(l, Every());
    }

    /// <summary>The level at which the next level box waits for opened level <paramref name="level"/>.</summary>
    public static int NextBox(int level, int every)
    {
        if (level < 10) return 10;
        var r = level % every;
        Log.Info("levelboxgoster :" + r.ToString(CultureInfo.InvariantCulture));
        return r == 0 ? level : level + every - r;
    }

    /// <summary>The spacing of the level boxes; a remote 0 or less would divide by zero.</summary>
    public static int Every() =>
        Configuration.Positive(Configuration.instance?.ShowLevelBoxEvery ?? DefaultEvery, DefaultEvery, nameof(Configuration.ShowLevelBoxEvery));
}

/// <summary>Shows the level-box marker only while the level boxes are switched on.</summary>
public sealed class LevelBoxEventControl : Component
{
    protected override void OnStart() => Object.SetActive(Configuration.instance is { LevelBoxEvent: true });
}

/// <summary>The episode-box button: tells the last level of the current episode, where its box waits.</summary>
public sealed class EpisodeBoxInfo : Component
{
    public const string Title = "Episode Gift Box";

    public void OpenEpisodeBoxInfo()
    {
        var config = Configuration.instance;
        if (config == null || LastLevel(config, CoreData.instance?.openedLevel ?? 0) is not { } last) return;
        Configuration.OpenInfoPopup(Title, BoxInfo.ReachLevel(last));
    }

    /// <summary>The last level of the current episode; null once the episode levels are done or the table has no such episode.</summary>
    public static int? LastLevel(Configuration config, int openedLevel)
    {
        if (openedLevel >= config.EpisodemaxLevel) return null;
        var range = config.EpisodesRange ?? [];
        var c = config.CurrentEpisode;
        if (c < 0 || c >= range.Length) return null;
        var n = 0;
        for (var k = 0; k <= c; k++) n += range[k];
        return n;
    }
}

/// <summary>The number label of an episode card: its place among its siblings, from 1.</summary>
public sealed class Number : Component
{
    public int number;
    public Label? NumberText;

    protected override void OnStart()
    {
        number = Object.Parent is { } parent ? IndexAmongSiblings(parent) : 0;
        if (NumberText != null) NumberText.Text = Language.FormatWord(BoxInfo.EpisodeKey, number + 1);
    }

    private int IndexAmongSiblings(SceneObject parent)
    {
        var i = 0;
        foreach (var child in parent.Children)
        {
            if (child == Object) return i;
            if (child.IsAlive) i++;
        }
        return 0;
    }
}

/// <summary>The texts the map's box popups compose.</summary>
internal static class BoxInfo
{
    public const string ReachKey = "Reach level";
    public const string EpisodeKey = "Episode {0}";

    /// <summary>"Reach level" in the player's language, a blank and the level; the sentence starts with a capital.</summary>
    public static string ReachLevel(int level)
    {
        var text = Language.TranslateWord(ReachKey) + " " + level.ToString(CultureInfo.InvariantCulture);
        return text.Length > 0 && char.IsLower(text[0]) ? char.ToUpperInvariant(text[0]) + text[1..] : text;
    }

    /// <summary>A translated key, then <paramref name="value"/> after one blank whether or not the key ends in one.</summary>
    public static string WithValue(string key, string value)
    {
        var text = Language.TranslateWord(key);
        return text.Length == 0 || char.IsWhiteSpace(text[^1]) ? text + value : text + " " + value;
    }
}
