/*
 * Keeps each object's place in the scene tree and turns local placement into world placement on
 * demand. Only local values and a cached world matrix are stored; world position, rotation and
 * scale are worked out through the chain of parents, and world setters convert back to local
 * values. A change marks the cached matrices below it stale, and the next read of a matrix
 * rebuilds it, parents first. Reparenting and root ordering also go through the owning
 * SceneObject, which is told of parent and active-state changes.
 */
using System.Numerics;

namespace AnimalPark.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent, and the ordered children.
/// World is y-up and left-handed: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    internal Transform? ParentTransform;
    internal readonly List<Transform> ChildList = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// True while _world is out of date. Computing a matrix computes its ancestors' too, so a clean
    /// transform normally has clean ancestors; MarkDirty relies on this.
    /// </summary>
    bool _worldDirty = true;

    public Transform? Parent => ParentTransform;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    /// <summary>
    /// Walks a snapshot, so a loop body may reparent or reorder children without breaking the
    /// enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentTransform is not null) t = t.ParentTransform;
            return t;
        }
    }

    // ----- local placement -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on the way in, so products of many small turns do not drift away from unit
        // length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    // ----- world placement -----

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // scale, rotation, translation composed in place: every animated rig part does this each frame
                var local = Matrix4x4.CreateFromQuaternion(_localRotation);
                // System.Numerics uses row vectors, so scaling the rows of the rotation applies
                // scale before rotation, and the parent's matrix is multiplied on the right.
                var s = _localScale;
                local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
                local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
                local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
                local.Translation = _localPosition;
                _world = ParentTransform is null ? local : local * ParentTransform.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, as with a zero scale on one axis, gives identity, so
    /// InverseTransformPoint then returns its input.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // With a parent at (10,0,0) and scale 2, setting world (14,0,0) stores local (2,0,0).
        set
        {
            if (ParentTransform is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, ParentTransform.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        // A quaternion product applies its right factor first: local turn, then the parent's. The
        // setter undoes the parent's turn by putting its inverse on the left.
        get => ParentTransform is null ? _localRotation : Quaternion.Normalize(ParentTransform.Rotation * _localRotation);
        set => LocalRotation = ParentTransform is null ? value : Quaternion.Inverse(ParentTransform.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => ParentTransform is null ? _localScale : ParentTransform.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only: unlike TransformPoint, scale and position play no part, so length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = MathUtil.Euler(euler);
        // On the left the turn is about the world axes; on the right it is about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Turns the object about an axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // A quarter turn about +Y through the origin takes (0,0,1) to (1,0,0); the next line turns
        // the object by the same amount.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ----- hierarchy -----

    /// <summary>Sets the parent, keeping the world placement by default.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("an object cannot be its own parent");
        // A cycle would make the upward walks, such as Root, run forever, so it is refused before
        // anything changes.
        for (var p = parent; p is not null; p = p.ParentTransform)
            if (p == this) throw new InvalidOperationException("an object cannot be parented under its own child");
        if (ReferenceEquals(parent, ParentTransform)) return;

        // World values and active state must be read before the links change, since they depend on
        // the old parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        ParentTransform?.ChildList.Remove(this);
        ParentTransform = parent;
        SceneObject.OnParentChanged(parent?.SceneObject);
        parent?.ChildList.Add(this);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. The field is written
            // directly; the MarkDirty below covers it.
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.HierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// A near-zero parent scale returns the dividend instead of infinity or NaN.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => ParentTransform?.ChildList.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (ParentTransform is null) { SceneObject.SetRootIndex(index); return; }
        var list = ParentTransform.ChildList;
        list.Remove(this);
        // The index counts after removal: moving A to 1 in A, B, C gives B, A, C. Clamping lets
        // int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a child by name, or a path like "a/b".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first live match is final: if it lacks the next part, a later sibling of the
            // same name is not tried.
            foreach (var c in t.ChildList)
                if (c.SceneObject.Name == part && c.IsAlive) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself as well as any depth of descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.ParentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void MarkDirty()
    {
        // Stops repeated changes from walking the subtree again. OnTransformChanged therefore runs
        // once per change from clean to stale, not once per setter call.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in ChildList) c.MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Hook for subclasses that cache anything derived from placement.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Copies placement when an object is cloned; subclasses add their own fields.</summary>
    protected internal virtual void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        // Set directly, so neither the children nor OnTransformChanged is notified; descendants
        // must not already hold computed matrices.
        _worldDirty = true;
    }
}
