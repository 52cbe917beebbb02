/*
 * Exercises the reward presentation from the call that hands it rewards to the callback that
 * reports its end. OnShowList and OnShowCoin credit the inventory at the call, and the cards,
 * chest and icons that follow only show what was gained, so tests read the amounts before running
 * any time. To finish a list, a test runs to the result and then uses the close button or the back
 * key, while coin icons end by themselves. Counters raised in the callbacks show that each
 * presentation completes once, even when it is replaced, hurried or tapped repeatedly.
 */
using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Rewards;

/// <summary>The reward presentation: what it credits and when, its chest opening, its cards, its buttons and its completion.</summary>
public sealed class FxClaimTests : ShopTestBase
{
    private static List<ItemValue> List(params (ItemID Item, int Value)[] items) => items.Select(i => new ItemValue(i.Item, i.Value)).ToList();

    /// <summary>
    /// Copies each item into a value tuple, so a snapshot taken before a call cannot change when an
    /// ItemValue is written to later.
    /// </summary>
    private static (ItemID, int)[] Pairs(IEnumerable<ItemValue> items) => items.Select(i => (i.item, i.value)).ToArray();

    [Fact]
    public void A_list_is_credited_and_saved_the_moment_it_is_given_and_the_callers_items_stay_as_they_were()
    {
        SetHighestLevel(20);
        Items[ItemID.Coin] = 100;
        var given = List((ItemID.Coin, 500), (ItemID.Chest_Basic, 2));
        var before = Pairs(given);

        Fx.OnShowList(given, "PopupShop_Gold_1");

        var shown = Fx.presentedItems;
        // The two basic chests bring 6000 coins, which join the 500 given in a single card of
        // 6500. With the 100 already held that makes 6600.
        Assert.Equal((ItemID.Coin, 6500), (shown[0].item, shown[0].value));
        Assert.All(shown.Skip(1), card => Assert.Contains(card.item, ItemType.allParts()));
        Assert.Equal(10, shown.Skip(1).Sum(c => c.value));
        // Each item may have just one card, so equal parts from both chests have to be added
        // together.
        Assert.Equal(shown.Count, shown.Select(s => s.item).Distinct().Count());
        Assert.Equal(6600, Items[ItemID.Coin]);
        Assert.Equal(6600, Saved(ItemID.Coin));
        Assert.All(shown.Skip(1), card => Assert.Equal(card.value, Saved(card.item)));
        Assert.Equal(before, Pairs(given));
        // The cards must be objects of their own; sharing them would let the presentation alter
        // the caller's list.
        Assert.All(shown, s => Assert.DoesNotContain(given, g => ReferenceEquals(g, s)));
        Assert.Equal(shown.Select(s => (s.item.ToString(), s.value, "PopupShop_Gold_1")), Reports("earn_virtual_currency"));
    }

    [Fact]
    public void Quitting_in_the_middle_of_the_presentation_loses_nothing()
    {
        Fx.OnShowList(List((ItemID.Gem, 40), (ItemID.Booster_Freeze, 3)), "PopupSpecialOffers");
        // After 1.5 seconds the presentation is still running, which the assertion confirms, so
        // the restart really interrupts it. The rewards survive because they were saved at the
        // call.
        RunReal(1.5f);
        Assert.True(Fx.IsPresenting);

        Restart();

        Assert.Equal((40, 3), (Items[ItemID.Gem], Items[ItemID.Booster_Freeze]));
    }

