/*
 * Runs a battle through its states and keeps the player's life, its cap and its regeneration.
 * Awake registers the instance and prepares towers, paths and spawning; StartGame moves to Playing
 * and EndGame to Over, which pausing and resuming never overwrite. LostLife leads to EndGame when
 * life reaches 0 and no revive popup takes over. Pauses are kept as a list of holders with tokens
 * from TimeScaleArbiter, so the battle state and the time scale are held together. The static
 * methods act on instance, and many of them throw when there is none.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The state of one battle and the player's life.</summary>
public class GameControl : Behaviour
{
    public enum _GameState
    {
        Init = 0,
        Playing = 1,
        Paused = 2,
        Over = 3,
    }

    public _GameState gameState = _GameState.Init;
    public static bool NeverDie;
    public bool playerWon;
    public int levelID = -1;
    public static int highestLevelID;
    public bool capLife;
    public int life = 10;
    public int lifeCap = 10;
    public bool regenLife;
    public float lifeRegen;
    public float lifeRegenMul = 1;
    public float lifeRegenCached;
    public List<float> rscGainOnWin = new();
    public int perkRscGainOnWin;
    public static GameControl? instance;
    public string nextLevelName = "";
    public string mainMenuName = "";
    /// <summary>
    /// The state to return to when the last pause ends; written only by the first pause.
    /// </summary>
    public _GameState cacheGameState = _GameState.Init;

    // The pauses of the battle state, oldest first, each with who asked for it. Every pause is matched by its own
    // resume; play resumes when the last one ends.
    private readonly List<(object Holder, PauseToken Token)> _pauses = new();

    public int PauseDepth => _pauses.Count;

    /// <summary>The time scale the battle runs at once every pause has ended.</summary>
    public float cacheTimeScale => TimeScaleArbiter.ResumeScale;

    protected override void Awake()
    {
        base.Awake();
        ManagerInstance.Register(ref instance, this, InstanceWins.Last);
        TimeScaleArbiter.Reset();
        TowerManager.Init();
        Path.Init();
        SpawnManager.Init();
        // Static, so it outlives the level: after level 5, entering level 3 leaves it at 5.
        highestLevelID = Math.Max(highestLevelID, levelID);
    }

    protected override void Start()
    {
        base.Start();
        // Pads with 0 or trims to the number of resource types, so the reward has one entry per
        // type when EndGame pays it.
        RscManager.MatchRscList(rscGainOnWin, 0f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The arbiter handed out these tokens, so they must be given back before the list that
        // tracks them is cleared.
        foreach (var (_, token) in _pauses)
        {
            token.Release();
        }

        _pauses.Clear();
        ManagerInstance.Release(ref instance, this);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        RegenerateLife();
    }

    public static bool HasGameStarted() => instance != null && instance.gameState != _GameState.Init;

    public static bool IsGamePlaying() => instance != null && instance.gameState == _GameState.Playing;

    public static bool IsGamePaused() => instance != null && instance.gameState == _GameState.Paused;

    public static bool IsGameOver() => instance != null && instance.gameState == _GameState.Over;

    /// <summary>
    /// Unlike the state queries above, this and the life getters need a live instance and throw
    /// without one.
    /// </summary>
    public static bool HasPlayerWon() => instance!.playerWon;

    public static int GetHighestLevelID() => highestLevelID;

    public static int GetLife() => instance!.life;

    public static int GetLifeCap() => instance!.lifeCap;

    public static bool CapLife() => instance!.capLife;

    public static void GainLife(int value)
    {
        var gc = instance!;
        if (value == 0)
        {
            return;
        }

        if (gc.capLife)
        {
            if (gc.life >= gc.lifeCap)
            {
                return;
            }

            // Gives only what fits under the cap: life 8, cap 10 and a gain of 5 adds 2.
            value = Math.Min(value, gc.lifeCap - gc.life);
        }

        gc.life += value;
        Tarnak.OnLifeChanged(gc.life);
    }

    public static void LostLife(int value)
    {
        var gc = instance!;
        // Comes before the early return, so the base plays its hit even when no life is lost.
        if (QelGameControl.GetMainBase() is { } mainBase && mainBase)
        {
            mainBase.AnimPlayHit();
        }

        if (value == 0 || NeverDie)
        {
            return;
        }

        gc.life = Math.Max(0, gc.life - value);
        Tarnak.OnLifeChanged(gc.life);
        if (gc.life > 0)
        {
            AudioManager.OnLostLife();
            return;
        }

        // Life is already 0 here; while the revive popup is up the battle stays open instead of
        // ending.
        if (PopupRevive.IsShowing() || PopupRevive.TryToShowRevive())
        {
            return;
        }

        EndGame();
    }

    public static void ModifyLifeCap(int value)
    {
        var gc = instance!;
        if (value == 0 || !gc.capLife)
        {
            return;
        }

        gc.lifeCap += value;
        // Raising the cap also gives the life: 7 of 10 plus 5 becomes 12 of 15. Lowering it only
        // cuts the excess: 7 of 10 minus 5 becomes 5 of 5.
        if (value > 0)
        {
            gc.life += value;
        }

        gc.life = Math.Min(gc.life, gc.lifeCap);
        Tarnak.OnLifeChanged(gc.life);
    }

    public static void ModifyLifeRegen(float value) => instance!.lifeRegen += value;

    public static void ModifyLifeRegenMultiplier(float value) => instance!.lifeRegenMul += value;

    public void RegenerateLife()
    {
        if (!regenLife || lifeRegen == 0 || (capLife && life >= lifeCap))
        {
            return;
        }

        // Life is whole, so fractions collect here across steps. At 1.2 one life is given and 0.2
        // stays; exactly 1 waits for the next step.
        lifeRegenCached += lifeRegen * lifeRegenMul * Time.FixedDeltaTime;
        if (lifeRegenCached > 1)
        {
            int g = (int)MathF.Floor(lifeRegenCached);
            GainLife(g);
            lifeRegenCached -= g;
        }
    }

    public static void StartGame() => instance!.gameState = _GameState.Playing;

    public static void EndGame()
    {
        var gc = instance!;
        // Makes a second call harmless, so the win reward is paid once.
        if (gc.gameState == _GameState.Over)
        {
            return;
        }

        TimeScaleArbiter.EndOfGame();
        // The outcome is read from life alone: any life left when the game ends is a win.
        gc.playerWon = gc.life > 0;
        gc.gameState = _GameState.Over;
        if (gc.playerWon)
        {
            RscManager.GainRsc(gc.rscGainOnWin, RscManager._GainType.Generic);
            PerkManager.GainRsc(gc.perkRscGainOnWin);
            // Must follow the gains above, so that the carried amounts include the reward.
            RscManager.CachedRsc();
            PerkManager.CachedProgress();
        }

        Log.Info("Game Over " + (gc.playerWon ? "True" : "False") + "    " + gc.gameState);
        Tarnak.OnGameOver(gc.playerWon);
    }

    public static void PauseGame() => instance?._PauseGame();

    public static void UnpauseGame() => instance?._UnpauseGame();

    /// <summary>
    /// Pauses for a holder that may ask twice, such as a screen shown again while open: a holder holds at most
    /// one pause of the battle state.
    /// </summary>
    public static void PauseGame(object holder) => instance?.PauseFor(holder);

    /// <summary>Ends the holder's pause; nothing when it holds none, so a screen closed twice resumes once.</summary>
    public static void UnpauseGame(object holder) => instance?.UnpauseFor(holder);

    public void _PauseGame() => Pause(this);

    /// <summary>
    /// Calls without a holder are all stored under this object and may stack: two _PauseGame calls
    /// need two _UnpauseGame calls.
    /// </summary>
    public void _UnpauseGame()
    {
        DropReleased();
        int last = _pauses.FindLastIndex(p => ReferenceEquals(p.Holder, this));
        if (last >= 0)
        {
            Unpause(last);
        }
    }

    private void PauseFor(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        DropReleased();
        if (!_pauses.Exists(p => ReferenceEquals(p.Holder, holder)))
        {
            Pause(holder);
        }
    }

    private void UnpauseFor(object holder)
    {
        DropReleased();
        int index = _pauses.FindIndex(p => ReferenceEquals(p.Holder, holder));
        if (index >= 0)
        {
            Unpause(index);
        }
    }

    private void Pause(object holder)
    {
        // Must run before the count is read. Stale entries would keep the count above 0, and the
        // state to return to would not be recorded anew.
        DropReleased();
        if (_pauses.Count == 0)
        {
            // Only for the first pause: a second one would record Paused, and the battle would
            // never leave it. With pauses A and B, ending A keeps Paused and ending B restores
            // Playing.
            cacheGameState = gameState;
        }

        _pauses.Add((holder, TimeScaleArbiter.Pause(holder)));
        if (gameState != _GameState.Over)
        {
            gameState = _GameState.Paused;
        }
    }

    private void Unpause(int index)
    {
        // Read before RemoveAt, after which the index points at another entry or past the end.
        var token = _pauses[index].Token;
        _pauses.RemoveAt(index);
        token.Release();
        if (_pauses.Count == 0 && gameState != _GameState.Over)
        {
            gameState = cacheGameState;
        }
    }

    // Leaving the level drops every pause at the arbiter; those no longer hold the battle state either.
    private void DropReleased()
    {
        // The state is restored only if this call removed something and nothing is left, so a
        // battle with no pauses is untouched.
        if (_pauses.RemoveAll(p => p.Token.IsReleased) > 0 && _pauses.Count == 0 && gameState != _GameState.Over)
        {
            gameState = cacheGameState;
        }
    }

    public static void RestartLevel()
    {
        Log.Info("Restart level");
        Loader.GetInstance().LoadScene(SceneManager.GetActiveScene().Name, true);
        TimeScaleArbiter.Reset();
    }

    public static void NextLevel()
    {
        Log.Info("load next level");
        SceneManager.LoadScene(instance!.nextLevelName);
        TimeScaleArbiter.Reset();
    }

    public static void MainMenu()
    {
        Log.Info("load main menu");
        Loader.GetInstance().LoadScene(UserData.MenuSceneName, true);
        TimeScaleArbiter.Reset();
    }

    public static void InvalidAction(string msg)
    {
        Tarnak.PopupMessage(msg);
        AudioManager.OnInvalidAction();
    }
}
