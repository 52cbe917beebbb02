using Varn.Engine;
using Varn.Engine.Audio;

namespace Varn;

/// <summary>Plays its sound where the visual appears, each time the pool hands the visual out.</summary>
public sealed class SoundOnEnable : Behaviour
{
    public AudioClip? Clip;

    protected override void OnEnable()
    {
        base.OnEnable();
        AudioManager.PlaySound(Clip, Transform.Position);
    }
}