    [Theory]
    [InlineData(new[] { ItemID.Chest_Basic }, ItemID.None, "Base Layer.Fx_ClaimBasicChest")]
    [InlineData(new[] { ItemID.Coin }, ItemID.Chest_Rare, "Base Layer.Fx_ClaimRareChest")]
    [InlineData(new[] { ItemID.Gem, ItemID.Chest_Epic, ItemID.Chest_Basic }, ItemID.None, "Base Layer.Fx_ClaimEpicChest")]
    [InlineData(new[] { ItemID.Coin }, ItemID.None, null)]
    public void The_chest_falls_in_then_opens_at_the_first_card_and_bumps_at_every_later_one(ItemID[] items, ItemID chestID, string? chest)
    {
        // The rows cover a chest in the list, a chest named only by chestID, two chests of which
        // the epic one is shown, and no chest at all, where no state may be recorded.
        var played = new List<string>();
        string last = string.Empty;
        float lastTime = 0f;
        Fx.OnShowList(items.Select(i => new ItemValue(i, 1)).ToList(), "test", chestID: chestID);
        int cards = Fx.presentedItems.Count;
        // The frame limit ends the loop if the close button never appears; the assertion after it
        // then reports the failure.
        for (int frame = 0; frame < 3000 && !Fx.btnClose!.GameObject.ActiveSelf; frame++)
        {
            if (Fx.objChestAnim!.ActiveSelf)
            {
                var info = Fx.chestAnimator!.GetCurrentAnimatorStateInfo(0);
                // The same state can play twice in a row, and its name alone would hide that. A
                // normalized time that drops, say from 0.8 to 0.1, marks a new start.
                if (info.Name != last || info.NormalizedTime < lastTime)
                {
                    played.Add(info.Name);
                }

                (last, lastTime) = (info.Name, info.NormalizedTime);
            }

            Host.Step();
        }

        Assert.True(Fx.btnClose!.GameObject.ActiveSelf);
        if (chest is null)
        {
            Assert.Empty(played);
            return;
        }

        // The chest falls in, opens at the first card and bumps at each later one: three cards
        // give the fall, one _First and two _Continue. Idle states between them are ignored.
        var expected = new List<string> { chest, chest + "_First" };
        expected.AddRange(Enumerable.Repeat(chest + "_Continue", cards - 1));
        Assert.Equal(expected, played.Where(p => p != "Idle"));
    }

    [Theory]
    [InlineData(3000, 2000, 4000)]
    [InlineData(6000, 4000, 8000)]
    [InlineData(150, 0, 200)]
    [InlineData(99, 0, 0)]
    public void While_a_chest_opens_its_coins_come_out_in_hundreds_between_two_and_four_thirds(int coins, int low, int high)
    {
        // The flag makes ConvertChest vary the coins: 3000 may come out as 2000 to 4000, both ends
        // included, while 99 holds no full hundred and gives 0. The fixed seed makes the 300 rolls
        // repeatable.
        Fx.isChestOpening = true;
        GameRandom.InitState(11);
        var seen = new HashSet<int>();
        var given = List((ItemID.Coin, coins));
        for (int n = 0; n < 300; n++)
        {
            int rolled = Fx.ConvertChest(given, out _).Single().value;
            Assert.InRange(rolled, low, high);
            Assert.Equal(0, rolled % 100);
            seen.Add(rolled);
        }

        Assert.Equal(coins, given.Single().value);
        // Amounts under 300 have too few possible hundreds to show variety, so they are exempt
        // from this check.
        Assert.True(coins < 300 || seen.Count > 5, "the coins should vary from one opening to the next");
    }

    [Fact]
    public void Opening_chests_many_times_leaves_the_authored_list_as_it_was()
    {
        var authored = List((ItemID.Coin, 1000), (ItemID.Chest_Basic, 1), (ItemID.Coin, 200), (ItemID.Gem, 5));
        var before = Pairs(authored);
        for (int n = 0; n < 200; n++)
        {
            // Here the flag is not set, so the amount is fixed: 1000 + 200 + 3000 from the chest =
            // 4200, in one entry ahead of the gems. If the sum were written into the authored
            // items, it would grow with each of the 200 passes.
            var opened = Fx.ConvertChest(authored, out var chest);
            Assert.Equal(ItemID.Chest_Basic, chest);
            Assert.Equal((ItemID.Coin, 4200), (opened[0].item, opened[0].value));
            Assert.Equal((ItemID.Gem, 5), (opened[1].item, opened[1].value));
        }

        Assert.Equal(before, Pairs(authored));
    }

