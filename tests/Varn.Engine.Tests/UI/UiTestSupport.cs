using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>A world with a 1366 x 768 window (the canvases' reference size, so one canvas unit is one pixel) and pointer helpers.</summary>
public abstract class UiTest : WorldTest
{
    protected UiTest()
    {
        Screen.Width = 1366;
        Screen.Height = 768;
        Input.Scripted.Clear();
        Input.Scripted.MousePresent = true;
        Input.Scripted.MousePosition = new Vector2(-100f, -100f);
    }

    protected static Canvas NewCanvas(string name = "Canvas", int order = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.ReferenceResolution = new Vector2(1366f, 768f);
        return canvas;
    }

    /// <summary>A child at the parent's centre (or at <paramref name="anchor"/>) with an image that takes hits.</summary>
    protected static RectTransform Box(Component parent, string name, Vector2 position, Vector2 size, bool image = true, Vector2? anchor = null)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Set(a, a, new Vector2(0.5f, 0.5f), position, size);
        if (image)
        {
            rect.GameObject.AddComponent<Image>();
        }

        return rect;
    }

    /// <summary>Where a rectangle is, in canvas units from the window's bottom left: (left, bottom, right, top).</summary>
    protected static Vector4 Edges(RectTransform rect, float scale = 1f)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y) / scale;
    }

    /// <summary>A laid out child relative to its parent's top left: (x, y down, width, height).</summary>
    protected static Vector4 InParent(RectTransform child)
    {
        var parent = Edges(child.Parent!);
        var own = Edges(child);
        return new Vector4(own.X - parent.X, parent.W - own.W, own.Z - own.X, own.W - own.Y);
    }

    protected void Mouse(Vector2 position, bool down)
    {
        Input.Scripted.MousePosition = position;
        Input.Scripted.MouseButtons[0] = down;
        Host.Step();
    }

    protected void Click(Vector2 position)
    {
        Mouse(position, false);
        Mouse(position, true);
        Mouse(position, false);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and lets go there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Mouse(from, false);
        Mouse(from, true);
        for (int i = 1; i <= steps; i++)
        {
            Mouse(Vector2.Lerp(from, to, i / (float)steps), true);
        }

        Mouse(to, false);
    }

    protected static void AssertEdges(Vector4 expected, Vector4 actual, float tolerance = 0.05f)
    {
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
    }
}

/// <summary>Writes every pointer event it receives as "name:Event" into a shared journal.</summary>
public sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public static readonly List<string> Journal = new();

    public bool Drags = true;

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter");

    public void OnPointerExit(PointerEventData eventData) => Write("Exit");

    public void OnPointerDown(PointerEventData eventData) => Write("Down");

    public void OnPointerUp(PointerEventData eventData) => Write("Up");

    public void OnPointerClick(PointerEventData eventData) => Write("Click");

    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag");

    public void OnDrag(PointerEventData eventData) => Write("Drag");

    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag");

    public void OnDrop(PointerEventData eventData) => Write("Drop");

    public void OnScroll(PointerEventData eventData) => Write("Scroll");

    private void Write(string what) => Journal.Add(GameObject.Name + ":" + what);
}
