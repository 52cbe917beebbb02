using Varn.Engine;

namespace Varn;

/// <summary>The booster strip: one button per booster of the level, with its count, cooldown and icon.</summary>
public class UIAbilityButton : UIScreen
{
    public static UIAbilityButton? instance;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    public static void NewAbility(Ability ability)
    {
    }

    public static void ClearSelect()
    {
    }
}
