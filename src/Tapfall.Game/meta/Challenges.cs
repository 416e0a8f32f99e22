using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The star-challenge popup's description: what it asks, or that it waits for the next window.</summary>
public sealed class StarChallenge : Component
{
    public Label? StarAciklamaText;

    protected override void OnStart()
    {
        if (StarAciklamaText == null) return;
        if (Store.GetInt("StarChallengeHediyeAlindi", 0) != 0)
            Language.StartGlobalTranslateWord(StarAciklamaText, "for activating ", 0, "");
        else
            Language.StartGlobalTranslateWord(StarAciklamaText, "Number of stars required: ", Configuration.instance?.StarChallengeStarAmount ?? 0, "");
    }
}

/// <summary>Stars collected toward the star challenge, never shown above what it asks.</summary>
public sealed class StarChallengeAmount : Component
{
    public Label? StarChallengeAmountText;
    /// <summary>Optional bar filled with the same progress.</summary>
    public ImageWidget? ProgressBar;

    protected override void OnStart() => UpdateAmountText();

    public void UpdateAmountText()
    {
        var required = Configuration.instance?.StarChallengeStarAmount ?? 0;
        var shown = Math.Min(Store.GetInt("StarChallengeNum", 0), required);
        if (StarChallengeAmountText != null)
            StarChallengeAmountText.Text = shown.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture);
        if (ProgressBar != null) ProgressBar.FillAmount = MissionNode.Fraction(shown, required);
    }
}

/// <summary>The level challenge's prize, "x" and the amount, on a label it is given.</summary>
public sealed class LevelChallenge : Component
{
    public Label? LevelChallengeGiftAmountText;

    protected override void OnStart()
    {
        if (LevelChallengeGiftAmountText != null) LevelChallengeGiftAmountText.Text = Prize();
    }

    public static string Prize() => "x" + (Configuration.instance?.GiftBoxGiftAmount ?? 0).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The level challenge's prize on the label of its own object.</summary>
public sealed class LevelChallengeGiftAmountText : Component
{
    protected override void OnStart()
    {
        if (GetComponent<Label>() is { } label) label.Text = LevelChallenge.Prize();
    }
}

/// <summary>Wins in a row so far against the wins the level challenge asks for.</summary>
public sealed class LevelChallengeAmount : Component
{
    public Label? LevelChallengeAmountText;

    protected override void OnStart()
    {
        if (LevelChallengeAmountText != null) LevelChallengeAmountText.Text = Text(Wins(), Required());
    }

    public static int Wins() => Configuration.instance?.GiftBoxWinNum ?? 0;
    public static int Required() => Configuration.instance?.GiftBoxRequiredWinLevel ?? 5;

    public static string Text(int w, int r)
    {
        static string Of(int v) => v.ToString(CultureInfo.InvariantCulture);
        return w > r ? Of(r) + " / " + Of(r) : Of(w) + "/ " + Of(r);
    }
}

/// <summary>The wins still missing, on the label of its own object.</summary>
public sealed class LevelChallengeRemaining : Component
{
    protected override void OnStart()
    {
        if (GetComponent<Label>() is { } label)
            label.Text = (LevelChallengeAmount.Required() - LevelChallengeAmount.Wins()).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The level challenge's progress line: a marker on the dot of the current step, shown only in level-challenge play.</summary>
public sealed class LevelChallengeLine : Component
{
    public ImageWidget? Line;
    public SceneObject? Toy;
    public SceneObject[] Dots = [];

    protected override void OnStart() => GiftBoxLineUpdate();

    public void GiftBoxLineUpdate()
    {
        if (Configuration.instance is not { GiftBox: true })
        {
            Object.SetActive(false);
            return;
        }
        var w = LevelChallengeAmount.Wins();
        if (w < 0 || w >= Dots.Length) return;
        if (Line != null) Line.FillAmount = (float)w / Dots.Length;
        if (Toy != null)
        {
            Toy.SetParent(Dots[w], keepWorldPlacement: false);
            Toy.SetSiblingIndex(Dots[w].Children.Count - 1);
        }
    }
}

/// <summary>Keeps its object only while the star challenge is switched on.</summary>
public sealed class StarChallengeObject : Component
{
    protected override void OnStart() => Object.SetActive(Configuration.instance is { StarChallengeEvent: true });
}

/// <summary>Keeps its object only while the level challenge is switched on.</summary>
public sealed class LevelChallengeObject : Component
{
    protected override void OnStart() => Object.SetActive(Configuration.instance is { LevelChallengeEvent: true });
}
