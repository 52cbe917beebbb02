using Varn.Engine;

namespace Varn;

/// <summary>A one-shot visual (a build cloud, an explosion, a hit flash): which template to show, and whether the pool takes it back by itself.</summary>
[Serializable]
public class VisualObject
{
    public GameObject? obj;
    public bool autoDestroy = true;
    public float duration = 1.5f;

    public VisualObject()
    {
    }

    public VisualObject(GameObject? obj, bool autoDestroy, float duration)
    {
        this.obj = obj;
        this.autoDestroy = autoDestroy;
        this.duration = duration;
    }

    public GameObject? Spawn(Vector3 pos) => Spawn(pos, Quaternion.Identity);

    public GameObject? Spawn(Vector3 pos, Quaternion rot)
    {
        if (obj == null)
        {
            return null;
        }

        return ObjectPoolManager.Spawn(obj, pos, rot, autoDestroy ? duration : -1f);
    }

    public VisualObject Clone() => new(obj, autoDestroy, duration);
}
