/*
 * Checks how authored tutorial JSON becomes tutorial objects. Parse is given text directly and
 * either returns a tutorial, compared with the values written in the JSON, or throws a
 * TutorialAssetException whose message names the place of the mistake. Load and LoadTutorial work
 * on the game's own files, where a refused file gives null and an entry in Errors in place of an
 * exception. The last test depends on that order: the error list must be empty after Load before
 * the refusals are counted.
 */
namespace Varn.Game.Tests.BattleUi;

/// <summary>The authored tutorial files: every field checked as the file loads, and the game's own tutorials.</summary>
public sealed class TutorialAssetTests : TutorialTestBase
{
    [Fact]
    public void A_file_reads_every_field_by_name_and_leaves_the_rest_at_the_defaults()
    {
        var t = TutorialAssets.Parse("Tutorials/X.json", """
            {
              "TutType": "UseBooster", "PlayFromSceneName": "GameScene", "LevelIdxToPlay": -3, "FakeLevelHp": 40,
              "Rewards": [ { "item": "Gem", "value": 5 } ],
              "Steps": [
                { "TriggerIn": "OnNewWave", "ElementToFocus": "Game_BoosterScan", "FocusMargin": [ 4, -2 ], "DragEase": "OutBack",
                  "DialogueToShow": [ "a\\nb" ], "CanvasToHide": [ "X2" ], "IsPauseGame": true, "DelayAction": 1.5 },
                { }
              ]
            }
            """);
        // A negative level index is valid and keeps its sign; tutorial levels are stored that way.
        Assert.Equal((TutorialType.UseBooster, "GameScene", -3, 40), (t.TutType, t.PlayFromSceneName, t.LevelIdxToPlay, t.FakeLevelHp));
        Assert.Equal(ItemID.Gem, t.Rewards.Single().item);
        var s = t.Steps[0];
        Assert.Equal((TutorialEventType.OnNewWave, TutorialElementType.Game_BoosterScan, new Vector2(4f, -2f), 1.5f), (s.TriggerIn, s.ElementToFocus, s.FocusMargin, s.DelayAction));
        Assert.Equal(new[] { TutorialGameCanvas.X2 }, s.CanvasToHide);
        // The raw literal passes its backslashes on untouched, and JSON turns the escaped pair
        // into one backslash. The loaded text is therefore a, backslash, n, b: four characters and
        // no line break. The dialogue widget makes the break when it shows the line.
        Assert.Equal("a\\nb", s.DialogueToShow.Single());
        // The empty object in the JSON still counts as a step, and its fields show the defaults:
        // it starts without a trigger and ends on a button click.
        var d = t.Steps[1];
        Assert.Equal((TutorialStepOrder.BothAtTheSameTime, TutorialEventType.None, TutorialEventType.OnClickButton, true, 2f), (d.Order, d.TriggerIn, d.TriggerOut, d.FocusHasAnimation, d.DragTime));
        // Left out of the file, this field stays null, so code reading a step has to allow for
        // that.
        Assert.Null(d.ElementToShow);
    }

    /// <summary>
    /// Steps are counted from 1 in the messages: the first row puts an empty step before the bad
    /// one, so index 1 is reported as step 2. Mistakes in fields of the tutorial itself name no
    /// step, and the last row is cut off in the middle of its JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ {}, { "ElementToFocus": "Game_TowerGold" } ] }""", "step 2, field ElementToFocus: 'Game_TowerGold' is no TutorialElementType")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ { "TriggerOut": "OnClik" } ] }""", "step 1, field TriggerOut: 'OnClik' is no TutorialEventType")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ { "TriggerIn": 16 } ] }""", "step 1, field TriggerIn: 16 is no TutorialEventType")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ { "Focus": "Game_TowerMg" } ] }""", "step 1: unknown field 'Focus'")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ { "ElementToHide": [ "Game_TowerMg", "Nope" ] } ] }""", "step 1, field ElementToHide: 'Nope' is no TutorialElementType")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ { "DelayAction": -1 } ] }""", "step 1, field DelayAction: expected a number of 0 or more")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ { "HandOffset": [ 1 ] } ] }""", "step 1, field HandOffset: expected [x, y]")]
    [InlineData("""{ "TutType": "BuildTower", "PlayFromSceneName": "../x" }""", "field PlayFromSceneName: '../x' is no scene")]
    [InlineData("""{ "Steps": [] }""", "field TutType: expected the tutorial's type")]
    [InlineData("""{ "TutType": "BuildTower", "Steps": [ """, "not JSON")]
    public void A_file_naming_an_unknown_element_event_or_field_is_refused_with_the_file_the_step_and_the_field(string json, string expected)
    {
        var ex = Assert.Throws<TutorialAssetException>(() => TutorialAssets.Parse("Tutorials/Bad.json", json));
        // The message has to open with the path handed to Parse, while the expected text may stand
        // anywhere after it, so wording between the two can change freely.
        Assert.StartsWith("Tutorials/Bad.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_loads_its_own_tutorials_without_a_complaint_and_a_refused_file_is_left_out()
    {
        var lists = TutorialAssets.Load();
        Assert.Empty(Errors);
        // The order counts as well as the content, because the sequencer plays the list from its
        // front.
        Assert.Equal(new[] { TutorialType.BuildTower, TutorialType.UpgradeTower, TutorialType.EquipCannon, TutorialType.UseBooster }, lists.TutorialToPlay.Select(t => t.TutType));
        Assert.Equal(-1, lists.TutorialToPlay[0].LevelIdxToPlay);
        Assert.Equal("GameScene", lists.TutorialToPlay[0].PlayFromSceneName);

        // The first tutorial waits for the battle, so the set-up after the splash cannot wipe it.
        Assert.NotEqual(TutorialEventType.None, lists.TutorialToPlay[0].Steps[0].TriggerIn);
        // A tutorial level such as -1 stands for level 1, so the absolute value is looked up here.
        // That proves nothing about the negative variant, which is why -1 is looked up by itself
        // below.
        Assert.All(lists.TutorialToPlay, t => Assert.NotNull(Tables.Instance.Map!.GetLevel(Math.Abs(t.LevelIdxToPlay))));
        Assert.NotNull(Tables.Instance.Map!.GetLevel(-1));

        // A name that climbs out of its folder and a name without a file both give null. The total
        // of two errors holds because the list was still empty after Load.
        Assert.Null(TutorialAssets.LoadTutorial("../Tutorials/BuildTower"));
        Assert.Null(TutorialAssets.LoadTutorial("Missing"));
        Assert.Equal(2, Errors.Count());
    }
}
