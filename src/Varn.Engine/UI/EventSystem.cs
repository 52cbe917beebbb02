namespace Varn.Engine.UI;

/// <summary>
/// Routes pointer and key input to interface objects. Each frame its input module tests every pointer (the
/// mouse as -1, touches by finger id) against the interface, top-most canvas and graphic first; only when no
/// interface graphic takes the hit does it ask <see cref="WorldRaycaster"/> for a world object, so the same
/// handlers (click, drag, ...) work on world objects too. One is made, and kept across scenes, when the first
/// canvas is enabled; the last one enabled is the current one.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Systems = new();
    private static readonly List<Selectable> FocusOrder = new();
    private GameObject? _selected;
    private BaseInputModule? _module;
    private Vector2 _probePosition;
    private int _probeFrame = -1;
    private bool _probeOverUi;

    /// <summary>Pixels a pointer moves from where it went down before a drag begins.</summary>
    public int PixelDragThreshold = 10;

    /// <summary>Tab moves the focus, Return and Space submit, Escape cancels.</summary>
    public bool SendNavigationEvents = true;

    public static EventSystem? Current { get; private set; }

    /// <summary>
    /// Finds the world object under a window point (pixels, y up), or none: the hook through which pointer
    /// events reach world colliders after the interface, e.g. a ray from the main camera
    /// (<c>Camera.Main.ScreenPointToRay(point)</c>) cast against the colliders, answering the object hit.
    /// Unset, pointers only reach the interface.
    /// </summary>
    public static Func<Vector2, GameObject?>? WorldRaycaster { get; set; }

    /// <summary>Escape went down and nothing focused took it as a cancel.</summary>
    public static event Action? BackPressed;

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } s ? s : null;

    public BaseInputModule Module
    {
        get
        {
            if (EngineObject.IsNullOrDestroyed(_module))
            {
                _module = GetComponent<BaseInputModule>() ?? GameObject.AddComponent<StandaloneInputModule>();
            }

            return _module;
        }
    }

    /// <summary>The current event system, made (and kept across scenes) when there is none.</summary>
    public static EventSystem? EnsureExists()
    {
        if (Current is { IsDestroyed: false })
        {
            return Current;
        }

        var found = FindObjectOfType<EventSystem>();
        if (found is not null || Templates.IsBuilding)
        {
            return found;
        }

        var go = new GameObject("EventSystem");
        var system = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
        DontDestroyOnLoad(go);
        return system;
    }

    /// <summary>Whether the pointer (-1 the mouse, else a finger id) is over an interface graphic that takes hits.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var data = Module.GetPointerData(pointerId);
        if (data is not null && data.Frame == Time.FrameCount)
        {
            return data.IsOverUI;
        }

        // asked before this frame's events ran: test where the pointer is now
        Vector2? position = null;
        if (pointerId == -1)
        {
            if (Input.MousePresent)
            {
                position = Input.MousePosition;
            }
        }
        else
        {
            foreach (var touch in Input.Touches)
            {
                if (touch.FingerId == pointerId)
                {
                    position = touch.Position;
                }
            }
        }

        if (position is not { } p)
        {
            return data?.IsOverUI ?? false;
        }

        if (_probeFrame != Time.FrameCount || _probePosition != p)
        {
            _probeFrame = Time.FrameCount;
            _probePosition = p;
            _probeOverUi = UiSystem.Raycast(p) is not null;
        }

        return _probeOverUi;
    }

    /// <summary>The event data of a pointer, none when it has none (a touch that ended).</summary>
    public PointerEventData? GetPointerData(int pointerId) => Module.GetPointerData(pointerId);

    public void SetSelectedGameObject(GameObject? go)
    {
        var old = CurrentSelectedGameObject;
        if (ReferenceEquals(old, go))
        {
            return;
        }

        _selected = go;
        EventDispatch.Execute<IDeselectHandler, int>(old, 0, static (h, _) => h.OnDeselect());
        EventDispatch.Execute<ISelectHandler, int>(go, 0, static (h, _) => h.OnSelect());
    }

    /// <summary>What a window point hits: the top-most interface graphic, else the world object, else none.</summary>
    public static GameObject? RaycastTarget(Vector2 screenPoint, out Graphic? graphic)
    {
        graphic = UiSystem.Raycast(screenPoint);
        if (graphic is not null)
        {
            return graphic.GameObject;
        }

        var world = WorldRaycaster;
        if (world is null)
        {
            return null;
        }

        try
        {
            return world(screenPoint);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Systems.Add(this);
        Current = this;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Systems.Remove(this);
        if (ReferenceEquals(Current, this))
        {
            Current = Systems.Count > 0 ? Systems[^1] : null;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        UiSystem.EnsureLayout();
        Module.Process(this);
        if (SendNavigationEvents)
        {
            Navigate();
        }
    }

    private void Navigate()
    {
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            MoveFocus(shift ? -1 : 1);
        }

        var selected = CurrentSelectedGameObject;
        if (selected is not null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            EventDispatch.Execute<ISubmitHandler, int>(selected, 0, static (h, _) => h.OnSubmit());
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            bool handled = false;
            for (var t = selected?.Transform; t is not null && !handled; t = t.Parent)
            {
                var components = t.GameObject.Components;
                for (int i = 0; i < components.Count && !handled; i++)
                {
                    if (components[i] is ICancelHandler cancel && components[i] is Behaviour { IsActiveAndEnabled: true })
                    {
                        handled = cancel.OnCancel();
                    }
                }
            }

            if (!handled)
            {
                try
                {
                    BackPressed?.Invoke();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
    }

    /// <summary>Moves the focus to the next usable control in reading order (top to bottom, left to right).</summary>
    private void MoveFocus(int step)
    {
        FocusOrder.Clear();
        foreach (var s in Selectable.All)
        {
            if (s.IsActiveAndEnabled && s.IsInteractable())
            {
                FocusOrder.Add(s);
            }
        }

        if (FocusOrder.Count == 0)
        {
            return;
        }

        FocusOrder.Sort(static (a, b) =>
        {
            var pa = a.ScreenCentre;
            var pb = b.ScreenCentre;
            if (MathF.Abs(pa.Y - pb.Y) > 4f)
            {
                return pb.Y.CompareTo(pa.Y);
            }

            return pa.X.CompareTo(pb.X);
        });

        var current = CurrentSelectedGameObject?.GetComponent<Selectable>();
        int index = current is null ? -1 : FocusOrder.IndexOf(current);
        int next = index < 0 ? (step > 0 ? 0 : FocusOrder.Count - 1) : (index + step + FocusOrder.Count) % FocusOrder.Count;
        SetSelectedGameObject(FocusOrder[next].GameObject);
    }
}

/// <summary>Turns device input into pointer events; the event system runs the one on its object.</summary>
public abstract class BaseInputModule : Behaviour
{
    public abstract void Process(EventSystem system);

    public abstract PointerEventData? GetPointerData(int pointerId);
}

/// <summary>
/// The standard module: the left mouse button as pointer -1 and every touch as its finger id, with enter and
/// exit, down, up, click, the drag sequence (begin after the drag threshold, drag, drop, end) and the wheel.
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    private const float DoubleClickSeconds = 0.3f;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _ended = new();

    public override PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>The event data of a pointer, none when that pointer has none.</summary>
    protected PointerEventData? GetLastPointerEventData(int pointerId) => GetPointerData(pointerId);

    public override void Process(EventSystem system)
    {
        int frame = Time.FrameCount;
        if (Input.MousePresent)
        {
            var mouse = Pointer(-1);
            bool down = Input.GetMouseButtonDown(0);
            bool up = Input.GetMouseButtonUp(0);
            Step(system, mouse, Input.MousePosition, down, up, frame);
            var wheel = Input.MouseScrollDelta;
            if (wheel != 0f)
            {
                mouse.ScrollDelta = new Vector2(0f, wheel);
                EventDispatch.ExecuteHierarchy<IScrollHandler, PointerEventData>(mouse.CurrentTarget, mouse, static (h, d) => h.OnScroll(d));
            }
            else
            {
                mouse.ScrollDelta = Vector2.Zero;
            }
        }

        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId < 0)
            {
                continue;
            }

            bool began = touch.Phase == TouchPhase.Began;
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var data = Pointer(touch.FingerId);
            Step(system, data, touch.Position, began, ended, frame);
            if (ended)
            {
                Exit(data, null);
                _ended.Add(touch.FingerId);
            }
        }

        foreach (int id in _ended)
        {
            _pointers.Remove(id);
        }

        _ended.Clear();
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            _pointers[id] = data;
        }

        return data;
    }

    private void Step(EventSystem system, PointerEventData data, Vector2 position, bool pressed, bool released, int frame)
    {
        data.Delta = data.Frame < 0 || pressed ? Vector2.Zero : position - data.Position;
        data.Position = position;
        data.Frame = frame;
        data.Button = PointerButton.Left;
        var target = EventSystem.RaycastTarget(position, out var graphic);
        data.CurrentTarget = target;
        data.CurrentGraphic = graphic;
        data.IsOverUI = graphic is not null;

        if (pressed)
        {
            Press(system, data, target);
        }

        if (released)
        {
            Release(data, target);
        }
        else
        {
            Exit(data, target);
        }

        if (!released)
        {
            Drag(system, data);
        }
    }

    private static void Press(EventSystem system, PointerEventData data, GameObject? target)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;

        // a press elsewhere takes the keyboard focus away
        var selected = system.CurrentSelectedGameObject;
        if (selected is not null && !ReferenceEquals(EventDispatch.FindHandler<ISelectHandler>(target), selected))
        {
            system.SetSelectedGameObject(null);
        }

        Exit(data, target);
        var pressed = EventDispatch.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(target, data, static (h, d) => h.OnPointerDown(d))
            ?? EventDispatch.FindHandler<IPointerClickHandler>(target);
        float now = Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < DoubleClickSeconds)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.LastPress = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerDrag = EventDispatch.FindHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
        {
            EventDispatch.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private static void Release(PointerEventData data, GameObject? target)
    {
        EventDispatch.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = EventDispatch.FindHandler<IPointerClickHandler>(target);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            EventDispatch.Execute<IPointerClickHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            EventDispatch.ExecuteHierarchy<IDropHandler, PointerEventData>(target, data, static (h, d) => h.OnDrop(d));
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            EventDispatch.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        data.Dragging = false;
        data.PointerDrag = null;
        Exit(data, target);
    }

    private static void Drag(EventSystem system, PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging)
        {
            float threshold = system.PixelDragThreshold;
            bool far = !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= threshold * threshold;
            if (!far)
            {
                return;
            }

            EventDispatch.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }

        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // a drag of something else (a list under a button) takes the press away from the button
            EventDispatch.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.PointerDrag is not null)
        {
            EventDispatch.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached (each object on the way up to the common parent).</summary>
    private static void Exit(PointerEventData data, GameObject? target)
    {
        var old = data.PointerEnter;
        if (old is not null && old.IsDestroyed)
        {
            old = null;
            data.PointerEnter = null;
            data.HoveredList.RemoveAll(static g => g.IsDestroyed);
        }

        if (ReferenceEquals(old, target))
        {
            return;
        }

        if (target is null || old is null)
        {
            for (int i = data.HoveredList.Count - 1; i >= 0; i--)
            {
                EventDispatch.Execute<IPointerExitHandler, PointerEventData>(data.HoveredList[i], data, static (h, d) => h.OnPointerExit(d));
            }

            data.HoveredList.Clear();
            data.PointerEnter = null;
            if (target is null)
            {
                return;
            }
        }

        var common = CommonRoot(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            EventDispatch.Execute<IPointerExitHandler, PointerEventData>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
            data.HoveredList.Remove(t.GameObject);
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            EventDispatch.Execute<IPointerEnterHandler, PointerEventData>(t.GameObject, data, static (h, d) => h.OnPointerEnter(d));
            data.HoveredList.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.GameObject;
            }
        }

        return null;
    }
}
