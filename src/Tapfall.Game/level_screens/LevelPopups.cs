/*
 * Shows the goals when a level starts, and holds the confetti component and the helpers that level
 * popups share. The goal popup reads up to four goals from the loaded stage, drops those it can't
 * show and builds an icon and an amount for each of the rest. Its title number comes from
 * PlayedLevel, and its row is built with the Widget helper, which places children around their
 * parent's centre.
 */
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
        // Filtering comes before the layout, so the remaining goals close up: if the second goal
        // has amount 0, the third becomes "Goal 2" and no gap is left.
        goals.RemoveAll(g => g.amount <= 0 || UITarget.Icon(stage, g.type, g.colour) == null);
        const float pitch = 130f;
        for (var k = 0; k < goals.Count; k++)
        {
            var (type, colour, amount) = goals[k];
            // Centres the row on x = 0: three goals sit at -130, 0 and 130, two at -65 and 65.
            var x = (k - (goals.Count - 1) / 2f) * pitch;
            var icon = LevelPopups.Widget<ImageWidget>(GoalRow.Object, "Goal " + (k + 1), new Vector2(x, 18), new Vector2(84, 84));
            // The sprite is taken from the SpriteRenderer of the goal's template. If any step
            // yields null, the icon keeps its default look and the amount below is still written.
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

/// <summary>A confetti burst where it is placed; the object goes once the burst is out.</summary>
public sealed class ConfettiBurst : Component
{
    protected override void OnStart()
    {
        // An interface object supplies its widget's world position, any other object its
        // transform's; depth is set to 0 either way.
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
        // Gives 0 without a stage and the stage's own number without a configuration. Otherwise
        // the board's rule decides, with 0 as the opened level when there is no player data.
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
