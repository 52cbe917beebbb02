using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The battle's boosters: the level's boosters in slot order, the booster resource with its cap and
/// regeneration, the cooldowns, the choice of a target for a booster that needs one, and the firing, which
/// takes one booster from the player's inventory. The effects run as routines on this component and end with
/// it. In a level without it the booster resource a wave pays goes nowhere and booster perks change nothing.
/// </summary>
public class AbilityManager : Behaviour
{
    public const float TargetSelectDebounce = 0.2f;

    public bool useRscManagerForCost;
    public bool startWithFullRsc = true;
    public int rsc;
    public int rscCap = 100;
    public float rscRegenRate = 2;
    public float rscRegenMultiplier = 1;
    public float rscRegenCache;
    public List<int> unavailablePrefabIDList = new();
    public List<Ability> abilityList = new();

    public static int pendingTgtAbilityIdx = -1;
    public static float tgtSelectCooldown;

    public Transform? tgtSelectIndicator;
    public Transform? activeTgtSelectIndicator;

    public static AbilityManager? instance;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        abilityList = new List<Ability>();
        AbilityDB.Init();
        foreach (var ability in AbilityDB.GetList())
        {
            if (ability == null || unavailablePrefabIDList.Contains(ability.prefabID) || ability.hideInInspector)
            {
                continue;
            }

            abilityList.Add(ability.Clone());
        }

        if (tgtSelectIndicator != null)
        {
            var copy = Instantiate(tgtSelectIndicator.GameObject);
            copy.Transform.SetParent(Transform, worldPositionStays: true);
            copy.SetActive(false);
            tgtSelectIndicator = copy.Transform;
        }

        pendingTgtAbilityIdx = -1;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    // One frame after the start: the resource filled (or not) and announced, every booster readied in its slot.
    private IEnumerator StartRoutine()
    {
        yield return null;
        if (startWithFullRsc)
        {
            rsc = rscCap;
        }

        Tarnak.OnAbilityRscChanged(rsc);
        for (int i = 0; i < abilityList.Count; i++)
        {
            abilityList[i].Init(i, Transform);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            pendingTgtAbilityIdx = -1;
        }

        base.OnDestroy();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        FixedStep(Time.FixedDeltaTime);
    }

    /// <summary>One fixed step: regeneration below the cap (whole units only, the excess over the cap lost), then every cooldown.</summary>
    public void FixedStep(float step)
    {
        if (rsc < rscCap)
        {
            rscRegenCache += rscRegenRate * rscRegenMultiplier * step;
            if (rscRegenCache > 1)
            {
                int whole = (int)MathF.Floor(rscRegenCache);
                rsc += whole;
                rscRegenCache -= whole;
                rsc = Math.Min(rsc, rscCap);
                Tarnak.OnAbilityRscChanged(rsc);
            }
        }

        foreach (var ability in abilityList)
        {
            ability.IterateCooldown(step);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!InTargetSelectionMode() || activeTgtSelectIndicator == null)
        {
            return;
        }

        var info = OnCursorDown(Input.MousePosition, -1);
        activeTgtSelectIndicator.Position = info.valid && info.tgtUnit != null ? info.tgtUnit.GetPos() : info.pos;
    }

    // ---- the manager -------------------------------------------------------------------------------

    public static bool IsEnabled() => instance != null && !instance.IsDestroyed;

    public static AbilityManager? GetInstance() => IsEnabled() ? instance : null;

    public static bool UseRscManagerForCost() => IsEnabled() && instance!.useRscManagerForCost;

    // ---- the booster resource ----------------------------------------------------------------------

    public static bool HasSufficientRsc(float value) => IsEnabled() && value <= instance!.rsc;

    public static void SpendRsc(int value)
    {
        if (!IsEnabled())
        {
            return;
        }

        instance!.rsc -= value;
        Tarnak.OnAbilityRscChanged(instance.rsc);
    }

    /// <summary>Adds to the booster resource; a gain may lift it above the cap, where regeneration waits.</summary>
    public static void GainRsc(int value)
    {
        if (!IsEnabled())
        {
            return;
        }

        instance!.rsc += value;
        Tarnak.OnAbilityRscChanged(instance.rsc);
    }

    public static int GetRsc() => IsEnabled() ? instance!.rsc : 0;

    public static int GetRscCap() => IsEnabled() ? instance!.rscCap : 0;

