/*
 * Plays skeletal animations on numbered tracks and turns their times into a skeleton's pose.
 * Setting or queuing an animation creates a TrackEntry, linked to the one it fades from through
 * MixingFrom and to the one that follows it through Next. Update moves these times forward, raises
 * the notifications, ends finished fades and hands a track over to its queued entry. Apply then
 * reads the times without changing them and rewrites the skeleton's local bone values, attachments
 * and colours. It does not compute bone world transforms, so Skeleton.UpdateWorldTransform has to
 * run after it.
 */
namespace Varn.Engine.Animation;

/// <summary>
/// One animation on a track: its times, the entry it mixes from, the entry queued after it, and its own
/// notifications.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        // Taken once, when the entry is made; a later change of the animation's Duration does not
        // reach entries that already exist.
        AnimationEnd = animation.Duration;
    }

    public int TrackIndex { get; }

    public SkeletalAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds to wait before this entry plays: on an empty track, in real track time; when queued, in the previous entry's track time.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds this entry has played, never wrapped.</summary>
    public float TrackTime { get; set; }

    /// <summary>When the entry ends by itself if nothing follows it (empty animations end once mixed in).</summary>
    public float TrackEnd { get; set; } = float.PositiveInfinity;

    public float TimeScale { get; set; } = 1f;

    public float Alpha { get; set; } = 1f;

    public float AnimationStart { get; set; }

    public float AnimationEnd { get; set; }

    /// <summary>Seconds over which this entry blends in over the one it replaced.</summary>
    public float MixDuration { get; set; }

    /// <summary>
    /// Grows by the same scaled step as TrackTime; the fade is over once it reaches MixDuration.
    /// </summary>
    public float MixTime { get; set; }

    public TrackEntry? MixingFrom { get; internal set; }

    public TrackEntry? Next { get; internal set; }

    public bool IsEmptyAnimation => ReferenceEquals(Animation, SkeletalAnimation.Empty);

    /// <summary>A non-looping entry has reached its end at least once.</summary>
    public bool IsComplete => TrackTime >= AnimationEnd - AnimationStart;

    /// <summary>The animation's own time for the track time: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float duration = AnimationEnd - AnimationStart;
            // An animation without length has nothing to wrap, and wrapping over zero must be
            // avoided, so its time stays at the start.
            if (duration <= 0f)
            {
                return AnimationStart;
            }

            // With a start of 1 and an end of 3, a track time of 5 gives 1 + 1 = 2 when looping
            // and 1 + 2 = 3 when not.
            return AnimationStart + (Loop ? MathEx.Repeat(TrackTime, duration) : MathF.Min(TrackTime, duration));
        }
    }

    /// <summary>
    /// Lets an entry that does not loop, or has no length, raise Complete just once; looping
    /// entries with a length leave it unset.
    /// </summary>
    internal bool Completed { get; set; }

    /// <summary>
    /// Set by Finish so that End is raised once, whichever path ends the entry.
    /// </summary>
    internal bool Ended { get; set; }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => TrackIndex.ToString(CultureInfo.InvariantCulture) + ":" + Animation.Name;
}

/// <summary>
/// Tracks of skeletal animations over one skeleton. A higher track is applied over a lower one; on a track, a
/// new animation mixes in over the old one for its mix duration. Notifications go to the entry and then to the
/// state, in the order things happen within an update.
/// </summary>
public sealed class AnimationState
{
    /// <summary>
    /// Indexed by track number, with null for a track that plays nothing; list order is also the
    /// order in which Apply layers the tracks.
    /// </summary>
    private readonly List<TrackEntry?> _tracks = new();

    public AnimationState(SkeletonData data)
    {
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>
    /// Scales the whole step, waiting delays included, whereas an entry's own TimeScale does not
    /// affect its initial delay.
    /// </summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>
    /// Answers null for a number outside the list and, unlike Ensure, does not grow it.
    /// </summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, Find(animationName), loop);

    /// <summary>Replaces what the track plays; the queue after the current entry is dropped.</summary>
    public TrackEntry SetAnimation(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = Ensure(trackIndex);
        // On an empty track there is nothing to fade from, so the entry shows at full weight at
        // once.
        var entry = new TrackEntry(trackIndex, animation, loop) { MixDuration = current is null ? 0f : Data.DefaultMix };
        if (current is not null)
        {
            DropQueue(current);
            // Apply blends one outgoing entry only, so an unfinished older fade is cut off and
            // ended here.
            if (current.MixingFrom is { } older)
            {
                current.MixingFrom = null;
                Finish(older);
            }

            // The replaced entry is not ended yet: Update raises its End when the mix is over,
            // which for a mix duration of 0 is the first update that plays the new entry.
            entry.MixingFrom = current;
        }

        // Stored before Start is raised, so a handler asking for the current entry gets the new
        // one.
        _tracks[trackIndex] = entry;
        RaiseStart(entry);
        return entry;
    }

    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Find(animationName), loop, delay);

