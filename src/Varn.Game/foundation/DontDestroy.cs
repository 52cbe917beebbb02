using Varn.Engine;

namespace Varn;

/// <summary>Marks its object, once at start, to outlive scene changes.</summary>
public class DontDestroy : Behaviour
{
    protected override void Start()
    {
        base.Start();
        DontDestroyOnLoad(GameObject);
    }
}
