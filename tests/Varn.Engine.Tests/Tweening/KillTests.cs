/*
 * Starts tweens, advances the headless host by whole frames and then stops the tweens in different
 * ways. A second stretch of frames usually follows the stop, because a tween that was still alive
 * would show itself there by a moved value or a late callback. Frames count as sixtieths of a
 * second, so 30 of them are half of a one-second tween.
 */
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.Tweening;

/// <summary>Stopping tweens: one at a time, by target (as the object pools do), by id, and when the target is destroyed.</summary>
public sealed class KillTests : WorldTest
{
    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end_with_its_callback()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        int doneA = 0;
        int doneB = 0;
        var ta = a.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = b.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        // Half of the one-second tween: with linear easing both objects stand at 5 of 10.
        Host.RunFrames(30);

        ta.Kill();
        tb.Kill(complete: true);
        // Long enough for both tweens to have ended by themselves. The first staying at 5 shows it
        // really stopped, and doneB staying at 1 shows the completion callback did not run twice.
        Host.RunFrames(30);

        Assert.Equal(5f, a.LocalPosition.X, 3);
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.Equal(0, doneA);
        Assert.Equal(1, doneB);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void Killing_by_target_stops_every_tween_of_that_object_and_no_other()
    {
        var go = new GameObject("icon");
        var other = new GameObject("other").Transform;
        var rect = go.AddComponent<RectTransform>();
        // One tween is started through the Transform and one through the RectTransform of the same
        // object. The count of 2 below shows that both are filed under the object and not under
        // the single component.
        go.Transform.ScaleTo(2f, 1f);
        rect.AnchorPosTo(new Vector2(50f, 0f), 1f);
        var kept = other.ScaleTo(2f, 1f);
        Assert.True(Tweens.IsTweening(go.Transform));
        Assert.Equal(2, TweenTargets.CountOn(go.Transform));

        // what a pool does when it takes an object back
        Assert.Equal(2, TweenTargets.Kill(go.Transform));

        // Asks through the RectTransform although the kill went through the Transform.
        Assert.False(Tweens.IsTweening(rect));
        Assert.True(kept.IsActive);
        Host.RunFrames(10);
        // No frame ran between start and kill, so the scale must still be its initial one.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Killing_by_target_with_complete_leaves_the_target_at_its_end_values()
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        int done = 0;
        group.FadeTo(0f, 1f).OnComplete(() => done++);
        Host.RunFrames(5);
        // Completion happens inside the call: the alpha and the callback are checked with no
        // further frame. The return value is the number of tweens stopped.
        Assert.Equal(1, Tweens.Kill(group, complete: true));
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_by_id_stops_the_tweens_with_that_id()
    {
        float x = 0f;
        float y = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f).SetId("fly-in");
        var other = Tweens.To(() => y, v => y = v, 1f, 1f).SetId("other");
        Host.RunFrames(10);
        Assert.Equal(1, Tweens.KillById("fly-in"));
        // Taken after the kill and compared ten frames later, so the test does not depend on how
        // far the tween had come.
        float stopped = x;
        Host.RunFrames(10);
        Assert.Equal(stopped, x);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var go = new GameObject("coin");
        bool completed = false;
        var tween = go.Transform.MoveTo(new Vector3(0f, 5f, 0f), 1f).OnComplete(() => completed = true);
        Host.RunFrames(10);
        EngineObject.Destroy(go);
        // Runs past the tween's planned end, so a completion callback that was still pending would
        // have fired by now.
        Host.RunFrames(60);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(LogLines.Errors);
        // The lookup must still work with the transform of a destroyed object and find nothing
        // left on it.
        Assert.Equal(0, TweenTargets.CountOn(go.Transform));
    }

    [Fact]
    public void A_new_world_drops_the_tweens_of_the_old_one_without_their_callbacks()
    {
        bool called = false;
        float v = 0f;
        var tween = Tweens.To(() => v, x => v = x, 1f, 1f).OnComplete(() => called = true);
        Host.RunFrames(5);
        // Starts the world over while the tween is under way. The 120 frames that follow are twice
        // its length, so a survivor would have finished and called back.
        EngineLoop.Initialize(clearRegistrations: true);
        Host.RunFrames(120);
        Assert.False(tween.IsActive);
        Assert.False(called);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
