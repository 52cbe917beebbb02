using System.Globalization;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The scene-loading overlay with its progress bar; every scene change goes through it and it outlives them.</summary>
public class Loader : Behaviour
{
    public const string TemplatePath = "Misc/UILoader";

    public Image? img_LoadingBar;
    public Label? txt_LoadingPercent;
    public Button? btn_Next;
    public AsyncOperation? asyncOperation;
    public Action? onBtnNext;
    public static Loader? instance;

    /// <summary>The one overlay, made from its template on first use; every call clears a pending continue action.</summary>
    public static Loader GetInstance()
    {
        if (instance is not { } l || !l)
        {
            var template = Resources.Load(TemplatePath);
            var go = template is not null ? Instantiate(template) : new GameObject("UILoader");
            instance = go.GetComponent<Loader>() ?? go.AddComponent<Loader>();
            DontDestroyOnLoad(go);
        }

        instance.onBtnNext = null;
        return instance;
    }

    public void LoadScene(string sceneName, bool autoContinue)
    {
        GameObject.SetActive(true);
        SetBar(0);
        SetText("Loading...");
        if (btn_Next is { } next && next)
        {
            next.Interactable = false;
        }

        if (!autoContinue)
        {
            onBtnNext = () =>
            {
                if (asyncOperation is { } op)
                {
                    op.AllowSceneActivation = true;
                }
            };
        }

        StartCoroutine(RoutineLoadScene(sceneName, autoContinue));
    }

    private IEnumerator RoutineLoadScene(string sceneName, bool autoContinue)
    {
        yield return null;
        asyncOperation = SceneManager.LoadSceneAsync(sceneName);
        asyncOperation.AllowSceneActivation = autoContinue;
        while (true)
        {
            if (asyncOperation.IsDone)
            {
                OnContinue();
                yield break;
            }

            float p = asyncOperation.Progress;
            SetText("Loading progress: " + ((p + 0.1f) * 100).ToString("0", CultureInfo.InvariantCulture) + "%");
            SetBar(p + 0.1f);
            if (p >= 0.9f && !autoContinue)
            {
                SetText("Press any key to continue...");
                if (btn_Next is { } next && next)
                {
                    next.Interactable = true;
                }

                yield break;
            }

            yield return null;
        }
    }

    public void OnContinue()
    {
        onBtnNext?.Invoke();
        StartCoroutine(RoutineWaitAndInactive());
    }

    private IEnumerator RoutineWaitAndInactive()
    {
        yield return null;
        GameObject.SetActive(false);
    }

    private void SetBar(float fill)
    {
        if (img_LoadingBar is { } bar && bar)
        {
            bar.FillAmount = fill;
        }
    }

    private void SetText(string text)
    {
        if (txt_LoadingPercent is { } label && label)
        {
            label.Text = text;
        }
    }
}
