/*
 * Checks which manager Singleton answers with when there are several, none, inactive ones or ones
 * lost with their scene. An active manager registers itself when it is created; HasInstance only
 * reports that registration, while Instance searches the scene if there is none and registers what
 * it finds. The registration is static for each manager type, so the tests need to start without
 * one.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class SingletonTests : EngineTestBase
{
    /// <summary>
    /// The manager types are empty because the type argument alone gives each its own registration.
    /// </summary>
    private sealed class AudioBoss : Singleton<AudioBoss>
    {
    }

    private sealed class ShopBoss : Singleton<ShopBoss>
    {
    }

    private sealed class LevelBoss : Singleton<LevelBoss>
    {
    }

    /// <summary>
    /// The object is switched off before the component is added. In the other order the manager
    /// would be created on an active object and register itself at once.
    /// </summary>
    private static T OnNewObject<T>(string name, bool active = true)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go.AddComponent<T>();
    }

    [Fact]
    public void TheFirstManagerCreatedIsTheInstanceAndASecondOneDoesNotTakeOver()
    {
        var first = OnNewObject<AudioBoss>("Audio A");
        var second = OnNewObject<AudioBoss>("Audio B");

        Assert.Same(first, AudioBoss.Instance);

        // Only the component is destroyed, not its object, so the object must still be there at
        // the end.
        EngineObject.Destroy(second);
        Host.Step();

        Assert.True(AudioBoss.HasInstance);
        Assert.Same(first, AudioBoss.Instance);
        Assert.False(second.GameObject == null, "a second manager stays alive until someone destroys it");
    }

    [Fact]
    public void DestroyingTheRegisteredManagerLetsTheNextLookupFindTheRemainingOne()
    {
        var first = OnNewObject<AudioBoss>("Audio A");
        var second = OnNewObject<AudioBoss>("Audio B");

        EngineObject.Destroy(first.GameObject);

        // No frame has run since Destroy: the registration must lapse at once, not at the end of
        // the frame.
        Assert.False(AudioBoss.HasInstance, "a destroyed manager must not count as registered");
        Assert.Same(second, AudioBoss.Instance);
        // The frame completes the removal of the first manager, which must not clear the
        // registration of the second.
        Host.Step();
        Assert.Same(second, AudioBoss.Instance);
    }

    [Fact]
    public void AManagerOnAnInactiveObjectIsFoundBeforeItsOwnCreationHookRan()
    {
        var holder = new GameObject("Managers");
        var child = new GameObject("Shop");
        child.Transform.SetParent(holder.Transform);
        // The child itself stays active; it is the inactive parent that keeps the manager from
        // registering.
        holder.SetActive(false);
        var shop = child.AddComponent<ShopBoss>();

        Assert.False(ShopBoss.HasInstance, "no manager has registered yet");
        Assert.Same(shop, ShopBoss.Instance);
        Assert.True(ShopBoss.HasInstance, "the lookup registers what it found");

        holder.SetActive(true);
        Assert.Same(shop, ShopBoss.Instance);
    }

    [Fact]
    public void WithoutAnyManagerTheLookupAnswersNoneAndSearchesAgainNextTime()
    {
        Assert.Null(ShopBoss.Instance);
        Assert.False(ShopBoss.HasInstance);

        // Being inactive, this manager does not register itself, so only a fresh search can find
        // it. An earlier answer of none must not be remembered.
        var late = OnNewObject<ShopBoss>("Shop", active: false);

        Assert.Same(late, ShopBoss.Instance);
    }

    [Fact]
    public void AnActiveManagerIsPreferredOverAnInactiveOneEarlierInTheScene()
    {
        var inactive = OnNewObject<LevelBoss>("Level (inactive)", active: false);
        var registered = OnNewObject<LevelBoss>("Level (registered)");
        var spare = OnNewObject<LevelBoss>("Level (spare)");
        // Losing the registered manager forces a search, in which the inactive one comes first in
        // creation order but must be passed over.
        EngineObject.Destroy(registered);

        Assert.Same(spare, LevelBoss.Instance);
        Assert.NotSame(inactive, LevelBoss.Instance);
    }

    [Fact]
    public void AfterItsSceneIsUnloadedTheManagerOfTheNewSceneIsFound()
    {
        LevelBoss? inMenu = null;
        LevelBoss? inBattle = null;
        SceneManager.Register("Menu", _ => inMenu = OnNewObject<LevelBoss>("Level"));
        // The manager of the second scene is inactive, so HasInstance stays false after the change
        // unless the registration of the menu's manager was wrongly kept.
        SceneManager.Register("Battle", _ => inBattle = OnNewObject<LevelBoss>("Level", active: false));
        SceneManager.LoadSceneNow("Menu");
        Assert.Same(inMenu, LevelBoss.Instance);

        SceneManager.LoadScene("Battle");
        Host.Step();

        Assert.False(LevelBoss.HasInstance, "the menu's manager went with its scene");
        Assert.NotNull(inBattle);
        Assert.Same(inBattle, LevelBoss.Instance);
    }

    [Fact]
    public void AManagerKeptAcrossScenesStaysRegistered()
    {
        SceneManager.Register("Next", _ => OnNewObject<AudioBoss>("Audio of the next scene", active: false));
        var kept = OnNewObject<AudioBoss>("Audio");
        EngineObject.DontDestroyOnLoad(kept.GameObject);

        SceneManager.LoadScene("Next");
        Host.Step();

        Assert.True(AudioBoss.HasInstance);
        Assert.Same(kept, AudioBoss.Instance);
    }
}
