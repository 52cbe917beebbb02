using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle interface's helpers: the pointer-over-interface test, the scale from window pixels to the
/// interface's reference width, cloning, corner positions, number and colour texts, and the fades and waits
/// that run on real time. The component itself only hosts those routines ("UI_Utility").
/// </summary>
public class UI : Behaviour
{
    public const string HostName = "UI_Utility";

    public static UI? instance;

    // The fade running on each canvas group; a new fade of a group ends the one before it.
    private readonly Dictionary<CanvasGroup, Coroutine> _fades = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Makes the routine host when there is none (or it went with its scene).</summary>
    public static UI Init()
    {
        if (instance is { } i && i)
        {
            return i;
        }

        instance = new GameObject(HostName).AddComponent<UI>();
        return instance;
    }

    /// <summary>Reference units per window pixel across the width: the interface's reference width over the window's.</summary>
    public static float GetScaleFactor() => UIControl.GetScaleReferenceWidth() / Math.Max(1, Screen.Width);

    /// <summary>Whether the pointer with that id (-1 the mouse) is over an element of the interface.</summary>
    public static bool IsCursorOnUI(int inputID) => EventSystem.Current is { IsDestroyed: false } es && es.IsPointerOverUI(inputID);

    /// <summary>A copy of an interface object beside it: same parent, its local position plus the offset, its scale.</summary>
    public static GameObject Clone(GameObject srcObj, string name = "", Vector3 posOffset = default)
    {
        ArgumentNullException.ThrowIfNull(srcObj);
        var src = srcObj.Transform;
        var copy = Instantiate(srcObj, src.Parent);
        copy.Name = string.IsNullOrEmpty(name) ? srcObj.Name : name;
        copy.Transform.LocalPosition = src.LocalPosition + posOffset;
        copy.Transform.LocalScale = src.LocalScale;
        if (srcObj.GetComponent<RectTransform>() is { } from && copy.GetComponent<RectTransform>() is { } to)
        {
            to.AnchoredPosition = from.AnchoredPosition + new Vector2(posOffset.X, posOffset.Y);
        }

        return copy;
    }

    /// <summary>A corner of the rectangle in window pixels: 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    public static Vector3 GetCorner(RectTransform rectT, int corner)
    {
        ArgumentNullException.ThrowIfNull(rectT);
        Span<Vector3> corners = stackalloc Vector3[4];
        rectT.GetWorldCorners(corners);
        return corners[Math.Clamp(corner, 0, 3)];
    }

    /// <summary>The number with one comma before its last three digits from 1000 up (1234567 gives 1234,567).</summary>
    public static string IntToString(int value)
    {
        if (value < 1000)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return (value / 1000).ToString(CultureInfo.InvariantCulture) + "," + (value % 1000).ToString("000", CultureInfo.InvariantCulture);
    }

    public static string GetColor1String() => "<color=#ff9600ff>";

    public static string GetColor2String() => "<color=#ffC864ff>";

    public static string GetColor3String() => "<color=#ffe1afff>";

    public static string GetColor4String() => "<color=#ff3232ff>";

    public static string TextWColor1(string text) => GetColor1String() + text + "</color>";

    public static string TextWColor2(string text) => GetColor2String() + text + "</color>";

    public static string TextWColor3(string text) => GetColor3String() + text + "</color>";

    public static string TextWColor4(string text) => GetColor4String() + text + "</color>";

    public static string HighlightText(string text) => "<B><I>" + text + "</I></B>";

    public static string HighlightTextColor1(string text) => HighlightText(TextWColor1(text));

    public static string HighlightTextColor2(string text) => HighlightText(TextWColor2(text));

    public static string HighlightTextColor3(string text) => HighlightText(TextWColor3(text));

    public static string HighlightTextColor4(string text) => HighlightText(TextWColor4(text));

    /// <summary>The position of the first element wrapping the object; 0 when none does.</summary>
    public static int GetItemIndex<T>(GameObject? uiObj, IReadOnlyList<T> list)
        where T : UIObject
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (uiObj is not null && list[i] is { } item && ReferenceEquals(item.rootObj, uiObj))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>A wait of real seconds (time since start-up), whatever the battle's time scale.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        Init();
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup < start + time)
        {
            yield return null;
        }
    }

    /// <summary>Fades the group in on real time, activating the object first.</summary>
    public static Coroutine FadeIn(CanvasGroup canvasGroup, float duration, GameObject? obj = null) =>
        Init().StartFade(canvasGroup, duration, 0f, 1f, obj);

    /// <summary>Fades the group out on real time, deactivating the object at the end.</summary>
    public static Coroutine FadeOut(CanvasGroup canvasGroup, float duration, GameObject? obj = null) =>
        Init().StartFade(canvasGroup, duration, 1f, 0f, obj);

    /// <summary>Fades the group between two values on real time; no object's activation changes.</summary>
    public static Coroutine Fade(CanvasGroup canvasGroup, float duration, float startValue = 0.5f, float endValue = 0.5f) =>
        Init().StartFade(canvasGroup, duration, startValue, endValue, null);

    /// <summary>Ends the fade running on the group, if any, leaving its alpha where it is.</summary>
    public static void StopFade(CanvasGroup? canvasGroup)
    {
        if (canvasGroup is not null && instance is { } host && host && host._fades.Remove(canvasGroup, out var running))
        {
            host.StopCoroutine(running);
        }
    }

    private Coroutine StartFade(CanvasGroup canvasGroup, float duration, float startValue, float endValue, GameObject? obj)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        StopFade(canvasGroup);
        float rate = duration > 0 ? 1f / duration : float.PositiveInfinity;
        var routine = StartCoroutine(_Fade(canvasGroup, rate, startValue, endValue, obj));
        if (!routine.IsDone)
        {
            _fades[canvasGroup] = routine;
        }

        return routine;
    }

    private IEnumerator _Fade(CanvasGroup canvasGroup, float rate, float startValue, float endValue, GameObject? obj)
    {
        if (endValue > 0 && obj is not null && obj)
        {
            obj.SetActive(true);
        }

        float t = 0;
        while (t < 1 && !float.IsInfinity(rate))
        {
            if (!canvasGroup)
            {
                yield break;
            }

            canvasGroup.Alpha = startValue + ((endValue - startValue) * t);
            yield return null;
            t += Time.UnscaledDeltaTime * rate;
        }

        _fades.Remove(canvasGroup);
        if (!canvasGroup)
        {
            yield break;
        }

        canvasGroup.Alpha = endValue;
        if (endValue <= 0 && obj is not null && obj)
        {
            obj.SetActive(false);
        }
    }
}
