/*
 * Builds the developer options window from reflection: each category of DebugOptions gives the
 * members to show, and the member's kind and type decide which control stands for it. Update
 * watches the key and Toggle opens or closes the canvas. Open builds the boxes, Box lays out rows
 * and Row wires each control. The controls hold no values of their own: a click changes the
 * options object, then RefreshAll runs the closures in _refreshers, which copy the present values
 * back into the labels. That list and the canvas live and end together.
 */
using System.Reflection;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The developer options panel over <see cref="DebugOptions"/>: one box per category with a switch per
/// flag, steppers for numbers, pickers for enumerations and scenes, and a button per action. F1 opens and
/// closes it in every scene.
/// </summary>
public sealed class DebugPanel : Behaviour
{
    private static readonly Vector2 BoxSize = new(436f, 222f);
    /// <summary>
    /// One closure per shown property, added by Row and emptied by Close. Each one holds a label of
    /// the current canvas, so an entry kept past Close would write to a label that was destroyed.
    /// </summary>
    private readonly List<Action> _refreshers = new();
    private Canvas? _canvas;

    /// <summary>
    /// The canvas can be destroyed by something other than Close, which leaves the field set; the
    /// second test makes the next Toggle open a new panel instead of closing a dead one.
    /// </summary>
    public bool IsOpen => _canvas is not null && !_canvas.IsDestroyed;

