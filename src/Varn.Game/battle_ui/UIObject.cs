using Varn.Engine;
using Varn.Engine.Audio;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A plain wrapper around an interface object: it finds the object's parts by child name ("Image", "Text") and
/// routes the object's pointer events to handlers.
/// </summary>
public class UIObject
{
    public GameObject? rootObj;
    public Transform? rootT;
    public RectTransform? rectT;
    public CanvasGroup? canvasG;
    public Image? imgMain;
    public Label? lbMain;
    public UIItemCallback? itemCallback;

    public UIObject()
    {
    }

    public UIObject(GameObject obj)
    {
        rootObj = obj;
        Init();
    }

    /// <summary>A copy of the source object beside it (<see cref="UI.Clone"/>), wrapped.</summary>
    public static UIObject Clone(GameObject srcObj, string name = "", Vector3 posOffset = default) => new(UI.Clone(srcObj, name, posOffset));

    public virtual void Init()
    {
        if (rootObj is null)
        {
            Log.Warning("Unassgined rootObj");
            return;
        }

        rootT = rootObj.Transform;
        rectT = rootObj.GetComponent<RectTransform>();
        foreach (var child in rootT.Children)
        {
            if (child.GameObject.Name == "Image")
            {
                imgMain = child.GameObject.GetComponent<Image>();
            }
            else if (child.GameObject.Name == "Text")
            {
                lbMain = child.GameObject.GetComponent<Label>();
            }
        }
    }

    /// <summary>Sets the four handlers; none clears one.</summary>
    public virtual void SetCallback(Callback? enter, Callback? exit, CallbackInputDependent? down, CallbackInputDependent? up)
    {
        if (rootObj is null)
        {
            return;
        }

        itemCallback = rootObj.GetComponent<UIItemCallback>() ?? rootObj.AddComponent<UIItemCallback>();
        itemCallback.SetEnterCallback(enter);
        itemCallback.SetExitCallback(exit);
        itemCallback.SetDownCallback(down);
        itemCallback.SetUpCallback(up);
    }

    public virtual void SetActive(bool flag) => rootObj?.SetActive(flag);

    public void SetSound(AudioClip? enter, AudioClip? down) => itemCallback?.SetSound(enter, down);

    public void DisableSound(bool hover, bool press) => itemCallback?.DisableSound(hover, press);
}
