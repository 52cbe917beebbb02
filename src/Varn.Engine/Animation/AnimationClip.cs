using Varn.Engine.Rendering;

namespace Varn.Engine.Animation;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angles in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>A component of a colour property of the target's mesh renderer material.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>A float property of the target's mesh renderer material.</summary>
    Float,
}

/// <summary>
/// One animated value: the object at <see cref="Path"/> below the animator ("" is the animator's own object),
/// the property, and for material properties the property name.
/// </summary>
public sealed record ClipBinding(string Path, ClipProperty Property, AnimationCurve Curve, string MaterialProperty = "_Color")
{
    internal (string, ClipProperty, string) Key => (Path, Property, IsMaterial ? MaterialProperty : string.Empty);

    internal bool IsMaterial => Property >= ClipProperty.ColorR;
}

/// <summary>A named moment of a clip. Without a callback the function name is sent as a message to the animator's object.</summary>
public sealed class AnimationEvent
{
    public float Time;

    public string FunctionName = string.Empty;

    public string StringParameter = string.Empty;

    public float FloatParameter;

    public int IntParameter;

    public Action<AnimationEvent>? Callback;
}

/// <summary>
/// Curves over time with a length, a loop flag and events, built by code. A clip without curves is still a
/// clip: placeholders and timing-only clips are made that way.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipBinding> _bindings = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        if (length > 0f)
        {
            _length = length;
        }

        Loop = loop;
    }

    /// <summary>Seconds; the explicit length when one was given, else the end of the longest curve.</summary>
    public float Length
    {
        get
        {
            if (_length is { } fixedLength)
            {
                return fixedLength;
            }

            float end = 0f;
            foreach (var b in _bindings)
            {
                if (b.Curve.Keys.Length > 0)
                {
                    end = MathF.Max(end, b.Curve.Keys[^1].Time);
                }
            }

            return end;
        }
        set => _length = value > 0f ? value : null;
    }

    public bool Loop { get; set; }

    public IReadOnlyList<ClipBinding> Bindings => _bindings;

    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip SetCurve(string path, ClipProperty property, AnimationCurve curve, string materialProperty = "_Color")
    {
        var binding = new ClipBinding(path, property, curve, materialProperty);
        int existing = _bindings.FindIndex(b => b.Key == binding.Key);
        if (existing >= 0)
        {
            _bindings[existing] = binding;
        }
        else
        {
            _bindings.Add(binding);
        }

        return this;
    }

    /// <summary>Three curves for x, y and z of a position, rotation or scale, from keys of (time, value).</summary>
    public AnimationClip SetVectorCurve(string path, ClipProperty firstAxis, params (float Time, Vector3 Value)[] keys)
    {
        if (firstAxis is not (ClipProperty.PositionX or ClipProperty.RotationX or ClipProperty.ScaleX))
        {
            throw new ArgumentException("a vector curve starts at an X property", nameof(firstAxis));
        }

        for (int axis = 0; axis < 3; axis++)
        {
            var frames = keys.Select(k => (k.Time, axis == 0 ? k.Value.X : axis == 1 ? k.Value.Y : k.Value.Z)).ToArray();
            SetCurve(path, firstAxis + axis, SmoothCurve(frames));
        }

        return this;
    }

    public AnimationClip SetColorCurve(string path, string materialProperty, params (float Time, Color Value)[] keys)
    {
        SetCurve(path, ClipProperty.ColorR, SmoothCurve(keys.Select(k => (k.Time, k.Value.R)).ToArray()), materialProperty);
        SetCurve(path, ClipProperty.ColorG, SmoothCurve(keys.Select(k => (k.Time, k.Value.G)).ToArray()), materialProperty);
        SetCurve(path, ClipProperty.ColorB, SmoothCurve(keys.Select(k => (k.Time, k.Value.B)).ToArray()), materialProperty);
        SetCurve(path, ClipProperty.ColorA, SmoothCurve(keys.Select(k => (k.Time, k.Value.A)).ToArray()), materialProperty);
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int at = _events.FindIndex(x => x.Time > e.Time);
        _events.Insert(at < 0 ? _events.Count : at, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, Action<AnimationEvent>? callback = null) =>
        AddEvent(new AnimationEvent { Time = time, FunctionName = functionName, Callback = callback });

    /// <summary>Keys through the points with tangents averaged from the neighbouring slopes (flat at the ends).</summary>
    public static AnimationCurve SmoothCurve(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float tangent = 0f;
            if (i > 0 && i < sorted.Length - 1)
            {
                float dt = sorted[i + 1].Time - sorted[i - 1].Time;
                tangent = dt > 1e-9f ? (sorted[i + 1].Value - sorted[i - 1].Value) / dt : 0f;
            }

            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, tangent, tangent);
        }

        return new AnimationCurve(keys);
    }

    /// <summary>The clip's time for a playback time: wrapped when looping, held at the ends otherwise.</summary>
    public float WrapTime(float time)
    {
        float length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        return Loop ? MathEx.Repeat(time, length) : Math.Clamp(time, 0f, length);
    }
}

