namespace Varn;

/// <summary>The player's base: a tower whose hit points are the player's life and whose skin the configuration names.</summary>
public class UnitMainBase : UnitTower
{
    public override void LoadQelAttribute()
    {
        if (statsList.Count == 0)
        {
            statsList.Add(new Stats());
        }

        var first = statsList[0];
        first.hp = GameConfigTable.PlayerLife;
        first.damageMin = GameConfigTable.TapBaseDamageMin;
        first.damageMax = GameConfigTable.TapBaseDamageMax;
    }

    /// <summary>Always wears the configured base skin; a mirrored skin template picks the alternative arrival clip.</summary>
    public override void ChangeSkin(string? skinId)
    {
        base.ChangeSkin(GameConfigTable.GlobalMainBaseSkinId);
        if (currentSkin == null)
        {
            return;
        }

        var skinT = currentSkin.Transform;
        clipDestination = skinT.LocalScale.X > 0 ? currentSkin.ClipDestination : currentSkin.ClipDestinationAlt;
        SetAnimationOverride("DummyDestination", clipDestination);
        AnimPlayIdle();
        skinT.LocalScale = Vector3.One;
    }

    /// <summary>Plays the end-of-battle show and answers how long the end popup should wait for it.</summary>
    public float OnGameEnd(bool win)
    {
        if (win)
        {
            AudioManager.PlaySound(soundDestination, GetPos());
            return AnimPlayDestination();
        }

        return AnimPlayDestroyed();
    }
}
