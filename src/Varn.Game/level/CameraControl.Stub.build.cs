// stub: replaced by the owner's code
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

public partial class CameraControl : Behaviour
{
    public static Camera? GetMainCam() => Camera.Main;
}
