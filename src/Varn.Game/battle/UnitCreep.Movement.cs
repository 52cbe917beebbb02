/*
 * Moves a creep along nested lists: a path holds sections, picked by wpIdx, and a section's points
 * lie in subPath, picked by subWpIdx. Each Move step heads for the current point plus a sideways
 * shift; on reaching it, SectionWalkForward or MoveReverseReachWaypoint changes the indices, and
 * the shift is then worked out again from the point just left. Finished paths are stacked in
 * prevPathList so that walking back can pop them, and OnCreepExit and OnCreepEnter accompany a
 * change of path. ReachDestination either takes the creep off its path or starts another lap.
 */
using Varn.Engine;

namespace Varn;

/// <summary>How a creep walks the waypoint network: offsets, sections, hand-over, walking back and arrival.</summary>
public partial class UnitCreep
{
    /// <summary>
    /// Distance below which a point counts as reached. It also keeps the division by the distance
    /// in Move away from zero.
    /// </summary>
    private const float ReachDistance = 0.05f;

    /// <summary>
    /// Worked out afresh on each call, so the answer can change along the way. It selects both the
    /// point lists read from a path and the choice of next path.
    /// </summary>
    public bool EnableBypass() => flying && AStar.EnableFlyingBypass();

    // ---- offsets -----------------------------------------------------------------------------------

    private void ChoosePathOffset(float spread)
    {
        // AlignToPath keeps one signed width and turns it into a new vector at each point, while
        // Simple draws a single world-space shift that stays the same round corners.
        switch (pathOffsetMode)
        {
            case _PathOffsetMode.AlignToPath:
                pathOffset = GameRandom.Range(-spread, spread);
                // Starting from the current point itself leaves no incoming leg, so the first
                // shift is square to the outgoing leg alone and gets no corner widening.
                lastTargetPos = CurrentPoint();
                ResetPathOffset();
                break;
            case _PathOffsetMode.Simple:
                float r1 = GameRandom.Range(-spread, spread);
                float r2 = GameRandom.Range(-spread, spread);
                pathOffsetV = new Vector3(r1, 0, r2);
                break;
            default:
                pathOffsetV = Vector3.Zero;
                pathOffset = 0;
                break;
        }
    }

    /// <summary>
    /// The empty case must be handled first: with no points the upper bound would be -1, and
    /// Math.Clamp throws when the maximum is below the minimum.
    /// </summary>
    private Vector3 CurrentPoint() =>
        subPath.Count == 0 ? GetPos() : subPath[Math.Clamp(subWpIdx, 0, subPath.Count - 1)];

    public void ResetPathOffset()
    {
        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
        {
            pathOffsetV = GetPathOffset();
        }
    }

    /// <summary>The lateral shift beside the current point, perpendicular to the way and widened at corners.</summary>
    public Vector3 GetPathOffset()
    {
        // Calling this getter changes state: the shift in use until now is saved before the caller
        // replaces it.
        lastPathOffsetV = pathOffsetV;
        var c = MathEx.Flatten(CurrentPoint());
        var a = MathEx.Flatten(lastTargetPos);
        var n = MathEx.Flatten(NextPointAfterCurrent(c));
        var d1 = MathEx.SafeNormalize(c - a);
        var d2 = MathEx.SafeNormalize(n - c);
        var d = MathEx.SafeNormalize(d1 + d2);
        // A leg of zero length has no direction, so no corner is assumed. Otherwise the factor
        // grows from 1 on a straight to 1.4142 at 90 degrees, the diagonal that keeps the same
        // distance from both legs. With pathOffset 1, turning from +X to +Z gives (-0.707, 0,
        // 0.707) * 1.4142, about (-1, 0, 1): one unit beside either leg.
        float alpha = d1 == Vector3.Zero || d2 == Vector3.Zero ? 0 : MathEx.Angle(d1, d2);
        return new Vector3(-d.Z, 0, d.X) * pathOffset * (1 + (0.4142f * MathF.Min(1, alpha / 90)));
    }

