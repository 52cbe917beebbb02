/*
 * Checks how scenes are swapped, loaded in the background and searched. Scenes are registered as a
 * name with a builder callback, and a load runs that builder to fill the new scene. LoadSceneNow
 * takes effect at once, whereas LoadScene and LoadSceneAsync need Host.Step to make progress, so
 * the assertions before and after a step differ on purpose.
 */
namespace Varn.Engine.Tests.Core;

public sealed class SceneTests : WorldTest
{
    [Fact]
    public void LoadingReplacesTheActiveSceneAtTheEndOfTheFrameAndKeepsKeepAliveObjects()
    {
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        SceneManager.Register("MenuScene", _ => new GameObject("Menu"));
        SceneManager.Register("GameScene", _ => new GameObject("Battle"));
        SceneManager.LoadSceneNow("MenuScene");
        var keeper = new GameObject("===COROUTINE RUNNER===");
        EngineObject.DontDestroyOnLoad(keeper);
        var menu = GameObject.Find("Menu")!;

        SceneManager.LoadScene("GameScene");
        // The request alone changes nothing: the old scene stays active until the step completes,
        // so code later in the same frame still sees its objects.
        Assert.Equal("MenuScene", SceneManager.ActiveScene.Name);
        Host.Step();
        Assert.Equal("GameScene", SceneManager.ActiveScene.Name);
        Assert.True(menu.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("Battle"));
        Assert.Same(keeper, GameObject.Find("===COROUTINE RUNNER==="));
        Assert.Equal(new[] { "MenuScene", "GameScene" }, loaded);
    }

    [Fact]
    public void AsyncLoadsReportProgressAndWaitForActivation()
    {
        SceneManager.Register("GameScene", _ => new GameObject("Battle"));
        var op = SceneManager.LoadSceneAsync("GameScene");
        // Holding activation back parks progress at 0.9 with IsDone false, however many frames
        // pass; one step after it is allowed, the load finishes at 1.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            seen.Add(op.Progress);
        }

        Assert.Equal(0.9f, seen[^1], 3);
        Assert.False(op.IsDone);
        // Equality with its own sorted copy means progress never went backwards.
        Assert.True(seen.SequenceEqual(seen.OrderBy(p => p)));
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("GameScene", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingChanges()
    {
        var before = SceneManager.ActiveScene;
        SceneManager.LoadScene("Nowhere");
        Host.Step();
        // Same instance, not just same name: a failed load must not rebuild the current scene.
        Assert.Same(before, SceneManager.ActiveScene);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void RootWalksIncludeInactiveObjectsInSiblingOrder()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.SetActive(false);
        var c = new GameObject("C");
        // Moving B to the front turns A, B, C into B, A, C, although B is inactive. The type
        // search below skips B by default and so finds 2 of the 3 transforms.
        b.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "B", "A", "C" }, SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(2, EngineObject.FindObjectsOfType<Transform>().Count);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Count);
        Assert.Same(a, a.Transform.Root.GameObject);
        Assert.NotNull(c);
    }
}
