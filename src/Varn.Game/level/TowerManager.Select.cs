/*
 * Turns a screen pointer into a SelectInfo by casting a ray from the main camera. In a free-form
 * drag it looks for a clear spot on the terrain; otherwise it looks for a platform and the node
 * nearest the hit. The drag's Update stores the answer in sInfo, which together with lastSelectID
 * lets the next query return the same object.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Physics;

namespace Varn;

public partial class TowerManager
{
    public const string TextInvalidBuildPoint = "Invalid build-point!";
    public const string TextNoBuildPoint = "No valid build-point has been found";
    public const string TextNoPlatform = "No platform has been found";

    /// <summary>
    /// Turns layer numbers into bit masks, so layer 3 becomes 8. It works once, until ResetStatics
    /// clears initMask.
    /// </summary>
    public static void InitMask()
    {
        if (initMask)
        {
            return;
        }

        initMask = true;
        mask = (1 << LayerTerrain) | (1 << LayerPlatform);
        maskPlatform = 1 << LayerPlatform;
        maskTerrain = 1 << LayerTerrain;
    }

    /// <summary>
    /// What the pointer designates: a platform node with the towers that may be built on it, a free point, or why
    /// there is none. Repeated drag queries (ID above 0) over one node of one platform answer the same object.
    /// </summary>
    public static SelectInfo GetSelectInfo(Vector3 pointer, int ID = -1, float towerSize = 1, float raySize = 1)
    {
        InitMask();
        var cam = CameraControl.GetMainCam();
        if (cam is null || !cam)
        {
            return new SelectInfo(TextNoPlatform);
        }

        var ray = cam.ScreenPointToRay(pointer);
        var tm = Live;

        if (tm is { freeFormMode: true } && tm.dndTower is { } dragged && dragged)
        {
            if (!Physics.Raycast(ray, out var terrainHit, float.PositiveInfinity, maskTerrain))
            {
                return new SelectInfo(TextNoBuildPoint);
            }

            // The dragged copy sits under the pointer, so its own GameObject must be left out or
            // it would block itself.
            var found = Physics.OverlapSphere(terrainHit.Point, towerSize, ~maskTerrain)
                .Where(c => c.GameObject != dragged.GameObject)
                .ToList();
            // A refusal still passes the point along with its text.
            return found.Count > 0 ? new SelectInfo(TextInvalidBuildPoint, terrainHit.Point) : new SelectInfo(terrainHit.Point);
        }

        bool terrain = tm?.raycastForTerrain ?? false;
        // With terrain in the mask, ground in front of a platform takes the hit and hides the
        // platform.
        int castMask = terrain ? mask : maskPlatform;
        bool hit = raySize != 0
            ? Physics.SphereCast(ray, raySize, out var h, float.PositiveInfinity, castMask)
            : Physics.Raycast(ray, out h, float.PositiveInfinity, castMask);

        if (hit && h.Collider.GameObject.Layer == LayerPlatform && h.Collider.GetComponent<BuildPlatform>() is { } platform && platform)
        {
            var tile = platform.GetTilePos(h.Point, GetGridSize());
            if (platform.GetNearestNode(tile, 0) is not { } node)
            {
                return new SelectInfo(TextNoPlatform);
            }

            if (ID > 0)
            {
                // With ID 3, the first query finds another lastSelectID, records 3 and builds a
                // new answer; the second, on the same node and platform, returns the stored one.
                // The default ID of -1 skips all this and leaves lastSelectID alone.
                if (ID == lastSelectID && sInfo is { } cached && cached.nodeID == node.ID && cached.platform == platform)
                {
                    return cached;
                }

                lastSelectID = ID;
            }

            return new SelectInfo(platform, node.ID);
        }

        if (hit && h.Collider.GameObject.Layer != LayerPlatform && terrain)
        {
            return new SelectInfo(TextNoPlatform, h.Point);
        }

        return new SelectInfo(TextNoPlatform);
    }
}
