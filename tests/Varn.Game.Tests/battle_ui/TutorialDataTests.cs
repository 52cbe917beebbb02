/*
 * Checks what the tutorial progress file holds and how the sequencer reads it at its creation.
 * Tests that need an earlier record write it to disk first and build the sequencer afterwards, as
 * a later write would go unread. The outcome is then judged by whether a tutorial is due, whether
 * the sequencer listens, and by the record read back with SavedProgress.
 */
namespace Varn.Game.Tests.BattleUi;

/// <summary>The progress file "Tutorial.qel": its round trip, the records of a skip and a reset, and damaged or foreign files.</summary>
public sealed class TutorialDataTests : TutorialTestBase
{
    /// <summary>
    /// A tutorial whose one step waits for an event that these tests do not raise. Once begun it
    /// stays current, so a test can see which tutorial was chosen.
    /// </summary>
    private static TutorialObject Waiting(TutorialType type) =>
        new() { TutType = type, LevelIdxToPlay = 1, Steps = { new TutorialStep { TriggerIn = TutorialEventType.OnShowReward } } };

    [Fact]
    public void A_record_round_trips_through_the_save_format_and_the_finish_record_lists_every_tutorial_in_order()
    {
        var data = new TutorialData { Skipped = true };
        // Added in the reverse of the order the finish record uses, so sorting on save or load
        // would be noticed.
        data.FinishedTutorialIdx.AddRange(new[] { TutorialType.UpgradeTower, TutorialType.BuildTower });
        var back = SaveFormat.Deserialize<TutorialData>(SaveFormat.Serialize(data))!;
        Assert.True(back.Skipped);
        Assert.Equal(data.FinishedTutorialIdx, back.FinishedTutorialIdx);

        var finish = TutorialData.GetFinishData();
        Assert.False(finish.Skipped);
        // The list includes None and Ending, not just tutorials that can be played. The Skipped
        // flag stays false, so code recording a skip sets it separately.
        Assert.Equal(new[] { TutorialType.None, TutorialType.BuildTower, TutorialType.EquipCannon, TutorialType.EquipIce, TutorialType.UseBooster, TutorialType.UpgradeTower, TutorialType.Ending }, finish.FinishedTutorialIdx);
        Assert.Empty(new TutorialData().FinishedTutorialIdx);
    }

    [Fact]
    public void A_missing_file_is_a_fresh_record_saved_at_once_and_every_tutorial_is_due_from_the_first()
    {
        Assert.False(File.Exists(PathOf(TutorialManager.tutorialSaveFile)));
        // The booster tutorial is put first on purpose: the sequencer follows the order of the
        // list it is given, not that of the enum.
        var m = Sequencer(Waiting(TutorialType.UseBooster), Waiting(TutorialType.BuildTower));
        Assert.True(File.Exists(PathOf(TutorialManager.tutorialSaveFile)));
        Assert.True(m.MustPlayTutorial);
        Assert.True(m.IsRegistered);
        m.PlayNextTutorial();
        Assert.Equal(TutorialType.UseBooster, m.CurrentTutorial!.TutType);
    }

    [Fact]
    public void A_skip_record_read_back_leaves_no_tutorial_due_and_the_sequencer_silent()
    {
        var skip = TutorialData.GetFinishData();
        skip.Skipped = true;
        // Written before the sequencer exists, because that is when the record is read.
        DataPersistent.SaveData(TutorialManager.tutorialSaveFile, skip, true);
        var m = Sequencer(Waiting(TutorialType.BuildTower), Waiting(TutorialType.Ending));
        Assert.False(m.MustPlayTutorial);
        Assert.True(m.Skipped);
        Assert.False(m.IsRegistered);
        // With nothing due, the call is harmless and leaves no tutorial current.
        m.PlayNextTutorial();
        Assert.Null(m.CurrentTutorial);
    }

    /// <summary>
    /// Rows hold functions and not bytes, so the content of a file is produced inside the test. The
    /// foreign row is a well-formed save of another type, which must be refused just like broken
    /// bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> BadFiles => new()
    {
        { "damaged", () => new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2 } },
        { "foreign", () => SaveFormat.Serialize(new SettingData()) },
        {
            "unknown tutorial",
            () =>
            {
                var data = new TutorialData();
                // A C# cast does not check that 7 names a tutorial, so this record is written
                // without complaint and has to be caught on reading.
                data.FinishedTutorialIdx.Add((TutorialType)7);
                return SaveFormat.Serialize(data);
            }
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_file_is_kept_aside_and_counts_as_no_progress_without_lowering_the_level(string kind, Func<byte[]> bytes)
    {
        // Level 1 is saved beforehand, so that a fallback resetting the levels along with the
        // tutorial progress would show as a drop to 0.
        SetHighestLevel(1);
        Levels.Save();
        File.WriteAllBytes(PathOf(TutorialManager.tutorialSaveFile), bytes());

        var m = Sequencer(Waiting(TutorialType.BuildTower));
        Assert.True(m.MustPlayTutorial, kind);
        // The bad file is kept as exactly one copy with a .corrupt- suffix, while a fresh, empty
        // record takes its old name.
        Assert.Single(Directory.GetFiles(DataDir, TutorialManager.tutorialSaveFile + ".corrupt-*"));
        Assert.Contains(Errors, e => e.Contains(TutorialManager.tutorialSaveFile, StringComparison.Ordinal));
        Assert.Empty(SavedProgress().FinishedTutorialIdx);

        m.PlayNextTutorial();
        Assert.Equal(1, Levels.highestLevel);
        Assert.Equal(1, Levels.playingLevel);
    }

    [Fact]
    public void Finishing_appends_the_tutorial_in_the_order_they_finished()
    {
        // The first tutorial waits for a new wave; the second has no steps and so is finished as
        // soon as it is reached. One event therefore completes both, and the saved list shows the
        // order of finishing, with UpgradeTower ahead of BuildTower.
        var m = Sequencer(
            new TutorialObject { TutType = TutorialType.UpgradeTower, Steps = { new TutorialStep { TriggerOut = TutorialEventType.OnNewWave } } },
            new TutorialObject { TutType = TutorialType.BuildTower });
        m.PlayNextTutorial();
        Raise(TutorialEventType.OnNewWave);
        Assert.Equal(new[] { TutorialType.UpgradeTower, TutorialType.BuildTower }, SavedProgress().FinishedTutorialIdx);
    }
}
