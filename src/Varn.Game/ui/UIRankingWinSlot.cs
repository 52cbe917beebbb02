using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One line of a ranking: a text label.</summary>
public class UIRankingWinSlot : Behaviour
{
    public Label? m_Text;

    public void Load(string text)
    {
        if (m_Text is not null)
        {
            m_Text.Text = text;
        }
    }
}
