/*
 * Fills the lives popup's list from the Rewardlives count of NewLife and lets each entry spend one
 * of those lives. Entries hold no number of their own: a tap lowers the shared count and removes
 * the tapped entry, without rebuilding the list.
 */
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The LifeBox list of the lives popup: one entry per stored life, built once when it opens.</summary>
public sealed class RewardLife : Component
{
    public const string NodeTemplate = "Prefabs/Map/RewardLifeNode";

    public SceneObject? EmptyBoxTextObject;

    protected override void OnCreate() => UpdateRewardList();

    /// <summary>
    /// Adds entries without clearing earlier ones, so a second call on the same list would show
    /// each life twice.
    /// </summary>
    public void UpdateRewardList()
    {
        var count = NewLife.instance?.Rewardlives ?? 0;
        if (count <= 0)
        {
            EmptyBoxTextObject?.SetActive(true);
            return;
        }
        EmptyBoxTextObject?.SetActive(false);
        for (var i = 0; i < count; i++)
        {
            // Each pass uses the same template, so the first failure ends the loop with a single
            // warning.
            if (Resources.Instantiate(NodeTemplate, Object) == null)
            {
                Log.Warn($"cannot show the LifeBox: no template \"{NodeTemplate}\"");
                return;
            }
        }
    }
}

/// <summary>One stored life in the LifeBox list; its button moves the life into the lives.</summary>
public sealed class RewardLifeNode : Component
{
    public void AddLife()
    {
        if (NewLife.instance is not { } life) return;
        // Both refusals return before anything is spent, so the stored life and its entry stay for
        // later.
        if (life.lives >= life.maxLives)
        {
            Configuration.OpenInfoPopupAutoClose("", "Life is Full", 1f);
            return;
        }
        if (life.rewardLifeLive)
        {
            Configuration.OpenInfoPopupAutoClose("", "Unlimited Life Active", 1f);
            return;
        }
        life.Rewardlives = life.Rewardlives - 1;
        life.lives = life.lives + 1;
        AudioManager.instance?.giftsound();
        // Either popup may be absent and is then skipped.
        foreach (var name in new[] { "LifePopup(Clone)", "page1(Clone)" })
        {
            if (SceneObject.Find(name) is not { } popup) continue;
            foreach (var c in popup.Components) c.SendMessage("updatelife");
        }
        Object.Destroy();
    }
}
