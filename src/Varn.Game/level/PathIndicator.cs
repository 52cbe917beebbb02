/*
 * Builds a polyline from waypoints and feeds it to a line renderer. Start and the new-tower event
 * both lead to Redraw, a coroutine that walks from the starting path along successive shortest
 * next paths, gathers their points and hands them to the renderer with a matching texture scale.
 * Update separately shifts the texture offset, so the line appears to move without being rebuilt.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Draws the route ground creeps will take from a path to the end of the network, scrolling toward the end.</summary>
public class PathIndicator : Behaviour
{
    public Path? path;
    public LineRenderer? rend;
    public float scrollSpeed = 0.5f;
    public Path? nextPath;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Redraw());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The event is static, so this must be paired with the removal in OnDisable, or a disabled
        // indicator would still be called.
        Tarnak.onNewTowerE += UpdatePath;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onNewTowerE -= UpdatePath;
    }

    public void UpdatePath(UnitTower? tower)
    {
        if (IsActiveAndEnabled)
        {
            StartCoroutine(Redraw());
        }
    }

    protected override void Update()
    {
        base.Update();
        if (rend is { } r && r)
        {
            // The offset comes from total game time rather than a running sum: at speed 0.5 and 4
            // seconds it is -2.
            r.Material.MainTextureOffset = new Vector2(-Time.GameTime * scrollSpeed, 0);
        }
    }

    private IEnumerator Redraw()
    {
        // The platform re-plans its paths one frame after a tower change; draw after that.
        yield return null;
        yield return null;
        if (path is not { } start || !start)
        {
            yield break;
        }

        var points = start.GetAllWaypointList();
        if (!start.IsEnd())
        {
            nextPath = start.GetNextShortestPath();
            // Guards against a ring of paths that never reaches an end. For A to B to A, the
            // second A fails to be added, nextPath becomes null and the walk stops with the points
            // gathered so far.
            var seen = new HashSet<Path> { start };
            while (nextPath is { } np)
            {
                points.AddRange(np.GetAllWaypointList());
                if (np.IsEnd())
                {
                    AppendLoopStart(points, np);
                    nextPath = null;
                }
                else
                {
                    nextPath = np.GetNextShortestPath();
                    if (nextPath is not null && !seen.Add(nextPath))
                    {
                        nextPath = null;
                    }
                }
            }
        }
        else
        {
            AppendLoopStart(points, start);
        }

        if (rend is { } r && r)
        {
            r.PositionCount = points.Count;
            r.SetPositions(points.ToArray());

            // one repeat of the texture every 1.5 units of route, whatever the route's length
            float length = 0;
            for (int i = 1; i < points.Count; i++)
            {
                length += Vector3.Distance(points[i - 1], points[i]);
            }

            // A route of 12 units gives 8 repeats; anything shorter than 1.5 units, including an
            // empty route, is held at 1.
            r.Material.MainTextureScale = new Vector2(MathF.Max(1f, length / 1.5f), 1f);
        }
    }

    private static void AppendLoopStart(List<Vector3> points, Path end)
    {
        // Adds the first waypoint again so the drawn line runs back to where a looping path
        // resumes; a path that warps to its start gets no such segment.
        if (end.loop && !end.warpToStart)
        {
            points.Add(end.GetFirstWP());
        }
    }
}
