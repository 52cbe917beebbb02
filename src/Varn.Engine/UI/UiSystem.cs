/*
 * Flattens the tree of each root canvas into one list and lays it out with loops over index
 * ranges. UpdateLayout runs Collect and then Layout for each root, sorts the canvases and fills
 * DrawNodes, which BuildDrawList walks forwards to paint and the raycasts walk backwards to find
 * the top-most hit. Results live in fields on the nodes and canvases and in static lists, so they
 * hold only until the next pass. UpdateLayout must not be called from a layout callback or from a
 * graphic's Populate, since it empties the lists being walked.
 */
namespace Varn.Engine.UI;

/// <summary>
/// The interface pass: lays out every active canvas (rectangles, layout groups, fitters, transforms, group
/// alpha, masks), orders the canvases, and builds the draw list and the order pointer hits are tested in.
/// The window backend runs it when drawing; the event system runs the layout part once a frame before it
/// tests pointer hits, so headless runs route events the same way.
/// </summary>
public static class UiSystem
{
    /// <summary>
    /// Parents come before their children, so a subtree fills one unbroken index range. Root A with
    /// children B (holding C) and D gives A, B, C, D; B's range starts at 1 and its NodeEnd is 3.
    /// </summary>
    private static readonly List<RectTransform> Nodes = new(1024);
    /// <summary>
    /// Root canvases plus nested ones that override sorting; other nested canvases paint as part of
    /// the canvas around them.
    /// </summary>
    private static readonly List<Canvas> Sorted = new(16);
    /// <summary>
    /// Nodes with a graphic, in paint order. Transparent ones stay in the list, so alpha alone does
    /// not stop a graphic from taking hits.
    /// </summary>
    private static readonly List<RectTransform> DrawNodes = new(512);
    private static readonly UiDrawList List = new();
    private static int _pass;
    /// <summary>
    /// The frame and window size of the last pass, compared by EnsureLayout. The start of -1
    /// matches no frame, so the first call does a pass.
    /// </summary>
    private static int _layoutFrame = -1;
    private static int _layoutWidth;
    private static int _layoutHeight;

    /// <summary>The list built by the last <see cref="BuildDrawList"/>.</summary>
    public static UiDrawList DrawList => List;

    /// <summary>Rectangles laid out by the last pass.</summary>
    public static int NodeCount => Nodes.Count;

    /// <summary>Graphics drawn by the last pass, bottom first.</summary>
    public static int GraphicCount => DrawNodes.Count;

    /// <summary>Lays out every active canvas for a window of the given size.</summary>
    public static void UpdateLayout(int width, int height)
    {
        // Does the full work on every call, even several times in a frame; EnsureLayout is the
        // variant that skips it.
        _pass++;
        _layoutFrame = Time.FrameCount;
        _layoutWidth = width;
        _layoutHeight = height;
        Nodes.Clear();
        Sorted.Clear();
        DrawNodes.Clear();
        var canvases = Canvas.AllEnabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // Nested canvases are reached through their root's tree, so starting from them as well
            // would collect their nodes twice.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.UpdateRoot(width, height);
            canvas.NodeStart = Nodes.Count;
            Sorted.Add(canvas);
            Collect(canvas.RectTransform, -1);
            canvas.NodeEnd = Nodes.Count;
            Layout(canvas, width, height);
        }

        // List.Sort is not stable, so canvases equal in layer and order need the enable sequence
        // to keep a fixed order; the one with the higher sequence paints on top.
        Sorted.Sort(static (a, b) =>
        {
            int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            if (c == 0)
            {
                c = a.SortingOrder.CompareTo(b.SortingOrder);
            }

            return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
        });

