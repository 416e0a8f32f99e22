/*
 * Registers the art and the popup template of a prize wheel, and wires the built widgets to a
 * FortuneWheelManager. Register is the way in: it makes sure the shared art is there, then stores
 * two sprite recipes and BuildPopup under the manager's popup path. Prizes ties the picture and
 * the logic together, since index k picks the painted slice, the slot laid over it and the entry
 * in the manager's sector arrays. The painter and the builder both take their angles from
 * SectorDirection, so slices and prizes stay aligned. BuildPopup fills the manager's fields and
 * hooks its handlers to the buttons, and Window makes the two notices that lie over the wheel.
 */
using System.Numerics;
using Tapfall.Engine;
using static Tapfall.Game.MetaUi;

namespace Tapfall.Game;

/// <summary>
/// The fortune wheel's popup, opened by its event icon: the wheel of twelve prizes under a pointer,
/// the free and paid turn buttons, the balance, the free-turn countdown, the prize window and the
/// no-connection notice.
/// </summary>
public static class WheelTemplates
{
    public const string Board = "Sprites/Wheel/Board";
    public const string Pointer = "Sprites/Wheel/Pointer";

    /// <summary>The twelve sectors in image order: picture, number shown, weight, prize.</summary>
    private static readonly (string picture, int value, int weight, Func<FortuneWheelManager, Action> prize)[] Prizes =
    [
        (BoosterArt.Icon(BOOSTER_TYPE.ROW_BREAKER), 1, 10, w => w.BoosterYatayfirca),
        (BoosterArt.Icon(BOOSTER_TYPE.COLUMN_BREAKER), 1, 10, w => w.BoosterDikeyfirca),
        (BoosterArt.Icon(BOOSTER_TYPE.SINGLE_BREAKER), 1, 10, w => w.BoosterMala),
        (BoosterArt.Icon(BOOSTER_TYPE.RAINBOW_BREAKER), 1, 8, w => w.BoosterRainbow),
        (BoosterArt.Icon(BOOSTER_TYPE.OVEN_BREAKER), 1, 8, w => w.BoosterEl),
        (BoosterArt.Icon(BOOSTER_TYPE.BEGIN_BOMB_BREAKER), 1, 10, w => w.BoosterBomb),
        (BoosterArt.Icon(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER), 1, 8, w => w.BoosterBeginRainbow),
        (BoosterArt.Icon(BOOSTER_TYPE.BEGIN_FIVE_MOVES), 1, 10, w => w.BoosterFive),
        (LevelScreensArt.Gem, 25, 14, w => w.BoosterGems10),
        (LivesArt.Heart, 1, 7, w => w.BoosterLife1),
        (LivesArt.Heart, 2, 4, w => w.BoosterLife2),
        (LivesArt.Heart, 3, 2, w => w.BoosterLife3),
    ];

    /// <summary>
    /// Taken in turn by k modulo 6, so twelve sectors use each colour twice and neighbours differ,
    /// the last and first included (11 gives index 5, 0 gives index 0). With 13 prizes, sector 12
    /// would get index 0 again and sit beside sector 0 in the same colour.
    /// </summary>
    private static readonly string[] colours = ["#ff5a7a", "#ffd23a", "#3cc45a", "#3aa0ff", "#ff9a2a", "#c05ae8"];

    /// <summary>Where sector k's middle lies on the unrotated image, counter-clockwise from the right: it comes under the pointer at the top when the wheel turns by its angle.</summary>
    public static float SectorDirection(int k, int n) => 90f - FortuneWheelManager.SectorAngle(k, n);

