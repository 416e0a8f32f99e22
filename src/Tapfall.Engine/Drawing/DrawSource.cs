namespace Tapfall.Engine;

/// <summary>
/// One sortable entry of the draw order: a sprite renderer, a particle emitter, a text renderer, or a
/// whole canvas.
///
/// How a canvas puts itself into the draw order: it is ONE entry with its own sorting layer and order
/// (its depth is its z, like any renderer), registered with <see cref="DrawSystem.Register"/> while it
/// is enabled. When its turn comes, <see cref="Emit"/> writes every visible widget, in hierarchy order
/// (parent before child, siblings first to last), through <see cref="DrawContext.Add"/>. The context
/// stamps each command with the canvas's sorting keys and the camera pass, so a sprite on a higher
/// sorting layer (or a higher order on the same layer) still draws above the canvas's dimmer. Widgets
/// are in camera space: their rectangles are world rectangles on the plane in front of the camera, so
/// a widget position and a world position convert into each other exactly. A canvas whose widgets sit
/// on different render layers answers <see cref="SeenBy"/> for any camera that sees one of them and
/// skips, in <see cref="Emit"/>, the widgets whose layer <see cref="DrawContext.Sees"/> rejects.
/// </summary>
public interface IDrawSource
{
    /// <summary>Position of its sorting layer in <see cref="SortingLayers.Names"/>.</summary>
    int SortingLayerRank { get; }

    int SortingOrder { get; }

    /// <summary>World z: within one layer and order, larger z is farther away and draws first.</summary>
    float Depth { get; }

    /// <summary>Whether this camera pass should ask it to emit at all.</summary>
    bool SeenBy(Camera camera);

    void Emit(DrawContext context);
}

/// <summary>Handed to a draw source while it emits: the camera pass it draws in, and the list.</summary>
public sealed class DrawContext
{
    private readonly DrawList list;
    private IDrawSource? source;

    internal DrawContext(DrawList list) => this.list = list;

    public Camera Camera { get; private set; } = null!;
    public CameraPass Pass { get; private set; } = null!;
    public int PassIndex { get; private set; }

    /// <summary>True when the current camera draws that render layer.</summary>
    public bool Sees(int renderLayer) => Camera.CullingMask.Contains(renderLayer);

    /// <summary>Appends a command, stamped with the emitting entry's sorting keys and the camera pass.</summary>
    public void Add(DrawCommand command)
    {
        var s = source!;
        command.SortingLayer = s.SortingLayerRank;
        command.SortingOrder = s.SortingOrder;
        command.Depth = s.Depth;
        command.Camera = PassIndex;
        command.Source ??= s;
        list.commands.Add(command);
    }

    internal void Begin(Camera camera, CameraPass pass, int index)
    {
        Camera = camera;
        Pass = pass;
        PassIndex = index;
    }

    internal void Use(IDrawSource s) => source = s;
}
