/*
 * Wraps a button object that already exists in the scene. The constructor stores the root and runs
 * Init, which finds the button, the canvas group and the named parts; SetCallback later hands the
 * button to the item callback of the base class. A part that is missing leaves its field null, so
 * code using these fields must check them.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>A wrapped interface button: its button gates the down and up events, and its parts are found by child name.</summary>
public class UIButton : UIObject
{
    public Label? lbAlt;
    public Label? lbAlt2;
    public Image? imgAlt;
    public Image? imgHovered;
    public Image? imgDisabled;
    public Image? imgHighlight;
    public Button? button;

    public UIButton()
    {
    }

    public UIButton(GameObject obj)
    {
        // Must come before Init, which finds everything through the root and stops early when it
        // is null.
        rootObj = obj;
        Init();
    }

    /// <summary>A copy of the source button beside it (<see cref="UI.Clone"/>), wrapped.</summary>
    public static new UIButton Clone(GameObject srcObj, string name = "", Vector3 posOffset = default) => new(UI.Clone(srcObj, name, posOffset));

    public override void Init()
    {
        base.Init();
        if (rootObj is null)
        {
            return;
        }

        button = rootObj.GetComponent<Button>();
        canvasG = rootObj.GetComponent<CanvasGroup>();
        // Names must match exactly, case included; if two children share a name, the later one
        // wins.
        foreach (var child in rootObj.Transform.Children)
        {
            var go = child.GameObject;
            switch (go.Name)
            {
                case "TextAlt":
                    lbAlt = go.GetComponent<Label>();
                    break;
                case "TextAlt2":
                    lbAlt2 = go.GetComponent<Label>();
                    break;
                case "ImageAlt":
                    imgAlt = go.GetComponent<Image>();
                    break;
                case "Hovered":
                    imgHovered = go.GetComponent<Image>();
                    break;
                case "Disabled":
                    imgDisabled = go.GetComponent<Image>();
                    break;
                case "Highlight":
                    imgHighlight = go.GetComponent<Image>();
                    break;
            }
        }
    }

    public override void SetCallback(Callback? enter, Callback? exit, CallbackInputDependent? down, CallbackInputDependent? up)
    {
        base.SetCallback(enter, exit, down, up);
        // Runs after the base call, so that an item callback set up there receives the button.
        itemCallback?.SetButton(button);
    }

    public override void SetActive(bool flag) => base.SetActive(flag);

    /// <summary>
    /// Has no effect when the root carries no Button; no image is switched here.
    /// </summary>
    public void SetInteractable(bool flag)
    {
        if (button is not null)
        {
            button.Interactable = flag;
        }
    }
}
