namespace Varn.Engine.Animation;

/// <summary>A bone of the set-up pose: 2D offset from its parent, rotation in degrees (counter-clockwise) and scale.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX = 1f;
    public float ScaleY = 1f;
}

/// <summary>A place to show one attachment at a time on a bone, in draw order.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public string? AttachmentName;

    public Color Color = Color.White;
}

/// <summary>Something shown in a slot: drawn by the skeleton component through a visual it creates.</summary>
public abstract class Attachment
{
    protected Attachment(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Offset, rotation and size relative to the bone.</summary>
    public Vector2 Offset;

    public float Rotation;

    public Vector2 Size = Vector2.One;
}

/// <summary>A lit primitive shape (box, sphere, cylinder ...) of a colour, flattened into the rig's plane.</summary>
public sealed class ShapeAttachment : Attachment
{
    public ShapeAttachment(string name, Rendering.PrimitiveShape shape, Vector2 size, Color color)
        : base(name)
    {
        Shape = shape;
        Size = size;
        Color = color;
    }

    public Rendering.PrimitiveShape Shape { get; }

    public Color Color;

    /// <summary>Depth of the shape across the rig's plane.</summary>
    public float Depth = 0.2f;
}

/// <summary>A sprite drawn on a quad of <see cref="Attachment.Size"/> world units, tinted by a colour.</summary>
public sealed class SpriteAttachment : Attachment
{
    public SpriteAttachment(string name, Sprite sprite, Vector2 size)
        : base(name)
    {
        Sprite = sprite;
        Size = size;
    }

    public Sprite Sprite { get; }

    public Color Color = Color.White;
}

/// <summary>Named attachments per slot; a skeleton shows the attachments of its skin, falling back to the default skin.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    public Skin(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IEnumerable<(int Slot, Attachment Attachment)> Attachments => _attachments.Select(kv => (kv.Key.Slot, kv.Value));

    public void SetAttachment(int slotIndex, Attachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));
}

/// <summary>A named moment of a skeletal animation with its values.</summary>
public sealed class SkeletonEventData
{
    public SkeletonEventData(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Int;
    public float Float;
    public string String = string.Empty;
}

/// <summary>One firing of an event: its data and the animation time at which it fired.</summary>
public sealed record SkeletonEvent(SkeletonEventData Data, float Time)
{
    public string Name => Data.Name;
}

public enum BoneProperty
{
    X,
    Y,
    Rotation,
    ScaleX,
    ScaleY,
}

/// <summary>
/// Curves over bone properties (offsets from the set-up pose for position and rotation, factors for scale),
/// attachment switches, slot colours and events.
/// </summary>
public sealed class SkeletalAnimation
{
    public SkeletalAnimation(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    public float Duration { get; set; }

    public List<(int Bone, BoneProperty Property, AnimationCurve Curve)> BoneCurves { get; } = new();

    public List<(int Slot, float Time, string? Attachment)> AttachmentKeys { get; } = new();

    public List<(int Slot, float Time, Color Color)> ColorKeys { get; } = new();

    public List<(float Time, SkeletonEventData Event)> Events { get; } = new();

    public static SkeletalAnimation Empty { get; } = new("<empty>", 0f);

    internal IEnumerable<(int, BoneProperty)> Keys => BoneCurves.Select(c => (c.Bone, c.Property));
}

/// <summary>The set-up of a rig: bones, slots, skins, animations and events, all made by code.</summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<Skin> _skins = new();
    private readonly Dictionary<string, SkeletalAnimation> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonEventData> _events = new(StringComparer.Ordinal);

    public SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = new Skin("default");
        _skins.Add(DefaultSkin);
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;

    public IReadOnlyList<SlotData> Slots => _slots;

    /// <summary>Every skin, the default skin first.</summary>
    public IReadOnlyList<Skin> Skins => _skins;

    public Skin DefaultSkin { get; }

    public IReadOnlyCollection<SkeletalAnimation> Animations => _animations.Values;

    /// <summary>Mix duration between two animations when a track changes without one given.</summary>
    public float DefaultMix { get; set; }

    public BoneData AddBone(string name, string? parent, float x = 0f, float y = 0f, float rotation = 0f)
    {
        BoneData? parentBone = null;
        if (parent is not null)
        {
            parentBone = FindBone(parent) ?? throw new ArgumentException("no bone " + parent + " in " + Name, nameof(parent));
        }

        var bone = new BoneData(_bones.Count, name, parentBone) { X = x, Y = y, Rotation = rotation };
        _bones.Add(bone);
        return bone;
    }