    /// <summary>
    /// Queues an animation after the last one of the track. A delay of 0 or less counts from the end of that
    /// animation (its next loop end for a looping one), less the mix duration.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, SkeletalAnimation animation, bool loop, float delay) =>
        Queue(trackIndex, animation, loop, delay, Data.DefaultMix);

    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var entry = SetAnimation(trackIndex, SkeletalAnimation.Empty, false);
        entry.MixDuration = mixDuration;
        // TrackTime and MixTime grow together from 0, so the update that completes the fade also
        // reaches this end and empties the track.
        entry.TrackEnd = mixDuration;
        return entry;
    }

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        var entry = Queue(trackIndex, SkeletalAnimation.Empty, false, delay, mixDuration);
        entry.MixDuration = mixDuration;
        entry.TrackEnd = mixDuration;
        return entry;
    }

    public void SetEmptyAnimations(float mixDuration)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not null)
            {
                SetEmptyAnimation(i, mixDuration);
            }
        }
    }

    /// <summary>Ends the track's entries (current, the one it mixes from, the queue); the pose falls back to set-up.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
        {
            return;
        }

        // The track is emptied before any End is raised, so handlers no longer find the old entry
        // as current.
        _tracks[trackIndex] = null;
        DropQueue(current);
        if (current.MixingFrom is { } from)
        {
            current.MixingFrom = null;
            Finish(from);
        }

        Finish(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }

        _tracks.Clear();
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the state's time scale).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
            {
                continue;
            }

            float d = delta;
            // Only the part of the step left after the delay is played: a delay of 0.1 and a step
            // of 0.25 leave 0.15.
            if (entry.Delay > 0f)
            {
                entry.Delay -= d;
                if (entry.Delay > 0f)
                {
                    continue;
                }

                d = -entry.Delay;
                entry.Delay = 0f;
            }

            float step = d * entry.TimeScale;
            float before = entry.TrackTime;
            entry.TrackTime += step;
            // Runs before the handover below, so the entry's last events and completion come
            // before the next entry's Start.
            Notify(entry, before, entry.TrackTime);

            if (entry.MixingFrom is { } from)
            {
                entry.MixTime += step;
                // The outgoing entry keeps moving while it fades, at its own scale times the
                // incoming one's, but Notify is not called for it, so it raises no more events or
                // completions.
                from.TrackTime += step * from.TimeScale;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    Finish(from);
                }
            }

            if (entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                // Time past the handover carries over: with a delay of 2 and a track time of 2.1,
                // the next entry starts 0.1 in, and its fade does too.
                float leftover = entry.TrackTime - next.Delay;
                entry.Next = null;
                next.Delay = 0f;
                next.TrackTime = leftover;
                _tracks[i] = next;
                if (next.MixDuration > 0f)
                {
                    next.MixingFrom = entry;
                    next.MixTime = leftover;
                }
                else
                {
                    // Without a fade the old entry's End comes before the new Start; with one, End
                    // follows later, when the fade completes.
                    Finish(entry);
                }

                RaiseStart(next);
            }
            else if (entry.Next is null && entry.TrackTime >= entry.TrackEnd && entry.MixingFrom is null)
            {
                _tracks[i] = null;
                Finish(entry);
            }
        }
    }

    /// <summary>Poses the skeleton: set-up first, then each track in order, mixing where a track changes.</summary>
    public void Apply(Skeleton skeleton)
    {
        // The blends below start from the values the bones and slots already hold, so without this
        // reset each frame would build on the previous pose.
        skeleton.SetToSetupPose();
        foreach (var entry in _tracks)
        {
            if (entry is null || entry.Delay > 0f)
            {
                continue;
            }

            if (entry.MixingFrom is { } from)
            {
                float mix = entry.MixDuration <= 0f ? 1f : MathEx.Clamp01(entry.MixTime / entry.MixDuration);
                var keys = new HashSet<(int, BoneProperty)>(entry.Animation.Keys);
                // Properties the new animation also drives keep the old one at full weight, and
                // the new one is then blended over it. If both animations ask for 10 over a set-up
                // of 0, the halfway pose is 10; fading the old one as well would dip to 7.5.
                // Properties only the old animation drives fade back to what lies beneath.
                // Attachments cannot be blended, so they change over at half the mix.
                ApplyAnimation(skeleton, from.Animation, from.AnimationTime, key => keys.Contains(key) ? from.Alpha : from.Alpha * (1f - mix), mix < 0.5f);
                ApplyAnimation(skeleton, entry.Animation, entry.AnimationTime, _ => entry.Alpha * mix, mix >= 0.5f);
            }
            else
            {
                ApplyAnimation(skeleton, entry.Animation, entry.AnimationTime, _ => entry.Alpha, true);
            }
        }
    }

    /// <summary>
    /// The alpha function gives the weight for each bone property, which lets a fade treat shared
    /// and unshared properties differently.
    /// </summary>
    private static void ApplyAnimation(Skeleton skeleton, SkeletalAnimation animation, float time, Func<(int, BoneProperty), float> alpha, bool attachments)
    {
        foreach (var (boneIndex, property, curve) in animation.BoneCurves)
        {
            if (boneIndex >= skeleton.Bones.Count)
            {
                continue;
            }

            var bone = skeleton.Bones[boneIndex];
            float a = alpha((boneIndex, property));
            float key = curve.Evaluate(time);
            float setup = bone.Setup(property);
            // A set-up rotation of 30 with a key of 15 gives 45; a set-up scale of 2 with a key of
            // 1.5 gives 3.
            float target = property is BoneProperty.ScaleX or BoneProperty.ScaleY ? setup * key : setup + key;
            // Blends from what lower tracks or the outgoing animation left, so a weight of 1
            // replaces it. Rotation is blended as a plain number, not by the shortest way round.
            bone.Set(property, MathEx.LerpUnclamped(bone.Get(property), target, a));
        }

        if (attachments)
        {
            foreach (var group in animation.AttachmentKeys.GroupBy(k => k.Slot))
            {
                if (group.Key >= skeleton.Slots.Count)
                {
                    continue;
                }

                // The last key reached wins, and of keys at the same time the one listed later, as
                // the sort is stable. Before the first key the slot keeps what it shows.
                var reached = group.Where(k => k.Time <= time).OrderBy(k => k.Time).ToArray();
                if (reached.Length > 0)
                {
                    var slot = skeleton.Slots[group.Key];
                    string? name = reached[^1].Attachment;
                    slot.Attachment = name is null ? null : skeleton.GetAttachment(slot.Data.Index, name);
                }
            }
        }

        foreach (var group in animation.ColorKeys.GroupBy(k => k.Slot))
        {
            if (group.Key >= skeleton.Slots.Count)
            {
                continue;
            }

            var keys = group.OrderBy(k => k.Time).ToArray();
            // Unlike attachments, colours apply before their first key too, holding that key's
            // colour.
            var color = keys[0].Color;
            for (int i = 0; i < keys.Length; i++)
            {
                if (keys[i].Time <= time)
                {
                    color = keys[i].Color;
                    // Only the last key reached has its successor still ahead, so only there is
                    // the colour interpolated; after the final key it is held.
                    if (i + 1 < keys.Length && keys[i + 1].Time > time)
                    {
                        float span = keys[i + 1].Time - keys[i].Time;
                        color = Color.Lerp(keys[i].Color, keys[i + 1].Color, span <= 0f ? 1f : (time - keys[i].Time) / span);
                    }
                }
            }

            var slot = skeleton.Slots[group.Key];
            // The key with bone -1 stands for no real bone, so in a fade the outgoing colour gets
            // the fading weight, never the full weight of a shared property.
            slot.Color = Color.Lerp(slot.Color, color, alpha((-1, BoneProperty.X)));
        }
    }

    /// <summary>Events between two track times, then completion at each end of the animation crossed.</summary>
    private void Notify(TrackEntry entry, float before, float after)
    {
        float duration = entry.AnimationEnd - entry.AnimationStart;
        // A step that does not move forward raises nothing, except that an entry without length
        // must still complete once.
        if (after <= before && !(duration <= 0f && !entry.Completed))
        {
            return;
        }

        // Looping entries without length are handled here as well, since they have no cycles to
        // divide time into.
        if (!entry.Loop || duration <= 0f)
        {
            float from = MathF.Min(before, duration);
            float to = MathF.Min(after, duration);
            // Windows leave out their start, so an event on the border of two steps fires once;
            // only a step from the very beginning includes it. Past the end both bounds equal the
            // duration and nothing more fires.
            FireEvents(entry, from, to, before <= 0f);
            if (!entry.Completed && after >= duration)
            {
                entry.Completed = true;
                RaiseComplete(entry);
            }

            return;
        }

        // With a duration of 1, a step from 0.8 to 2.3 covers 0.8 to 1, 0 to 1 and 0 to 0.3, and
        // completes twice. Later cycles include their start, so an event at time 0 fires on every
        // wrap.
        foreach (var cycle in new LoopCycles(before, after, duration))
        {
            FireEvents(entry, cycle.From, cycle.To, !cycle.First || before <= 0f);
            float end = cycle.Start + duration;
            if (after >= end && before < end)
            {
                RaiseComplete(entry);
            }
        }
    }

    private void FireEvents(TrackEntry entry, float from, float to, bool includeStart)
    {
        // Events inside one window fire in list order, not sorted by time. Handlers must not add
        // or remove events of this animation, as that breaks the enumeration.
        foreach (var (time, data) in entry.Animation.Events)
        {
            if ((includeStart ? time >= from : time > from) && time <= to)
            {
                var e = new SkeletonEvent(data, time);
                entry.RaiseEvent(e);
                Event?.Invoke(entry, e);
            }
        }
    }

    private TrackEntry Queue(int trackIndex, SkeletalAnimation animation, bool loop, float delay, float mix)
    {
        var last = Ensure(trackIndex);
        while (last?.Next is not null)
        {
            last = last.Next;
        }

        if (last is null)
        {
            var first = SetAnimation(trackIndex, animation, loop);
            // No previous entry exists to measure from, so a negative delay simply becomes no
            // wait.
            first.Delay = MathF.Max(delay, 0f);
            return first;
        }

        var entry = new TrackEntry(trackIndex, animation, loop) { MixDuration = mix };
        if (delay <= 0f)
        {
            float duration = last.AnimationEnd - last.AnimationStart;
            if (duration > 0f && last.Loop)
            {
                // Aims at the end of the loop now playing: a length of 2 at track time 5 gives 2 *
                // (1 + 2) = 6, and with a mix of 0.5 and a delay of 0 the handover comes at 5.5.
                // An entry that is itself still queued has a track time of 0, so its first loop
                // end counts.
                duration *= 1f + MathF.Floor(last.TrackTime / duration);
            }

            delay = MathF.Max(delay + duration - mix, 0f);
        }

        // Measured in the previous entry's track time, so that entry's TimeScale stretches or
        // shortens the wait.
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    private TrackEntry? Ensure(int trackIndex)
    {
        // Checked before the loop, which would not run for a negative number and leave the index
        // below to fail.
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }

        return _tracks[trackIndex];
    }

    private SkeletalAnimation Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException("the skeleton " + Data.Name + " has no animation " + name, nameof(name));

    private void DropQueue(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next is not null)
        {
            // The follower is read before the link is cut, and the link is cut before End is
            // raised. Dropped entries raise End even though they never raised Start.
            var after = next.Next;
            next.Next = null;
            Finish(next);
            next = after;
        }
    }

    private void Finish(TrackEntry entry)
    {
        if (entry.Ended)
        {
            return;
        }

        // Set before the handlers run, so one that clears or replaces the track cannot cause a
        // second End for this entry.
        entry.Ended = true;
        entry.RaiseEnd();
        End?.Invoke(entry);
    }

    private void RaiseStart(TrackEntry entry)
    {
        entry.RaiseStart();
        Start?.Invoke(entry);
    }

    private void RaiseComplete(TrackEntry entry)
    {
        entry.RaiseComplete();
        Complete?.Invoke(entry);
    }
}
