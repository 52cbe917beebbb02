/*
 * Plays battles from the first tap to the popup that ends them, and checks that the display stays
 * clear of the field and inside the window. A battle ends either by play or by
 * GameControl.EndGame, and the tests then wait for the win or lose popup, or for the plain end
 * screen when that popup has no template. Screen sizes, waves and template changes have to be set
 * before PlayerBattle makes the battle. The last test skips play and asks GameOverRoad directly
 * when a boss reward is due.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.BattleUi;

/// <summary>Whole battles played with the mouse alone, and the road from the end of a battle to its popups.</summary>
public sealed class PlayerBattleTests : BattleUiTest
{
    [Fact]
    public void A_fixture_level_is_won_with_scripted_taps_only()
    {
        // Two short waves of grunts on level 0's map.
        WriteWaves(0, (0, "Grunt", 3), (1, "Grunt", 3));
        PlayerBattle();

        // Build on every free platform the coins pay for: a tap on the platform, a tap on its build button.
        foreach (var platform in QelGameControl.platforms!.Where(p => p.GameObject.ActiveInHierarchy && p.GetNode(0).occupiedTower == null).ToList())
        {
            // The tap should open the build menu. Its button is interactable only when a tower can
            // be built, so running out of coins leads to the other branch.
            TapPlatform(platform);
            if (Menu.IsShowing && Menu.btn_Build!.Interactable)
            {
                Click(Menu.btn_Build);
            }
            else
            {
                // A tap in the corner, away from the platforms, dismisses the menu before the next
                // platform is tried.
                Tap(new Vector2(3f, 3f));
            }
        }

        Assert.True(TowerManager.GetActiveTowerList().Count >= 2, "nothing was built");
        StartWaves();

        // Call each next wave as soon as its button comes over the gate, as an eager player does.
        for (int frame = 0; frame < 60 * 240 && !GameControl.IsGameOver(); frame++)
        {
            var spawn = UIHUDButton.Instance.buttonSpawn[0];
            // The button is pressed on every thirtieth pass at most, and other passes just run a
            // frame. The loop stops after 60 × 240 = 14,400 passes, so a battle that hangs fails
            // below with its outcome as the message.
            if (spawn.rootObj!.ActiveInHierarchy && frame % 30 == 0)
            {
                Click(spawn);
            }
            else
            {
                Host.Step();
            }
        }

        Assert.True(GameControl.IsGameOver(), GameScene.Outcome());
        Assert.True(GameControl.HasPlayerWon(), GameScene.Outcome());
        Assert.True(Host.RunUntil(() => Showing(PopupID.PopupGameWin), 600), "the battle did not end on the win popup");
        var win = Assert.IsType<PopupGameWin>(PopupManager.Instance.GetPopup(PopupID.PopupGameWin));
        Assert.InRange(win.star, 1, 3);
        Assert.Equal(1, Profile.levelDataManager.GetLevelData(0)!.winCount);
        Assert.False(UIGameOverScreen.IsShown(), "the plain end screen showed beside the win popup");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A popup may be missing, hidden or on its way out; only one that is active and not closing
    /// counts.
    /// </summary>
    private static bool Showing(PopupID id) =>
        PopupManager.Instance.GetPopup(id) is { } p && p.GameObject.ActiveSelf && !p.isClosing;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_display_around_a_running_battle_keeps_off_the_middle_of_the_field_and_inside_the_window(int width, int height)
    {
        // The size is set before the battle is made, so that the display is laid out for this
        // window.
        Screen.Width = width;
        Screen.Height = height;
        PlayerBattle();
        StartWaves();
        Canvas.ForceUpdateCanvases();
        var hud = EngineObject.FindObjectOfType<UIHUD>()!.Transform;
        // The middle 40 per cent each way: at 1280 by 720 that is x from 384 to 896 and y from 216
        // to 504.
        var middle = new Rect(width * 0.3f, height * 0.3f, width * 0.4f, height * 0.4f);
        foreach (var graphic in hud.GameObject.GetComponentsInChildren<Graphic>())
        {
            // The lost-life effect and the countdown are allowed over the field, and a fully
            // transparent graphic covers nothing.
            if (graphic.GameObject.Name == "LostLife" || graphic.GetComponentInParent<UICountdown>() is not null || graphic.Alpha <= 0f)
            {
                continue;
            }

            var c = graphic.RectTransform.GetWorldCorners();
            var box = Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
            // The comparisons are strict, so boxes that only share an edge do not overlap.
            bool overlaps = box.XMin < middle.XMax && box.XMax > middle.X && box.YMin < middle.YMax && box.YMax > middle.Y;
            Assert.False(overlaps, graphic.GameObject.Name + " covers the middle of the field: " + box);
            // One unit of slack on each side absorbs rounding in the layout.
            Assert.True(box.XMin >= -1 && box.YMin >= -1 && box.XMax <= width + 1 && box.YMax <= height + 1, graphic.GameObject.Name + " leaves the window: " + box);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void A_notification_during_a_battle_covers_none_of_the_display_and_stays_inside_the_window(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        PlayerBattle();
        StartWaves();
        // The long text makes the notice large, which is the harder case for fitting it into the
        // free space.
        var toast = GameNotificationsManager.BuildToast("Money back!", "The mission is about to restart quickly complete to receive attractive rewards!");
        Canvas.ForceUpdateCanvases();
        var box = BoxOf(toast.Transform.Find("Toast")!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(box.XMin >= 0 && box.YMin >= 0 && box.XMax <= width && box.YMax <= height, "the notice leaves the window: " + box);
        var hud = EngineObject.FindObjectOfType<UIHUD>()!.Transform;
        foreach (var graphic in hud.GameObject.GetComponentsInChildren<Graphic>())
        {
            // Unlike the test above, this one does not excuse the countdown: the notice must keep
            // clear of it too.
            if (graphic.GameObject.Name == "LostLife" || !graphic.GameObject.ActiveInHierarchy || graphic.Alpha <= 0f)
            {
                continue;
            }

            var other = BoxOf(graphic.RectTransform);
            bool overlaps = box.XMin < other.XMax && box.XMax > other.X && box.YMin < other.YMax && box.YMax > other.Y;
            Assert.False(overlaps, "the notice covers " + graphic.GameObject.Name + ": " + other);
        }
    }

    /// <summary>
    /// Turns the corners into an upright box; corner 0 holds the lowest x and y and corner 2 the
    /// highest.
    /// </summary>
    private static Rect BoxOf(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Theory]
    [InlineData(false, PopupID.PopupGameLose)]
    [InlineData(true, PopupID.PopupGameWin)]
    public void The_end_of_a_battle_opens_its_popup_once_and_fades_the_display(bool won, PopupID asked)
    {
        PlayerBattle();
        var shown = new List<PopupID>();
        PopupManager.OnShowDone += (id, _) => shown.Add(id);
        // EndGame decides the result from the lives left, so setting them to zero makes a loss and
        // leaving them alone makes a win.
        if (!won)
        {
            Game.life = 0;
        }

        GameControl.EndGame();
        Assert.True(Host.RunUntil(() => Showing(asked), 600), asked + " never showed");

        // Long enough for a second road to open anything more.
        RunReal(3f);
        // Only popups that can end a battle are compared, so others may show freely. The list must
        // hold the asked one exactly once, which also rules out a reward popup on this level.
        Assert.Equal([asked], shown.Where(id => id is PopupID.PopupGameWin or PopupID.PopupGameLose or PopupID.PopupRandomReward));
        Assert.False(UIGameOverScreen.IsShown(), "the plain end screen showed beside " + asked);
        var display = EngineObject.FindObjectOfType<UIHUD>()!.GetComponent<CanvasGroup>()!;
        Assert.True(Host.RunUntil(() => display.Alpha == 0f, 120), "the heads-up display did not fade away");
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false, PopupID.PopupGameLose)]
    [InlineData(true, PopupID.PopupGameWin)]
    public void An_end_popup_the_game_has_no_template_for_gives_way_to_the_plain_end_screen(bool won, PopupID asked)
    {
        // Unregister must return true, which proves that the template was there and that the
        // fallback is caused by its removal.
        Assert.True(Templates.Unregister("Popups/" + asked));
        PlayerBattle();
        if (!won)
        {
            Game.life = 0;
        }

        GameControl.EndGame();
        Assert.True(Host.RunUntil(UIGameOverScreen.IsShown, 600));
        Assert.Contains(LogLines.Messages, m => m.Contains("Popup " + asked + " has no template", StringComparison.Ordinal));
        Assert.Equal(won ? UIGameOverScreen.TextWon : UIGameOverScreen.TextLost, UIGameOverScreen.instance!.lbGameOverMsg!.Text);
        var display = EngineObject.FindObjectOfType<UIHUD>()!.GetComponent<CanvasGroup>()!;
        Assert.True(Host.RunUntil(() => display.Alpha == 0f, 120), "the heads-up display did not fade away");
        Press(KeyCode.Escape);
        // Leaving may still be loading or already be done when this is read, so either state
        // counts.
        Assert.True(Loader.instance!.IsLoading || BaseScene.currentSceneName == SceneName.MenuScene, "the back key did not lead to the menu");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The wins value is the number of earlier wins, and -1 means that no record is created. A
    /// missing record and a record with 0 wins both bring the reward first; a single win ends that.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    public void A_boss_level_from_six_on_never_won_before_deals_the_boss_reward_first(int wins, bool first)
    {
        BuildBattle(0);
        // The range covers levels 6 to 89. First throws if it finds no match, so the map table
        // must hold both a boss level and a plain one there.
        int boss = Enumerable.Range(6, 84).First(MapTable.IsBossLevel);
        int plain = Enumerable.Range(6, 84).First(l => !MapTable.IsBossLevel(l));
        var levels = Profile.levelDataManager;
        foreach (int level in new[] { boss, plain })
        {
            if (wins >= 0 && levels.GetLevelData(level) is null)
            {
                levels.NewLevelData(level);
            }

            if (levels.GetLevelData(level) is { } record)
            {
                /// <summary>
                /// Math.Max turns -1 into 0, so a record that already exists is cleared to no wins.
                /// </summary>
                record.winCount = Math.Max(0, wins);
            }
        }

        Assert.Equal(first, GameOverRoad.OffersBossReward(boss));
        Assert.False(GameOverRoad.OffersBossReward(plain));
        // Levels 0 to 5 are refused whatever the map table says about bosses there.
        Assert.All(Enumerable.Range(0, 6), l => Assert.False(GameOverRoad.OffersBossReward(l)));

        var entries = GameOverRoad.BossRewards(boss);
        Assert.Equal((ItemID.Coin, 50f), (entries[0].itemValue.item, entries[0].rate));
        // The amount varies, so only its limits are checked. Coins come in steps of 50, which
        // makes 5950 the largest amount that passes both this and the range below.
        Assert.Equal(0, entries[0].itemValue.value % 50);
        Assert.InRange(entries[0].itemValue.value, 3000, 5999);
        Assert.Equal((ItemID.Gem, 45f), (entries[1].itemValue.item, entries[1].rate));
        Assert.InRange(entries[1].itemValue.value, 10, 29);
    }
}