    public SlotData AddSlot(string name, string bone, string? attachment = null)
    {
        var b = FindBone(bone) ?? throw new ArgumentException("no bone " + bone + " in " + Name, nameof(bone));
        var slot = new SlotData(_slots.Count, name, b) { AttachmentName = attachment };
        _slots.Add(slot);
        return slot;
    }

    public Skin AddSkin(string name)
    {
        var skin = new Skin(name);
        _skins.Add(skin);
        return skin;
    }

    public SkeletonEventData AddEvent(string name)
    {
        var e = new SkeletonEventData(name);
        _events[name] = e;
        return e;
    }

    public SkeletalAnimation AddAnimation(string name, float duration)
    {
        var a = new SkeletalAnimation(name, duration);
        _animations[name] = a;
        return a;
    }

    public BoneData? FindBone(string name) => _bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => _slots.FirstOrDefault(s => s.Name == name);

    public Skin? FindSkin(string name) => _skins.FirstOrDefault(s => s.Name == name);

    public SkeletalAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public SkeletonEventData? FindEvent(string name) => _events.GetValueOrDefault(name);
}

/// <summary>A posed bone: its local values this frame and its transform in the skeleton's space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX;
    public float ScaleY;

    /// <summary>Transform into the skeleton's space, flips included.</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    public Vector2 WorldPosition => World.Translation;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal float Get(BoneProperty p) => p switch
    {
        BoneProperty.X => X,
        BoneProperty.Y => Y,
        BoneProperty.Rotation => Rotation,
        BoneProperty.ScaleX => ScaleX,
        _ => ScaleY,
    };

    internal void Set(BoneProperty p, float v)
    {
        switch (p)
        {
            case BoneProperty.X: X = v; break;
            case BoneProperty.Y: Y = v; break;
            case BoneProperty.Rotation: Rotation = v; break;
            case BoneProperty.ScaleX: ScaleX = v; break;
            default: ScaleY = v; break;
        }
    }

    internal float Setup(BoneProperty p) => p switch
    {
        BoneProperty.X => Data.X,
        BoneProperty.Y => Data.Y,
        BoneProperty.Rotation => Data.Rotation,
        BoneProperty.ScaleX => Data.ScaleX,
        _ => Data.ScaleY,
    };
}

public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Attachment? Attachment { get; set; }

    public Color Color = Color.White;
}

/// <summary>A posed instance of a rig: bones, slots, the skin shown and the flips.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new List<Bone>(data.Bones.Count);
        foreach (var b in data.Bones)
        {
            bones.Add(new Bone(b, b.Parent is null ? null : bones[b.Parent.Index]));
        }

        Bones = bones;
        Slots = data.Slots.Select(s => new Slot(s, bones[s.Bone.Index])).ToArray();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones { get; }

    public IReadOnlyList<Slot> Slots { get; }

    public Skin? Skin { get; private set; }

    /// <summary>Below 0 mirrors the skeleton horizontally.</summary>
    public float ScaleX { get; set; } = 1f;

    /// <summary>Below 0 mirrors the skeleton vertically.</summary>
    public float ScaleY { get; set; } = 1f;

    public Bone? RootBone => Bones.Count > 0 ? Bones[0] : null;

    public Bone? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public Slot? FindSlot(string name) => Slots.FirstOrDefault(s => s.Data.Name == name);

    /// <summary>Shows a skin by name (none: only the default skin); answers false for an unknown name.</summary>
    public bool SetSkin(string? name)
    {
        if (name is null)
        {
            Skin = null;
            SetSlotsToSetupPose();
            return true;
        }

        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            return false;
        }

        Skin = skin;
        SetSlotsToSetupPose();
        return true;
    }

    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException("no slot " + slotName, nameof(slotName));
        slot.Attachment = attachmentName is null ? null : GetAttachment(slot.Data.Index, attachmentName);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones)
        {
            b.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots)
        {
            s.Color = s.Data.Color;
            s.Attachment = s.Data.AttachmentName is null ? null : GetAttachment(s.Data.Index, s.Data.AttachmentName);
        }
    }

    public void UpdateWorldTransform()
    {
        var root = Matrix3x2.CreateScale(ScaleX, ScaleY);
        foreach (var b in Bones)
        {
            var local = Matrix3x2.CreateScale(b.ScaleX, b.ScaleY)
                * Matrix3x2.CreateRotation(b.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(b.X, b.Y);
            b.World = local * (b.Parent?.World ?? root);
        }
    }
}