    /// <summary>The kept-alive object that listens for the key; created once at start-up.</summary>
    public static DebugPanel Install()
    {
        var go = new GameObject("Debug panel");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<DebugPanel>();
    }

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(KeyCode.F1))
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Close()
    {
        if (_canvas is not null)
        {
            EngineObject.Destroy(_canvas.GameObject);
        }

        _canvas = null;
        _refreshers.Clear();
    }

    public void Open()
    {
        // Dropping the old canvas and its closures first lets Open be called while the panel is
        // already open without doubling either. The options object read next is captured by every
        // control until the panel is rebuilt.
        Close();
        var options = DebugOptions.Current;
        _canvas = UiKit.NewCanvas("Debug options", 2000);
        _canvas.Transform.SetParent(Transform, false);
        var root = _canvas.RectTransform;
        var shade = UiKit.Stretch(UiKit.Picture(root, "Shade", UiKit.Flat(), new Color(0.01f, 0.02f, 0.06f, 0.9f)));
        shade.RaycastTarget = true;
        var title = UiKit.Text(root, "Debug options  (F1 closes)", 22f, Palette.Gold, bold: true);
        UiKit.Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(20f, -8f), new Vector2(600f, 34f));

        for (int i = 0; i < DebugOptions.Categories.Length; i++)
        {
            string category = DebugOptions.Categories[i];
            // Three boxes to a row, filled left to right. Index 4 is column 1, row 1: x = 14 + 450
            // = 464 and y = 46 + 234 = 280. Y counts downwards here and Box negates it.
            var topLeft = new Vector2(14f + ((i % 3) * (BoxSize.X + 14f)), 46f + ((i / 3) * (BoxSize.Y + 12f)));
            Box(root, category, topLeft, options);
        }

        // Switches are built reading "Off" and value labels empty, so this first pass puts the
        // real values in.
        RefreshAll();
    }

    private void Box(RectTransform root, string category, Vector2 topLeft, DebugOptions options)
    {
        var box = UiKit.Picture(root, category, UiKit.Rounded(8f), new Color(0.1f, 0.12f, 0.22f, 0.96f));
        box.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(topLeft.X, -topLeft.Y), BoxSize);
        var heading = UiKit.Text(box.RectTransform, category, 18f, Palette.Ink, bold: true);
        UiKit.Place(heading.RectTransform, new Vector2(0f, 1f), new Vector2(12f, -4f), new Vector2(400f, 28f));

        // Rows step down 30 units from here. The sixth starts at -186 and ends at -213, inside the
        // 222 high box; a seventh would run over its edge.
        float y = -36f;
        var members = DebugOptions.OptionsOf(category).ToList();
        if (members.Count == 0)
        {
            var none = UiKit.Text(box.RectTransform, "Comes with the battle and tutorial screens", 14f, Palette.Muted);
            UiKit.Place(none.RectTransform, new Vector2(0f, 1f), new Vector2(12f, y), new Vector2(400f, 26f));
            return;
        }

        // Actions go two to a row, so that a category's options fit its box.
        bool rightFree = false;
        foreach (var member in members)
        {
            if (member is MethodInfo && rightFree)
            {
                // y has already moved down for the next row, so adding 30 returns to the row of
                // the action on the left. Three actions from -36 land at (12, -36), (222, -36) and
                // (12, -66).
                Row(box.RectTransform, member, options, y + 30f, 222f);
                rightFree = false;
                continue;
            }

            Row(box.RectTransform, member, options, y, 12f);
            rightFree = member is MethodInfo;
            y -= 30f;
        }
    }

    private void Row(RectTransform box, MemberInfo member, DebugOptions options, float y, float x)
    {
        // Actions are invoked without arguments, so a listed method must take none. Anything that
        // is not a method must be a property, or the cast below throws.
        if (member is MethodInfo method)
        {
            var button = Button(box, method.Name, Palette.Blue, new Vector2(x, y), new Vector2(200f, 27f));
            button.OnClick.AddListener(() =>
            {
                method.Invoke(options, null);
                RefreshAll();
            });
            return;
        }

        var property = (PropertyInfo)member;
        var name = UiKit.Text(box, property.Name, 15f, Palette.Ink);
        UiKit.Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(12f, y), new Vector2(170f, 27f));
        var type = property.PropertyType;
        if (type == typeof(bool))
        {
            var button = Button(box, "Off", Palette.Slate, new Vector2(190f, y), new Vector2(90f, 27f));
            var label = button.GetComponentInChildren<Label>()!;
            button.OnClick.AddListener(() =>
            {
                property.SetValue(options, !(bool)property.GetValue(options)!);
                RefreshAll();
            });
            _refreshers.Add(() => label.Text = (bool)property.GetValue(options)! ? "On" : "Off");
            return;
        }

        // Integers are added to with no limit here, so any range is up to the property's setter.
        // Types other than bool, int and enum fall through to the scene names, sorted so that
        // stepping has a fixed order; a further type needs its own branch.
        Func<int, object?> step = type == typeof(int)
            ? d => (int)property.GetValue(options)! + d
            : type.IsEnum
                ? d => Cycle(Enum.GetValues(type).Cast<object>().ToArray(), property.GetValue(options), d)
                : d => Cycle(SceneManager.RegisteredScenes.Order(StringComparer.Ordinal).Cast<object>().ToArray(), property.GetValue(options), d);
        int big = type == typeof(int) ? 10 : 1;
        var value = UiKit.Text(box, string.Empty, 13f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        UiKit.Place(value.RectTransform, new Vector2(0f, 1f), new Vector2(256f, y), new Vector2(104f, 27f));
        Stepper(box, "<", new Vector2(190f, y), () => step(-1));
        Stepper(box, ">", new Vector2(364f, y), () => step(1));
        if (big > 1)
        {
            Stepper(box, "-10", new Vector2(218f, y), () => step(-big), 36f);
            Stepper(box, "+10", new Vector2(392f, y), () => step(big), 36f);
        }

        _refreshers.Add(() => value.Text = Convert.ToString(property.GetValue(options), CultureInfo.InvariantCulture) ?? string.Empty);

        // The new value comes as a function, so it is worked out from the property at the click
        // and not when the panel is built.
        void Stepper(RectTransform parent, string text, Vector2 at, Func<object?> next, float width = 26f)
        {
            var button = Button(parent, text, Palette.Steel, at, new Vector2(width, 27f));
            button.OnClick.AddListener(() =>
            {
                property.SetValue(options, next());
                RefreshAll();
            });
        }
    }

    private static object? Cycle(object[] values, object? current, int delta)
    {
        if (values.Length == 0)
        {
            return current;
        }

        int at = Array.FindIndex(values, v => Equals(v, current));
        // The remainder is taken twice because C# keeps the sign: of 3 values, index 0 with delta
        // -1 gives -1, then 2, the last one. A current value not in the list goes to the first,
        // whichever way the step went.
        int next = ((at < 0 ? 0 : at + delta) % values.Length + values.Length) % values.Length;
        return values[next];
    }

    private static Button Button(RectTransform parent, string text, Color color, Vector2 at, Vector2 size)
    {
        var button = UiKit.TextButton(parent, text, color, null);
        UiKit.Place(button.RectTransform, new Vector2(0f, 1f), at, size);
        if (button.GetComponentInChildren<Label>() is { } label)
        {
            label.FontSize = 14f;
        }

        return button;
    }

    /// <summary>
    /// Every label is refreshed after any change, since an action or a setter may alter other
    /// options too.
    /// </summary>
    private void RefreshAll()
    {
        foreach (var refresh in _refreshers)
        {
            refresh();
        }
    }
}
