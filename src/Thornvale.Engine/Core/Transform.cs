/*
 * Stores only a pose relative to the parent and works out world values on each read by going up
 * the Parent chain, so moving a parent carries its descendants along with no update step. World
 * setters go the other way, turning the value into the parent's space before storing it. SetParent
 * changes Parent and both child lists together, while the order of roots is kept by World.
 */
using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent; owns the child order.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// The live list, not a copy: re-parenting or reordering a child inside a foreach over it makes
    /// the loop throw.
    /// </summary>
    internal List<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>
    /// Later writes to the rotation all pass through here, so repeated products do not drift from
    /// unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 LocalEulerAngles { get => Angles.ToEuler(localRotation); set => LocalRotation = Angles.Euler(value); }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // Solves parent * local = value for local; the inverse must stand on the left because
        // quaternion products do not commute.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Angles.ToEuler(Rotation); set => Rotation = Angles.Euler(value); }

    /// <summary>Product of the scales up the hierarchy (ignores rotation skew).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix from local space to world space (row-vector convention: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix acts first: at scale 2 and position (5,0,0),
            // unrotated, local (1,0,0) becomes (2,0,0), then (7,0,0).
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// A zero scale on any axis up the chain leaves no inverse; identity then passes world values
    /// through as local ones.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves by <paramref name="delta"/> in world space, or in local axes when <paramref name="local"/> is set.</summary>
    public void Translate(Vector3 delta, bool local = false) => Position += local ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Angles.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Angles.LookRotation(dir, up);
    }

    /// <summary>Re-parents this transform; keeps the world pose when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so self-parenting is caught too; a cycle would make the
        // recursive world getters never end.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // The world pose must be read before Parent changes, since these getters go through it.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: world scale 6 under a parent of 2 gives local 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        GameObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.World.MoveRoot(GameObject, index); return; }
        Parent.children.Remove(this);
        // The index counts positions after removal: with three children, 9 is clamped to 2, the
        // end.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.World.RootIndex(GameObject) : Parent.children.IndexOf(this);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A near-zero parent scale keeps the world scale as local, avoiding infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