    [Theory]
    [InlineData(100000, 1000, 30, 3333, 3343)]
    [InlineData(359, 10, 30, 11, 40)]
    [InlineData(800, 1000, 1, 800, 800)]
    [InlineData(2500, 50, 30, 83, 93)]
    [InlineData(3500, 1000, 3, 1000, 1500)]
    [InlineData(0, 1000, 1, 0, 0)]
    public void Coin_icons_share_the_amount_in_parts_that_add_up_to_it(int value, int unit, int count, int each, int last)
    {
        // The count is value / unit, held between 1 and 30, and the last icon takes the remainder.
        // 3500 in units of 1000 gives 1000, 1000 and 1500. 100000 would need 100 icons, so it gets
        // 30: 29 of 3333 and a last one of 3343.
        var parts = FxClaimItemManager.SplitIcons(value, unit, 30);
        Assert.Equal(count, parts.Count);
        Assert.All(parts.SkipLast(1), p => Assert.Equal(each, p));
        Assert.Equal(last, parts[^1]);
        Assert.Equal(value, parts.Sum());
    }

    [Fact]
    public void A_reward_of_nothing_or_less_takes_nothing_shows_nothing_and_still_completes_once()
    {
        Items[ItemID.Gem] = 100;
        Items[ItemID.Coin] = 100;
        int done = 0;
        // No amount is above zero, so even the chest named by chestID must not open, and the
        // negative gems must not be taken from the inventory. The completion still has to run, or
        // a caller waiting for it would hang.
        Fx.OnShowList(List((ItemID.Gem, -50), (ItemID.Coin, 0)), "test", () => done++, chestID: ItemID.Chest_Basic);
        Assert.False(Fx.IsPresenting);
        RunReal(0.5f);
        Assert.Equal(1, done);
        Assert.False(Fx.IsPresenting);

        Fx.OnShowList(List((ItemID.Gem, 0), (ItemID.Booster_Meteor, 2)), "test", () => done++);
        // The entry of zero gems is dropped, and the rest of the list is shown as usual.
        Assert.Equal(new[] { (ItemID.Booster_Meteor, 2) }, Pairs(Fx.presentedItems));
        Assert.True(RunToResult());
        Click(Fx.btnClose!);
        Assert.Equal(2, done);

        Fx.OnShowCoin(new ItemValue(ItemID.Coin, -5), FirebaseManager.ELocation.PopupAirDrop, Vector3.Zero, 1f, 0f, () => done++);
        // With nothing to fly, OnShowCoin completes within the call, before any time has run.
        Assert.Equal(3, done);
        Assert.Equal((100, 100), (Items[ItemID.Gem], Items[ItemID.Coin]));
        Assert.Equal(new[] { ("Booster_Meteor", 2, "test") }, Reports("earn_virtual_currency"));
        RunReal(0.5f);
        Assert.DoesNotContain(Fx.GetComponentsInChildren<FxClaimItem>(), i => i.GameObject.ActiveInHierarchy);
        Assert.False(Fx.IsPresenting);
    }