    /// <summary>The resource against its cap, for the bar; a cap of 0 reads as full.</summary>
    public static float GetRscRatio()
    {
        if (!IsEnabled())
        {
            return 0;
        }

        return instance!.rscCap > 0 ? (float)instance.rsc / instance.rscCap : 1;
    }

    /// <summary>Scales the cap by the factor as given (only the new cap is rounded); the resource moves by the same amount and stays within the cap.</summary>
    public static void MultiplyRscCap(float mul)
    {
        if (!IsEnabled())
        {
            return;
        }

        var m = instance!;
        int newCap = Math.Max(0, PerkManager.Rounded(m.rscCap * mul));
        int difference = newCap - m.rscCap;
        m.rsc += difference;
        m.rscCap = newCap;
        m.ClampRsc();
        Tarnak.OnAbilityRscChanged(m.rsc);
    }

    /// <summary>Moves the cap by the value; a raise fills the resource by as much, and the resource stays within the cap.</summary>
    public static void ModifyRscCap(int value)
    {
        if (!IsEnabled())
        {
            return;
        }

        var m = instance!;
        m.rscCap = Math.Max(0, m.rscCap + value);
        if (value > 0)
        {
            m.rsc += value;
        }

        m.ClampRsc();
        Tarnak.OnAbilityRscChanged(m.rsc);
    }

    public static void ModifyRscRegen(float value)
    {
        if (IsEnabled())
        {
            instance!.rscRegenRate += value;
        }
    }

    /// <summary>Adds the value to the regeneration factor (0.5 for half as fast again).</summary>
    public static void ModifyRscRegenMultiplier(float value)
    {
        if (IsEnabled())
        {
            instance!.rscRegenMultiplier += value;
        }
    }

    private void ClampRsc() => rsc = Math.Clamp(rsc, 0, rscCap);

    // ---- the boosters ------------------------------------------------------------------------------

    public static List<Ability> GetAbilityList() => IsEnabled() ? instance!.abilityList : new List<Ability>();

    public static Ability? GetAbility(int idx)
    {
        var list = GetAbilityList();
        return idx >= 0 && idx < list.Count ? list[idx] : null;
    }

    public static int GetPendingTargetAbilityIndex() => pendingTgtAbilityIdx;

    public static bool InTargetSelectionMode() => pendingTgtAbilityIdx >= 0;

    public static bool RequireTargetSelection(int idx) => GetAbility(idx)?.requireTargetSelection ?? false;

    /// <summary>Whether the booster of the slot can fire now; a slot that holds none reports it as out of uses.</summary>
    public static Ability._Status IsReady(int idx) => GetAbility(idx)?.IsReady() ?? Ability._Status.UseLimitReached;

