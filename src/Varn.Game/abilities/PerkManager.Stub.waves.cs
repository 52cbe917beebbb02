// stub: replaced by the owner's code
namespace Varn;

public partial class PerkManager
{
    public static int GetLifeGainOnWaveCleared(int gain) => gain;

    public static int GetAbRscGainOnWaveCleared(int gain) => gain;

    public static void WaveCleared(int waveIdx)
    {
    }
}
