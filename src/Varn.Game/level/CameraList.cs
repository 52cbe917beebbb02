using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>The battle's interface camera and game camera, for turning world positions into screen positions.</summary>
public class CameraList : Behaviour
{
    public static CameraList? Instance;

    public Camera? CameraUI;

    public Camera? CameraGame;

    protected override void Awake()
    {
        base.Awake();
        ManagerInstance.Register(ref Instance, this, InstanceWins.Last);
    }
}
