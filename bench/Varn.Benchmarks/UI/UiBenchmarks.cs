/*
 * Benchmarks three interface workloads, each with its own global setup that fills just the fields
 * its benchmark uses. Each setup begins with Fresh, which reinitializes the engine and fixes the
 * screen size, then builds its scene and runs it at least once, so that first-time work falls
 * outside the measurement. The screen and list benchmarks change one thing per call and rebuild
 * the draw list; the tween benchmark advances the engine by one frame. Texts that change during
 * measurement are prepared in static arrays, so formatting them adds no allocations to the
 * figures.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn.Benchmarks.UI;

/// <summary>
/// The interface's hot paths: laying out and listing a full screen of 500 elements, a frame of 10,000 running
/// tweens, and scrolling a 1,000-row recycling list (which should allocate nothing once warm).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiBenchmarks
{
    private Label _clock = null!;
    private RecyclingList _list = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(LayoutAndDrawListOf500Elements))]
    public void SetupScreen()
    {
        Fresh();
        var canvas = new GameObject("Screen").AddComponent<Canvas>();
        var sprite = UiSprites.RoundedRect(12f, Color.White);
        // Starts at one for the canvas. Each panel adds 1 plus 13 rows of 4 (row, icon, label,
        // button), or 53, so ten panels and the clock bring the total to 532.
        int elements = 1;
        for (int p = 0; p < 10; p++)
        {
            var panel = Element(canvas.Transform, "Panel", sprite, ref elements);
            // Panel p covers one tenth of the width at full height: panel 3 spans 0.3 to 0.4.
            panel.RectTransform.Set(new Vector2(p * 0.1f, 0f), new Vector2((p + 1) * 0.1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
            var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
            column.Padding = RectOffset.All(6f);
            column.Spacing = 4f;
            column.ChildForceExpandHeight = false;
            for (int r = 0; r < 13; r++)
            {
                var row = Element(panel.Transform, "Row", sprite, ref elements);
                row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
                var cells = row.GameObject.AddComponent<HorizontalLayoutGroup>();
                cells.Padding = RectOffset.All(4f);
                cells.Spacing = 4f;
                var icon = Element(row.Transform, "Icon", sprite, ref elements);
                icon.Type = ImageType.Filled;
                icon.FillAmount = 0.6f;
                var label = RectTransform.Create("Label", row.Transform).GameObject.AddComponent<Label>();
                label.Text = "<b>Row</b> " + r.ToString(CultureInfo.InvariantCulture) + " of <color=#F5B73B>panel</color>";
                label.FontSize = 14f;
                elements++;
                Element(row.Transform, "Button", sprite, ref elements).GameObject.AddComponent<Button>();
            }
        }

        _clock = RectTransform.Create("Clock", canvas.Transform).GameObject.AddComponent<Label>();
        _clock.RectTransform.SizeDelta = new Vector2(200f, 30f);
        elements++;
        // Stops the run if a change to the layout above leaves fewer elements than the benchmark's
        // name promises.
        if (elements < 500)
        {
            throw new InvalidOperationException("the screen has " + elements + " elements");
        }

        UiSystem.BuildDrawList(1366, 768);
    }

    /// <summary>One frame of the interface pass over 500 elements with a clock label whose text changes every frame.</summary>
    [Benchmark]
    public int LayoutAndDrawListOf500Elements()
    {
        _frame++;
        // Neighbouring entries differ, so the label really gets a new text on each call; after 600
        // calls the sequence starts over.
        _clock.Text = Clocks[_frame % Clocks.Length];
        return UiSystem.BuildDrawList(1366, 768).VertexCount;
    }

    [GlobalSetup(Target = nameof(FrameOf10000Tweens))]
    public void SetupTweens()
    {
        Fresh();
        for (int i = 0; i < 5_000; i++)
        {
            var t = new GameObject("Moved " + i).Transform;
            // Durations vary with i, from 1.0 to 1.6 s for moves and 0.5 to 0.9 s for scaling, so
            // the tweens do not all turn round in the same frame. Two per object make 10,000.
            t.LocalMoveTo(new Vector3(10f, i, 0f), 1f + (i % 7 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.ScaleTo(1.5f, 0.5f + (i % 5 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        }

        EngineLoop.Frame(1f / 60f);
    }

    /// <summary>One frame of the engine loop with 10,000 endless tweens moving and scaling 5,000 transforms.</summary>
    [Benchmark]
    public void FrameOf10000Tweens() => EngineLoop.Frame(1f / 60f);

    [GlobalSetup(Target = nameof(ScrollA1000RowRecyclingList))]
    public void SetupList()
    {
        Fresh();
        var canvas = new GameObject("Screen").AddComponent<Canvas>();
        var view = RectTransform.Create("List", canvas.Transform);
        view.SizeDelta = new Vector2(400f, 600f);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        _list = view.GameObject.AddComponent<RecyclingList>();
        _list.Spacing = 4f;
        var template = Templates.Create("Row", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            var label = RectTransform.Create("Label", go.Transform).GameObject.AddComponent<Label>();
            label.FontSize = 16f;
            var row = go.AddComponent<BenchRow>();
            // GetCellView writes through this reference, so it must be set while the template is
            // built.
            row.Label = label;
        }).GetComponent<BenchRow>()!;
        // The source has to be in place before ReloadData, which needs its row count and sizes.
        _list.DataSource = new BenchRows(template);
        _list.ReloadData();

        // warm: every row shown once and every cell made
        for (float p = 0f; p <= _list.ScrollSize; p += 37f)
        {
            _list.ScrollPosition = p;
            UiSystem.BuildDrawList(1366, 768);
        }

        _list.ScrollPosition = 0f;
    }

    /// <summary>Scrolls by 37 units (through the whole list and back to the top), then lays out and lists the screen.</summary>
    [Benchmark]
    public int ScrollA1000RowRecyclingList()
    {
        float next = _list.ScrollPosition + 37f;
        // A step past the end goes to the top instead of stopping at the end: with a scroll size
        // of 100, the positions would run 0, 37, 74, 0.
        _list.ScrollPosition = next > _list.ScrollSize ? 0f : next;
        return UiSystem.BuildDrawList(1366, 768).VertexCount;
    }

    /// <summary>
    /// Ten minutes of clock texts, one per second: entry 75 is "00:01:15" and the last is
    /// "00:09:59".
    /// </summary>
    private static readonly string[] Clocks = Enumerable.Range(0, 600).Select(s => "00:" + (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Adds an image and counts it through the ref parameter, so callers count by hand only what
    /// they create without it, such as labels. Images start out sliced; the icon's type is changed
    /// afterwards.
    /// </summary>
    private static Image Element(Transform parent, string name, Sprite sprite, ref int count)
    {
        var image = RectTransform.Create(name, parent).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        count++;
        return image;
    }

    private static void Fresh()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        // The same size that the BuildDrawList calls pass.
        Screen.Width = 1366;
        Screen.Height = 768;
    }

    private sealed class BenchRows : IRecyclingListSource
    {
        private static readonly string[] Texts = Enumerable.Range(0, 1000).Select(i => "Mission " + i.ToString(CultureInfo.InvariantCulture) + ": collect the rewards").ToArray();
        private readonly BenchRow _template;

        public BenchRows(BenchRow template)
        {
            _template = template;
        }

        public int GetNumberOfCells(RecyclingList list) => 1000;

        /// <summary>
        /// Two row heights make the list work with uneven sizes: 334 rows of 64 and 666 of 48 add
        /// up to 53,344 units before spacing.
        /// </summary>
        public float GetCellViewSize(RecyclingList list, int dataIndex) => dataIndex % 3 == 0 ? 64f : 48f;

        public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
        {
            var row = (BenchRow)list.GetCellView(_template);
            // The text is set on each request, since the cell handed back may have shown another
            // row before.
            row.Label!.Text = Texts[dataIndex];
            return row;
        }
    }
}

/// <summary>
/// Keeps a direct reference to the row's label, so filling a cell needs no component lookup while
/// scrolling.
/// </summary>
public sealed class BenchRow : RecyclingCell
{
    public Label? Label;
}
