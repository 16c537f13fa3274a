/*
 * Holds the tree of transforms, each with a local position, rotation and scale, and derives world
 * placement from them on demand. Local setters store the value and call MarkDirty, which flags the
 * whole subtree; the next LocalToWorld read rebuilds the matrix through the parent. World setters
 * convert into the parent's space and go through the local ones. SetParent and the destroy helpers
 * keep Parent, the children lists and the scene's root list in step: a transform without a parent
 * is listed as a root by its scene instead.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Core;

/// <summary>
/// Position in the hierarchy and in space. Right-handed, Y up; an object looks along its -Z axis
/// (<see cref="Forward"/>), the way the camera does.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// In sibling order. A transform in this list must have this one as its Parent, so both sides
    /// change together.
    /// </summary>
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Valid only while dirty is false. A clean transform has clean ancestors, since marking one
    /// dirty marks everything below it.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// The live list, not a copy: changing the children while enumerating it throws.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root => Parent?.Root ?? this;

    public string Name => SceneObject.Name;

    /// <summary>Bumped whenever this transform or one above it moves; lets caches notice.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Kept at unit length so that the matrix built from it only rotates.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = Mathf.Euler(value.X, value.Y, value.Z);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // Vectors are rows here, so the leftmost matrix applies first: with scale 2, no
                // rotation and position (10, 0, 0), the local point (1, 0, 0) lands at (12, 0, 0).
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                dirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A scale of zero on some axis has no inverse, and the identity is
    /// returned then.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Under an unrotated parent at (10, 0, 0) with scale 2, the world position (14, 0, 0) is
        // stored as (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Composed from the quaternions up the chain rather than taken from the matrix, so scale
        // cannot distort it.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // The parent's inverse on the left cancels the parent's rotation that the getter puts
        // there.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so a turned child under an unevenly scaled
    /// parent can differ from what LocalToWorld does.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Applies rotation only, so the vector keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 target) => Rotation = Mathf.LookRotation(target - Position);

    /// <summary>
    /// The delta is along world axes, whereas Rotate turns about the object's own.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Mathf.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> it keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // The same parent changes nothing, not even the sibling order.
        if (ReferenceEquals(parent, Parent)) return;
        // Starts at the new parent itself, so making a transform its own parent is refused as
        // well. A loop would leave the walks up the chain without an end.
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        // Read before any link changes, because these values are derived through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        // Leaves the one list that holds it, the parent's children or the scene's roots, before
        // joining another.
        if (Parent is not null) Parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        // The setters now convert through the new parent. World scale 2 under a parent of scale 4
        // becomes local 0.5. Without this step the local values stay and the object may jump in
        // the world.
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when the local values were kept: no setter ran, yet the new parent changes the
        // world matrix.
        MarkDirty();
        // Comes last, when links and placement are final, with the activity noted before the move.
        SceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null) return Parent.children.IndexOf(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        Parent.children.Remove(this);
        // The index counts after the removal: among three children two remain, so int.MaxValue is
        // clamped to 2, the end.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        // Only the order changed, so the parent's version rises without any matrix being marked
        // dirty.
        Parent.Version++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; "a/b" walks down by path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first sibling with the name and does not go back to a later one if the
            // rest of the path fails.
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree below this one.</summary>
    public Transform? FindDeep(string name)
    {
        // Tests a child, then everything below it, before its next sibling; this transform itself
        // is not tested.
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    /// <summary>
    /// Used with ClearParentForDestroy when the world destroys an object: this drops the parent's
    /// link, the other the child's. Only the top of the destroyed subtree is unlinked.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    /// <summary>Copies local placement from another transform (used by template copies).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        // Writes the fields directly, so the subtree is marked once instead of three times; the
        // rotation was normalized when the source stored it.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Does not stop at a transform that is already dirty, because the versions below it must rise
    /// with every move.
    /// </summary>
    private void MarkDirty()
    {
        dirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which keeps infinity and NaN out of the
    /// local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Pitch comes out within -90 to 90 degrees, yaw and roll within -180 to 180, so a yaw set as
    /// 270 reads back as about -90.
    /// </summary>
    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll: yaw about Y, pitch about X, roll about Z.
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin gives NaN, so it is held at 90
        // degrees with the sign kept.
        var pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * Mathf.Rad2Deg;
    }
}
