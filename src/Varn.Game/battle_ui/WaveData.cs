namespace Varn;

/// <summary>One wave of the playing level as the wave progress shows it: its index from 0, whether a boss leads it, and how long it takes to spawn.</summary>
public class WaveData
{
    public int waveID;
    public bool isBoss;
    public float duration;

    public WaveData(int waveID, bool isBoss, float duration)
    {
        this.waveID = waveID;
        this.isBoss = isBoss;
        this.duration = duration;
    }
}
