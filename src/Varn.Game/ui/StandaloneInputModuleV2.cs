using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The standard pointer and keyboard module, able to tell what each pointer's last event hit.</summary>
public class StandaloneInputModuleV2 : StandaloneInputModule
{
    /// <summary>The object the last event of the pointer hit; none when the pointer has no event data.</summary>
    public GameObject? GameObjectUnderPointer(int pointerId) => GetLastPointerEventData(pointerId)?.CurrentTarget;

    /// <summary>The same for the mouse (pointer -1).</summary>
    public GameObject? GameObjectUnderPointer() => GameObjectUnderPointer(-1);
}
