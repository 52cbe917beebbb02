/*
 * Connects the battle's code to its listeners through static events, each raised by a matching
 * static method. Raisers need no reference to a Tarnak instance, and a raise with no listener does
 * nothing. Subscriptions belong to the class and not to an instance, so they last until the
 * listener leaves or ClearAllListeners runs, which OnDestroy does. The class also keeps the layer
 * numbers and a scale helper.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The battle's event hub: announcers raise, the interface listens.</summary>
public class Tarnak : Behaviour
{
    public delegate void PopupMessageHandler(string msg);
    public delegate void textOverlayHandler(string msg, Vector3 pos, Color col);
    public delegate void GameOverHandler(bool playerWon);
    public delegate void RscChangedHandler(List<int> rsclist);
    public delegate void LifeChangedHandler(int life);
    public delegate void AbilityRscChangedHandler(int rsc);
    public delegate void PerkRscChangedHandler(int rsc);
    public delegate void NewWaveHandler(int wave);
    public delegate void UnitBecomeUntargetable(Unit unit);
    public delegate void NewUnitHandler(Unit unit);
    public delegate void OnTowerConstructHandler(UnitTower tower);
    public delegate void NewTowerHandler(UnitTower? tower);
    public delegate void NewBuildableHandler(UnitTower tower);
    public delegate void ReplaceBuildableHandler(int idx, UnitTower tower);
    public delegate void NewAbilityHandler(Ability ability);
    public delegate void ActivateAbilityHandler(Ability ability);
    public delegate void DragDropTowerHandler(bool isSuccessfully);

    /// <summary>
    /// A static event keeps its subscribers reachable, so a listener that goes away earlier than
    /// the hub has to unsubscribe itself.
    /// </summary>
    public static event PopupMessageHandler? onPopupMessageE;
    public static event textOverlayHandler? onTextOverlayE;
    public static event GameOverHandler? onGameOverE;
    public static event RscChangedHandler? onRscChangedE;
    public static event LifeChangedHandler? onLifeChangedE;
    public static event AbilityRscChangedHandler? onAbilityRscChangedE;
    public static event PerkRscChangedHandler? onPerkRscChangedE;
    public static event Action? onEnableSpawnE;
    public static event NewWaveHandler? onNewWaveE;
    public static event Action? onSpawnCountDownE;
    public static event UnitBecomeUntargetable? onUnitBecomeUntargetableE;
    public static event NewUnitHandler? onNewUnitE;
    public static event OnTowerConstructHandler? onTowerConstructingE;
    public static event NewTowerHandler? onNewTowerE;
    public static event NewBuildableHandler? onNewBuildableE;
    public static event ReplaceBuildableHandler? onReplaceBuildableE;
    public static event NewAbilityHandler? onNewAbilityE;
    public static event ActivateAbilityHandler? onActivateAbilityE;
    public static event DragDropTowerHandler? onDragDropTowerE;

    /// <summary>
    /// Listeners run at once, inside the caller, in the order they subscribed; an exception from
    /// one stops the rest and reaches the caller. The other raisers work the same way.
    /// </summary>
    public static void PopupMessage(string msg) => onPopupMessageE?.Invoke(msg);

    public static void TextOverlay(string msg, Vector3 pos, Color col) => onTextOverlayE?.Invoke(msg, pos, col);

    public static void OnGameOver(bool playerWon) => onGameOverE?.Invoke(playerWon);

    /// <summary>Passes the manager's live list; listeners read it and keep nothing.</summary>
    public static void OnRscChanged(List<int> rsclist) => onRscChangedE?.Invoke(rsclist);

    public static void OnLifeChanged(int life) => onLifeChangedE?.Invoke(life);

    public static void OnAbilityRscChanged(int rsc) => onAbilityRscChangedE?.Invoke(rsc);

    public static void OnPerkRscChanged(int rsc) => onPerkRscChangedE?.Invoke(rsc);

    public static void OnEnableSpawn() => onEnableSpawnE?.Invoke();

    public static void OnNewWave(int wave) => onNewWaveE?.Invoke(wave);

    public static void OnSpawnCountDown() => onSpawnCountDownE?.Invoke();

    /// <summary>
    /// SpawnManager raises this after the unit has left its register, and only if it was in it, so
    /// a second removal announces nothing. A range query made by a listener no longer finds the
    /// unit.
    /// </summary>
    public static void OnUnitBecomeUntargetable(Unit unit) => onUnitBecomeUntargetableE?.Invoke(unit);

    public static void OnNewUnit(Unit unit) => onNewUnitE?.Invoke(unit);

    public static void OnTowerConstructing(UnitTower tower) => onTowerConstructingE?.Invoke(tower);

    /// <summary>
    /// The tower may be null here, unlike in OnTowerConstructing, so listeners must check it.
    /// </summary>
    public static void OnNewTower(UnitTower? tower) => onNewTowerE?.Invoke(tower);

    public static void OnNewBuildable(UnitTower tower) => onNewBuildableE?.Invoke(tower);

    public static void OnReplaceBuildable(int idx, UnitTower tower) => onReplaceBuildableE?.Invoke(idx, tower);

    public static void OnNewAbility(Ability ability) => onNewAbilityE?.Invoke(ability);

    public static void OnActivateAbility(Ability ability) => onActivateAbilityE?.Invoke(ability);

    public static void OnDragDropTower(bool isSuccessfully) => onDragDropTowerE?.Invoke(isSuccessfully);

    /// <summary>
    /// The layer numbers here and below are distinct constants; giving two of them the same value
    /// would make those layers indistinguishable to callers.
    /// </summary>
    public static int GetLayerTerrain() => 26;

    public static int GetLayerPath() => 25;

    public static int GetLayerPlatform() => 27;

    public static int GetLayerTower() => 29;

    public static int GetLayerCreep() => 31;

    public static int GetLayerObstacle() => 24;

    public static int GetLayerNoBuild() => 23;

    /// <summary>The product of the local scales from the transform up to the root; rotations ignored.</summary>
    public static Vector3 GetWorldScale(Transform transform)
    {
        // Starts from 1 on each axis, the neutral value for a product, which is also the result
        // for a null transform.
        Vector3 scale = Vector3.One;
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            // Multiplies axis by axis: a local scale of (2, 2, 2) under a parent of (1, 3, 1)
            // gives (2, 6, 2). A zero on an axis anywhere up the chain makes that axis 0.
            scale *= t.LocalScale;
        }

        return scale;
    }

    /// <summary>
    /// Drops the listeners of every event at once, including those that never unsubscribed. C# lets
    /// only the declaring class assign an event, so this has to live here, and a newly added event
    /// needs its own line or its listeners survive the clearing.
    /// </summary>
    public static void ClearAllListeners()
    {
        onPopupMessageE = null;
        onTextOverlayE = null;
        onGameOverE = null;
        onRscChangedE = null;
        onLifeChangedE = null;
        onAbilityRscChangedE = null;
        onPerkRscChangedE = null;
        onEnableSpawnE = null;
        onNewWaveE = null;
        onSpawnCountDownE = null;
        onUnitBecomeUntargetableE = null;
        onNewUnitE = null;
        onTowerConstructingE = null;
        onNewTowerE = null;
        onNewBuildableE = null;
        onReplaceBuildableE = null;
        onNewAbilityE = null;
        onActivateAbilityE = null;
        onDragDropTowerE = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Destroying any one instance clears the events for the whole game, so listeners that
        // subscribed before that moment must subscribe again to be heard.
        ClearAllListeners();
    }
}
