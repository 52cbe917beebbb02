/*
 * Translates announcements of the game into tutorial events, and carries out the player actions
 * that some tutorial events stand for. Register hooks the handlers to static events of the battle,
 * menu and popup classes, and Unregister unhooks the same set. Each handler does nothing while
 * OnTutorialEvent has no listener; otherwise it picks a TutorialEventType and passes it to Raise,
 * a popup's one frame later. The gold and life handlers keep the last value seen in currentRsc and
 * currentLife, so that they react to crossing a threshold and not to each change. PerformAction
 * works the other way, from an event to a click, a build-menu call or a sale.
 */
using Varn.Engine;

namespace Varn;

/// <summary>What the battle, the menu and the popups announce, turned into tutorial events, and the actions some events ask for.</summary>
public partial class TutorialManager
{
    /// <summary>Starts listening to the game's announcements; once only, however often it is asked.</summary>
    public void Register()
    {
        // A second subscription would make each announcement raise its event twice.
        if (_registered)
        {
            return;
        }

        _registered = true;
        OnTutorialEvent ??= HandleEvent;
        // The sources are static events and keep a reference to this object until it is removed,
        // so a subscription added here needs its counterpart in Unregister.
        CameraControl.OnAnimComplete += OnCameraFinishAnim;
        Tarnak.onNewWaveE += OnNewWave;
        Tarnak.onRscChangedE += onRscChangedE;
        Tarnak.onLifeChangedE += onLifeChangedE;
        Tarnak.onDragDropTowerE += OnDragDropTower;
        UICountdown.OnStartCountdown += OnStartCountdown;
        PopupManager.OnShowDone += OnPopupShowDone;
        MapView.OnMenuMapShowDone += OnMenuMapShowDone;
        MenuScene.OnMenuPanelChangedAction += OnMenuTabChange;
        MenuScene.OnTurretPanelChangedAction += OnTowerTabChange;
        QelGameControl.OnLastWaveStart += OnLastWaveStart;
        PopupUpgradeTower.OnUpgradeLevelDone += OnUpgradeLevelDone;
    }

    /// <summary>Stops listening, and detaches the sequencer's own handler from <see cref="OnTutorialEvent"/>.</summary>
    public void Unregister()
    {
        // Done before the check, so the handler goes even if Register never ran; removing one that
        // is not attached does nothing.
        OnTutorialEvent -= HandleEvent;
        if (!_registered)
        {
            return;
        }

        _registered = false;
        CameraControl.OnAnimComplete -= OnCameraFinishAnim;
        Tarnak.onNewWaveE -= OnNewWave;
        Tarnak.onRscChangedE -= onRscChangedE;
        Tarnak.onLifeChangedE -= onLifeChangedE;
        Tarnak.onDragDropTowerE -= OnDragDropTower;
        UICountdown.OnStartCountdown -= OnStartCountdown;
        PopupManager.OnShowDone -= OnPopupShowDone;
        MapView.OnMenuMapShowDone -= OnMenuMapShowDone;
        MenuScene.OnMenuPanelChangedAction -= OnMenuTabChange;
        MenuScene.OnTurretPanelChangedAction -= OnTowerTabChange;
        QelGameControl.OnLastWaveStart -= OnLastWaveStart;
        PopupUpgradeTower.OnUpgradeLevelDone -= OnUpgradeLevelDone;
    }

    private void OnCameraFinishAnim()
    {
        if (OnTutorialEvent is null)
        {
            return;
        }

        // Lifts the life to the tutorial's own figure before the event is raised. With 5 lives and
        // a FakeLevelHp of 20 the cap becomes 20 and 15 are gained; a life already at or above the
        // figure is left alone.
        if (CurrentTutorial is { } tutorial && GameControl.instance is { } game && game && GameControl.GetLife() < tutorial.FakeLevelHp)
        {
            game.lifeCap = tutorial.FakeLevelHp;
            GameControl.GainLife(tutorial.FakeLevelHp - GameControl.GetLife());
        }

        Raise(TutorialEventType.OnCameraPlayFinishAnim);
    }

