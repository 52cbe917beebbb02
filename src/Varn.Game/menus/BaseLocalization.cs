using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One label that could be localized: its key, the label and the text around the localized part.</summary>
[Serializable]
public class TextLocalization
{
    public string key = string.Empty;
    public Label? txt_Text;
    public string textStart = string.Empty;
    public string textEnd = string.Empty;
    public bool isUpcaseText;
}

/// <summary>The localizable labels of a screen. The game has one language: every label keeps the text it was made with.</summary>
public class BaseLocalization : Behaviour
{
    public TextLocalization[] listTextLocalization = Array.Empty<TextLocalization>();
    public Label[] txt_re_space = Array.Empty<Label>();
    public float Spacing = -10;

    protected override void Start()
    {
        base.Start();
        Localization();
    }

    /// <summary>Changes no text.</summary>
    public void Localization()
    {
    }
}
