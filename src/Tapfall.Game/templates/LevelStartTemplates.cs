/*
 * Builds the popup's object tree in code and registers it under two template paths. Register is
 * the entry point; the factories it registers call Template, which creates the root with its
 * UI_Level, adds the controls and calls Slot once per booster position. References to the built
 * objects are written into the popup's fields and arrays, and clicks are routed back to the
 * popup's methods. Both templates have the same layout and differ only in the name given to the
 * root.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The pre-level popup, as the two templates the map opens ("Prefabs/Map/LevelPlay" from its play
/// buttons, "Prefabs/Map/LevelPopup" from its own opener): title, the three begin-booster slots,
/// Play, Play after an advertisement, and the close control.
/// </summary>
public static class LevelStartTemplates
{
    private static readonly Vector2 panelSize = new(620, 720);

    public static void Register(World world)
    {
        var resources = world.Resources;
        // The LevelPlay path stands for the whole set: once it is registered, a further call
        // returns before registering anything again.
        if (resources.HasTemplate(LevelStart.LevelPlayPath)) return;
        BoosterArt.Register(resources);
        PiecesArt.Register(resources);
        TopBarArt.Register(resources);
        resources.RegisterTemplate(LevelStart.LevelPlayPath, () => Template("LevelPlay"));
        resources.RegisterTemplate(LevelStart.LevelPopupPath, () => Template("LevelPopup"));
        BoosterTemplates.Register(resources);
    }

    private static SceneObject Template(string name)
    {
        var root = MapUi.PopupRoot<UI_Level>(name, background: true, out var popup);
        var panel = MapUi.Panel(root, panelSize);
        popup.Label = MapUi.Text(panel.Object, "Title", "", new Vector2(0, 290), new Vector2(520, 70), 54, MapUi.Title);
        MapUi.Text(panel.Object, "Boosters", "Begin Boosters", new Vector2(0, 212), new Vector2(520, 44), 32, MapUi.Ink, bold: false);
        for (var slot = 1; slot <= 3; slot++) Slot(panel.Object, popup, slot);

        var play = MapUi.Button(panel.Object, "Play", InterfaceArt.ButtonGreen, "PLAY", MapUi.Centre, new Vector2(0, -130), new Vector2(300, 104), 46);
        play.Clicked += popup.PlayButtonClick;
        var watch = MapUi.Button(panel.Object, "PlayReward", InterfaceArt.ButtonOrange, "Watch A Video", MapUi.Centre, new Vector2(0, -245), new Vector2(340, 80), 30);
        watch.Clicked += popup.PlayRewardButtonClick;
        watch.Object.AddComponent<LevelBeginReward>();
        // In random play before the last episode level, Play itself asks for an advertisement.
        var note = MapUi.Text(panel.Object, "RewardText", "Watch Ads Video", new Vector2(0, -50), new Vector2(420, 32), 24, MapUi.Ink, bold: false);
        note.Object.AddComponent<RewardText>();
        var close = MapUi.CloseButton(panel.Object, panelSize);
        // CloseRandomPlay runs before Closeilk on each click; keep that order when adding steps
        // here.
        close.Clicked += () =>
        {
            popup.CloseRandomPlay();
            popup.Closeilk();
        };
        return root;
    }

    // One begin-booster slot: plate and picture, stock badge or buy mark, tick, and the lock over it.
    private static void Slot(SceneObject panel, UI_Level popup, int slot)
    {
        // Slots count from 1 for Kind and BeginBoosterClick, while the popup's arrays count from
        // 0. Those arrays must already hold at least three entries, because they are filled here,
        // not created.
        var k = slot - 1;
        var kind = UI_Level.Kind(slot);
        // Slots 1, 2 and 3 land at x = -170, 0 and 170, so plates 140 wide stand 30 apart.
        var plate = MapUi.Image(panel, "Slot" + slot, BoosterArt.Plate, MapUi.Centre, new Vector2((slot - 2) * 170, 100), new Vector2(140, 140), blocks: true);
        var button = plate.Object.AddComponent<Button>();
        button.Target = plate;
        // The lambda captures this call's own parameter, so each button keeps its number;
        // capturing the loop variable in Template would leave all three seeing 4.
        button.Clicked += () => popup.BeginBoosterClick(slot);

        var picture = new SceneObject("Booster", plate.Object).AddComponent<Widget>();
        picture.Place(MapUi.Centre, Vector2.Zero, new Vector2(120, 120));
        // The picture lies over most of the plate, so it must let the pointer through to the
        // plate's button.
        picture.BlocksPointer = false;
        // Five moves is drawn as text; of the other kinds, only the rainbow breaker has its own
        // picture here, and the rest fall to the bomb.
        if (kind == BOOSTER_TYPE.BEGIN_FIVE_MOVES) MapUi.Outlined(picture.Object, "Moves", "+5", Vector2.Zero, new Vector2(110, 80), 58);
        else MapUi.Image(picture.Object, "Icon", kind == BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER ? PiecesArt.Rainbow : PiecesArt.Bomb,
            MapUi.Centre, Vector2.Zero, new Vector2(96, 96));
        popup.booster[k] = picture.Object;

        var badge = MapUi.Image(plate.Object, "Badge", BoosterArt.Badge, MapUi.Centre, new Vector2(48, -48), new Vector2(52, 52));
        popup.number[k] = MapUi.Text(badge.Object, "Number", "", new Vector2(0, 1), new Vector2(48, 36), 26, Color.White);
        // Shares the exact place and size of the badge and the tick, so whichever are active
        // together overlap.
        var add = MapUi.Image(plate.Object, "Add", BoosterArt.BuyMark, MapUi.Centre, new Vector2(48, -48), new Vector2(52, 52));
        popup.add[k] = add.Object;
        var tick = MapUi.Image(plate.Object, "Tick", TopBarArt.Tick, MapUi.Centre, new Vector2(48, -48), new Vector2(52, 52));
        popup.tick[k] = tick.Object;

        var locked = MapUi.Image(plate.Object, "Locked", BoosterArt.Lock, MapUi.Centre, new Vector2(0, 14), new Vector2(70, 70));
        popup.locked[k] = locked.Object;
        // Under the plate, clear of it, on up to two lines: some languages say it at length.
        var caption = MapUi.Text(locked.Object, "Text", "", new Vector2(0, -112), new Vector2(164, 52), 22, MapUi.Ink);
        caption.Wrap = true;
        popup.lockedText[k] = caption;
        // The caption is a child of the lock, so this hides both until the lock is activated.
        locked.Object.SetActive(false);

        var opener = new SceneObject("Purchase Opener", plate.Object).AddComponent<PopupOpener>();
        opener.PopupPath = BoosterTemplates.PurchasePopup(kind);
        popup.beginBoosterPopup[k] = opener;
    }
}
