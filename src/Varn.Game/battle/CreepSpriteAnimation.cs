/*
 * Animates a creep by swapping sprites on its renderer. Each Update turns the unit's move angle
 * into a direction, then runs a timer down; when it expires, the next frame of that direction's
 * list is shown. Timer and frame index are shared by all directions, so a turn continues the cycle
 * instead of restarting it and becomes visible only at the next frame change. Update does nothing
 * unless both unit and renderer were found.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Frame-by-frame sprites of a flat creep, one frame list per compass direction of its travel.</summary>
public class CreepSpriteAnimation : Behaviour
{
    /// <summary>
    /// Values run counter-clockwise from east, while DirectionOf reads headings clockwise from
    /// north, so one cannot be had by dividing the other.
    /// </summary>
    public enum _2DDir
    {
        E = 0,
        NE = 1,
        N = 2,
        NW = 3,
        W = 4,
        SW = 5,
        S = 6,
        SE = 7,
    }

    public UnitCreep? unit;
    public bool use2DSprite;
    public List<Sprite> spriteList_E = new();
    public List<Sprite> spriteList_NE = new();
    public List<Sprite> spriteList_N = new();
    public List<Sprite> spriteList_NW = new();
    public List<Sprite> spriteList_W = new();
    public List<Sprite> spriteList_SW = new();
    public List<Sprite> spriteList_S = new();
    public List<Sprite> spriteList_SE = new();
    public SpriteRenderer? spriteRenderer;
    public float spriteFrameRate = 10;
    /// <summary>
    /// Seconds until the next frame. Starting at zero, the first call advances at once, so a list
    /// of several frames opens on index 1.
    /// </summary>
    public float spriteCD;
    public int spriteIdx;
    public _2DDir spriteDir = _2DDir.E;

    protected override void Awake()
    {
        base.Awake();
        unit = GameObject.GetComponent<UnitCreep>();
        // A renderer assigned beforehand is kept.
        if (spriteRenderer == null)
        {
            spriteRenderer = GameObject.GetComponent<SpriteRenderer>();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (spriteRenderer != null && unit != null)
        {
            UpdateMoveAngle();
            PlaySprite(Time.DeltaTime);
        }
    }

    public void UpdateMoveAngle()
    {
        if (unit != null)
        {
            // Expects a heading from 0 to 360: 90 gives E, exactly 22.5 still gives N. Nothing is
            // wrapped, so 450 or a negative angle falls through to N.
            spriteDir = DirectionOf(unit.GetMoveAngle());
        }
    }

    /// <summary>The compass sector of a heading; each sector is open at its lower bound and closed at its upper.</summary>
    public static _2DDir DirectionOf(float a) => a switch
    {
        > 22.5f and <= 67.5f => _2DDir.NE,
        > 67.5f and <= 112.5f => _2DDir.E,
        > 112.5f and <= 157.5f => _2DDir.SE,
        > 157.5f and <= 202.5f => _2DDir.S,
        > 202.5f and <= 247.5f => _2DDir.SW,
        > 247.5f and <= 292.5f => _2DDir.W,
        > 292.5f and <= 337.5f => _2DDir.NW,
        _ => _2DDir.N,
    };

    /// <summary>
    /// Update already plays with this same delta; calling this too in one frame runs the timer down
    /// twice.
    /// </summary>
    public void PlaySprite() => PlaySprite(Time.DeltaTime);

    public void PlaySprite(float frame)
    {
        spriteCD -= frame;
        if (spriteCD > 0)
        {
            return;
        }

        // A rate of 10 gives 0.1 seconds. The timer is set, not added to, so a long delta advances
        // one frame at most.
        spriteCD = 1 / spriteFrameRate;
        int limit = GetSpriteIdxLimit();

        // A direction without frames keeps showing the last frame shown.
        if (limit <= 0)
        {
            return;
        }

        // Wraps to the current list: index 7 followed by a turn to a list of 4 gives 8 % 4 = 0.
        // The check above keeps the divisor from being zero.
        spriteIdx = (spriteIdx + 1) % limit;
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = GetSprite(spriteIdx);
        }
    }

    public int GetSpriteIdxLimit() => CurrentList()?.Count ?? 0;

    public Sprite? GetSprite(int idx)
    {
        var list = CurrentList();
        return list != null && idx >= 0 && idx < list.Count ? list[idx] : null;
    }

    private List<Sprite>? CurrentList() => spriteDir switch
    {
        _2DDir.E => spriteList_E,
        _2DDir.NE => spriteList_NE,
        _2DDir.N => spriteList_N,
        _2DDir.NW => spriteList_NW,
        _2DDir.W => spriteList_W,
        _2DDir.SW => spriteList_SW,
        _2DDir.S => spriteList_S,
        _2DDir.SE => spriteList_SE,
        _ => null,
    };
}
