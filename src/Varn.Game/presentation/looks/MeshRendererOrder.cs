using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Gives the object's renderer a sorting order on creation.</summary>
public class MeshRendererOrder : Behaviour
{
    public int sortingOrder;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingOrder = sortingOrder;
        }
    }
}
