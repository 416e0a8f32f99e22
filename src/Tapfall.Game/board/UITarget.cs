/*
 * Fills the goal slots from the level record when the component starts, then counts them down one
 * unit at a time. The start step passes each slot's type, amount and colour to a shared routine,
 * which asks the icon table for a look and either hides the slot or dresses it. Later countdown
 * calls never go back to the level record: they parse the label, subtract one and write it back.
 * The level must therefore be loaded before this component starts, and the label text must stay a
 * plain integer.
 */
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The in-level goal panel: up to four slots, each an icon with the count left, and a tick in place
/// of the count once the goal is met. The counts live only in the label texts.
/// </summary>
public sealed class UITarget : Component
{
    public ImageWidget? target1, target2, target3, target4;
    public Label? target1Amount, target2Amount, target3Amount, target4Amount;
    public ImageWidget? target1Tick, target2Tick, target3Tick, target4Tick;
    public SceneObject? goalnull;

    protected override void OnStart()
    {
        // The record is read only here, so without one the slots keep whatever the scene shows.
        var stage = StageLoader.instance;
        if (stage == null) return;
        Slot(stage, target1, target1Amount, target1Tick, stage.target1Type, stage.target1Amount, stage.target1Color);
        Slot(stage, target2, target2Amount, target2Tick, stage.target2Type, stage.target2Amount, stage.target2Color);
        Slot(stage, target3, target3Amount, target3Tick, stage.target3Type, stage.target3Amount, stage.target3Color);
        Slot(stage, target4, target4Amount, target4Tick, stage.target4Type, stage.target4Amount, stage.target4Color);
    }

    private static void Slot(StageLoader stage, ImageWidget? icon, Label? amount, ImageWidget? tick, TARGET_TYPE type, int count, int colour)
    {
        if (icon == null) return;
        var look = Icon(stage, type, colour);
        // A cleared goal has type NONE, which has no look. The icon's parent is switched off, so
        // whatever else sits under it disappears too.
        if (look == null)
        {
            icon.Object.Parent?.SetActive(false);
            return;
        }
        icon.Object.SetActive(true);
        amount?.Object.SetActive(true);
        tick?.Object.SetActive(false);
        // A null path (an ITEM goal with colour 0, say) or a template without a sprite leaves the
        // scene's sprite in place.
        if (look.Value.path is { } path
            && Resources.LoadTemplate(path)?.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
            icon.Sprite = sprite;
        if (amount != null) amount.Text = count.ToString(CultureInfo.InvariantCulture);
        // Only X and Y are scaled, 0.75 for a waffle for example; Z keeps the scene's value.
        if (look.Value.scale is float s) icon.Transform.LocalScale = new Vector3(s, s, icon.Transform.LocalScale.Z);
    }

    /// <summary>
    /// The icon of a goal kind: its template path (null: keep the scene's sprite) and scale (null:
    /// keep the scene's scale). Null for kinds the panel does not show.
    /// </summary>
    public static (string? path, float? scale)? Icon(StageLoader stage, TARGET_TYPE type, int colour) => type switch
    {
        TARGET_TYPE.ITEM => (colour is >= 1 and <= 6 ? PiecePaths.Cube(colour) : null, 1f),
        TARGET_TYPE.BREAKABLE => (PiecePaths.Breakable(PiecePaths.BreakableLook(stage)), 1f),
        TARGET_TYPE.WAFFLE => (WaffleIcon(PiecePaths.WaffleLook(stage)), 0.75f),
        TARGET_TYPE.COLLECTIBLE => (colour is >= 1 and <= 20 ? PiecePaths.Collectible(colour) : null, 1f),
        TARGET_TYPE.COLUMN_ROW_BREAKER => (Configuration.ColumnRowBreaker(), null),
        TARGET_TYPE.BOMB_BREAKER => (Configuration.GenericBombBreaker(), null),
        TARGET_TYPE.X_BREAKER => (Configuration.GenericXBreaker(), null),
        TARGET_TYPE.LOCK => (Configuration.Lock1(), 0.75f),
        TARGET_TYPE.COLORCONE => (Configuration.ItemColorCone(), null),
        TARGET_TYPE.ROCKET => (Configuration.RocketGeneric(), null),
        TARGET_TYPE.TOYMINE => (PiecePaths.ToyMine(1, PiecePaths.MineLook(stage)), null),
        TARGET_TYPE.ROCK_CANDY => (PiecePaths.LegoIcon(PiecePaths.LegoLook(stage)), null),
        _ => null,
    };

    /// <summary>
    /// Any look other than 1 or 2, including 0, gets the plain icon.
    /// </summary>
    private static string WaffleIcon(int look) => look switch
    {
        1 => Configuration.Waffle1a(),
        2 => Configuration.Waffle1b(),
        _ => Configuration.Waffle1(),
    };

    /// <summary>Counts slot <paramref name="target"/> (1..4) down by one; at 0 the tick replaces the count.</summary>
    public void UpdateTargetAmount(int target)
    {
        // The ring plays before the slot is checked, so a number outside 1..4 still shows it but
        // changes no count.
        var at = goalnull != null ? goalnull.Transform.Position : Transform.Position;
        Effects.Spawn(Configuration.RingExplosion(), new Vector3(at.X, at.Y, 0));
        var (amount, tick) = target switch
        {
            1 => (target1Amount, target1Tick),
            2 => (target2Amount, target2Tick),
            3 => (target3Amount, target3Tick),
            4 => (target4Amount, target4Tick),
            _ => (null, null),
        };
        if (amount == null) return;
        // Unreadable text counts as 0, giving -1 and so a met goal. From "2" the label becomes "1"
        // and stays; from "1" it becomes "0" and gives way to the tick.
        var left = (int.TryParse(amount.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0) - 1;
        amount.Text = left.ToString(CultureInfo.InvariantCulture);
        if (left > 0) return;
        amount.Object.SetActive(false);
        tick?.Object.SetActive(true);
    }
}
