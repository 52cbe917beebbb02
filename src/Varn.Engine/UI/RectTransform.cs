namespace Varn.Engine.UI;

/// <summary>Margins inside a rectangle, in canvas units.</summary>
public struct RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;

    public static RectOffset All(float margin) => new(margin, margin, margin, margin);
}

/// <summary>Where content sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle by anchors, a pivot, an anchored
/// position and a size difference (or, equivalently, offsets from the anchors). The transform of the same object
/// keeps the hierarchy, sibling order, rotation and scale; the rectangle keeps the transform's local position
/// in step: moving either moves the other. Interface world space is the window in pixels, y up, origin at the
/// bottom left.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchoredPosition;

    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    // the local position this rectangle last wrote, so that a move made through the transform is noticed
    [SerializeField]
    private Vector2 _written;

    [SerializeField]
    private bool _hasWritten;

    // ---- filled by each layout pass (not copied with the object) ----
    internal Rect PassRect;
    internal Matrix3x2 WorldMatrix = Matrix3x2.Identity;
    internal Matrix4x4 World4 = Matrix4x4.Identity;
    internal float PassAlpha = 1f;
    internal bool PassBlocks = true;
    internal bool PassInteractable = true;
    internal bool PassClipped;
    internal Rect PassClip;
    internal bool ChildClipped;
    internal Rect ChildClip;
    internal int PassFrame = -1;
    internal int NodeParent = -1;
    internal int NodeEnd;
    internal Graphic? PassGraphic;
    internal LayoutGroup? PassGroup;
    internal ContentSizeFitter? PassFitter;
    internal LayoutElement? PassElement;
    internal ILayoutSource? PassSource;
    internal RectMask? PassMask;
    internal CanvasGroup? PassCanvasGroup;
    internal Canvas? PassCanvas;
    internal Canvas? DrawCanvas;
    internal bool PassDriven;
    internal float MinWidth;
    internal float PreferredWidth;
    internal float FlexibleWidth;
    internal float MinHeight;
    internal float PreferredHeight;
    internal float FlexibleHeight;

    /// <summary>Extra scale about the pivot for press and hover transitions; drawing and hit tests use it.</summary>
    internal float TransitionScale = 1f;

    /// <summary>Sets the minimum, preferred and flexible size the layout pass found on one axis (0 width, 1 height).</summary>
    internal void SetLayoutSizes(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            MinWidth = min;
            PreferredWidth = preferred;
            FlexibleWidth = flexible;
        }
        else
        {
            MinHeight = min;
            PreferredHeight = preferred;
            FlexibleHeight = flexible;
        }
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            SyncFromTransform();
            _anchorMin = value;
            WritePosition();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            SyncFromTransform();
            _anchorMax = value;
            WritePosition();
        }
    }

    /// <summary>Where the pivot sits relative to the anchor point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }

        set
        {
            SyncFromTransform();
            _anchoredPosition = value;
            WritePosition();
        }
    }

    /// <summary>The size less the distance between the anchors; the plain size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The point the rectangle turns and scales about, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            SyncFromTransform();
            _pivot = value;
            WritePosition();
        }
    }

    /// <summary>Distance of the lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Distance of the upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = SizeIn(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>A new interface object with a rectangle, under <paramref name="parent"/> when given.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Layer = parent.GameObject.Layer;
        }

        return rect;
    }

    /// <summary>The rectangle of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Sets anchors, pivot, position and size at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        SyncFromTransform();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        WritePosition();
    }

    /// <summary>Stretches over the parent with the given margins.</summary>
    public void Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f) =>
        Set(
            Vector2.Zero,
            Vector2.One,
            _pivot,
            new Vector2((left * (1f - _pivot.X)) - (right * _pivot.X), (bottom * (1f - _pivot.Y)) - (top * _pivot.Y)),
            new Vector2(-(left + right), -(top + bottom)));

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        if (axis == 0)
        {
            _sizeDelta.X = size - ((_anchorMax.X - _anchorMin.X) * parent.X);
        }
        else
        {
            _sizeDelta.Y = size - ((_anchorMax.Y - _anchorMin.Y) * parent.Y);
        }
    }

    /// <summary>The four corners in interface world space (window pixels): 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        Canvas.RefreshRootOf(this);
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The corners in the space of this rectangle's own transform, in the same order.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Whether a window point falls inside the rectangle as it was last laid out and drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (PassFrame < 0 || !Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(screen, inverse);
        return PassRect.Contains(local);
    }

    /// <summary>A window point in this rectangle's own space (pivot at the origin), as last laid out.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (PassFrame < 0)
        {
            Canvas.RefreshRootOf(this);
            if (Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv4))
            {
                var p = Vector3.Transform(new Vector3(screen, 0f), inv4);
                local = new Vector2(p.X, p.Y);
                return true;
            }

            local = default;
            return false;
        }

        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    // ---- geometry ----------------------------------------------------------------------------------

    internal Vector2 SizeIn(Vector2 parentSize) => ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;

    /// <summary>The anchor point blended by the pivot, relative to the parent's pivot.</summary>
    internal Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.Position + (_anchorMin * parentRect.Size);
        var max = parentRect.Position + (_anchorMax * parentRect.Size);
        return min + ((max - min) * _pivot);
    }

    internal Rect ParentRect()
    {
        var parent = Parent;
        return parent is null ? default : parent.Rect;
    }

    private Vector2 ParentSize()
    {
        var parent = Parent;
        return parent is null ? Vector2.Zero : parent.Rect.Size;
    }

    /// <summary>Adopts a move made through the transform since this rectangle last placed it.</summary>
    internal void SyncFromTransform()
    {
        if (!IsAttached)
        {
            return;
        }

        var lp = Transform.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (!_hasWritten)
        {
            // a fresh rectangle keeps its anchored position unless its transform was already placed
            _hasWritten = true;
            _written = xy;
            if (xy != Vector2.Zero)
            {
                _anchoredPosition = xy - AnchorReference(ParentRect());
            }

            return;
        }

        if (xy != _written)
        {
            _anchoredPosition = xy - AnchorReference(ParentRect());
            _written = xy;
        }
    }

    private void WritePosition()
    {
        if (IsAttached)
        {
            PlaceAt(AnchorReference(ParentRect()));
        }
    }

    /// <summary>Puts the transform at the anchor reference plus the anchored position.</summary>
    internal void PlaceAt(Vector2 anchorReference)
    {
        var target = anchorReference + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y)
        {
            Transform.LocalPosition = new Vector3(target, lp.Z);
        }

        _written = target;
        _hasWritten = true;
    }

    /// <summary>Used by layout groups: anchors at the top left and the given position and size on one axis.</summary>
    internal void SetDrivenAxis(int axis, float position, float size, bool setSize, Rect parentRect)
    {
        var top = new Vector2(0f, 1f);
        if (_anchorMin != top || _anchorMax != top)
        {
            // keep the other axis where it is on screen
            SyncFromTransform();
            var size0 = SizeIn(parentRect.Size);
            var reference = AnchorReference(parentRect);
            var pos = reference + _anchoredPosition;
            _anchorMin = top;
            _anchorMax = top;
            _sizeDelta = size0;
            _anchoredPosition = pos - AnchorReference(parentRect);
        }

        if (axis == 0)
        {
            if (setSize)
            {
                _sizeDelta.X = size;
            }

            _anchoredPosition.X = position + (_sizeDelta.X * _pivot.X);
        }
        else
        {
            if (setSize)
            {
                _sizeDelta.Y = size;
            }

            _anchoredPosition.Y = -position - (_sizeDelta.Y * (1f - _pivot.Y));
        }
    }

    /// <summary>Raw anchored position during a layout pass, without looking at the transform again.</summary>
    internal Vector2 RawAnchoredPosition => _anchoredPosition;
}