    private void OnNewWave(int wave)
    {
        if (OnTutorialEvent is null)
        {
            return;
        }

        Raise(TutorialEventType.OnNewWave);
        // Comes after the raise, so the button ends up hidden even if a step started by the event
        // has just shown it.
        btn_SkipAllTutorial?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Raises an event when the first resource climbs past 100 or 150. Going from 80 to 160 raises
    /// both, 100 first; from 110 to 140 raises neither. Falling below a threshold and climbing back
    /// raises its event again.
    /// </summary>
    private void onRscChangedE(List<int> rsc)
    {
        if (OnTutorialEvent is null || rsc.Count == 0)
        {
            return;
        }

        // With nothing remembered the old amount counts as 0, so a first announcement of 120
        // already raises OnGoldReach100.
        int c = currentRsc.Count > 0 ? currentRsc[0] : 0;
        int n = rsc[0];
        if (c < 100 && n >= 100)
        {
            Raise(TutorialEventType.OnGoldReach100);
        }

        if (c < 150 && n >= 150)
        {
            Raise(TutorialEventType.OnGoldReach150);
        }

        if (currentRsc.Count == 0)
        {
            currentRsc.Add(n);
        }
        else
        {
            currentRsc[0] = n;
        }
    }

    private void onLifeChangedE(int life)
    {
        if (OnTutorialEvent is null)
        {
            return;
        }

        // Only the crossing counts: 6 to 4 raises the event, 4 to 3 does not, and it can come
        // again once the life has been above 5.
        if (life <= 5 && currentLife > 5)
        {
            Raise(TutorialEventType.OnHpFallBelow5);
        }

        currentLife = life;
    }

    private void OnDragDropTower(bool success)
    {
        if (OnTutorialEvent is not null)
        {
            Raise(success ? TutorialEventType.Game_OnDragDropTowerSuccess : TutorialEventType.Game_OnDragDropTowerFail);
        }
    }

    private void OnStartCountdown()
    {
        if (OnTutorialEvent is not null)
        {
            Raise(TutorialEventType.OnStartCountdown);
        }
    }

    private void OnPopupShowDone(PopupID id, Popup popup)
    {
        if (OnTutorialEvent is not null)
        {
            // A coroutine needs an active object to run on, which is why the sequencer must not
            // sit on the canvas that gets hidden.
            StartCoroutine(PopupShown(id));
        }
    }

    private IEnumerator PopupShown(PopupID id)
    {
        // Waits one frame, so steps react only after the popup's own announcement has finished.
        // Popups not listed below still raise an event, None.
        yield return null;
        var e = id switch
        {
            PopupID.PopupGameWin => TutorialEventType.OnShowReward,
            PopupID.PopupSelectTower => TutorialEventType.OnShowPopupSelectTower,
            PopupID.PopupUpgradeTower => TutorialEventType.OnShowPopupUpgradeTower,
            PopupID.PopupStarChest => TutorialEventType.OnShowPopupStarChest,
            _ => TutorialEventType.None,
        };
        Raise(e);
    }

    private void OnMenuMapShowDone()
    {
        if (OnTutorialEvent is not null)
        {
            Raise(TutorialEventType.OnMenuMapShowDone);
        }
    }

    private void OnMenuTabChange(int panel)
    {
        if (OnTutorialEvent is null)
        {
            return;
        }

        // Panel 2 raises the same event as the map's own announcement, so a step waiting for it
        // can be served by either source.
        Raise(panel switch
        {
            2 => TutorialEventType.OnMenuMapShowDone,
            1 => TutorialEventType.OnMenuTowerShowDone,
            _ => TutorialEventType.None,
        });
    }

    private void OnTowerTabChange(int page)
    {
        if (OnTutorialEvent is null)
        {
            return;
        }

        Raise(page switch
        {
            0 => TutorialEventType.OnTowerTabChange_Mg,
            1 => TutorialEventType.OnTowerTabChange_Acid,
            2 => TutorialEventType.OnTowerTabChange_Ice,
            3 => TutorialEventType.OnTowerTabChange_Cannon,
            4 => TutorialEventType.OnTowerTabChange_Thunder,
            _ => TutorialEventType.None,
        });
    }

    private void OnLastWaveStart()
    {
        if (OnTutorialEvent is not null)
        {
            Raise(TutorialEventType.Game_OnLastWaveStart);
        }
    }

    private void OnUpgradeLevelDone()
    {
        if (OnTutorialEvent is not null)
        {
            Raise(TutorialEventType.Menu_OnUpgradeLevelDone);
        }
    }

    /// <summary>The player actions some events stand for, done on the player's behalf.</summary>
    private void PerformAction(TutorialEventType e)
    {
        switch (e)
        {
            case TutorialEventType.OnRemovePreBuilt:
                RemovePreBuilt();
                break;
            case TutorialEventType.Menu_OnChooseUpgradeMg1:
                // Runs the click listeners of the focused tower card, as a tap would. Without a
                // current step, a focused element, a card view on it or its button, nothing
                // happens.
                if (CurrentStep is { } step && ElementOf(step.ElementToFocus)?.GameObject.GetComponent<TurretCellView>() is { btnSelect: { } select })
                {
                    select.OnClick.Invoke();
                }

                break;
            default:
                PerformBattleAction(e);
                break;
        }
    }

    /// <summary>Sells every tower standing on the first node of a platform of the level.</summary>
    private static void RemovePreBuilt()
    {
        if (!QelGameControl.HasInstance || QelGameControl.Instance.levelComponent is not { } level)
        {
            return;
        }

        foreach (var platform in level.Platforms)
        {
            // Looks at the first node only, so a tower on another node of the platform stays. The
            // last test rejects a tower object that has already been destroyed.
            if (platform != null && platform.nodeGraph is { Length: > 0 } nodes && nodes[0].occupiedTower is { } tower && tower)
            {
                tower.Sell();
            }
        }
    }

    /// <summary>
    /// In a battle: the life back to the configured life, and a tutorial version of a level becomes the level
    /// itself, its waves read anew.
    /// </summary>
    private static void SkipInBattle()
    {
        if (BaseScene.currentSceneName != SceneName.GameScene || GameControl.instance is not { } game || !game)
        {
            return;
        }

        // The fields are written directly, so the change has to be announced by hand on the next
        // line.
        game.lifeCap = game.life = GameConfigTable.PlayerLife;
        Tarnak.OnLifeChanged(game.life);
        // A negative id marks a tutorial's variant of a level; on an ordinary level only the life
        // is reset.
        if (!UserData.HasInstance || UserData.Instance.levelDataManager is not { } levels || levels.playingLevel >= 0)
        {
            return;
        }

        // For example -3 becomes 3, and the waves below are read from the table of level 3.
        int level = Math.Abs(levels.playingLevel);
        levels.playingLevel = level;
        if (QelGameControl.HasInstance && QelGameControl.Instance is { Spawner: { } spawner, levelComponent: { } map })
        {
            // The new waves must be loaded before Init, which sets the spawning up again with
            // them.
            QelExtensions.LoadCsv(spawner, MapTable.GetSpawnerTable(level), map);
            SpawnManager.Init();
        }
    }

    /// <summary>The battle's player actions: a tap on the focused platform, the build menu's buttons.</summary>
    private void PerformBattleAction(TutorialEventType e)
    {
        switch (e)
        {
            case TutorialEventType.OnClickTower:
                // The tap needs a build platform on the element the current step focuses and a
                // live UIControl; otherwise it is dropped.
                if (CurrentStep is { } step && ElementOf(step.ElementToFocus)?.GameObject.GetComponent<BuildPlatform>() is { } platform
                    && UIControl.instance is { } control && control)
                {
                    control.OnCursorDown(new SelectInfo(platform, 0));
                }

                break;
            case TutorialEventType.OnClickButtonBuild:
                BuildMenu.instance?.OnClickBuild();
                break;
            case TutorialEventType.OnClickButtonUpgrade:
                BuildMenu.instance?.OnClickUpgrade();
                break;
            case TutorialEventType.OnClickButtonSell:
                BuildMenu.instance?.OnClickSell();
                break;
        }
    }
}