    /// <summary>Adds a booster of the database to the level, in the slot of the booster it replaces or after the last.</summary>
    public static void AddAbility(int prefabID, int replacePrefabID)
    {
        if (!IsEnabled())
        {
            return;
        }

        var m = instance!;
        var template = AbilityDB.GetPrefab(prefabID);
        if (template == null)
        {
            Log.Warning("AddAbility: no booster has id " + prefabID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        int slot = replacePrefabID >= 0 ? m.abilityList.FindIndex(a => a.prefabID == replacePrefabID) : -1;
        var ability = template.Clone();
        if (slot >= 0)
        {
            m.abilityList[slot] = ability;
        }
        else
        {
            m.abilityList.Add(ability);
            slot = m.abilityList.Count - 1;
        }

        ability.Init(slot, m.Transform);
        Tarnak.OnNewAbility(ability);
    }

    // ---- choosing a target -------------------------------------------------------------------------

    public static void SelectAbility(int idx) => instance?._SelectAbility(idx);

    public void _SelectAbility(int idx)
    {
        var ability = GetAbility(idx);
        if (ability == null)
        {
            return;
        }

        if (!ability.requireTargetSelection)
        {
            Log.Info("select ability that doesn't require target input");
        }

        activeTgtSelectIndicator = ability.tgtSelectIndicator ?? tgtSelectIndicator;
        activeTgtSelectIndicator?.GameObject.SetActive(true);
        pendingTgtAbilityIdx = idx;
        tgtSelectCooldown = Time.GameTime;
    }

    public static void ClearSelect()
    {
        if (instance?.activeTgtSelectIndicator is { } marker && !marker.IsDestroyed)
        {
            marker.GameObject.SetActive(false);
        }

        pendingTgtAbilityIdx = -1;
    }

    /// <summary>What lies under the pointer for the booster of the slot (-1: the one waiting for a target): a unit it may aim at, a point of the terrain, or nothing.</summary>
    public static TargetingInfo OnCursorDown(Vector2 pointer, int idx)
    {
        if (idx < 0)
        {
            idx = pendingTgtAbilityIdx;
        }

        var ability = GetAbility(idx);
        var camera = CameraControl.InitMainCamera();
        if (ability == null || camera == null)
        {
            return new TargetingInfo();
        }

        int terrain = 1 << Tarnak.GetLayerTerrain();
        int mask = terrain;
        if (ability.requireUnitAsTarget)
        {
            if (ability.targetType != Ability._TargetType.Friendly)
            {
                mask |= 1 << Tarnak.GetLayerCreep();
            }

            if (ability.targetType != Ability._TargetType.Hostile)
            {
                mask |= 1 << Tarnak.GetLayerTower();
            }
        }

        if (!Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, mask))
        {
            return new TargetingInfo();
        }

        var obj = hit.Collider.GameObject;
        if (((1 << obj.Layer) & terrain) != 0)
        {
            return new TargetingInfo(hit.Point, !ability.requireUnitAsTarget);
        }

        var unit = obj.GetComponent<Unit>();
        return unit != null ? new TargetingInfo(unit) : new TargetingInfo();
    }

    // ---- firing ------------------------------------------------------------------------------------

    /// <summary>Fires the booster of the slot (-1: the one waiting for a target) at the position; answers whether it fired.</summary>
    public static bool ActivateAbility(int idx, Vector3 pos) => IsEnabled() && instance!._ActivateAbility(idx, pos);

    /// <summary>
    /// Fires a booster: refused, with nothing changed, when no booster waits for the target it was given, when the
    /// player owns none of it or when it is not ready. Otherwise it pays and starts its effect, the hub hears of it
    /// and one booster leaves the player's inventory, which is saved.
    /// </summary>
    public bool _ActivateAbility(int idx, Vector3 pos)
    {
        Log.Info("_ActivateAbility   " + idx.ToString(CultureInfo.InvariantCulture) + "   " + pendingTgtAbilityIdx.ToString(CultureInfo.InvariantCulture));
        if (idx < 0)
        {
            if (pendingTgtAbilityIdx < 0 || Time.GameTime - tgtSelectCooldown < TargetSelectDebounce)
            {
                return false;
            }

            idx = pendingTgtAbilityIdx;
        }

        Log.Info("_ActivateAbility");
        var ability = GetAbility(idx);
        if (ability == null)
        {
            Log.Warning("_ActivateAbility: no booster in slot " + idx.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        if (ItemOf(ability) is not { } item)
        {
            return false;
        }

        var items = UserData.HasInstance ? UserData.Instance.itemManager : null;
        int owned = items?[item] ?? 0;
        if (owned <= 0)
        {
            Log.Warning("_ActivateAbility: the player has no " + item + " left");
            return false;
        }

        var status = ability.IsReady();
        if (status != Ability._Status.Ready)
        {
            Log.Warning("_ActivateAbility: " + ability.name + " is not ready (" + status + ")");
            return false;
        }

        ability.Activate(pos);
        ClearSelect();
        Tarnak.OnActivateAbility(ability);
        items![item] = owned - 1;
        items.Save();
        MissionManager.Achieve(MissionID.Use_Booster, 1);
        return true;
    }

    /// <summary>The inventory item of a booster: "Booster_" and its name without blanks, in any case; none (logged) for a name that is no item.</summary>
    public static ItemID? ItemOf(Ability ability)
    {
        if (TryGetItem(ability, out var item))
        {
            return item;
        }

        Log.Error("Booster " + ability.name + ": \"" + ItemKey(ability) + "\" names no item");
        return null;
    }

    /// <summary>As <see cref="ItemOf"/>, without a word when the name is no item.</summary>
    public static bool TryGetItem(Ability ability, out ItemID item)
    {
        ArgumentNullException.ThrowIfNull(ability);
        string key = ItemKey(ability);
        return Enum.TryParse(key, ignoreCase: true, out item) && Enum.IsDefined(item) && !int.TryParse(key.AsSpan("Booster_".Length), out _);
    }

    private static string ItemKey(Ability ability) => "Booster_" + string.Concat(ability.name.Where(c => !char.IsWhiteSpace(c)));
}
