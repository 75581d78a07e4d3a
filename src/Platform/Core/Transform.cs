/*
 * Places an object in the scene tree and converts points, directions and poses between its own
 * space and the world. The local position, rotation and scale are the stored truth; setters given
 * world values first convert them through the parent. Each write of a local value marks the object
 * and its descendants dirty, and the next world read recomputes from the nearest clean ancestor
 * down. SetParent changes both ends of a parent link together and then tells the engine's
 * lifecycle, so links must not be edited directly.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/child tree.
/// World values are cached and recomputed when the object or a parent moves.
/// Space: x right, y up, z forward; rotations apply z, then x, then y when given as Euler degrees.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// List order is sibling order; each entry's parentTransform must point back here.
    /// </summary>
    readonly List<Transform> children = new(2);
    Transform? parentTransform;
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    /// <summary>
    /// Covers the four cached fields below, which are valid only after Refresh. Starts true so the
    /// first world read computes them.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    /// <summary>
    /// Normalised on write because the matrix built in Refresh is a pure rotation only for a unit
    /// quaternion.
    /// </summary>
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    /// <summary>
    /// Only the quaternion is stored, so the angles read back may be a different triple for the
    /// same rotation.
    /// </summary>
    public Vector3 localEulerAngles { get => Rotations.ToEuler(localRot); set => localRotation = Rotations.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            // Under an unrotated parent at x = 10 with scale 2, setting world x to 14 stores local
            // x (14 - 10) / 2 = 2.
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // World rotation is parent * local, so local is the parent's inverse times the wanted
            // rotation, in that order.
            localRot = parentTransform is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles { get => Rotations.ToEuler(rotation); set => rotation = Rotations.Euler(value); }
    public Vector3 lossyScale { get { Refresh(); return worldScale; } }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotations.LookRotation(value); }
    /// <summary>
    /// Setting right or up replaces the whole rotation with one measured from the world axis; it
    /// does not turn on from the current one.
    /// </summary>
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = Rotations.FromToRotation(Vector3.UnitX, value); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = Rotations.FromToRotation(Vector3.UnitY, value); }

    /// <summary>Row-vector matrix (point × matrix) from local to world space.</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // The inverse is not cached: each read, and so each InverseTransformPoint call,
            // inverts again. Read it once before a loop over many points.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (parentTransform is null)
        {
            localPos = pos;
            localRot = Quaternion.Normalize(rot);
        }
        else
        {
            localPos = parentTransform.InverseTransformPoint(pos);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * rot);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation alone, so the length of d is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Direction with scale applied, as offsets are.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes when <paramref name="worldSpace"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the left turns about world axes, q on the right
        // about the object's own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Swings the offset from the pivot: x = 3 about a pivot at x = 1, turned 180 degrees about
        // y, goes from offset 2 to -2 and lands at x = -1.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() > 1e-12f) rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        // The walk starts at newParent itself, so self-parenting is refused too. It runs before
        // any change, so a throw leaves the tree intact.
        for (var p = newParent; p is not null; p = p.parentTransform)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent!.name}");

        bool wasActive = gameObject.activeInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the link changes, since Refresh goes through the current parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // World scale 3 under a parent of scale 2 gives local 1.5, which Refresh
                // multiplies back to 3.
                localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Engine.Lifecycle.HierarchyActivationChanged(gameObject, nowActive);
        Engine.Lifecycle.ParentChanged(this);
    }

    /// <summary>
    /// A divisor near zero returns the world scale unchanged instead of a huge or infinite one.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public int GetSiblingIndex() => parentTransform is null ? 0 : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.children;
        list.Remove(this);
        // Removal comes first, so index is the final place: moving A to 2 in A, B, C gives B, C,
        // A. Clamping lets int.MaxValue mean last.
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
        Engine.Lifecycle.ParentChanged(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("FL/Collider"); null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with a matching name wins and there is no backtracking, so a later
            // namesake is not searched if the rest of the path fails.
            for (int i = 0; i < current.children.Count; i++)
                if (current.children[i].gameObject.name == part) { next = current.children[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this object, so a transform counts as a child of itself, and any depth
        // matches.
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the entry from this list; world poses are kept.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    /// <summary>
    /// Walks a copy of the direct children, so a loop body may reparent them.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: they cannot refresh before it does.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parentTransform is null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            // The parent's cached fields are read directly below, so they must be current first.
            parentTransform.Refresh();
            worldRot = Quaternion.Normalize(parentTransform.worldRot * localRot);
            // Multiplied per axis without regard to rotation, so under a rotated child of an
            // unevenly scaled parent it only approximates the matrix.
            worldScale = parentTransform.worldScale * localScl;
        }
        // With row vectors the leftmost factor applies first: scale, rotate, translate, then the
        // parent's matrix.
        localToWorld = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is not null)
        {
            localToWorld *= parentTransform.localToWorld;
            worldPos = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        }
        worldDirty = false;
    }
}
