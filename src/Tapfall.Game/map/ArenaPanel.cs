using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The arena star total and the arena title; finding the title also stores the arena reached.</summary>
public sealed class StarAmount : Component
{
    public Label? StarAmountText;
    public Label? ArenaTitleText;

    protected override void OnStart() => UpdateArenaLabels();

    public void UpdateArenaLabels()
    {
        var required = Configuration.instance?.GerekliStarText ?? [];
        var s = Store.GetInt("staramount", 0);
        // The last arena whose requirement is met wins; with none met the stored arena stays.
        for (var k = 1; k <= ArenaMap.Arenas && k < required.Length; k++)
        {
            if (s < required[k]) continue;
            Store.SetInt("arenanumber", k);
            Store.Flush();
        }
        if (StarAmountText != null) StarAmountText.Text = s < 1 ? "0" : s.ToString(CultureInfo.InvariantCulture);
        if (ArenaTitleText != null) ArenaTitleText.Text = ArenaLabels.Arena(Store.GetInt("arenanumber", 0));
    }
}

/// <summary>
/// The arena panel: eleven arena buttons, locked at first and opened up to the arena reached a
/// moment after the panel shows, each with the stars it needs and the gift it gives.
/// </summary>
public sealed class ArenaMap : Component
{
    public const int Arenas = 11;

    /// <summary>Entries 1 to 11 are the arenas; entry 0 is not used.</summary>
    public Button?[] ARENA = new Button?[Arenas + 1];
    public Label?[] GiftAmountText = new Label?[Arenas + 1];
    public Label?[] GerekliStarText = new Label?[Arenas + 1];

    /// <summary>Each button's title, in the player's language when the panel opens.</summary>
    public Label?[] ArenaNameText = new Label?[Arenas + 1];

    protected override void OnStart()
    {
        for (var k = 1; k <= Arenas && k < ArenaNameText.Length; k++)
            if (ArenaNameText[k] is { } name) name.Text = NewArenaPopup.Text(k);
        for (var k = 1; k <= Arenas && k < ARENA.Length; k++)
            if (ARENA[k] is { } button) button.Interactable = false;
        // The labels show from the start, not only once the arenas open.
        UpdateLabel();
        CallLater(nameof(ArenaMapGoster), 1.2f);
    }

    public void ArenaMapGoster() => StartRoutine(updateArenaMap());

    public IEnumerator updateArenaMap()
    {
        yield return Wait.Seconds(0.2f);
        var a = Unlocked(Store.GetInt("arenanumber", 0));
        for (var k = 1; k <= a && k < ARENA.Length; k++)
            if (ARENA[k] is { } button) button.Interactable = true;
        yield return Wait.Seconds(0.2f);
        UpdateLabel();
    }

    /// <summary>The arena buttons a stored arena number opens: none below 1, never past the eleventh.</summary>
    public static int Unlocked(int arenanumber) => Math.Clamp(arenanumber, 0, Arenas);

    public void UpdateLabel()
    {
        var config = Configuration.instance;
        var gifts = config?.GiftAmountText ?? [];
        var required = config?.GerekliStarText ?? [];
        for (var k = 1; k <= Arenas; k++)
        {
            if (k < GiftAmountText.Length && k < gifts.Length && GiftAmountText[k] is { } gift)
                gift.Text = gifts[k].ToString(CultureInfo.InvariantCulture);
            if (k < GerekliStarText.Length && k < required.Length && GerekliStarText[k] is { } need)
                need.Text = required[k].ToString(CultureInfo.InvariantCulture) + "+";
        }
    }

    public void close()
    {
        AudioManager.instance?.ButtonClickAudio();
        Object.SetActive(false);
    }

    public const string CloneName = "ArenaPopup(Clone)";

    /// <summary>
    /// The map's arena button: a new panel each time, so its labels and locks are those of now. The
    /// first one of a player without arena stars comes through the map's own first-time opener.
    /// </summary>
    public static void OpenAfresh()
    {
        var config = Configuration.instance;
        if (config == null) return;
        AudioManager.instance?.ButtonClickAudio();
        // A closed panel is only hidden: it goes, with any other copy.
        foreach (var old in SceneObject.FindComponents<ArenaMap>(includeInactive: true))
            if (old.Object.Name == CloneName) old.Object.Destroy();
        if (!config.ArenaPopupGosterildi && Store.GetInt("staramount", 0) == 0 && MapScene.instance is { } map)
        {
            map.ArenaPopupGoster();
            return;
        }
        if (Resources.Instantiate(Configuration.ArenaPopup(), SceneObject.Find("Canvas")) == null)
            Log.Warn($"the map cannot open \"{Configuration.ArenaPopup()}\": no such template");
        config.ArenaPopupGosterildi = true;
    }
}

/// <summary>The arena titles: "Arena " and the number.</summary>
public static class ArenaLabels
{
    public static string Arena(int arena) => BoxInfo.WithValue("Arena ", arena.ToString(CultureInfo.InvariantCulture));
}
