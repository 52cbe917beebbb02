using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The scan's moving wall: a trigger that sweeps across the battlefield at a set speed for a set time, telling
/// its handlers about every creep that enters and leaves it, and publishing its plane to the shaders. When its
/// time is up the creeps still inside count as having left it, and it returns to its pool.
/// </summary>
public class PlaneClip : Behaviour, ITriggerHandler
{
    public const string PlaneProperty = "_PlaneClipNormals";

    public Material? PlaneClipMat;
    public Transform? m_transform;
    public int m_planePropertyId;
    public Vector3 moveSpeed;
    public Action<UnitCreep>? ActionOnEnter;
    public Action<UnitCreep>? ActionOnExit;
    public bool isAutoMove;
    public float moveTime = 10;

    // The creeps inside now, in the order they came in, so that the end of the sweep lets each of them out.
    private readonly List<UnitCreep> _inside = new();

    protected override void Start()
    {
        base.Start();
        m_planePropertyId = Shader.PropertyToID(PlaneProperty);
        m_transform = Transform;
    }

    public void Init(Vector3 startPos, Vector3 velocity, float lifeTime, Action<UnitCreep>? onEnter, Action<UnitCreep>? onExit)
    {
        isAutoMove = true;
        moveTime = lifeTime;
        Transform.Position = startPos;
        moveSpeed = velocity;
        ActionOnEnter = onEnter;
        ActionOnExit = onExit;
        _inside.Clear();
    }

    /// <summary>The creeps the wall holds now.</summary>
    public IReadOnlyList<UnitCreep> Inside => _inside;

    protected override void Update()
    {
        base.Update();
        var t = m_transform ?? Transform;
        var normal = MathEx.SafeNormalize(t.Up);
        var pos = t.Position;
        if (m_planePropertyId == 0)
        {
            m_planePropertyId = Shader.PropertyToID(PlaneProperty);
        }

        Shader.SetGlobalVector(m_planePropertyId, new Vector4(normal, -Vector3.Dot(normal, pos)));
        if (!isAutoMove)
        {
            return;
        }

        t.Position = pos + (moveSpeed * Time.DeltaTime);
        moveTime -= Time.DeltaTime;
        if (moveTime <= 0)
        {
            isAutoMove = false;
            while (_inside.Count > 0)
            {
                var creep = _inside[0];
                _inside.RemoveAt(0);
                ActionOnExit?.Invoke(creep);
            }

            ObjectPoolManager.Unspawn(GameObject);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var creep = other.GameObject.GetComponent<UnitCreep>();
        if (creep == null || _inside.Contains(creep))
        {
            return;
        }

        _inside.Add(creep);
        ActionOnEnter?.Invoke(creep);
    }

    public void OnTriggerExit(Collider other)
    {
        var creep = other.GameObject.GetComponent<UnitCreep>();
        if (creep == null || !_inside.Remove(creep))
        {
            return;
        }

        ActionOnExit?.Invoke(creep);
    }
}