    /// <summary>
    /// Looks one point on without moving any index, trying the current section, then the
    /// neighbouring section, then the neighbouring path. Returning c means that no onward leg is
    /// known, which GetPathOffset treats as a straight.
    /// </summary>
    private Vector3 NextPointAfterCurrent(Vector3 c)
    {
        if (path == null)
        {
            return c;
        }

        bool bypass = EnableBypass();
        if (!reverse)
        {
            if (subWpIdx + 1 < subPath.Count)
            {
                return subPath[subWpIdx + 1];
            }

            if (wpIdx + 1 < path.GetWPCount())
            {
                return FirstOr(path.GetWP(wpIdx + 1, bypass), c);
            }

            if (path.IsEnd())
            {
                return c;
            }

            var next = NextPath(path, bypass);
            // Section 1 is read because the hand-over puts the creep directly on the first point
            // of section 0. A next path with a single section therefore gives no onward leg.
            return next != null && next.GetWPCount() > 1 ? FirstOr(next.GetWP(1, bypass), c) : c;
        }

        if (subWpIdx >= 1 && subWpIdx - 1 < subPath.Count)
        {
            return subPath[subWpIdx - 1];
        }

        if (wpIdx >= 1 && wpIdx - 1 < path.GetWPCount())
        {
            return FirstOr(path.GetWP(wpIdx - 1, bypass), c);
        }

        if (prevPathList.Count > 0)
        {
            var prev = prevPathList[^1];
            if (prev.GetWPCount() > 0)
            {
                var last = prev.GetWP(prev.GetWPCount() - 1, bypass);
                return last.Count > 0 ? last[^1] : c;
            }
        }

        return c;
    }

    private static Vector3 FirstOr(List<Vector3> pts, Vector3 fallback) => pts.Count > 0 ? pts[0] : fallback;

    private static Path? NextPath(Path p, bool bypass) => bypass ? p.GetNextShortestPathFlying() : p.GetNextShortestPath();

    // ---- walking -----------------------------------------------------------------------------------

    public void Move() => Move(Time.FixedDeltaTime);

    /// <summary>One step towards the current point; reaching it spends the step without moving.</summary>
    public void Move(float step)
    {
        if (path == null)
        {
            return;
        }

        bool bypass = EnableBypass();
        // Must come before subPath is read, since ClearReverse may replace the list and its index.
        if (!bypass && reverse && path.hasValidDestination)
        {
            ClearReverse();
        }

        if (subPath.Count == 0)
        {
            Log.Warning("no subpath?");
            return;
        }

        if (subWpIdx >= subPath.Count)
        {
            Log.Warning("subWpIdx exceed subpath length?");
            subWpIdx = subPath.Count - 1;
            return;
        }

        targetPos = subPath[subWpIdx] + pathOffsetV;
        var pos = Transform.Position;
        float dist = Vector3.Distance(pos, targetPos);
        if (dist >= ReachDistance)
        {
            currentSpeed = GetSpeed();
            // Capping at the remaining distance prevents overshooting. At speed 3 and step 0.02
            // the stride is 0.06; with 0.05 left the move is 0.05, the fraction is 1 and the creep
            // lands exactly on the target.
            float move = MathF.Min(currentSpeed * step, dist);
            Transform.Position = pos + ((targetPos - pos) * (move / dist));
        }
        else
        {
            // Stored without the shift and before the indices change, because GetPathOffset takes
            // it as the start of the incoming leg.
            lastTargetPos = subPath[subWpIdx];
            if (!reverse)
            {
                // After an arrival ReachDestination has already settled path, shift and animation,
                // so the rest of the step must not overwrite them.
                if (!SectionWalkForward(bypass))
                {
                    return;
                }
            }
            else
            {
                MoveReverseReachWaypoint();
            }

            // Needs the new indices: the shift belongs to the point now ahead, not to the one just
            // reached.
            ResetPathOffset();
        }

        AnimPlayMove(currentSpeed);
    }

    // Answers false when the creep reached its destination, which ends the step.
    private bool SectionWalkForward(bool bypass)
    {
        // Works like a carry: when the points run out the section advances, and when the sections
        // run out the path does.
        subWpIdx += 1;
        if (subWpIdx < subPath.Count)
        {
            return true;
        }

        var p = path!;
        wpIdx += 1;
        subWpIdx = 0;
        if (wpIdx < p.GetWPCount())
        {
            if (p.GetWP(wpIdx, false).Count > 0)
            {
                subPath = p.GetWP(wpIdx, bypass);
            }

            return true;
        }

        wpIdx = 0;
        if (p.IsEnd())
        {
            ReachDestination();
            return false;
        }

        var next = NextPath(p, bypass);
        if (next == null || next.GetWPCount() == 0)
        {
            // Every way on is closed: wait at the end of this path, turned back when walking on the ground.
            wpIdx = p.GetWPCount() - 1;
            // Points back at the last point, so a bypassing creep stays there and asks for a next
            // path again whenever it reaches it. For a ground creep, Reverse then steps back from
            // this index.
            subWpIdx = Math.Max(0, subPath.Count - 1);
            if (!bypass)
            {
                Reverse();
            }

            return true;
        }

        p.OnCreepExit(this);
        // Pushed so that walking back can return here. The path being walked is not on the stack
        // through this move; it joins when left forwards.
        prevPathList.Add(p);
        path = next;
        next.OnCreepEnter(this);
        GameObject.SetActive(false);
        subPath = next.GetWP(0, bypass);
        // Still uses the shift from the old path; Move refreshes it once this method has returned.
        targetPos = (subPath.Count > 0 ? subPath[0] : Transform.Position) + pathOffsetV;
        Transform.Position = targetPos;
        GameObject.SetActive(true);

        // Deactivating stopped any aim reset; let the next step start a fresh one.
        resetingAim = false;
        return true;
    }

