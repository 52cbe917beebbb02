using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The three switches both settings popups share: floating damage numbers, sound effects and music. Each shows
/// the saved setting when its popup opens, and a switch by the player saves at once and takes effect at once.
/// </summary>
public static class SettingToggles
{
    private static SettingManager? Settings => UserData.HasInstance && UserData.Instance.settingManager is { } s && s ? s : null;

    public static void Bind(Toggle? toggleDigit, Toggle? toggleSound, Toggle? toggleMusic)
    {
        var settings = Settings;
        Init(toggleDigit, settings?.enableDigit ?? true, OnDigit);
        Init(toggleSound, settings?.enableSoundFx ?? true, OnSound);
        Init(toggleMusic, settings?.enableMusic ?? true, OnMusic);
    }

    public static void OnDigit(bool isOn)
    {
        Feedback.Sound("BtnClick");
        if (Settings is { } s)
        {
            s.enableDigit = isOn;
        }
    }

    public static void OnSound(bool isOn)
    {
        Feedback.Sound("BtnClick");
        if (Settings is { } s)
        {
            s.enableSoundFx = isOn;
        }

        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.EnableSoundFx(isOn);
        }
    }

    public static void OnMusic(bool isOn)
    {
        Feedback.Sound("BtnClick");
        if (Settings is { } s)
        {
            s.enableMusic = isOn;
        }

        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.EnableMusic(isOn);
        }
    }

    /// <summary>One switch row: symbol, name and the switch at the right, on a soft rounded band.</summary>
    public static Toggle Row(RectTransform parent, string name, Sprite icon, float top)
    {
        var band = UiKit.Picture(parent, name, UiKit.Rounded(12f), new Color(1f, 1f, 1f, 0.05f));
        band.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-48f, 52f));
        var mark = UiKit.Picture(band.RectTransform, "Icon", icon, Palette.Gold);
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(28f, 28f));
        var label = UiKit.Text(band.RectTransform, name, 19f, Palette.Ink, bold: true);
        label.RectTransform.Stretch(left: 58f, right: 90f);
        var toggle = UiKit.Switch(band.RectTransform, "", on: true);
        UiKit.Place(toggle.RectTransform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(52f, 32f));
        return toggle;
    }

    private static void Init(Toggle? toggle, bool on, Action<bool> action)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(on);
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(action);
    }
}
