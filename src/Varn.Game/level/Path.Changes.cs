/*
 * Adapts a path to tower changes on the build platforms it crosses. UpdatePlatformPath asks the
 * matching sections for new routes, redirects or turns back the creeps in creepOnPath, and
 * refreshes the path's length. The other queries test a platform node against those sections, or
 * climb prevPath in search of another branch, relying on links and validity flags that Init has
 * set up.
 */
using Varn.Engine;

namespace Varn;

public sealed partial class Path
{
    /// <summary>Re-routes every section of this path on the platform that the tower change concerns.</summary>
    public void UpdatePlatformPath(IPathPlatform platform, UnitTower? tower)
    {
        ArgumentNullException.ThrowIfNull(platform);
        bool updated = false;
        for (int i = 0; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            if (!sec.isPlatform || !ReferenceEquals(sec.platform, platform))
            {
                continue;
            }

            // A tower off the section's current route leaves that route as it is; a null tower
            // re-routes each section on the platform.
            if (tower is not null && !sec.IsOnRoute(tower.GetPos()))
            {
                continue;
            }

            updated = true;
            sec.UpdatePlatformPath();
            bool passable = sec.branch ? sec.wpListList.Exists(r => r.Count > 0) : sec.wpList.Count > 0;
            if (passable)
            {
                foreach (var creep in creepOnPath.ToArray())
                {
                    if (creep.GetWPIdx() == i)
                    {
                        creep.ForceAltPath();
                    }
                }
            }
            else
            {
                // Creeps with a section index above i have already passed. ToList finishes the
                // test before Reverse runs, so reversing cannot disturb the enumeration of
                // creepOnPath.
                var shutIn = creepOnPath.Where(c => c.GetWPIdx() <= i && sec.GetPathForUnit(c, true, -1).Count == 0).ToList();
                foreach (var creep in shutIn)
                {
                    creep.Reverse();
                }
            }
        }

        if (updated)
        {
            // Refreshes this path's own length only; branch choices and cachedDistToEnd are not
            // touched here, UpdateDistToEndOnAllPath recomputes them.
            UpdateDistance(false);
        }
    }

    /// <summary>Sends the creeps crossing the branching platform at the end toward the newly chosen exit.</summary>
    public void UpdateCreepPathInBranchingPlatformEnd()
    {
        if (!HasBranchingPlatformEnd())
        {
            return;
        }

        int last = wpSecList.Count - 1;
        foreach (var creep in creepOnPath.ToArray())
        {
            if (creep.GetWPIdx() == last)
            {
                creep.ForceAltPath();
            }
        }
    }

    /// <summary>
    /// True also when the path does not cross the platform, since only its sections on that
    /// platform are asked.
    /// </summary>
    public bool CheckForNode(IPathPlatform platform, int nodeID) =>
        wpSecList.TrueForAll(s => !s.isPlatform || !ReferenceEquals(s.platform, platform) || s.CheckForNode(nodeID));

    public bool CheckForNodeAltPath(IPathPlatform platform, int nodeID, List<Path>? cutPaths) =>
        wpSecList.TrueForAll(s => !s.isPlatform || !ReferenceEquals(s.platform, platform) || s.CheckForNodeAlt(nodeID, cutPaths));

    /// <summary>Whether creeps bound for this path could take another branch upstream that avoids the given paths.</summary>
    public static bool HasAlternatePath(Path path, List<Path>? cutPaths)
    {
        ArgumentNullException.ThrowIfNull(path);
        return HasAlternate(path, cutPaths, new HashSet<Path>());
    }

    private static bool HasAlternate(Path x, List<Path>? cut, HashSet<Path> visited)
    {
        // A start has nothing upstream, and a path seen before adds nothing new; the visited set
        // also ends the climb on link cycles.
        if (x.IsStart() || !visited.Add(x))
        {
            return false;
        }

        foreach (var q in x.prevPath)
        {
            foreach (var r in q.nextPath)
            {
                if (r is null || r == x || (cut is not null && cut.Contains(r)) || !r.hasValidDestination || r.IsEntryBlocked(q))
                {
                    continue;
                }

                if (HasValidDestination(r, cut))
                {
                    return true;
                }
            }

            if (HasAlternate(q, cut, visited))
            {
                return true;
            }
        }

        return false;
    }
}
