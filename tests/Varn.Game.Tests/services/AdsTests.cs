/*
 * Tests the Ads front against StandInAds, a scripted ad service that can be told to fail.
 * ShowVideo and ShowInter make the requests, and their callbacks fill _videoAnswers and
 * _interAnswers while Host runs frames to let an ad finish. The rule behind the tests is one
 * answer per request: within the call when nothing is shown, otherwise once the ad has ended or
 * failed. The constructor starts the services, so faults and levels are set afterwards, just
 * before a show.
 */
namespace Varn.Game.Tests.Services;

public sealed class AdsTests : ServiceTestBase
{
    private readonly List<bool> _videoAnswers = new();
    private int _interAnswers;

    public AdsTests() => StartServices();

    /// <summary>
    /// The wait is bounded, so a task that hangs fails the test instead of blocking the run; a
    /// faulted task throws from Wait.
    /// </summary>
    private static void Finish(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(10)));

    private void ShowVideo(string location = "X2Speed") => Ads.ShowRewardBasedVideo(location, ok => _videoAnswers.Add(ok));

    private void ShowInter() => Ads.ShowInterstitial(() => _interAnswers++);

    /// <summary>
    /// Waits until the interstitial is ready, so that a later refusal comes from the rule under
    /// test and not from a missing ad.
    /// </summary>
    private void LoadInter()
    {
        Ads.RequestInterstitial();
        Assert.True(Host.RunUntil(() => StandInAds.IsInterstitialReady(), 10));
    }

    [Fact]
    public void AVideoWatchedToTheEndPaysOnceCountsItAndRestartsTheInterstitialPause()
    {
        // Starting the services sends events of its own, such as the login, which would otherwise
        // spoil the list compared below.
        Sent.Clear();
        ShowVideo("PopupRevive");
        Assert.Empty(_videoAnswers);

        Host.RunSeconds(2f);
        Host.RunFrames(5);

        Assert.Equal([true], _videoAnswers);
        Assert.Equal(1, Items[ItemID.REWARD]);
        // The pause starts at 90 seconds and is already counting down during the spare frames,
        // hence a range.
        Assert.InRange(Ads.timeShowInter, 85f, 90f);
        Assert.Equal(["videoAds", "show_video"], Sent.Select(e => e.Name));
    }

    [Theory]
    [InlineData(AdFault.ClosedEarly)]
    [InlineData(AdFault.ShowFails)]
    [InlineData(AdFault.ShowFailsThenCloses)]
    public void AVideoThatDoesNotRunToItsEndAnswersFalseExactlyOnce(AdFault fault)
    {
        StandInAds.Fault = fault;

        ShowVideo();
        Host.RunSeconds(2f);
        Host.RunFrames(5);

        // A single false is expected even when a failed show is followed by a close, so the first
        // outcome must use up the callback.
        Assert.Equal([false], _videoAnswers);
        Assert.Equal(0, Items[ItemID.REWARD]);
        Assert.Equal(0f, Ads.timeShowInter);
    }

    [Fact]
    public void ASecondRequestWhileOneIsShownHearsFalseAtOnceAndTheFirstKeepsItsAnswer()
    {
        var second = new List<bool>();
        ShowVideo();
        Host.RunFrames(2);

        // The second request has its own list, which shows that its refusal does not reach the
        // first caller.
        Ads.ShowRewardBasedVideo("PopupSpin", second.Add);

        Assert.Equal([false], second);
        Host.RunSeconds(2f);
        Host.RunFrames(5);
        Assert.Equal([true], _videoAnswers);
        Assert.Equal([false], second);
    }

    [Fact]
    public void NoFillOrVideosSwitchedOffRemotelyAnswerFalseWithinTheCall()
    {
        StandInAds.RewardedFill = false;
        ShowVideo();
        Assert.Equal([false], _videoAnswers);

        StandInAds.RewardedFill = true;
        // Written before the fetch that reads it. Fill is back on by now, so the next refusal can
        // come just from show_video being 0.
        File.WriteAllText(DataFile(LocalRemoteConfig.FileName), "{\"show_video\": 0}");
        Finish(Analytics.remote.FetchDataAsync());
        Assert.False(Ads.IsVideoReady());
        ShowVideo();
        Assert.Equal([false, false], _videoAnswers);
    }

    [Fact]
    public void TheCheatAnswersTrueWithinTheCallAndCountsNothing()
    {
        Ads.EnableVideo = true;
        Sent.Clear();

        ShowVideo();

        Assert.Equal([true], _videoAnswers);
        Assert.Empty(Sent);
        Assert.Equal(0, Items[ItemID.REWARD]);
        Assert.False(StandInAds.IsShowing);
    }

    [Fact]
    public void TheVideoRunsOnRealTimeWhileTheGameIsPaused()
    {
        // Held until the test ends, so the whole video runs while game time stands still.
        using var pause = TimeScaleArbiter.Pause(this);

        ShowVideo();
        Host.RunSeconds(2f);
        Host.RunFrames(5);

        Assert.Equal([true], _videoAnswers);
    }

    // Before its first frame the front switches on client-side events, names the device, starts the service
    // with the game's key and runs the integration self-check; later the application's pauses are passed on.
    [Fact]
    public void TheServiceIsStartedOnceAndHearsEveryPauseAndResumeOfTheApplication()
    {
        Assert.True(StandInAds.ClientSideEvents);
        Assert.Equal((DeviceInfo.UniqueIdentifier, Ads.ANDROID_KEY, 1), (StandInAds.UserId, StandInAds.AppKey, StandInAds.IntegrationChecks));
        Assert.Contains("AdsManager init", LogLines.Messages);

        try
        {
            Application.IsPaused = true;
            // Repeats the same value on purpose: true, true, false must reach the service as true,
            // false.
            Application.IsPaused = true;
            Application.IsPaused = false;
        }
        finally
        {
            // The flag is static, so it is reset even if the block throws, or later tests would
            // run paused.
            Application.IsPaused = false;
        }

        Assert.Equal([true, false], StandInAds.PauseChanges);
    }

    [Fact]
    public void AVideoClosedInTheBackgroundAnswersOnlyWhenTheGameIsInFrontAgain()
    {
        ShowVideo();
        Host.RunFrames(2);
        Application.IsFocused = false;
        try
        {
            Host.RunSeconds(2f);
            // Two seconds are enough for the video to end, so an empty list means the answer is
            // held back until focus returns.
            Assert.Empty(_videoAnswers);
        }
        finally
        {
            Application.IsFocused = true;
        }

        Host.RunFrames(2);
        Assert.Equal([true], _videoAnswers);
    }

    /// <summary>
    /// Level 4 is below the gate and level 5 is the first to pass; level 9 would pass, but the
    /// cheat blocks it.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(9, true, false)]
    public void TheInterstitialShowsOnlyFromTheLevelGateWithThePauseOver(int level, bool cheat, bool shown)
    {
        LoadInter();
        Levels.levelDatas.playingLevel = level;
        Ads.isCheatInter = cheat;

        ShowInter();

        Assert.Equal(shown, StandInAds.IsShowing);
        // A refused request is answered within the call, so the count is already 1; a shown one
        // stays at 0 until the ad closes. Both end at 1.
        Assert.Equal(shown ? 0 : 1, _interAnswers);
        Host.RunSeconds(2f);
        Host.RunFrames(5);
        Assert.Equal(1, _interAnswers);
        Assert.Equal(shown ? 90f : 0f, Ads.timeShowInter, 2f);
    }

    [Fact]
    public void AfterAPaidVideoTheNextInterstitialWaitsTheFullPauseCountedInRealTime()
    {
        Levels.levelDatas.playingLevel = 10;
        ShowVideo();
        Host.RunSeconds(2f);
        Host.RunFrames(5);
        LoadInter();

        ShowInter();
        Assert.False(StandInAds.IsShowing);
        Assert.Equal(1, _interAnswers);

        using var pause = TimeScaleArbiter.Pause(this);
        // The game is paused here, so the wait can run out just by real time.
        Host.RunSeconds(90f);
        ShowInter();
        Assert.True(StandInAds.IsShowing);
    }

    [Fact]
    public void AStrayCloseWithNothingPendingCallsNobody()
    {
        LoadInter();
        Levels.levelDatas.playingLevel = 1;
        ShowInter();
        Assert.Equal(1, _interAnswers);

        StandInAds.Fault = AdFault.ShowFailsThenCloses;
        Levels.levelDatas.playingLevel = 20;
        ShowInter();
        Host.RunFrames(5);

        // One answer comes from the refused request at level 1 and one from the failed show at
        // level 20. A close that called an old callback again would make it 3.
        Assert.Equal(2, _interAnswers);
    }
}
