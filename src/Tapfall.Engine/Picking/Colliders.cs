using System.Numerics;

namespace Tapfall.Engine;

/// <summary>A shape on an object that a point query can find (what a tap lands on).</summary>
public abstract class Collider : Component
{
    internal long sequence;

    /// <summary>Offset of the shape's centre from the object, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>True when the world point lies on the shape.</summary>
    public abstract bool Contains(Vector2 world);

    /// <summary>The point in the object's own units (position, rotation and scale undone), offset removed.</summary>
    protected Vector2 Local(Vector2 world)
    {
        var p = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        return new Vector2(p.X, p.Y) - Offset;
    }

    protected internal override void OnEnable() => World.Service<Picking>().Add(this);
    protected internal override void OnDisable() => World.Service<Picking>().Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Contains(Vector2 world)
    {
        var s = Transform.LossyScale;
        if (s.X == 0 || s.Y == 0) return false;
        var p = Local(world);
        return MathF.Abs(p.X) <= Size.X / 2f && MathF.Abs(p.Y) <= Size.Y / 2f;
    }
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    // A circle stays round: the larger scale of x and y sets its world radius.
    public override bool Contains(Vector2 world)
    {
        var s = Transform.LossyScale;
        var scale = Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (scale == 0) return false;
        var pos = Transform.Position;
        var centre = new Vector2(pos.X, pos.Y) + Camera.Rotate(Offset * new Vector2(s.X, s.Y), Transform.Rotation);
        return Vector2.Distance(world, centre) <= Radius * scale;
    }
}
