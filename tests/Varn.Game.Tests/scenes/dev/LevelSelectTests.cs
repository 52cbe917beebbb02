/*
 * Tests the level menu and the UIButton wrapper by moving a simulated mouse over laid-out buttons.
 * The constructor registers the menu scene, then gives each demo level's name a loader that just
 * notes the name in _loaded, so a press can be checked without building a level. Menu tests call
 * Scene() first to load the menu, then use Hover or Mouse and read the tooltip, the preview
 * picture or _loaded.
 */
using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Scenes;

public sealed class LevelSelectTests : MenuTestBase
{
    private readonly List<string> _loaded = new();

    public LevelSelectTests()
    {
        LevelSelectScene.Register();
        foreach (var (scene, _) in LevelSelectScene.DemoLevels)
        {
            string name = scene;
            SceneManager.Register(name, _ => _loaded.Add(name));
        }
    }

    /// <summary>
    /// Runs one frame after the load before looking the menu up. The result is taken as present, so
    /// a scene without a Demo_Menu shows up as a null reference in the calling test.
    /// </summary>
    private Demo_Menu Scene()
    {
        SceneManager.LoadSceneNow(LevelSelectScene.Name);
        Host.Step();
        return EngineObject.FindObjectOfType<Demo_Menu>()!;
    }

    private void Hover(UIButton button) => Mouse(CentreOf(button.rectT!), false);

    [Fact]
    public void Pointing_at_a_level_shows_its_description_and_map_and_leaving_clears_them()
    {
        var menu = Scene();
        Assert.Equal(string.Empty, menu.lbTooltip!.Text);
        Assert.False(menu.imgPreview!.GameObject.ActiveSelf);

        Hover(menu.buttonList[2]);
        Assert.StartsWith("A level with branching path, each travel through island(s) of buildable grid.\nThe creep will choose", menu.lbTooltip.Text, StringComparison.Ordinal);
        Assert.True(menu.imgPreview.GameObject.ActiveSelf);
        Assert.Same(menu.previewImgList[2], menu.imgPreview.Sprite);

        // A point away from the buttons, so the pointer leaves the hovered one and the menu has to
        // clear itself.
        Mouse(new Vector2(5f, 5f), false);
        Assert.Equal(string.Empty, menu.lbTooltip.Text);
        Assert.False(menu.imgPreview.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Demo_Linear")]
    [InlineData(3, "Demo_Platform")]
    public void Pressing_a_level_loads_its_scene(int index, string scene)
    {
        var menu = Scene();
        var at = CentreOf(menu.buttonList[index].rectT!);
        // The pointer arrives released first, so the next call is a real change from up to down on
        // this button.
        Mouse(at, false);
        Mouse(at, true);
        Host.Step();
        Assert.Equal(new[] { scene }, _loaded);
    }

    [Fact]
    public void A_button_without_a_level_does_nothing_and_one_without_a_picture_leaves_the_picture_as_it_was()
    {
        var menu = Scene();
        var extra = UiKit.TextButton(RectTransform.Of(menu.GameObject), "Extra", Palette.Blue, null);
        UiKit.Place(extra.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(200f, 50f));
        var fifth = new UIButton(extra.GameObject);
        fifth.SetCallback(menu.OnHoverButton, menu.OnExitButton, menu.OnButton, null);
        // Appended after the four level buttons, so its index is 4 and no demo level matches it.
        menu.buttonList.Add(fifth);
        Assert.Equal(4, menu.GetButtonIndex(extra.GameObject));

        Hover(menu.buttonList[1]);
        // Button 3 keeps its description but loses its picture; the hover on button 1 has already
        // set a sprite that can be recognised later.
        menu.previewImgList.RemoveAt(3);
        Hover(fifth);
        Mouse(CentreOf(fifth.rectT!), true);
        Host.Step();
        Assert.Empty(_loaded);

        Hover(menu.buttonList[3]);
        Assert.StartsWith("A path on top of a single buildable grid", menu.lbTooltip!.Text, StringComparison.Ordinal);
        Assert.False(menu.imgPreview!.GameObject.ActiveSelf);
        // The sprite is still the one from button 1, but its object is hidden, so the old picture
        // is not shown beside the new text.
        Assert.Same(menu.previewImgList[1], menu.imgPreview.Sprite);
    }

    [Fact]
    public void A_wrapped_button_passes_presses_only_while_it_can_be_used_and_hovering_always()
    {
        var canvas = UiKit.NewCanvas("Canvas", 0);
        var button = UiKit.TextButton(canvas.RectTransform, "Go", Palette.Blue, null);
        UiKit.PlaceCentre(button.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
        var wrapped = new UIButton(button.GameObject);
        var seen = new List<string>();
        wrapped.SetCallback(o => seen.Add("enter " + o.Name), o => seen.Add("exit"), (o, id) => seen.Add("down " + id), (o, id) => seen.Add("up " + id));
        Assert.Same(button, wrapped.button);
        Assert.NotNull(wrapped.lbMain);

        // The same enter, press and release is made twice, first disabled and then enabled, with a
        // move off the button between them.
        wrapped.SetInteractable(false);
        var at = CentreOf(button.RectTransform);
        Mouse(at, false);
        Mouse(at, true);
        Mouse(at, false);
        Mouse(new Vector2(2f, 2f), false);
        wrapped.SetInteractable(true);
        Mouse(at, false);
        Mouse(at, true);
        Mouse(at, false);

        // The disabled round gives just "enter Go" and "exit"; the enabled one adds "down -1" and
        // "up -1". There is no second exit because the pointer ends on the button.
        Assert.Equal(new[] { "enter Go", "exit", "enter Go", "down -1", "up -1" }, seen);
    }

    [Fact]
    public void A_wrapper_without_an_object_says_so_and_finds_nothing()
    {
        var wrapped = new UIButton();
        wrapped.Init();
        // The message is compared in full, so changing its text in UIButton means changing it here
        // as well.
        Assert.Contains(LogLines.Warnings, w => w.Message == "Unassgined rootObj");
        Assert.Null(wrapped.rootT);
        Assert.Null(wrapped.button);
    }
}
