/*
 * Loads a scene full of controls, replaces it with a nearly empty one and requires that no error
 * reached the log meanwhile. The controls refer to one another, as a toggle does to its group and
 * a scroller to its content, so teardown meets references between objects that go away together.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

public sealed class SelectableTeardownTests : UiTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Controls_of_a_scene_that_is_replaced_are_torn_down_without_errors(bool inGroup)
    {
        SceneManager.Register("First", _ =>
        {
            var canvas = NewCanvas();
            var row = Box(canvas, "Row", Vector2.Zero, new Vector2(400f, 60f));
            // Without a group the toggle gets null, which covers teardown of a toggle that stands
            // alone.
            var group = inGroup ? row.GameObject.AddComponent<ToggleGroup>() : null;
            var item = Box(row, "Item", Vector2.Zero, new Vector2(100f, 50f));
            var toggle = item.GameObject.AddComponent<Toggle>();
            toggle.Group = group;
            Box(row, "Button", new Vector2(120f, 0f), new Vector2(100f, 50f)).GameObject.AddComponent<Button>();
            Box(row, "Slider", new Vector2(-120f, 0f), new Vector2(100f, 50f)).GameObject.AddComponent<Slider>();
            var pager = Box(canvas, "Pager", new Vector2(0f, 100f), new Vector2(300f, 100f));
            var pages = RectTransform.Create("Pages", pager.Transform);
            RectTransform.Create("Page", pages.Transform);
            pager.GameObject.AddComponent<ScrollSnap>().Content = pages;
            var list = Box(canvas, "List", new Vector2(0f, -100f), new Vector2(300f, 100f));
            list.GameObject.AddComponent<ScrollRect>().Content = RectTransform.Create("Content", list.Transform);
        });
        SceneManager.Register("Second", _ => new GameObject("Empty"));
        SceneManager.LoadSceneNow("First");
        // Lets the controls live through some frames before the scene is replaced.
        Host.RunFrames(2);

        SceneManager.LoadSceneNow("Second");
        // One more frame, so that errors raised only after the switch are logged before the check.
        Host.RunFrames(1);

        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }
}