    public static TheoryData<string, string> Replacements => new()
    {
        // the presentation on screen, the one that replaces it in the middle of its cards
        { "list", "list" },
        { "chest", "list" },
        { "chest", "coins" },
        { "list", "coins" },
        { "coins", "list" },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_presentation_replaced_before_its_end_completes_once_and_the_next_one_can_be_closed(string first, string second)
    {
        int firstDone = 0;
        int secondDone = 0;
        Show(first, () => firstDone++);
        RunReal(0.6f);
        Show(second, () => secondDone++);
        // The first completion runs as soon as the second presentation takes over, without waiting
        // for an animation that will now never finish.
        Assert.Equal(1, firstDone);

        // Coin icons offer no close button, so they must end by themselves within the wait; a list
        // or a chest has to reach its result and be clicked away.
        if (second == "coins")
        {
            RunReal(4f);
            Assert.False(Fx.IsPresenting, "a cover stayed on the window with no button to close it");
        }
        else
        {
            Assert.True(RunToResult(), "the replacing presentation never showed its result");
            Click(Fx.btnClose!);
        }

        // Both counts are read after another second, so a leftover step of the replaced
        // presentation that completed it again would be caught.
        RunReal(1f);
        Assert.Equal((1, 1), (firstDone, secondDone));
        Assert.False(Fx.IsPresenting);
        Assert.DoesNotContain(Fx.GetComponentsInChildren<FxClaimItem>(), i => i.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Starts one of the kinds named in Replacements; "list" takes the default branch. The chest
    /// contains coins and parts, so it also runs through several cards.
    /// </summary>
    private void Show(string kind, Action done)
    {
        switch (kind)
        {
            case "coins":
                Fx.OnShowCoin(new ItemValue(ItemID.Coin, 3000), FirebaseManager.ELocation.PopupAirDrop, Vector3.Zero, 1f, 0f, done);
                break;
            case "chest":
                Fx.OnShowList(List((ItemID.Chest_Epic, 1)), "test", done);
                break;
            default:
                Fx.OnShowList(List((ItemID.Gem, 5), (ItemID.Booster_Meteor, 1), (ItemID.Coin, 300)), "test", done);
                break;
        }
    }

    [Fact]
    public void Coin_icons_credit_at_once_and_finish_once_while_level_coins_only_fly()
    {
        int done = 0;
        Fx.OnShowCoin(new ItemValue(ItemID.Coin, 2500), FirebaseManager.ELocation.PopupAirDrop, Vector3.Zero, 1f, 0f, () => done++);
        Assert.Equal((2500, 2500), (Items[ItemID.Coin], Saved(ItemID.Coin)));
        // 2500 coins make two icons, 1000 and 1500, and each icon is reported separately.
        Assert.Equal(new[] { ("Coin", 1000, "PopupAirDrop"), ("Coin", 1500, "PopupAirDrop") }, Reports("earn_virtual_currency"));
        RunReal(4f);
        Assert.Equal(1, done);

        // Level coins take the smaller unit: 359 / 10 = 35 icons, capped at 30. They are only
        // shown, so neither the inventory nor the list of reports may change.
        Fx.OnShowCoin(new ItemValue(ItemID.CoinInGame, 359), FirebaseManager.ELocation.PopupAirDrop, Vector3.Zero, 1f, 0f, () => done++);
        Assert.Equal(30, Fx.GetComponentsInChildren<FxClaimItem>(includeInactive: true).Count(i => i.GameObject.ActiveInHierarchy && i.GameObject.Name.StartsWith("Level coin", StringComparison.Ordinal)));
        RunReal(5f);
        Assert.Equal(2, done);
        Assert.Equal(0, Items[ItemID.CoinInGame]);
        Assert.Equal(2, Reports("earn_virtual_currency").Count);
        Assert.Equal(0, Fx.GetComponentsInChildren<FxClaimItem>().Count(i => i.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Each row is one player's taps in order, in the words handled by the switch below. Taps after
    /// the closing one are deliberate: they must not complete the presentation again.
    /// </summary>
    public static TheoryData<string[]> TapSequences => new()
    {
        new[] { "close" },
        new[] { "close", "close", "close" },
        new[] { "skip", "close", "close" },
        new[] { "escape", "escape", "escape", "escape" },
        new[] { "early-close", "early-close", "skip", "close", "escape", "close" },
        new[] { "x2", "close", "close", "wait", "close", "close" },
        new[] { "x2", "x2", "escape", "wait", "escape", "escape" },
    };

    [Theory]
    [MemberData(nameof(TapSequences))]
    public void The_completion_runs_once_whatever_the_player_taps(string[] taps)
    {
        int done = 0;
        int bonuses = 0;
        // The bonus is credited when OnShow is called, and its card joins the others only when the
        // flight ends and AddCard runs. The counter tells how often the bonus was granted.
        Fx.OnShowList(List((ItemID.Gem, 30), (ItemID.Booster_Meteor, 2)), "test", () => done++, x2Reward: () =>
        {
            bonuses++;
            Fx.OnShow(new ItemValue(ItemID.Gem, 30), "test", Fx.objChestAnim!.Transform.Position, 1f, 1f, () => Fx.AddCard(new ItemValue(ItemID.Gem, 30)), ItemID.None, 1);
        });

        foreach (string tap in taps)
        {
            switch (tap)
            {
                case "early-close":
                    RunReal(0.5f);
                    Click(Fx.btnClose!);
                    break;
                case "skip":
                    Click(Fx.btnSkip!);
                    break;
                // RunToResult's answer is ignored here and in the cases below, because an earlier
                // tap may already have closed the presentation.
                case "escape":
                    RunToResult();
                    Back();
                    break;
                case "x2":
                    RunToResult();
                    // The button may be hidden after its first use, in which case a second "x2"
                    // does nothing.
                    if (Fx.btnX2!.GameObject.ActiveSelf)
                    {
                        Click(Fx.btnX2);
                    }

                    break;
                case "wait":
                    RunReal(5f);
                    break;
                default:
                    RunToResult();
                    Click(Fx.btnClose!);
                    break;
            }

            // Checked after every tap, so a second completion fails at the tap that caused it.
            Assert.True(done <= 1, "the completion ran " + done + " times");
        }

        RunReal(6f);
        Assert.Equal(1, done);
        Assert.False(Fx.IsPresenting);
        Assert.True(bonuses <= 1);
        // 30 gems come from the list and 30 more from a bonus, so the total is 30 or 60 and has to
        // agree with the counter.
        Assert.Equal(30 + (30 * bonuses), Items[ItemID.Gem]);
    }

    [Fact]
    public void Closing_while_the_doubled_card_is_in_flight_leaves_the_presentation_open()
    {
        int done = 0;
        Fx.OnShowList(List((ItemID.Gem, 20)), "test", () => done++, x2Reward: () =>
            Fx.OnShow(new ItemValue(ItemID.Gem, 20), "test", Fx.objChestAnim!.Transform.Position, 1f, 1f, () => Fx.AddCard(new ItemValue(ItemID.Gem, 20)), ItemID.None, 1));
        Assert.True(RunToResult());
        Click(Fx.btnX2!);
        // The second 20 gems are already credited although their card is still flying.
        Assert.Equal(40, Items[ItemID.Gem]);

        // This click comes while the card is in flight and must be ignored; otherwise the
        // presentation would end without showing the doubled card.
        Click(Fx.btnClose!);
        Assert.True(Fx.IsPresenting);
        Assert.Equal(0, done);

        // Four seconds let the card land beside the first one, after which the same button closes
        // the presentation.
        RunReal(4f);
        Assert.Equal(2, Fx.cards.Count);
        Click(Fx.btnClose!);
        Assert.False(Fx.IsPresenting);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(9, true, "1")]
    [InlineData(10, false, "0")]
    public void The_doubling_is_offered_while_doublings_remain_today(int used, bool offered, string left)
    {
        // The count holds only for the day stored beside it, so today's day is set along with it.
        // Ten doublings a day are allowed: 9 used leave 1, 10 leave 0 and hide the button.
        FxClaimItemManager.day = TimeSchedule.GetTime().DayOfYear;
        FxClaimItemManager.bonusToday = used;
        Fx.OnShowList(List((ItemID.Gem, 5)), "test", x2Reward: () => { });
        RunToResult();
        Assert.Equal(offered, Fx.btnX2!.GameObject.ActiveSelf);
        Assert.Equal(left, Fx.txtRemainBonus!.Text);

        // On another day Refresh must start the count again from zero.
        Clock.Advance(TimeSpan.FromDays(1));
        Fx.Refresh();
        Assert.Equal(0, FxClaimItemManager.bonusToday);
    }

    [Fact]
    public void A_tower_card_of_a_tower_never_held_is_new_and_comes_on_its_groups_card()
    {
        // Holding one Acid part beforehand makes that tower known, so only the Ice part counts as
        // new.
        Items[ItemID.Part_Acid_2] = 1;
        Fx.OnShowList(List((ItemID.Part_Ice_1, 2), (ItemID.Part_Acid_2, 1), (ItemID.Coin, 100), (ItemID.Gem, 5)), "test");
        var cards = new List<string>();
        while (!Fx.btnClose!.GameObject.ActiveSelf && cards.Count < 100)
        {
            // Card names are gathered frame by frame in order of first appearance. Coin and gem
            // share one kind of card, so four rewards give three names.
            foreach (var card in Fx.GetComponentsInChildren<FxClaimItem>().Where(c => c.GameObject.ActiveInHierarchy))
            {
                if (!cards.Contains(card.GameObject.Name))
                {
                    cards.Add(card.GameObject.Name);
                }
            }

            Host.Step();
        }

        Assert.Equal(new[] { "Ice card(Clone)", "Tower card(Clone)", "Item card(Clone)" }, cards);
        // The new mark is expected on the Ice card alone, the first of the four.
        Assert.Equal(new[] { true, false, false, false }, Fx.cards.Select(c => c.objNew!.ActiveSelf));
        Assert.Equal((2, 2), (Items[ItemID.Part_Ice_1], Items[ItemID.Part_Acid_2]));
    }

    [Fact]
    public void The_presentation_plays_to_its_end_while_the_game_is_paused()
    {
        // With the time scale at zero, any step that ran on scaled time would stall and the result
        // would never come.
        Time.TimeScale = 0f;
        int done = 0;
        Fx.OnShowList(List((ItemID.Chest_Rare, 1)), "test", () => done++);
        Assert.True(RunToResult());
        Click(Fx.btnClose!);
        Assert.Equal(1, done);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_refusal_during_the_presentation_shows_above_it_and_takes_the_taps()
    {
        // The popup manager has to exist first, since the refusal is shown through a message
        // popup.
        Popups();
        Fx.OnShowList(List((ItemID.Gem, 5)), "test");
        RunToResult();

        FxClaimItemManager.ShowAdsNotAvailable();
        var message = (PopupMessage)PopupManager.Instance.GetPopup(PopupID.PopupMessage)!;
        Assert.Equal(("Ads not available", "Ads not available"), (message.txtTitle!.Text, message.txtMessage!.Text));
        // The message lies over the presentation, so this click must close the message alone and
        // not reach what is beneath it.
        Click(message.btnClose!);
        RunReal(1f);

        Assert.False(message.GameObject.ActiveSelf);
        Assert.True(Fx.IsPresenting);
    }

    [Fact]
    public void The_back_key_hurries_then_closes_the_presentation_and_leaves_the_popup_beneath_open()
    {
        JournalPopup.Register(PopupID.PopupOpenChest, animated: false);
        var popups = Popups();
        var beneath = popups.OpenPopup<JournalPopup>(PopupID.PopupOpenChest)!;
        Fx.OnShowList(List((ItemID.Gem, 5), (ItemID.Coin, 50)), "test");
        RunReal(0.3f);

        // Pressed before the result, the back key only speeds the presentation up to 3. Pressed
        // again at the result, it closes it, and the popup beneath must not react to either press.
        Back();
        Assert.Equal(3f, Fx.speed);
        RunToResult();
        Back();
        Assert.False(Fx.IsPresenting);
        Assert.True(beneath.GameObject.ActiveSelf);

        // With the presentation gone, the same key reaches the popup beneath and closes it.
        Back();
        RunReal(1f);
        Assert.False(beneath.GameObject.ActiveSelf);
    }
}