/// <summary>Blended channel values of one frame, written to their targets in one pass.</summary>
internal sealed class ClipPose
{
    private readonly Dictionary<(string, ClipProperty, string), (float Value, float Weight)> _channels = new();

    public int Count => _channels.Count;

    public void Clear() => _channels.Clear();

    /// <summary>Adds a clip's values with a weight; weights of one channel add up, values are averaged by weight.</summary>
    public void Add(AnimationClip clip, float clipTime, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        foreach (var b in clip.Bindings)
        {
            float v = b.Curve.Evaluate(clipTime);
            if (_channels.TryGetValue(b.Key, out var c))
            {
                _channels[b.Key] = (c.Value + (v * weight), c.Weight + weight);
            }
            else
            {
                _channels[b.Key] = (v * weight, weight);
            }
        }
    }

    public void Apply(Transform root, Dictionary<string, Transform?> targets)
    {
        foreach (var group in _channels.GroupBy(c => c.Key.Item1))
        {
            string path = group.Key;
            if (!targets.TryGetValue(path, out var target))
            {
                target = path.Length == 0 ? root : root.Find(path);
                targets[path] = target;
            }

            if (target is null || target.IsDestroyed)
            {
                continue;
            }

            var position = target.LocalPosition;
            var scale = target.LocalScale;
            Vector3? euler = null;
            bool moved = false;
            bool scaled = false;
            foreach (var ((_, property, materialProperty), (sum, weight)) in group)
            {
                float blend = MathF.Min(weight, 1f);
                float value = sum / weight;
                switch (property)
                {
                    case <= ClipProperty.PositionZ:
                        position = With(position, property - ClipProperty.PositionX, value, blend);
                        moved = true;
                        break;
                    case <= ClipProperty.RotationZ:
                        var e = euler ?? target.LocalEulerAngles;
                        int axis = property - ClipProperty.RotationX;
                        float current = axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
                        euler = With(e, axis, current + (MathEx.DeltaAngle(current, value) * blend), 1f);
                        break;
                    case <= ClipProperty.ScaleZ:
                        scale = With(scale, property - ClipProperty.ScaleX, value, blend);
                        scaled = true;
                        break;
                    default:
                        WriteMaterial(target, property, materialProperty, value, blend);
                        break;
                }
            }

            if (moved)
            {
                target.LocalPosition = position;
            }

            if (euler is { } angles)
            {
                target.LocalEulerAngles = angles;
            }

            if (scaled)
            {
                target.LocalScale = scale;
            }
        }
    }

    private static void WriteMaterial(Transform t, ClipProperty property, string materialProperty, float value, float blend)
    {
        var renderer = t.GameObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        var material = renderer.Material;
        if (property == ClipProperty.Float)
        {
            material.SetFloat(materialProperty, MathEx.LerpUnclamped(material.GetFloat(materialProperty), value, blend));
            return;
        }

        var c = material.GetColor(materialProperty);
        float old = property switch
        {
            ClipProperty.ColorR => c.R,
            ClipProperty.ColorG => c.G,
            ClipProperty.ColorB => c.B,
            _ => c.A,
        };
        float v = MathEx.LerpUnclamped(old, value, blend);
        material.SetColor(materialProperty, property switch
        {
            ClipProperty.ColorR => c with { R = v },
            ClipProperty.ColorG => c with { G = v },
            ClipProperty.ColorB => c with { B = v },
            _ => c with { A = v },
        });
    }

    private static Vector3 With(Vector3 v, int axis, float value, float blend) => axis switch
    {
        0 => v with { X = MathEx.LerpUnclamped(v.X, value, blend) },
        1 => v with { Y = MathEx.LerpUnclamped(v.Y, value, blend) },
        _ => v with { Z = MathEx.LerpUnclamped(v.Z, value, blend) },
    };
}
