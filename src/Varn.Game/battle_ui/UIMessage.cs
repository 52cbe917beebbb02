/*
 * Shows each message on one item of a small pool. A text arrives through Tarnak.onPopupMessageE,
 * which is subscribed while the screen is enabled, or through a direct call to DisplayMessage, and
 * goes to the instance that Awake registered. DisplayMessageStack takes the first item whose
 * object is inactive in the hierarchy, or clones another, sets its text and starts the coroutine
 * that fades and scales it. Start fills the pool from messageObj; without that template no message
 * is shown.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle's short messages (refusals such as "Insufficient resources") as a stack: each pops up, stays a
/// little over two seconds and fades, on real time, so they also show while the battle stands still.
/// </summary>
public class UIMessage : UIScreen
{
    /// <summary>
    /// The size the pool starts with, not a limit: DisplayMessageStack adds a sixth item when all
    /// five are showing.
    /// </summary>
    public const int PreparedCount = 5;

    public static UIMessage? instance;

    public Vector3 scale = Vector3.One;
    public float scaleZoomed = 1.15f;
    public GameObject? messageObj;
    public List<UIMsgItem> msgList = new();

    /// <summary>One message object of the stack: its rectangle, its fade and its text; it never takes the pointer.</summary>
    public class UIMsgItem
    {
        public GameObject? rootObj;
        public RectTransform? rectT;
        public CanvasGroup? canvasG;
        public Label? label;

        public UIMsgItem()
        {
        }

        public UIMsgItem(GameObject obj)
        {
            rootObj = obj;
            Init();
        }

        public virtual void Init()
        {
            if (rootObj is null)
            {
                return;
            }

            rectT = RectTransform.Of(rootObj);
            canvasG = rootObj.GetComponent<CanvasGroup>() ?? rootObj.AddComponent<CanvasGroup>();
            label = rootObj.GetComponentInChildren<Label>(includeInactive: true);
            canvasG.Interactable = false;
            canvasG.BlocksRaycasts = false;
        }
    }

    public static void DisplayMessage(string msg)
    {
        if (instance is { } i && i)
        {
            i.DisplayMessageStack(msg);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (canvasGroup is { } g)
        {
            g.Interactable = false;
            g.BlocksRaycasts = false;
            // The base Awake leaves the group at alpha 0, and this screen is not faded in before a
            // message, so the items under it would stay invisible without this.
            g.Alpha = 1;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Another screen may have registered itself since, and its registration must survive this
        // one's destruction.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (messageObj is null)
        {
            return;
        }

        // The template itself is the first item, so only four clones are made, TextMessage2 to
        // TextMessage5.
        msgList.Add(Prepared(messageObj));
        while (msgList.Count < PreparedCount)
        {
            msgList.Add(Prepared(UI.Clone(messageObj, "TextMessage" + (msgList.Count + 1).ToString(CultureInfo.InvariantCulture))));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing first keeps the handler from being subscribed twice, which would show each
        // message twice.
        Tarnak.onPopupMessageE -= DisplayMessage;
        Tarnak.onPopupMessageE += DisplayMessage;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onPopupMessageE -= DisplayMessage;
    }

    private static UIMsgItem Prepared(GameObject obj)
    {
        var item = new UIMsgItem(obj);
        // Being inactive is what marks an item as free to DisplayMessageStack.
        obj.SetActive(false);
        return item;
    }

    public void DisplayMessageStack(string msg)
    {
        if (messageObj is null)
        {
            return;
        }

        UIMsgItem? item = null;
        foreach (var candidate in msgList)
        {
            if (candidate.rootObj is { } obj && obj && !obj.ActiveInHierarchy)
            {
                item = candidate;
                break;
            }
        }

        if (item is null)
        {
            item = new UIMsgItem(UI.Clone(messageObj, "TextMessage" + (msgList.Count + 1).ToString(CultureInfo.InvariantCulture)));
            msgList.Add(item);
        }

        if (item.label is { } label && label)
        {
            label.Text = msg;
        }

        StartCoroutine(DisplayItemRoutineStack(item));
    }

    public IEnumerator DisplayItemRoutineStack(UIMsgItem item)
    {
        if (item.rectT is not { } rect || item.canvasG is not { } group || item.rootObj is not { } obj)
        {
            yield break;
        }

        // A reused item would otherwise keep its old place among its siblings; the newest message
        // goes last.
        rect.Transform.SetAsLastSibling();
        UI.FadeIn(group, 0.1f, obj);
        StartCoroutine(ScaleRectTRoutineStack(rect, 0.1f, scale, scale * scaleZoomed));
        yield return UI.WaitForRealSeconds(0.1f);
        // This runs alongside the wait below: 0.1 s growing to 1.15 times the scale, 0.25 s
        // shrinking back within the 2.25 s wait, so the fade-out starts after about 2.35 s.
        StartCoroutine(ScaleRectTRoutineStack(rect, 0.25f, scale * scaleZoomed, scale));
        yield return UI.WaitForRealSeconds(2.25f);
        UI.FadeOut(group, 1f, obj);
    }

    public IEnumerator ScaleRectTRoutineStack(RectTransform rectT, float dur, Vector3 startScale, Vector3 endScale)
    {
        // Turns seconds into progress from 0 to 1, so dur must be above zero: at 0.25 s the rate
        // is 4, and a frame of 0.05 s advances t by 0.2.
        float rate = 1f / dur;
        float t = 0;
        while (t < 1f)
        {
            if (!rectT)
            {
                yield break;
            }

            rectT.Transform.LocalScale = Vector3.Lerp(startScale, endScale, t);
            yield return null;
            t += Time.UnscaledDeltaTime * rate;
        }

        // The last step in the loop used a t below 1, so the exact end scale is set here.
        if (rectT)
        {
            rectT.Transform.LocalScale = endScale;
        }
    }
}
