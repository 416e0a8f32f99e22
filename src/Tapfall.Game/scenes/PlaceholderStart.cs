/*
 * Builds a demonstration screen out of world-space sprites and texts, an animated masked board and
 * a canvas band at the bottom. PlaceholderStart.Build creates everything once; after that the
 * components it attached carry the motion frame by frame. PlaceholderFit adapts the camera to the
 * window, PlaceholderFall loops the top row of board cubes, and PlaceholderBursts spawns particles
 * inside the rectangle it was given. PlaceholderInterface adds the widgets, whose only wired
 * action is a button that advances the bar. The falling cubes and the bursts depend on fields that
 * are set right after their component is added.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Stands in for the start scene until it is built: one screen that shows what the drawing layer does
/// (text, the six cubes, a masked board with cubes falling into it, particle bursts).
/// </summary>
public static class PlaceholderStart
{
    /// <summary>
    /// Half the visible height in world units, so at least 12.8 units are in view; PlaceholderFit
    /// uses it as its lower limit.
    /// </summary>
    public const float CameraSize = 6.4f;

    public static void Build()
    {
        var world = World.Current;
        GameArt.Register(world);
        GameBoot.StartSync(); // the start scene runs the remote-configuration sync

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.ClearColor = Color.FromHex("#241a4a");
        cameraObject.AddComponent<PlaceholderFit>();

        var backdrop = Sprite(null, "Backdrop", BoardArt.Backdrop, Vector3.Zero, SortingLayers.Background, 0);
        backdrop.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1); // over the widest allowed view

        Text("Title", "Tapfall", new Vector2(0, 5.0f), 1.3f, FontStacks.Bold, Color.White, outline: Color.FromHex("#3a1f7a"));
        Text("Subtitle", "Tap a group, watch it fall", new Vector2(0, 4.05f), 0.42f, FontStacks.Regular, Color.FromHex("#f4ecff"), translate: true);
        // Two texts whose rows every table has, so each language's script shows.
        Text("Gifts", "Daily Gifts", new Vector2(0, 3.55f), 0.32f, FontStacks.Bold, Color.FromHex("#ffe38a"), translate: true);
        Text("Breaker", "COLOR BREAKER! \n It destroys cubes of the same color you choose!", new Vector2(0, 3.1f), 0.24f,
            FontStacks.Regular, Color.FromHex("#e0d4ff"), translate: true, lines: 2);

        // Colours run from 1 to 6 and 3.5 is their middle, so the row is centred on x = 0 and
        // spans -2.8 to 2.8.
        for (var c = 1; c <= 6; c++)
            Sprite(null, "Cube " + CubeArt.Name(c), CubeArt.SpritePath(c), new Vector3((c - 3.5f) * 1.12f, 2.2f, 0), SortingLayers.Item, 0);

        BuildBoard();

        // The interface (a button and a filled bar) takes the band from y = -3.2 down to the bottom.
        var bursts = new SceneObject("Bursts").AddComponent<PlaceholderBursts>();
        // The board covers x -3 to 3 and y -2.2 to 0.8 in world units. This area, x -2.6 to 2.6
        // and y -2.0 to 0.6, keeps burst centres inside it, so moving or resizing the board means
        // changing these numbers too.
        bursts.Area = new WorldRect(-2.6f, -2.0f, 5.2f, 2.6f);

        PlaceholderInterface.Build();
    }

    // A 6 x 3 board under a mask; cubes drop in from above it and are hidden until they enter.
    private static void BuildBoard()
    {
        const int columns = 6, rows = 3;
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0, -0.7f, 0);
        var mask = board.AddComponent<SpriteMask>();
        mask.Size = new Vector2(columns, rows);
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                // Cell centres are one unit apart around the board's own origin: columns run from
                // -2.5 to 2.5, and rows go downward from 1 to -1, so row 0 is the top one.
                var local = new Vector3(col - (columns - 1) / 2f, (rows - 1) / 2f - row, 0);
                var tile = Sprite(board, $"Tile {row},{col}", (row + col) % 2 == 0 ? BoardArt.TileLight : BoardArt.TileDark,
                    local, SortingLayers.Default, 0);
                // Sprite places its object in world space, which would ignore the board's offset
                // of -0.7. Setting the local position afterwards moves the tile into its cell, and
                // the cube below needs the same step.
                tile.Transform.LocalPosition = local;
                // Stays within 1 to 6 and shifts by two per row: row 0 reads 1 2 3 4 5 6 and row 1
                // reads 3 4 5 6 1 2, so no two side-by-side or stacked cubes share a colour.
                var colour = (row * 2 + col) % 6 + 1;
                var cube = Sprite(board, $"Item {row},{col}", CubeArt.SpritePath(colour), local, SortingLayers.Item, 10 - row);
                cube.Transform.LocalPosition = local;
                cube.Transform.LocalScale = new Vector3(0.92f, 0.92f, 1);
                cube.MaskInteraction = MaskInteraction.VisibleInsideMask;
                cube.Object.AddComponent<BoxCollider>();
                if (row == 0)
                {
                    var fall = cube.Object.AddComponent<PlaceholderFall>();
                    fall.Rest = local;
                    // Staggers the top row from left to right, from 0 s to 1.25 s. The delay has
                    // to stay under the 2.4 s cycle used in PlaceholderFall.
                    fall.Delay = col * 0.25f;
                }
            }
        }
    }

    private static SpriteRenderer Sprite(SceneObject? parent, string name, string path, Vector3 position, string layer, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.SpritePath = path;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private static void Text(string name, string text, Vector2 at, float size, string font, Color color, Color outline = default,
        bool translate = false, int lines = 1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.Font = font;
        t.FontSize = size;
        // The box height grows with the number of lines: size 0.24 over two lines gives 0.768
        // units. Wrapping is on only when more than one line is asked for.
        t.BoxSize = new Vector2(7f, size * 1.6f * lines);
        t.Wrap = lines > 1;
        if (translate) o.AddComponent<Language>();
        t.Color = color;
        t.SortingLayer = SortingLayers.Effect;
        // The default outline colour has zero alpha, so callers that pass none get no outline. The
        // width scales with the text: size 1.3 gives 0.078.
        if (outline.A > 0) { t.OutlineColor = outline; t.OutlineWidth = size * 0.06f; }
    }
}

/// <summary>Keeps the scene's 7.4 units of width in view on tall windows.</summary>
internal sealed class PlaceholderFit : Component
{
    protected override void OnLateUpdate()
    {
        var camera = GetComponent<Camera>()!;
        // Half the visible width is the size times the aspect, so 3.7 / aspect is the smallest
        // size that shows 7.4 units. At 9:16 that is about 6.58 and wins over 6.4; from an aspect
        // of about 0.578 upward 6.4 applies. Running each frame lets it follow a resized window.
        camera.OrthographicSize = Math.Max(PlaceholderStart.CameraSize, 3.7f / camera.Aspect);
    }
}

/// <summary>Drops a cube from above the board into its cell, over and over.</summary>
internal sealed class PlaceholderFall : Component
{
    /// <summary>
    /// The cell's position relative to the board, not the world; left at zero, the cube would land
    /// on the board's centre.
    /// </summary>
    public Vector3 Rest;
    public float Delay;
    private float time;

    protected override void OnUpdate()
    {
        time += World.Time.DeltaTime;
        // Adding a whole cycle before subtracting the delay keeps the remainder from going
        // negative. With a delay of 0.25 the first frames give t near 2.15, so the cube waits at
        // rest; at 0.25 s t wraps to 0 and it jumps to the top of its drop.
        var t = (time + 2.4f - Delay) % 2.4f;
        // Falls 1.6 units with gravity over the first 0.57 s of each cycle, then rests.
        var drop = Math.Max(0f, 1.6f - 4.9f * t * t);
        // Computed from Rest each time rather than from the previous position, so no error builds
        // up over the cycles.
        Transform.LocalPosition = Rest + new Vector3(0, drop, 0);
    }
}

/// <summary>Sets off a cube blast somewhere on the board every so often, cycling through the colours.</summary>
internal sealed class PlaceholderBursts : Component
{
    public WorldRect Area;
    private float wait = 0.2f;
    private int next;

    protected override void OnUpdate()
    {
        wait -= World.Time.DeltaTime;
        if (wait > 0) return;
        // The wait restarts in full instead of carrying over the overshoot, so a long frame sets
        // off one burst and not several.
        wait = 0.45f;
        // The colour uses the count before the increment, while the position and the star check
        // below use the one after it: the first burst has colour 1 with next already 1.
        var colour = next++ % 6 + 1;
        // The remainders scatter the bursts without a random source, and dividing by 10 and 6 maps
        // them onto 0 to 1, edges included. For next = 1 both remainders are 4, giving x = -0.52
        // and y of about -0.27. The pattern of places repeats after 77 bursts.
        var x = Area.X + Area.Width * ((next * 37 % 11) / 10f);
        var y = Area.Y + Area.Height * ((next * 53 % 7) / 6f);
        World.Service<Particles>().Spawn(EffectArt.CubeExplosion(colour), new Vector3(x, y, -1));
        // Each fourth burst also gets stars at the same spot, first with colour 4, then 2, then 6.
        if (next % 4 == 0) World.Service<Particles>().Spawn(EffectArt.GlowStars, new Vector3(x, y, -1));
    }
}

/// <summary>The interface band of the placeholder: a label over a filled bar, a button that fills it, a toggle.</summary>
internal static class PlaceholderInterface
{
    public static void Build()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var bottom = new Vector2(0.5f, 0f);

        var caption = Widget<Label>(canvas.Object, "Stars", bottom, new Vector2(0, 300), new Vector2(420, 44));
        caption.Text = Language.FormatWord("Stars {0} / {1}", 2, 3);
        caption.Font = FontStacks.Bold;
        caption.FontSize = 32;
        caption.OutlineColor = Color.FromHex("#3a1f7a");
        caption.OutlineWidth = 2;

        var frame = Widget<ImageWidget>(canvas.Object, "Bar", bottom, new Vector2(0, 250), new Vector2(400, 48));
        frame.SpritePath = InterfaceArt.BarFrame;
        var fill = Widget<ImageWidget>(frame.Object, "Fill", Vector2.One / 2, Vector2.Zero, Vector2.One);
        fill.Stretch(6);
        fill.SpritePath = InterfaceArt.BarFill;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        var play = Widget<ImageWidget>(canvas.Object, "Play", bottom, new Vector2(-130, 130), new Vector2(240, 96));
        play.SpritePath = InterfaceArt.ButtonGreen;
        var playLabel = Widget<Label>(play.Object, "Text", Vector2.One / 2, new Vector2(0, 6), new Vector2(220, 60));
        playLabel.Text = "PLAY";
        playLabel.Object.AddComponent<Language>();
        playLabel.Font = FontStacks.Bold;
        playLabel.FontSize = 40;
        var button = play.Object.AddComponent<Button>();
        // The bar's own fill amount is the only state. From 0.65 it goes to 0.8, 0.95 and then
        // past the full mark; the next click finds it at 1 or more and starts over at 0.1.
        button.Clicked += () => fill.FillAmount = fill.FillAmount >= 1f ? 0.1f : fill.FillAmount + 0.15f;

        var box = Widget<ImageWidget>(canvas.Object, "Sound", bottom, new Vector2(80, 130), new Vector2(64, 64));
        box.SpritePath = InterfaceArt.Round;
        box.Color = Color.FromHex("#2a1f4a");
        var tick = Widget<ImageWidget>(box.Object, "Tick", Vector2.One / 2, Vector2.Zero, new Vector2(40, 40));
        tick.SpritePath = InterfaceArt.Round;
        tick.Color = Color.FromHex("#3cc45a");
        var toggle = box.Object.AddComponent<Toggle>();
        toggle.Checkmark = tick.Object;
        // The tick is assigned before the starting state is set, so that state already has a
        // checkmark to act on.
        toggle.SetWithoutNotice(true);
        var soundLabel = Widget<Label>(box.Object, "Text", Vector2.One / 2, new Vector2(100, 0), new Vector2(130, 50));
        soundLabel.Text = "Sound";
        soundLabel.Object.AddComponent<Language>();
        soundLabel.FontSize = 32;
        soundLabel.Align = TextAlign.Left;
    }

    private static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(anchor, offset, size);
        return w;
    }
}