    // ---- walking back ------------------------------------------------------------------------------

    public void Reverse()
    {
        reverse = true;
        // Taken before the index steps back, so the leg back starts at the point where the creep
        // turned.
        lastTargetPos = CurrentPoint();
        // The perpendicular flips with the direction, so the sign flips too and the creep keeps to
        // its side. Heading +X with 0.5 gives Z +0.5; heading -X with -0.5 gives Z +0.5 again.
        pathOffset = -pathOffset;
        MoveReverseReachWaypoint();
    }

    public void MoveReverseReachWaypoint()
    {
        // The mirror of SectionWalkForward, borrowing instead of carrying: from section 2, point
        // 0, the index falls to -1 and the creep continues at the last point of section 1.
        subWpIdx -= 1;
        if (subWpIdx >= 0)
        {
            return;
        }

        var p = path!;
        bool bypass = EnableBypass();
        wpIdx -= 1;
        if (wpIdx >= 0)
        {
            subPath = p.GetWP(wpIdx, bypass);
            subWpIdx = Math.Max(0, subPath.Count - 1);
            return;
        }

        if (prevPathList.Count == 0)
        {
            // Back at the start of the first path walked: there is nowhere further back, so it waits here
            // until the way ahead opens again.
            wpIdx = 0;
            subWpIdx = 0;
            if (p.GetWPCount() > 0)
            {
                subPath = p.GetWP(0, bypass);
            }

            return;
        }

        p.OnCreepExit(this);
        var prev = prevPathList[^1];
        // Popped because prev becomes the current path again; walking forward off it later pushes
        // it back.
        prevPathList.RemoveAt(prevPathList.Count - 1);
        path = prev;
        wpIdx = prev.GetWPCount() - 1;
        prev.OnCreepEnter(this);
        if (wpIdx < 0)
        {
            subPath = new List<Vector3>();
            wpIdx = 0;
            subWpIdx = 0;
            return;
        }

        if (prev.HasBranchingPlatformEnd())
        {
            var route = prev.GetWpSec(wpIdx).GetPathForUnit(this, false, -1);
            // Walking back uses a list from its end, so the route is turned round first. A route
            // A, B, C becomes C, B, A with index 2, and the creep still visits A, then B, then C.
            route.Reverse();
            subPath = route;
        }
        else
        {
            subPath = prev.GetWP(wpIdx, bypass);
        }

        subWpIdx = Math.Max(0, subPath.Count - 1);
    }

    public void ClearReverse()
    {
        reverse = false;
        // Where the path does not end in a branching platform, list and index stay as they are:
        // the creep first finishes the leg to the point it was heading for, then goes forward from
        // there.
        if (path != null && path.HasBranchingPlatformEnd() && wpIdx < path.GetWPCount())
        {
            subPath = path.GetWpSec(wpIdx).GetPathForUnit(this, true, -1);
            subWpIdx = 0;
        }

        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
        {
            pathOffsetV = GetPathOffset();
        }
    }

    public void CheckReverse()
    {
    }

    /// <summary>
    /// Keeps the caller's list itself until ForceAltPath copies it, so changes made to it before
    /// then take effect.
    /// </summary>
    public void SetAlternatePath(List<Vector3> list) => altPath = list;

    public void ForceAltPath()
    {
        if (EnableBypass() || path == null || wpIdx >= path.GetWPCount())
        {
            return;
        }

        var sec = path.GetWpSec(wpIdx);
        if (!sec.isPlatform)
        {
            return;
        }

        if (altPath.Count == 0)
        {
            // A route handed in through SetAlternatePath takes precedence; the section is asked
            // only when none is waiting.
            altPath = sec.GetPathForUnit(this, !reverse, -1);
        }

        if (altPath.Count > 0)
        {
            // A creep already past the second point joins the new route at index 1 rather than
            // going back to its first point. If that point is more than one grid size away, the
            // route is walked from index 0 after all.
            bool wasAhead = subWpIdx > 1;
            subPath = new List<Vector3>(altPath);
            subWpIdx = wasAhead ? 1 : 0;
            if (wasAhead && subPath.Count >= 2 && Vector3.Distance(GetPos(), subPath[1]) > TowerManager.GetGridSize())
            {
                subWpIdx = 0;
            }

            // A fresh list uses the route up without emptying the one the caller passed in.
            altPath = new List<Vector3>();
        }
    }

