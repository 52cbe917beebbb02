/*
 * Drives tower drags with simulated mouse input and checks where the towers stand, what was paid
 * and what result the game reported. The tests start a battle, fill the coin store, build by
 * tapping platforms and then drag between the screen positions of two platform nodes. Results
 * reach _results through Tarnak's drag event once Listen has been called, which happens after the
 * building so that the list holds the drags' outcomes alone. StartWaves divides the free phase
 * from the paid one, so coin snapshots are taken after it.
 */
namespace Varn.Game.Tests.BattleUi;

/// <summary>Dragging a tower from one platform to another swaps what the two hold, for a fee, and only from the battlefield.</summary>
public sealed class SwitchDragTests : BattleUiTest
{
    /// <summary>
    /// Drag results in the order they were raised: true for a tower that moved, false for a refused
    /// switch.
    /// </summary>
    private readonly List<bool> _results = new();

    private void Listen() => Tarnak.onDragDropTowerE += _results.Add;

    /// <summary>
    /// Taps the platform to open its menu, clicks build and reads the tower back from the
    /// platform's first node. The result is not checked for null here, so a build that fails, for
    /// want of coins for instance, shows up later in the calling test.
    /// </summary>
    private UnitTower Build(BuildPlatform platform)
    {
        TapPlatform(platform);
        Click(Menu.btn_Build!);
        return platform.GetNode(0).occupiedTower!;
    }

    [Fact]
    public void A_drag_onto_an_occupied_platform_swaps_the_two_towers_and_pays_two_fees()
    {
        PlayerBattle();
        // Set before the builds because they are paid from this same store; the switching fee
        // comes out of what is left.
        RscManager.instance!.rscList[0] = 1000;
        var a = ActivePlatform(0);
        var b = ActivePlatform(1);
        var towerA = Build(a);
        var towerB = Build(b);
        StartWaves();
        Listen();
        // Taken after both builds and the start of the waves, so the difference measured below is
        // the switching fee alone.
        int coins = Coins;

        Drag(ScreenOf(a.GetNode(0).pos), ScreenOf(b.GetNode(0).pos));
        Host.RunSeconds(0.5f);

        Assert.Equal(new[] { true }, _results);
        Assert.Same(towerA, b.GetNode(0).occupiedTower);
        Assert.Same(towerB, a.GetNode(0).occupiedTower);
        Assert.Same(b, towerA.buildPlatform);
        Assert.True(Vector3.Distance(towerA.Transform.Position, b.GetNode(0).pos) < 0.01f);
        // Two occupied platforms mean two moves and two fees. The doubling happens before the cast
        // to int, so a fee of 2.5 would cost 5 and not 4.
        float fee = GameConfigTable.SwitchTowerFee * 2;
        Assert.Equal(coins - (int)fee, Coins);
        Assert.False(Ui.isDragDropping);
        Assert.Null(Ui.dndTowerFake);
        // A tower without a skin passes; one that has a skin must show it again once the drag is
        // over.
        Assert.True(towerA.currentSkin == null || towerA.currentSkin.GameObject.ActiveSelf, "the moved tower stays hidden");
    }

    [Fact]
    public void A_drag_onto_a_free_platform_costs_one_fee_and_before_the_first_wave_nothing()
    {
        PlayerBattle();
        RscManager.instance!.rscList[0] = 1000;
        var a = ActivePlatform(0);
        var tower = Build(a);
        // Asked for after the build, index 0 has to give a platform other than a, or the tower
        // could not stand on b while a is empty. Moving this line above the build would break the
        // test.
        var b = ActivePlatform(0);
        Listen();

        Drag(ScreenOf(a.GetNode(0).pos), ScreenOf(b.GetNode(0).pos));
        Host.RunSeconds(0.5f);
        Assert.Same(tower, b.GetNode(0).occupiedTower);
        Assert.Null(a.GetNode(0).occupiedTower);
        // The 1000 coins have dropped by the tower's price and nothing else, so the drag before
        // the waves was free.
        Assert.Equal(1000 - (int)tower.GetCost(-1)[0], Coins);

        StartWaves();
        // A fresh snapshot, because the same move back is now charged one fee.
        int coins = Coins;
        Drag(ScreenOf(b.GetNode(0).pos), ScreenOf(a.GetNode(0).pos));
        Host.RunSeconds(0.5f);
        Assert.Same(tower, a.GetNode(0).occupiedTower);
        Assert.Equal(coins - (int)GameConfigTable.SwitchTowerFee, Coins);
        Assert.Equal(new[] { true, true }, _results);
    }

