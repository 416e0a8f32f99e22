using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The lives display: the count, the refill countdown ("Full" at the maximum) or the unlimited
/// life's time left, and the LifeBox badge; refreshed once every <see cref="updateFrekans"/> seconds.
/// </summary>
public sealed class Life : Component
{
    public float updateFrekans = 1f;
    public float timeToGo;
    public Label? lifeText;
    public Label? timerText;
    public SceneObject? Unlimited;
    public SceneObject? RewardLifeCounter;
    public Label? RewardLifeCounterText;

    protected override void OnCreate() => timeToGo = Timing.GameTime + updateFrekans;

    protected override void OnFixedUpdate()
    {
        if (Timing.GameTime < timeToGo) return;
        Refresh();
        timeToGo = Timing.GameTime + updateFrekans;
    }

    public void Refresh()
    {
        if (NewLife.instance is not { } life) return;
        if (life.Rewardlives <= 0) RewardLifeCounter?.SetActive(false);
        else
        {
            RewardLifeCounter?.SetActive(true);
            SetText(RewardLifeCounterText, life.Rewardlives.ToString(CultureInfo.InvariantCulture));
        }

        if (life.rewardLifeLive)
        {
            SetText(timerText, NewLifeRewardTime.instance?.ShowLifeTimeInMinutes() ?? "");
            SetText(lifeText, "");
            Unlimited?.SetActive(true);
            return;
        }
        Unlimited?.SetActive(false);
        if (life.lives < life.maxLives)
        {
            SetText(timerText, life.showLifeTimeInMinutes());
            SetText(lifeText, life.lives.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetText(timerText, Language.TranslateWord("Full"));
            SetText(lifeText, life.maxLives.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}

/// <summary>Makes its own object pulse: a ping-pong scale to 1.2 for as long as it lives.</summary>
public sealed class HeartTween : Component
{
    protected override void OnStart()
    {
        var z = Transform.LocalScale.Z;
        Tweens.Scale(Object, new Vector3(1.2f, 1.2f, z)).Eased(Ease.InOutQuart).Looping(TweenLoop.PingPong);
    }
}
