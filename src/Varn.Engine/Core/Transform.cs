/*
 * Holds an object's placement relative to its parent and works out its world placement on demand.
 * Setters for world values convert them to local ones through the parent, store them and call
 * MarkDirty, which flags the transform and its descendants; the next world read runs Refresh,
 * which brings the parents up to date first. SetParent guards against cycles and hands the move to
 * World.Reparent, while LinkParent changes the parent link and the child lists. The cache rests on
 * one rule: whatever lies below a dirty transform is dirty too, so code that writes the local
 * fields directly must call MarkDirty afterwards.
 */
namespace Varn.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, with the children in sibling order. Space is
/// left-handed with y up and +z forward; rotations are unit quaternions of System.Numerics.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>, ISibling
{
    internal readonly SiblingList<Transform> ChildList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the matrix instead of returning the
    /// identity.
    /// </summary>
    private bool _dirty = true;

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Written by the child list that holds this transform; -1 means it is in none.
    /// </summary>
    int ISibling.SiblingSlot { get; set; } = -1;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    /// <summary>
    /// Indexing first closes the holes left by removed children. That counts as a change to the
    /// list, so a walk over Children running at the time can stop with an error.
    /// </summary>
    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// The live list, not a copy: adding or removing a child while walking it raises an error. Walk
    /// the transform itself when the loop changes its children.
    /// </summary>
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>"root/child/grandchild", for log lines.</summary>
    public string Path => Parent is null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized because building a rotation matrix from a quaternion expects unit length.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>
    /// A matrix that can't be inverted, such as one with a zero scale on an axis, gives the
    /// identity, so InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // Taking the parent's rotation off on the left leaves the local part, the reverse of
            // how Refresh combines the two.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// Multiplies the scales up the chain axis by axis, ignoring rotation: (2, 1, 1) under (3, 1,
    /// 1) gives (6, 1, 1). Under a rotated parent with uneven scale this is an approximation, as
    /// the true matrix may be skewed.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes the fields directly so that both changes share one MarkDirty call.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// A local offset is turned but not scaled, so (0, 0, 1) moves an object one world unit along
    /// its forward axis even at scale 2.
    /// </summary>
    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (worldSpace)
        {
            // The right-hand quaternion acts first, so the new turn comes after the current
            // rotation and is about world axes. In the local case below the order is swapped,
            // which makes it act about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        // Turns the offset from the point and adds it back: 180 degrees about y around the origin
        // takes (1, 0, 0) to (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is left as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathEx.LookRotation(dir, up);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // A cycle would make the loops that climb through Parent, such as Root and IsChildOf, run
        // forever.
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
        {
            throw new InvalidOperationException("cannot parent " + Path + " under its own descendant " + parent.Path);
        }

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        // World values have to be read before the move, while the old parent still defines them.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        World.Reparent(this, parent);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            // Dividing by the new parent's scale keeps the overall scale: 6 under a parent of 3
            // becomes 2.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
        }
        else
        {
            MarkDirty();
        }
    }

    /// <summary>
    /// Does no cycle check, and leaves a scene's root list alone. A negative or too large index
    /// appends.
    /// </summary>
    internal void LinkParent(Transform? parent, int index = -1)
    {
        // Removed first, so when the parent stays the same, the index counts positions without
        // this transform.
        Parent?.ChildList.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent.ChildList.Count)
            {
                parent.ChildList.Add(this);
            }
            else
            {
                parent.ChildList.Insert(index, this);
            }
        }

        MarkDirty();
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent.ChildList.IndexOf(this);
        }

        // Roots are ordered by their scene's list; a root outside a scene reports 0.
        return GameObject.SceneRef?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.ChildList;
        if (list is not null)
        {
            list.Remove(this);
            // The limit is the count after removal, so moving A to index 2 in A, B, C gives B, C,
            // A. This also lets SetAsLastSibling pass int.MaxValue.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            return;
        }

        var roots = GameObject.SceneRef?.RootList;
        if (roots is not null)
        {
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path "a/b" below this transform.</summary>
    public Transform? Find(string name)
    {
        // Each step follows the first child with the matching name and doesn't go back: if two
        // children are called "a", "a/b" looks below the first one only. Inactive children match
        // too.
        var current = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public void DetachChildren()
    {
        // Copied because SetParent takes children out of the list during the loop. Their world
        // placement is kept.
        foreach (var child in ChildList.ToArray())
        {
            child.SetParent(null);
        }
    }

    /// <summary>
    /// Walks a copy, so the loop body may reparent or remove children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Grows whenever some transform's world placement may have changed; lets caches skip a full check.</summary>
    internal static int WorldVersion { get; private set; }

    private void MarkDirty()
    {
        // Descendants of a dirty transform are already dirty, so stopping here is correct and
        // makes repeated writes cheap. WorldVersion therefore rises once per transform that turns
        // dirty: moving a clean parent with three clean leaf children adds 4.
        if (_dirty)
        {
            return;
        }

        WorldVersion++;
        _dirty = true;
        foreach (var child in ChildList)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // System.Numerics matrices apply from left to right: scale, then rotation, then
        // translation, then the parent's matrix. Quaternion products apply from right to left,
        // which is why the parent comes first in the rotation below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so a clean transform has clean
            // ancestors.
            _world = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }

    /// <summary>
    /// Returns the dividend unchanged for a divisor near zero, so a parent flattened on one axis
    /// doesn't bring infinity or NaN into the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