    [Fact]
    public void A_switch_the_player_cannot_pay_moves_nothing_and_says_so()
    {
        PlayerBattle();
        RscManager.instance!.rscList[0] = 1000;
        var a = ActivePlatform(0);
        var b = ActivePlatform(1);
        var towerA = Build(a);
        var towerB = Build(b);
        StartWaves();
        // Emptied after the builds and the start of the waves, so both towers exist but the fee
        // cannot be met.
        RscManager.instance.rscList[0] = 0;
        // Capturing starts before the drag, since the refusal text is raised by it.
        var texts = CaptureTexts();
        Listen();

        Drag(ScreenOf(a.GetNode(0).pos), ScreenOf(b.GetNode(0).pos));

        Assert.Same(towerA, a.GetNode(0).occupiedTower);
        Assert.Same(towerB, b.GetNode(0).occupiedTower);
        Assert.Contains(texts, t => t.Msg == "insufficient resources!" && t.Col == Color.Red);
        Assert.Equal(new[] { false }, _results);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void Drags_while_paused_from_the_interface_or_onto_the_same_platform_move_nothing()
    {
        PlayerBattle();
        RscManager.instance!.rscList[0] = 1000;
        var a = ActivePlatform(0);
        var b = ActivePlatform(1);
        var tower = Build(a);
        StartWaves();
        int coins = Coins;
        Listen();

        // From the interface: the press begins on the pause button.
        var pauseButton = CentreOf(UIHUDButton.Instance.buttonPause!.rectT!);
        Drag(pauseButton, ScreenOf(b.GetNode(0).pos));
        // Closes the popup left by the press on the pause button and lets a second pass, so that
        // it does not cover the drags that follow.
        PopupManager.Instance.CloseCurrentPopup();
        RunReal(1f);

        // While a pause holds the battle.
        using (TimeScaleArbiter.Pause(this))
        {
            GameControl.PauseGame(this);
            Drag(ScreenOf(a.GetNode(0).pos), ScreenOf(b.GetNode(0).pos));
            // Unpausing comes before the using block ends, so the last drag runs in a battle that
            // is free again and fails because of its target, not because of a pause.
            GameControl.UnpauseGame(this);
        }

        // Back onto its own platform: a failed switch.
        Drag(ScreenOf(a.GetNode(0).pos), ScreenOf(a.GetNode(0).pos) + new Vector2(40f, 0f));

        Assert.Same(tower, a.GetNode(0).occupiedTower);
        Assert.Null(b.GetNode(0).occupiedTower);
        Assert.Equal(coins, Coins);
        // Asks that no drag succeeded; a false result and no result at all are both accepted.
        Assert.DoesNotContain(true, _results);
    }

    [Fact]
    public void The_field_stays_still_under_a_dragged_tower_and_pans_under_a_drag_of_open_ground()
    {
        PlayerBattle();
        RscManager.instance!.rscList[0] = 1000;
        var a = ActivePlatform(0);
        var b = ActivePlatform(1);
        var towerA = Build(a);
        StartWaves();
        var rig = CameraControl.instance!.Transform;
        var still = rig.Position;

        // A slow drag, as a hand makes it, with the pointer resting a while over the target.
        var from = ScreenOf(a.GetNode(0).pos);
        var to = ScreenOf(b.GetNode(0).pos);
        Mouse(from, false);
        Mouse(from, true);
        // Dividing by 40f keeps the fraction: step 10 lies a quarter of the way along. With an
        // integer 40 the pointer would stay at the start until the last step.
        for (int i = 1; i <= 40; i++)
        {
            Mouse(Vector2.Lerp(from, to, i / 40f), true);
        }

        for (int i = 0; i < 20; i++)
        {
            Mouse(to, true);
        }

        // Compared while the button is still held, so that a pan during the drag or the rest over
        // the target is caught before the drop.
        Assert.Equal(still, rig.Position);
        Mouse(to, false);
        Host.RunSeconds(0.5f);
        Assert.Same(towerA, b.GetNode(0).occupiedTower);

        // Tries up to 15 points, five widths by three heights, starting from the centre (0.5,
        // 0.5), then (0.5, 0.3), and takes the first with no platform under it. First throws if
        // every point hits a platform, so a changed map fails here and not in the pan check.
        var ground = new[] { 0.5f, 0.3f, 0.7f, 0.2f, 0.8f }
            .SelectMany(x => new[] { 0.5f, 0.3f, 0.7f }, (x, y) => new Vector2(Screen.Width * x, Screen.Height * y))
            .First(p => TowerManager.GetSelectInfo(new Vector3(p, 0), -1, 1, 1).platform == null);
        Drag(ground, ground + new Vector2(120f, 60f));
        Assert.NotEqual(still, rig.Position);
    }
}
