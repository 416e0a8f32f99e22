/*
 * Shows the state of the free gift boxes on the map panel, in the popup's caption and in the
 * popup's win-streak line. All three read the shared counts in Configuration and the win streak in
 * AI, and keep no copy of their own. The panel polls on a timer: OnFixedUpdate calls Refresh,
 * which picks one state, draws it through Badge and Say, then writes corrected counts back to
 * Configuration. The caption picks its text anew each frame, while the streak line is drawn at
 * start and again only when GiftBoxLineUpdate is called.
 */
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The map's free-gift-box panel (one edition only): every <see cref="updateFrekans"/> seconds it
/// tells whether a box is ready, can be chosen, is unlocking or is still locked, and brings the
/// ready and unlocking counts back into 0..3. A tap on it opens the free-gift-boxes popup.
/// </summary>
public sealed class FreeGiftBoxes : Component
{
    public const string PopupPath = "Prefabs/Map/FreeGiftBoxesPopup";

    private static readonly SceneInstance<FreeGiftBoxes> first = new();

    /// <summary>The first panel made in this scene.</summary>
    public static FreeGiftBoxes? instance => first.Current;

    public float updateFrekans = 1f;
    public float timeToGo;
    public Label? WhichText;
    public SceneObject? ActiveFreeBoxesCountObject;
    public Label? ActiveFreeBoxesCountText;
    public PopupOpener? FreeGiftBoxesPopup;

    /// <summary>
    /// False also while no Configuration exists, so the panel then hides at start and ignores taps.
    /// </summary>
    private static bool Edition => Configuration.instance?.Hesket == true;

    protected override void OnCreate()
    {
        first.SetIfFree(this);
        timeToGo = Timing.GameTime + updateFrekans;
    }

    protected override void OnStart()
    {
        // The other editions have no free boxes: the panel stays out of sight.
        if (!Edition) Object.SetActive(false);
    }

    protected override void OnFixedUpdate()
    {
        if (!Edition || Timing.GameTime < timeToGo) return;
        // The deadline moves on from the old deadline, not from now, so late refreshes are caught
        // up on successive fixed updates: due at 5 with a period of 1 and the time at 8, four run
        // before it reaches 9.
        timeToGo += Configuration.Positive(updateFrekans, 1f, nameof(updateFrekans));
        Refresh();
    }

    public void Refresh()
    {
        if (Configuration.instance is not { } c) return;
        var r = c.ReadyFreeBoxesCount;
        var a = c.ActiveFreeBoxesCount;
        var w = AI.instance?.WinLevel ?? 0;
        var opened = CoreData.instance?.openedLevel ?? 0;

        // The order decides: a ready box hides every other state, and a streak of 3 is tested
        // before the opened level. With no box ready or active, streak 1 and level 7 give "New
        // EVENT!", level 6 the unlock text.
        if (r > 0)
        {
            Badge(new Color(1, 0, 0), Color.White, Language.FormatWord("OPEN GIFT BOX {0}", r));
            Say("Your gift box is ready to open.");
        }
        else if (a <= 0 && w >= 3)
        {
            Badge(new Color(0, 1, 0), Color.Black, Language.TranslateWord("GIFT BOXES READY!"));
            Say("Which gift box would you like?");
        }
        else if (a <= 0 && opened > 6)
        {
            Badge(new Color(0, 1, 0), Color.Black, Language.TranslateWord("New EVENT!"));
            Say("Pass 3 levels without losing to choose gift boxes.");
        }
        else if (a <= 0)
        {
            ActiveFreeBoxesCountObject?.SetActive(false);
            Say("Unlock at Level 7!");
        }
        else
        {
            ActiveFreeBoxesCountObject?.SetActive(false);
            Say("Preparing a Gift Box ...!");
        }

        // The state above was chosen from the counts as read, so 5 ready boxes show as 5 once and
        // as 3 from the next refresh.
        if (c.ReadyFreeBoxesCount > 3) c.ReadyFreeBoxesCount = 3;
        if (c.ActiveFreeBoxesCount > 3) c.ActiveFreeBoxesCount = 3;
        if (c.ActiveFreeBoxesCount < 0) c.ActiveFreeBoxesCount = 0;
        if (c.ReadyFreeBoxesCount < 0) c.ReadyFreeBoxesCount = 0;
        // Must come after the limits: a box in activeFreeBox makes the active count exactly 1,
        // whatever they left.
        if (c.activeFreeBox != 0) c.ActiveFreeBoxesCount = 1;
    }

    /// <summary>The panel's button: opens the popup with the three boxes.</summary>
    public void OpenPopup()
    {
        if (!Edition) return;
        if (FreeGiftBoxesPopup != null) FreeGiftBoxesPopup.OpenPopup();
        else if (SceneObject.Find("Canvas") is { } canvas) Resources.Instantiate(PopupPath, canvas);
    }

    private void Badge(Color colour, Color textColour, string text)
    {
        // Without the badge object the label is not written either.
        if (ActiveFreeBoxesCountObject is not { } badge) return;
        badge.SetActive(true);
        if (badge.GetComponent<ImageWidget>() is { } image) image.Color = colour;
        if (ActiveFreeBoxesCountText is { } label)
        {
            label.Color = textColour;
            label.Text = text;
        }
    }

    private void Say(string key)
    {
        if (WhichText != null) Language.StartGlobalTranslateWord(WhichText, key);
    }
}

/// <summary>The free-gift-boxes popup's caption, kept current each frame (one edition only).</summary>
public sealed class FreeGiftBoxesPopup : Popup
{
    public Label? WhichText;

    protected override void OnUpdate()
    {
        if (Configuration.instance is not { Hesket: true } c || WhichText == null) return;
        // A negative count reads as none, as on the panel.
        var key = c.ReadyFreeBoxesCount > 0 ? "Your gift box is ready to open."
            : c.ActiveFreeBoxesCount > 0 ? "Preparing a Gift Box ...!"
            : (AI.instance?.WinLevel ?? 0) >= 3 ? "Which gift box would you like?"
            : "Pass 3 levels without losing to choose gift boxes.";
        Language.StartGlobalTranslateWord(WhichText, key);
    }
}

/// <summary>The popup's win-streak line: filled to the streak, with the marker on its dot.</summary>
public sealed class GiftBoxLine : Component
{
    public ImageWidget? Line;
    public SceneObject? Toy;
    public SceneObject?[] Dots = [];

    protected override void OnStart() => GiftBoxLineUpdate();

    public void GiftBoxLineUpdate()
    {
        var active = Configuration.instance?.ActiveFreeBoxesCount ?? 0;
        var opened = CoreData.instance?.openedLevel ?? 0;
        if (active > 0 || opened < 7)
        {
            Object.SetActive(false);
            return;
        }
        // With no dots the upper bound below would be -1, which Math.Clamp rejects.
        if (Dots.Length == 0) return;
        var w = AI.instance?.WinLevel ?? 0;
        int dot;
        if (w >= 3)
        {
            if (Line != null) Line.FillAmount = 1f;
            // Three dots put the marker on the last one for streaks 2 and 3 alike; only the fill
            // tells them apart.
            dot = Math.Min(2, Dots.Length - 1);
        }
        else
        {
            dot = Math.Clamp(w, 0, Dots.Length - 1);
            // With three dots, streak 1 fills a third and streak 2 two thirds. The cast matters:
            // integer division would give 0 each time.
            if (Line != null) Line.FillAmount = dot / (float)Dots.Length;
        }
        if (Toy != null && Dots[dot] is { } target) Toy.SetParent(target, keepWorldPlacement: false);
    }
}
