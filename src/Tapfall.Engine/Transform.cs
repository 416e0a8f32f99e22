using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation (degrees about the view axis) and scale,
/// relative to its parent. World values are derived on every read.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }

    /// <summary>Rotation about the view (Z) axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }

    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>Scale in world space, ignoring skew from rotated parents (the game never skews).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var r = Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        var rotated = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        return Position + rotated;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var r = -Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        var unrotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        var scale = LossyScale;
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    public int ChildCount => Object.ChildList.Count;
    public Transform GetChild(int index) => Object.ChildList[index].Transform;

    /// <summary>Finds a direct child by name, or a path "a/b/c" of names.</summary>
    public Transform? Find(string path)
    {
        // Segment by segment without splitting the path: an animation looks up its children by path
        // every frame while one is missing.
        var current = Object;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var child in current.ChildList)
                if (child.IsAlive && part.SequenceEqual(child.Name)) { next = child; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current.Transform;
            rest = rest[(slash + 1)..];
        }
    }

    public void SetParent(Transform? parent, bool keepWorldPlacement = true) =>
        Object.SetParent(parent?.Object, keepWorldPlacement);

    public int SiblingIndex
    {
        get => Object.SiblingIndex;
        set => Object.SetSiblingIndex(value);
    }

    public void SetAsFirstSibling() => Object.SetSiblingIndex(0);
    public void SetAsLastSibling() => Object.SetSiblingIndex(int.MaxValue);
}
