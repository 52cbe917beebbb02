// stub: replaced by the owner's code
namespace Varn;

public partial class UnitCreep
{
    public int waveIdx;

    public void ResetHP()
    {
    }

    public void ResetSH()
    {
    }

    public void ResetSpeed()
    {
    }

    public void ResetRscGainOnDestroy()
    {
    }

    public void SetHP(float value)
    {
        // Zero and negative values change nothing; a positive one needs at least one entry in
        // statsList, since it is written to entry 0.
        if (value > 0)
        {
            statsList[0].hp = value;
        }
    }

    public void SetSH(float value)
    {
    }

    public void SetSpeed(float value)
    {
    }

    public void SetRscGainOnDestroy(List<int>? list)
    {
    }

    public void Init(int waveIndex, PathTD p, int wpIndex, int subWpIndex, bool resetPos, bool rr, List<PathTD>? prevP, List<Vector3>? sPath, float dynamicOffsetOverride)
    {
        waveIdx = waveIndex;
        // With resetPos false the creep stays where its caller put it; hp and destroyedThisLife
        // are set anew either way.
        if (resetPos)
        {
            Transform.Position = p.GetSpawnPoint();
        }

        hp = GetFullHP();
        destroyedThisLife = false;
    }
}
