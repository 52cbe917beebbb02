/*
 * Connects a set of buttons to level descriptions, pictures and scene names purely by position in
 * three parallel lists. Start hooks the pointer callbacks to the buttons and fills in the level
 * entries; each callback then turns the object it receives into an index and looks that index up.
 * The buttons, pictures, label and image have to be assigned by whoever creates the component,
 * before Start runs.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A column of level buttons with a description and a preview that follow the pointer; a press loads the
/// level's scene directly through the engine.
/// </summary>
public class Demo_Menu : Behaviour
{
    /// <summary>One demonstration level: the scene to load and its description.</summary>
    [Serializable]
    public class LvlInfo
    {
        public string lvlName = string.Empty;
        public string lvlDesp = string.Empty;
    }

    public List<UIButton> buttonList = new();
    public Label? lbTooltip;
    public Image? imgPreview;
    public List<Sprite> previewImgList = new();
    /// <summary>
    /// Start appends to this list, so an entry added beforehand would shift the built-in ones away
    /// from their buttons.
    /// </summary>
    public List<LvlInfo> levelInfoList = new();

    protected override void Start()
    {
        base.Start();
        foreach (var button in buttonList)
        {
            button.Init();
            button.SetCallback(OnHoverButton, OnExitButton, OnButton, null);
        }

        // The order has to match the buttons and pictures, and each name has to be a registered
        // scene, since OnButton loads it as it stands.
        levelInfoList.Add(new LvlInfo { lvlName = "Demo_Linear", lvlDesp = "A simple level with 3 linear paths" });
        levelInfoList.Add(new LvlInfo { lvlName = "Demo_LinearLoop", lvlDesp = "A level with single path traverse through a buildable grid, allow player to alter the creep route on the run" });
        levelInfoList.Add(new LvlInfo { lvlName = "Demo_BranchingPath", lvlDesp = "A level with branching path, each travel through island(s) of buildable grid.\nThe creep will choose the shortest route to their destination\nThis level uses procedural generation for the incoming creep" });
        levelInfoList.Add(new LvlInfo { lvlName = "Demo_Platform", lvlDesp = "A path on top of a single buildable grid of unconventional layout\nThis level is set to endless mode and uses procedural generation for the incoming creep" });
        // Puts the menu in its resting state, with no text and the picture hidden; the argument is
        // not read.
        OnExitButton(GameObject);
    }

    /// <summary>The index of the first button whose object is the given one; 0 when none is.</summary>
    public int GetButtonIndex(GameObject obj)
    {
        for (int i = 0; i < buttonList.Count; i++)
        {
            if (buttonList[i].rootObj == obj)
            {
                return i;
            }
        }

        return 0;
    }

    public void OnHoverButton(GameObject obj)
    {
        int i = GetButtonIndex(obj);
        if (i < levelInfoList.Count && lbTooltip is not null)
        {
            lbTooltip.Text = levelInfoList[i].lvlDesp;
        }

        // Checked apart from the description, so a level without a picture still shows its text.
        if (i < previewImgList.Count && imgPreview is not null)
        {
            imgPreview.Sprite = previewImgList[i];
            imgPreview.GameObject.SetActive(true);
        }
    }

    public void OnExitButton(GameObject obj)
    {
        if (lbTooltip is not null)
        {
            lbTooltip.Text = string.Empty;
        }

        imgPreview?.GameObject.SetActive(false);
    }

    public void OnButton(GameObject obj, int pointerId)
    {
        int i = GetButtonIndex(obj);
        // A button beyond the last level entry does nothing when pressed.
        if (i < levelInfoList.Count)
        {
            SceneManager.LoadScene(levelInfoList[i].lvlName);
        }
    }
}