        foreach (var canvas in Sorted)
        {
            for (int i = canvas.NodeStart; i < canvas.NodeEnd; i++)
            {
                var node = Nodes[i];
                // A nested canvas with its own sorting has its own entry in Sorted, so its subtree
                // is left out here. The start index is exempt, or that canvas would skip itself on
                // its own turn.
                if (i != canvas.NodeStart && node.PassCanvas is { } nested && nested.OverrideSorting)
                {
                    // The loop's increment then lands on NodeEnd, the first node after the
                    // subtree.
                    i = node.NodeEnd - 1;
                    continue;
                }

                if (node.PassGraphic is not null)
                {
                    DrawNodes.Add(node);
                }
            }
        }
    }

    /// <summary>Lays out unless this frame was already laid out for the present window size.</summary>
    public static void EnsureLayout()
    {
        // Elements changed after this frame's pass keep their old rectangles for hit tests until
        // the next pass.
        if (_layoutFrame != Time.FrameCount || _layoutWidth != Screen.Width || _layoutHeight != Screen.Height)
        {
            UpdateLayout(Screen.Width, Screen.Height);
        }
    }

    /// <summary>Lays out and fills <see cref="DrawList"/> with everything visible, bottom first.</summary>
    public static UiDrawList BuildDrawList(int width, int height)
    {
        UpdateLayout(width, height);
        List.Clear();
        List.Width = width;
        List.Height = height;
        foreach (var node in DrawNodes)
        {
            // Never null here, as only nodes with a graphic enter DrawNodes. The graphic may still
            // have been destroyed since Collect, for example by a layout callback.
            var graphic = node.PassGraphic!;
            if (graphic.IsDestroyed)
            {
                continue;
            }

            var tint = graphic.TransitionTint;
            var c = graphic.Color;
            // Group alpha touches only the alpha channel: a colour alpha of 1, a tint of 0.5 and a
            // group alpha of 0.5 give 0.25.
            var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * node.PassAlpha);
            if (color.A <= 0.002f)
            {
                continue;
            }

            if (node.PassClipped)
            {
                // Bounds is the box around the rectangle, so a rotated graphic may pass this test
                // without showing; the clip set below still applies to it.
                if (!Overlaps(Bounds(node), node.PassClip))
                {
                    continue;
                }

                List.SetClip(true, node.PassClip);
            }
            else
            {
                // The list keeps its clip between calls, so without this reset an unclipped
                // graphic would inherit the clip of the one before.
                List.SetClip(false, default);
            }

            graphic.Populate(List, node, color);
        }

        return List;
    }

    /// <summary>Every graphic that takes a pointer hit at a window point, top-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        EnsureLayout();
        // DrawNodes is bottom first, so walking it backwards gives the top-most first.
        for (int i = DrawNodes.Count - 1; i >= 0; i--)
        {
            var node = DrawNodes[i];
            if (Hits(node, screenPoint))
            {
                results.Add(node.PassGraphic!);
            }
        }
    }

    /// <summary>The top-most graphic that takes a pointer hit at a window point, or none.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureLayout();
        for (int i = DrawNodes.Count - 1; i >= 0; i--)
        {
            var node = DrawNodes[i];
            if (Hits(node, screenPoint))
            {
                return node.PassGraphic;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks the graphic's live state again, because the pass may be older than the latest disable
    /// or destroy in this frame. The cheap flags and the clip come before the graphic's own
    /// HitTest.
    /// </summary>
    private static bool Hits(RectTransform node, Vector2 p)
    {
        var graphic = node.PassGraphic!;
        if (!graphic.RaycastTarget || !node.PassBlocks || graphic.IsDestroyed || !graphic.IsActiveAndEnabled)
        {
            return false;
        }

        if (node.PassClipped && !node.PassClip.Contains(p))
        {
            return false;
        }

        return graphic.HitTest(p);
    }

    /// <summary>
    /// Adds a node and its subtree depth first and notes which components take part in this pass.
    /// The parent is an index into Nodes, -1 for a root.
    /// </summary>
    private static void Collect(RectTransform rect, int parent)
    {
        int index = Nodes.Count;
        Nodes.Add(rect);
        // Everything noted by the previous pass is reset, since components may have been removed
        // or disabled since.
        rect.NodeParent = parent;
        rect.PassDriven = false;
        rect.PassGraphic = null;
        rect.PassGroup = null;
        rect.PassFitter = null;
        rect.PassElement = null;
        rect.PassSource = null;
        rect.PassMask = null;
        rect.PassCanvasGroup = null;
        rect.PassCanvas = null;
        var components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Must stay the first case, so that a destroyed or disabled behaviour cannot take
                // the slot of a working one after it.
                case Behaviour { IsDestroyed: true } or Behaviour { Enabled: false }:
                    break;
                case Graphic g:
                    // The first component of each kind wins. The layout source is taken from this
                    // same graphic, so a second graphic on the object neither paints nor gives a
                    // size.
                    if (rect.PassGraphic is null)
                    {
                        rect.PassGraphic = g;
                        rect.PassSource = g as ILayoutSource;
                    }

                    break;
                case LayoutGroup group:
                    rect.PassGroup ??= group;
                    break;
                case ContentSizeFitter fitter:
                    rect.PassFitter ??= fitter;
                    break;
                case LayoutElement element:
                    rect.PassElement ??= element;
                    break;
                case RectMask mask:
                    rect.PassMask ??= mask;
                    break;
                case CanvasGroup group:
                    rect.PassCanvasGroup ??= group;
                    break;
                case Canvas canvas:
                    rect.PassCanvas ??= canvas;
                    break;
            }
        }

        rect.SyncFromTransform();
        if (rect.PassGroup is { } own)
        {
            // The child list is rebuilt in each pass and has to be empty before the loop below
            // adds to it.
            own.ChildList.Clear();
            own.Node = rect;
        }

        if (parent >= 0 && rect.PassCanvas is { OverrideSorting: true } nested)
        {
            nested.NodeStart = index;
            Sorted.Add(nested);
        }

        var children = rect.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var go = children[c].GameObject;
            // Skipping a child skips its whole subtree. The same goes for a child without a
            // RectTransform, even if rectangles lie below it.
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }

            var child = go.GetComponent<RectTransform>();
            if (child is null)
            {
                continue;
            }

            Collect(child, index);
            // Comes after the recursive call, because that call is what fills in the child's
            // PassElement.
            if (rect.PassGroup is { } group && child.PassElement is not { IgnoreLayout: true })
            {
                group.ChildList.Add(child);
            }
        }

        rect.NodeEnd = Nodes.Count;
        if (parent >= 0 && rect.PassCanvas is { OverrideSorting: true } closing)
        {
            closing.NodeEnd = Nodes.Count;
        }
    }

    /// <summary>
    /// Finishes the width of the whole tree before any height, because a height can depend on the
    /// final width, as with wrapped text.
    /// </summary>
    private static void Layout(Canvas root, int width, int height)
    {
        int start = root.NodeStart;
        int end = root.NodeEnd;
        for (int axis = 0; axis < 2; axis++)
        {
            // Backwards, so children have their sizes ready before the group above them adds them
            // up.
            for (int i = end - 1; i >= start; i--)
            {
                var node = Nodes[i];
                if (NeedsInput(node))
                {
                    Input(node, axis);
                }
            }

            // Forwards, so a node's parent already has its size. A group arranges its children
            // right after its own size is known and before theirs are worked out.
            for (int i = start; i < end; i++)
            {
                var node = Nodes[i];
                Size(node, axis);
                if (node.PassGroup is { } group)
                {
                    Guard(group, axis);
                }
            }
        }

        float scale = root.ScaleFactor;
        // Puts the root's pivot at the window centre. With scale 2 in an 800 by 600 window, the
        // local point (10, 0) lands on (420, 300).
        var rootWorld = Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateTranslation(width * 0.5f, height * 0.5f, 0f);
        for (int i = start; i < end; i++)
        {
            Finish(Nodes[i], rootWorld);
        }
    }

    /// <summary>
    /// Only groups and fitters read the wanted sizes, so nodes that neither fit their content nor
    /// sit in or form a group skip the measuring.
    /// </summary>
    private static bool NeedsInput(RectTransform node) =>
        node.PassGroup is not null || node.PassFitter is not null || (node.NodeParent >= 0 && Nodes[node.NodeParent].PassGroup is not null);

    /// <summary>
    /// Works out the minimum, preferred and flexible size on one axis. A layout group goes before
    /// the graphic as the source, and a LayoutElement can override each value.
    /// </summary>
    private static void Input(RectTransform node, int axis)
    {
        float min = 0f;
        float preferred = 0f;
        float flexible = 0f;
        if (node.PassGroup is { } group)
        {
            try
            {
                if (axis == 0)
                {
                    group.CalculateLayoutInputHorizontal();
                }
                else
                {
                    group.CalculateLayoutInputVertical();
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, group);
            }

            // The group leaves its results on the node. If it threw, the exception is logged and
            // the values standing there are used, so one failing group does not stop the pass.
            min = axis == 0 ? node.MinWidth : node.MinHeight;
            preferred = axis == 0 ? node.PreferredWidth : node.PreferredHeight;
            flexible = axis == 0 ? node.FlexibleWidth : node.FlexibleHeight;
        }
        else if (node.PassSource is { } source)
        {
            // On the vertical axis this width is the one set by the horizontal round of the same
            // pass.
            source.GetLayoutInput(axis, node.PassRect.Width, out min, out preferred, out float f);
            flexible = f < 0f ? 0f : f;
        }

        if (node.PassElement is { } e)
        {
            float m = axis == 0 ? e.MinWidth : e.MinHeight;
            float p = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            float f = axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
            // A negative value means not set and keeps the measured one; zero is a real override.
            if (m >= 0f)
            {
                min = m;
            }

            if (p >= 0f)
            {
                preferred = p;
            }

            if (f >= 0f)
            {
                flexible = f;
            }
        }

        // Preferred never falls below minimum: a measured minimum of 20 with an override of 10 for
        // preferred gives 20.
        preferred = MathF.Max(preferred, min);
        node.SetLayoutSizes(axis, min, preferred, flexible);
    }

    /// <summary>The node's size on one axis from its parent's rectangle, or from what it asks for when it fits its content.</summary>
    private static void Size(RectTransform node, int axis)
    {
        var parentSize = node.NodeParent >= 0 ? Nodes[node.NodeParent].PassRect.Size : Vector2.Zero;
        var aMin = node.AnchorMin;
        var aMax = node.AnchorMax;
        // The part of the parent between the anchors. A parent 400 wide with anchors 0.25 and 0.75
        // gives 200, and a SizeDelta of -20 makes the node 180 wide. A root has no parent, so its
        // size is SizeDelta alone.
        float span = axis == 0 ? (aMax.X - aMin.X) * parentSize.X : (aMax.Y - aMin.Y) * parentSize.Y;
        var delta = node.SizeDelta;
        float size = span + (axis == 0 ? delta.X : delta.Y);
        // A driven node is left alone, so the fitter does not compete for its size.
        if (node.PassFitter is { } fitter && fitter.Fit(axis) != FitMode.Unconstrained && !node.PassDriven)
        {
            float wanted = fitter.Fit(axis) == FitMode.PreferredSize
                ? (axis == 0 ? node.PreferredWidth : node.PreferredHeight)
                : (axis == 0 ? node.MinWidth : node.MinHeight);
            // Written back so that span plus SizeDelta equals the fitted size: 120 wanted over a
            // span of 200 stores -80. The other axis keeps its value.
            node.SizeDelta = axis == 0 ? new Vector2(wanted - span, delta.Y) : new Vector2(delta.X, wanted - span);
            size = wanted;
        }

        // The rectangle is in the node's own space with the pivot at the origin: width 180 and
        // pivot 0.5 run from -90 to 90. The other axis is kept as it was.
        var pivot = node.Pivot;
        var r = node.PassRect;
        node.PassRect = axis == 0
            ? new Rect(-pivot.X * size, r.Y, size, r.Height)
            : new Rect(r.X, -pivot.Y * size, r.Width, size);
    }

    /// <summary>
    /// Runs the group's arranging step; an exception is logged and the remaining nodes are still
    /// laid out.
    /// </summary>
    private static void Guard(LayoutGroup group, int axis)
    {
        try
        {
            if (axis == 0)
            {
                group.SetLayoutHorizontal();
            }
            else
            {
                group.SetLayoutVertical();
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, group);
        }
    }

    /// <summary>
    /// Turns sizes into window positions and hands alpha, input flags and clip down the tree. It
    /// reads the parent's results, so nodes must come in list order.
    /// </summary>
    private static void Finish(RectTransform node, Matrix4x4 rootWorld)
    {
        Matrix4x4 world;
        float alpha = 1f;
        bool interactable = true;
        bool blocks = true;
        bool clipped = false;
        Rect clip = default;
        if (node.NodeParent >= 0)
        {
            var parent = Nodes[node.NodeParent];
            // Placement depends on the parent's final rectangle and comes before LocalPosition is
            // read below.
            node.PlaceAt(node.AnchorReference(parent.PassRect));
            var t = node.Transform;
            var s = t.LocalScale;
            // The transition scale enters only this matrix, so LocalScale keeps its value while
            // children still scale along.
            float k = node.TransitionScale;
            var local = Matrix4x4.CreateScale(s.X * k, s.Y * k, s.Z) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            world = local * parent.World4;
            alpha = parent.PassAlpha;
            interactable = parent.PassInteractable;
            blocks = parent.PassBlocks;
            clipped = parent.ChildClipped;
            clip = parent.ChildClip;
        }
        else
        {
            world = rootWorld;
        }

        if (node.PassCanvasGroup is { } group)
        {
            // Replaces what the parents passed down instead of combining with it. Otherwise alphas
            // multiply, 0.5 under 0.5 giving 0.25, and one false flag above is enough to switch
            // input off.
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        node.World4 = world;
        node.WorldMatrix = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        node.PassAlpha = alpha;
        node.PassInteractable = interactable;
        node.PassBlocks = blocks;
        // The node gets the clip from above only; its own mask is added afterwards and limits its
        // children, not its own graphic.
        node.PassClipped = clipped;
        node.PassClip = clip;
        if (node.PassMask is not null)
        {
            // Needs the WorldMatrix stored above. The clip is an upright box, so a rotated mask
            // clips to the box around it.
            var own = Bounds(node);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }

        node.ChildClipped = clipped;
        node.ChildClip = clip;
        node.PassFrame = _pass;
    }

    /// <summary>The window-space box around a laid-out rectangle.</summary>
    internal static Rect Bounds(RectTransform node)
    {
        var r = node.PassRect;
        var m = node.WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        // Takes all four corners because rotation can make any of them the extreme: a square of
        // 100 turned by 45 degrees gives a box about 141 wide.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Rectangles that do not meet give an empty one instead of a negative size: 0 to 10 and 20 to
    /// 30 give 20 to 20.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin);
        float y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Max(x0, MathF.Min(a.XMax, b.XMax));
        float y1 = MathF.Max(y0, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
}
