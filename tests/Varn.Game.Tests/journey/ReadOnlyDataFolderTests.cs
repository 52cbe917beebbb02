using System.Globalization;
using Varn.Engine.Storage;
using Varn.Testing;

namespace Varn.Game.Tests.Journey;

/// <summary>The data folder made read-only in the middle of a session.</summary>
public sealed class ReadOnlyDataFolderTests : JourneyTestBase
{
    // every file but the logs, which are appended to in place (the analytics stand-in's events among them)
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".jsonl", StringComparison.Ordinal)).ToDictionary(f => System.IO.Path.GetFileName(f)!, File.ReadAllBytes);

    [Fact]
    public void A_folder_made_read_only_while_playing_says_the_progress_cannot_be_saved_and_loses_nothing_saved_before()
    {
        // a returning player, past the tutorials: the splash goes straight to the menu
        var progress = new TutorialData();
        progress.FinishedTutorialIdx.AddRange(Enum.GetValues<TutorialType>().Where(t => t != TutorialType.None));
        DataPersistent.SaveData(TutorialManager.tutorialSaveFile, progress, true);
        var menu = ToMenu();
        Step("idle reward saved");
        CloseAutomaticPopups();
        int saved = ClaimIdleHour();
        Assert.Equal(saved, Check(menu).Coins);
        var before = Files(DataDir);

        string message;
        using (new ReadOnlyFolder(DataDir))
        {
            // the next claim cannot reach the files
            Step("idle reward not saved");
            ClaimIdleHour(expectSaved: false);
            Settle();
            Assert.True(IsOpen(PopupID.PopupMessage), "no message; errors: " + string.Join("; ", LogLines.Errors.Select(e => e.Message)));
            var popup = Open<PopupMessage>(PopupID.PopupMessage);
            Assert.Equal(SaveFailureNotice.Title, popup.txtTitle!.Text);
            message = popup.txtMessage!.Text;
            Assert.Equal(SaveFailureNotice.MessageFor(DataDir), message);
            Assert.Contains(LogLines.Errors, e => e.Message.StartsWith("Cannot save " + DataDir + "/", StringComparison.Ordinal));

            // once is enough: closing it and failing again does not bring it back
            Click(popup.btnClose!);
            Settle();
            CloseIdlePopup();
            ClaimIdleHour(expectSaved: false);
            Settle();
            Assert.False(IsOpen(PopupID.PopupMessage));
            CloseIdlePopup();
            var now = Files(DataDir);
            Assert.Equal(before.Keys.Order(), now.Keys.Order());
            Assert.Equal(Array.Empty<string>(), before.Keys.Where(k => !before[k].AsSpan().SequenceEqual(now[k])).Order().ToArray());
        }

        // nothing that was saved is gone: the next start reads the profile as it was before the folder locked
        Assert.Equal(before.Keys.Order(), Files(DataDir).Keys.Order());
        Quit();
        StartGame();
        int errors = LogLines.Errors.Count();
        menu = ToMenu();
        Assert.Equal(saved, Saved.Read().Coins);
        Assert.Equal(Formula.ShortNumber(saved), menu.txtCoin!.Text);
        Assert.Empty(SaveFileCheck.Problems(DataDir));
        Assert.Empty(LogLines.Errors.Skip(errors));
    }

    /// <summary>An hour away and the idle coins claimed through the counter and its popup; answers the coins the game then holds.</summary>
    private int ClaimIdleHour(bool expectSaved = true)
    {
        Clock.Advance(TimeSpan.FromHours(1));
        Host.RunFrames(3);
        var idle = IdleRewardManager.Instance;
        int coins = idle.coin;
        Assert.True(coins > 0);
        Click(idle.btnClaim!);
        Settle();
        var popup = Open<PopupIdleReward>(PopupID.PopupIdleReward);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), popup.txtCurReward!.Text);
        Click(popup.btnClaim!);
        Settle();
        if (expectSaved)
        {
            Assert.Empty(LogLines.Errors);
            CloseOpenPopupsAbove(PopupID.PopupIdleReward);
            CloseIdlePopup();
        }

        return UserData.Instance.itemManager[ItemID.Coin];
    }

    private void CloseIdlePopup()
    {
        CloseRewardPresentation();
        if (IsOpen(PopupID.PopupIdleReward))
        {
            Click(Open<PopupIdleReward>(PopupID.PopupIdleReward).btnClose!);
            Settle();
        }
    }
}