    /// <summary>Sends the creep back to the start of the path it set out on.</summary>
    public void MoveToStartPos()
    {
        if (startingPath == null || startingPath.GetWPCount() == 0)
        {
            return;
        }

        var skin = currentSkin != null ? currentSkin.GameObject : null;
        skin?.SetActive(false);
        LoadQelAttribute();
        wpIdx = 0;
        subWpIdx = 0;
        // Without this, walking back from the start would lead into paths from the walk now
        // abandoned.
        prevPathList = new List<Path>();

        // The creep changes path lists too, so re-routing sees it where it now walks.
        if (path != startingPath)
        {
            path?.OnCreepExit(this);
            startingPath.OnCreepEnter(this);
        }

        path = startingPath;
        bool bypass = EnableBypass();
        subPath = path.GetWP(0, bypass);
        switch (pathOffsetMode)
        {
            case _PathOffsetMode.AlignToPath:
                // A zero width makes the shift zero as well, so in this mode too the creep
                // restarts on the centre line.
                pathOffset = 0;
                lastTargetPos = FirstOr(subPath, GetPos());
                ResetPathOffset();
                break;
            case _PathOffsetMode.Simple:
                pathOffsetV = Vector3.Zero;
                break;
            default:
                pathOffsetV = Vector3.Zero;
                pathOffset = 0;
                break;
        }

        PlaceAtStart(path);
        // Read after PlaceAtStart, so that the heading and the next shift are measured from where
        // the creep now stands.
        lastTargetPos = GetPos();
        targetPos = CurrentPoint() + pathOffsetV;
        skin?.SetActive(true);
        Move();
    }

    // ---- arrival -----------------------------------------------------------------------------------

    public void ReachDestination()
    {
        var p = path!;
        effectDestination?.Spawn(GetPos(), Quaternion.Identity);
        AudioManager.PlaySound(soundDestination, GetPos());
        bool boss = IsBossCreep();
        // Lives are lost before the loop check, so a creep on a looping path costs them again on
        // every lap. A boss costs none here.
        if (!boss && GameControl.instance != null)
        {
            GameControl.LostLife(lifeLostOnDestination);
        }

        if (!p.loop)
        {
            p.OnCreepExit(this);
            // With no path, Move returns at once and GetPathDist answers 0.
            path = null;
            if (boss)
            {
                // Leaves before the flags below are set, so a boss is not marked as arrived or
                // destroyed and is not unspawned here.
                StartBossAttack();
                return;
            }

            // Out of play from here on: it takes no effects, gives no buffs and can no longer be killed for rewards.
            arrived = true;
            destroyedThisLife = true;
            SetColliderEnabled(false);
            SupportClearAllTarget();
            ClearAllEffect();
            ReleaseSkills();
            AnimPlayMove(0);
            float d = AnimPlayDestination();
            SpawnManager.CreepDestroyed(this, true);
            ObjectPoolManager.Unspawn(GameObject, d);
            return;
        }

        // The new lap begins on this same path, which need not be the one the creep set out on.
        // Without warpToStart the creep walks from the end back to the first point.
        wpIdx = 0;
        subWpIdx = 0;
        bool bypass = EnableBypass();
        subPath = p.GetWP(0, bypass);
        SpawnManager.ClearCleanWaveFlag(waveIdx);
        ResetPathOffset();
        if (p.warpToStart)
        {
            PlaceAtStart(p);
        }
    }

    // ---- facing and queries ------------------------------------------------------------------------

    public override void AfterFrame(float frame)
    {
        base.AfterFrame(frame);
        if (!faceTravelingDir)
        {
            return;
        }

        var v = targetPos - GetPos();
        if (!snapToDir)
        {
            // Dropping the height difference keeps the creep upright on slopes; with snapToDir it
            // tilts along the way.
            v.Y = 0;
        }

        // A creep standing on its target has no direction to face, so it keeps its rotation. The
        // limit is on the squared length and equals a distance of 0.000001.
        if (v.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathEx.Nlerp(Transform.Rotation, MathEx.LookRotation(v), rotateSpeed * frame);
        }
    }

    /// <summary>Heading in degrees about the vertical axis of the way from the last point to the current one.</summary>
    public float GetMoveAngle() => MathEx.Heading(targetPos - lastTargetPos);

    /// <summary>
    /// The value belongs to the path, so creeps on the same path get the same answer however far
    /// along they are.
    /// </summary>
    public override float GetPathDist() => path == null ? 0 : path.cachedDistToEnd;

    public override int GetWPIdx() => wpIdx;

    public override int GetSubWPIdx() => subWpIdx;

    public override float GetDistToTargetPos() => Vector3.Distance(GetPos(), targetPos);

    /// <summary>
    /// Includes the sideways shift, whereas the last target is stored as the bare point when a
    /// waypoint is reached.
    /// </summary>
    public Vector3 GetTargetPos() => targetPos;

    public Vector3 GetLastTargetPos() => lastTargetPos;
}