    /// <summary>
    /// May be called again on the same store: the popup's template marks the wheel as registered,
    /// and a second call returns before the wheel's sprites and template. The four shared art sets
    /// come before that test, so their Register methods run on every call.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        BoosterArt.Register(resources);
        LivesArt.Register(resources);
        LevelScreensArt.Register(resources);
        RewardArt.Register(resources);
        if (resources.HasTemplate(FortuneWheelManager.PopupPath)) return;
        RegisterArt(resources);
        resources.RegisterTemplate(FortuneWheelManager.PopupPath, BuildPopup);
    }

    /// <summary>
    /// Registers before the template does, so by the time a popup can be built its Board and
    /// Pointer paths are known.
    /// </summary>
    private static void RegisterArt(ResourceStore resources)
    {
        var n = Prizes.Length;
        Sprite.Register(resources, Board, () =>
        {
            // The painted slices reach 236 pixels from the centre of the 512 pixel image, inside a
            // disc of 250; the 14 pixels left over form the rim that carries the studs.
            const float c = 256f, radius = 236f;
            var r = new SpriteRecipe(512, 512, 100).Soft(Shape.Circle(c, c + 8, 250), 10, Color.Black.WithAlpha(0.35f));
            r.Fill(Shape.Circle(c, c, 250), Color.FromHex("#5b3fa8"));
            for (var k = 0; k < n; k++)
            {
                // The image's y runs down, so a counter-clockwise direction has its sine negated.
                var mid = SectorDirection(k, n) * MathF.PI / 180f;
                // Half a slice in radians: with twelve prizes a slice is 30 degrees wide and
                // reaches 15 degrees to either side of its middle.
                var half = MathF.PI / n;
                var points = new List<Vector2> { new(c, c) };
                // Nine points along the arc make eight straight pieces, 3.75 degrees each for
                // twelve prizes, so the outer edge looks round. With the centre point the slice is
                // a polygon of ten corners.
                for (var s = 0; s <= 8; s++)
                {
                    var a = mid - half + 2 * half * s / 8f;
                    points.Add(new Vector2(c + radius * MathF.Cos(a), c - radius * MathF.Sin(a)));
                }
                r.Fill(Shape.Polygon(points.ToArray()), Color.FromHex(colours[k % colours.Length]));
            }
            for (var k = 0; k < n; k++)
            {
                // Half a sector past the middle is the border between two slices, so twelve studs
                // mark twelve borders. A stud has radius 6 and its centre at 243, so it covers 237
                // to 249 and stays between the slices and the disc's edge.
                var edge = (SectorDirection(k, n) + 180f / n) * MathF.PI / 180f;
                r.Fill(Shape.Circle(c + 243 * MathF.Cos(edge), c - 243 * MathF.Sin(edge), 6), Color.White);
            }
            return r.Fill(Shape.Circle(c, c, 44), Color.FromHex("#3a2a5e")).Fill(Shape.Circle(c, c, 34), Color.White);
        });
        // The triangle's tip is at the larger y, which is lower in the image, so it points down at
        // the wheel. The dark soft copy lies a few pixels lower as a shadow, and the pale one on
        // top is a highlight.
        Sprite.Register(resources, Pointer, () => new SpriteRecipe(96, 110, 100)
            .Soft(Shape.Polygon(new Vector2(10, 10), new Vector2(86, 10), new Vector2(48, 104)), 5, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Polygon(new Vector2(12, 6), new Vector2(84, 6), new Vector2(48, 98)), Color.FromHex("#e3194a"))
            .Fill(Shape.Polygon(new Vector2(28, 16), new Vector2(68, 16), new Vector2(48, 64)), Color.White.WithAlpha(0.35f)));
    }

    /// <summary>
    /// Builds one popup and returns its root. Everything the manager shows, hides or listens to is
    /// handed over here through its fields, so a widget that is added or renamed must be assigned
    /// here too.
    /// </summary>
    private static SceneObject BuildPopup()
    {
        var root = PopupRoot("FortuneWheelPopup", out var popup);
        var wheel = root.AddComponent<FortuneWheelManager>();
        wheel.state = FortuneWheelManager.MapCopy;
        // Our own period: a free turn every six hours.
        (wheel.TimerMaxHours, wheel.TimerMaxMinutes, wheel.TimerMaxSeconds) = (6, 0, 0);
        // The price is also written as the literal text "10" on the paid button further down.
        // Change both together, or the button shows another price than the one set here.
        wheel.TurnCost = 10;

        var size = new Vector2(660, 980);
        var panel = Panel(root, size);
        Title(panel.Object, "Gift Wheel", new Vector2(0, 415), 500);
        CloseButton(panel).Clicked += popup.Close;

        // The balance and its change.
        var balance = Image(panel.Object, "Balance", LivesArt.Plate, new Vector2(0, 345), new Vector2(220, 60));
        balance.BlocksPointer = false;
        Picture(balance.Object, "Gem", LevelScreensArt.Gem, new Vector2(-80, 2), new Vector2(64, 64));
        wheel.CurrentCoinsText = Light(Text(balance.Object, "Coins", "", new Vector2(20, 2), new Vector2(140, 50), 36, Color.White));
        wheel.DeltaCoinsText = Text(panel.Object, "Delta", "", new Vector2(170, 345), new Vector2(110, 50), 36, Color.FromHex("#e3194a"));
        // Starts hidden, as do the free-turn button and the two windows.
        wheel.DeltaCoinsText.Object.SetActive(false);

        // The wheel: the image and its sectors' prizes turn together under the fixed pointer.
        var circle = Picture(panel.Object, "Circle", Board, new Vector2(0, 70), new Vector2(450, 450));
        // The manager gets the object that holds the image and the slots. The pointer is a child
        // of the panel instead, so turning this object leaves it in place.
        wheel.Circle = circle.Object;
        var n = Prizes.Length;
        wheel.Sectors = new FortuneWheelSector[n];
        wheel.SectorPictures = new string[n];
        for (var k = 0; k < n; k++)
        {
            var (picture, value, weight, prize) = Prizes[k];
            var direction = SectorDirection(k, n) * MathF.PI / 180f;
            // Widget positions have y running up, so the sine keeps its sign here, while the image
            // painter negates it. Both then land on the same sector.
            var at = new Vector2(MathF.Cos(direction), MathF.Sin(direction));
            // The image is shown at 450 for 512 pixels, so the painted radius of 236 becomes about
            // 207. A distance of 146 puts the slot roughly 70 percent of the way out, inside its
            // slice.
            var slot = Add<Widget>(circle.Object, "Sector" + (k + 1), at * 146f, new Vector2(96, 96));
            slot.Transform.LocalRotation = SectorDirection(k, n) - 90f; // upright at the rim
            slot.BlocksPointer = false;
            Picture(slot.Object, "Picture", picture, new Vector2(0, 16), new Vector2(62, 62));
            var label = Light(Text(slot.Object, "Value", "", new Vector2(0, -34), new Vector2(90, 38), 30, Color.White));
            // The weight is passed on as it stands. The twelve weights add up to 101, so they are
            // shares and not percentages: the gems hold 14 of 101.
            var sector = new FortuneWheelSector { ValueTextObject = label, RewardValue = value, Probability = weight };
            // Calling prize with this wheel binds the handler to the manager of this very popup,
            // so two popups never share a reward target.
            sector.RewardCallback.Add(prize(wheel));
            wheel.Sectors[k] = sector;
            // Runs parallel to Sectors: the same index must give the sector and its picture.
            wheel.SectorPictures[k] = picture;
        }
        // The wheel's top edge is at 70 + 225 = 295, and the pointer covers 255 to 325, so its tip
        // reaches over the rim onto the sector at the top.
        Picture(panel.Object, "Pointer", Pointer, new Vector2(0, 290), new Vector2(60, 70));

        // The countdown to the next free turn and the two turn buttons in one place.
        var timer = Image(panel.Object, "NextTurnTimerWrapper", InterfaceArt.BarFrame, new Vector2(0, -196), new Vector2(260, 48));
        timer.BlocksPointer = false;
        Picture(timer.Object, "Clock", RewardArt.Clock, new Vector2(-100, 0), new Vector2(44, 44));
        wheel.NextTurnTimerWrapper = timer.Object;
        wheel.NextFreeTurnTimerText = Light(Text(timer.Object, "Text", "", new Vector2(20, 1), new Vector2(190, 44), 30, Color.White));

        wheel.FreeTurnButton = TextButton(panel.Object, "FreeTurn", InterfaceArt.ButtonGreen, "FREE SPIN", new Vector2(0, -268), new Vector2(290, 80), out _);
        wheel.FreeTurnButton.Clicked += wheel.TurnWheelButtonClick;
        wheel.PaidTurnButton = TextButton(panel.Object, "PaidTurn", InterfaceArt.ButtonOrange, "Spin", new Vector2(0, -352), new Vector2(290, 80), out var spin);
        // Moves the label left to make room in the 290 wide button: the word takes about -115 to
        // 35, the gem 35 to 85 and the price 80 to 140.
        spin.Offset = new Vector2(-40, 5);
        spin.Size = new Vector2(150, 70);
        Picture(wheel.PaidTurnButton.Object, "Gem", LevelScreensArt.Gem, new Vector2(60, 2), new Vector2(50, 50));
        Light(Text(wheel.PaidTurnButton.Object, "Cost", "10", new Vector2(110, 4), new Vector2(60, 50), 34, Color.White));
        wheel.PaidTurnButton.Clicked += wheel.TurnWheelbuyButtonClick;
        wheel.FreeTurnButton.Object.SetActive(false);

        wheel.WinWindow = Window(panel.Object, "WinWindow", "Congratulations!", wheel.HideWinWindow, out var win);
        // The gem and the empty amount are starting contents; the manager holds both widgets and
        // can set them for the prize won.
        wheel.WinPicture = Picture(win.Object, "Prize", LevelScreensArt.Gem, new Vector2(0, 10), new Vector2(120, 120));
        wheel.WinAmount = Light(Text(win.Object, "Amount", "", new Vector2(90, -30), new Vector2(120, 56), 44, Color.White));
        wheel.WheelInfo = Window(panel.Object, "WheelInfo", "No Connection", wheel.closeWheelInfo, out var info);
        Text(info.Object, "Text", "There is no internet access. Please try again.", new Vector2(0, 10), new Vector2(440, 110), 30, Ink,
            bold: false, translate: true).Wrap = true;
        return root;
    }

    // A window over the wheel: a dim, a panel with a title and an OK button.
    private static SceneObject Window(SceneObject parent, string name, string title, Action ok, out ImageWidget panel)
    {
        var holder = new SceneObject(name, parent);
        holder.AddComponent<Dimmer>().Stretch();
        panel = Image(holder, "Panel", InterfaceArt.Panel, new Vector2(0, 60), new Vector2(520, 400));
        Title(panel.Object, title, new Vector2(0, 140), 460);
        TextButton(panel.Object, "OK", InterfaceArt.ButtonGreen, "OK", new Vector2(0, -130), new Vector2(220, 90), out _).Clicked += ok;
        holder.SetActive(false);
        return holder;
    }
}
