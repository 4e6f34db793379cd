/*
 * Checks the rules for owning, buying and choosing blades, through the shop's buttons and its
 * public methods. Each test builds its own ShopFixture and reads the result from slots, player
 * data and the store. A purchase has two phases: price and blade are saved at once, and the
 * roulette then takes some seconds to reveal the blade. The buying tests therefore check the save
 * straight after BuyBlade, or let time run to see how the roulette ends.
 */
using TowerBlade.Game.Shop;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Shop;

public sealed class ShopTests
{
    [Fact]
    public void A_fresh_install_owns_blade_0_only_and_frames_it_as_the_current_blade()
    {
        using var f = new ShopFixture();
        f.Shop.ShowShop();
        var first = f.Slot(0);
        Assert.True(first.isUnlocked);
        // A slot's frame takes sColor when its blade is the current one and nColor otherwise.
        Assert.Equal(first.sColor, first.highLight!.Color);
        Assert.True(first.imageBlade!.GameObject.ActiveSelf);
        Assert.Equal("blade/" + BladeModels.All[0].Template, first.imageBlade.Sprite);
        foreach (var id in Enumerable.Range(1, 11))
        {
            var s = f.Slot(id);
            Assert.False(s.isUnlocked);
            Assert.True(s.imgQuest!.GameObject.ActiveSelf);
            Assert.False(s.imageBlade!.GameObject.ActiveSelf);
            Assert.False(s.btnItem!.Interactable);
        }
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 1500)]
    [InlineData(2, 2500)]
    public void Each_tab_shows_its_four_blades_and_its_price(int tab, int price)
    {
        using var f = new ShopFixture();
        f.Shop.ShowShop();
        f.Shop.SelectTab(tab);
        Assert.Equal(price, f.Shop.price);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Shop.tvPrice!.Text);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == tab, f.Shop.containers[i].GameObject.ActiveSelf);
            // The button of the open tab is disabled and the other two are enabled.
            Assert.Equal(i != tab, f.Shop.tabs[i].Interactable);
        }
        // Ids run on from tab to tab, four each, in slot order: tab 1 holds 4, 5, 6 and 7.
        Assert.Equal(Enumerable.Range(tab * 4, 4), f.Shop.containers[tab].items.Select(s => s.GetID()));
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 5, 6 })]
    [InlineData(2, new[] { 8, 9, 11 })]
    public void Buying_takes_the_price_and_unlocks_one_locked_blade_of_the_tab_which_becomes_the_current_one(int tab, int[] owned)
    {
        // Repeats the purchase under four seeds, so the checks do not hang on a single draw.
        for (int seed = 1; seed <= 4; seed++)
        {
            // 3000 gold covers even the dearest tab at 2500, so no row is refused for its price.
            using var f = new ShopFixture(gold: 3000, owned: owned, seed: seed);
            int price = f.Shop.PriceOf(tab);
            f.Shop.ShowShop();
            f.Shop.SelectTab(tab);
            // A snapshot from before the purchase; Single on the difference then proves that
            // exactly one blade was added.
            var before = f.Owned;
            f.Shop.BuyBlade();

            // Saved at once: the price and the blade in one batch, nothing else.
            var bought = f.Owned.Except(before).Single();
            Assert.Equal(tab, BladeModels.All[bought].Tab);
            Assert.DoesNotContain(bought, owned);
            // The entry must match as text, gold first. In tab 2 only blade 10 is still locked, so
            // it reads batch[gold=500,blade_10=1].
            Assert.Equal($"batch[gold={3000 - price},blade_{bought}=1]", f.Store.Log[0]);
            Assert.Equal(3000 - price, f.Gold);
            Assert.True(f.Shop.IsBuying);
            Assert.False(f.Shop.btnBuy!.Interactable);
            f.Shop.tabs[(tab + 1) % 3].Click(); // the other tabs wait for the purchase
            Assert.Equal(tab, f.Shop.Tab);
            Assert.False(f.Shop.btnClose!.Interactable);

            f.RunUntil(() => f.Shop.unlockObject!.ActiveSelf, 3f);
            Assert.Equal(bought, PlayerData.Instance.BLADE);
            Assert.Same(BladeManager.Instance.blades[bought], BladeManager.Instance.BLADE);
            Assert.Equal(f.Slot(bought).imageBlade!.Sprite, f.Shop.itemUnlock!.Sprite);
            // The shop has gone back to the first tab, whichever tab the blade was bought from.
            Assert.Equal(0, f.Shop.Tab);
            Assert.False(f.Shop.btnCloseUnlockItem!.Interactable);
            // The close button is disabled when the unlock screen appears and must work about a
            // second later.
            f.Run(1.05f);
            Assert.True(f.Shop.btnCloseUnlockItem.Interactable);
            f.Shop.btnCloseUnlockItem.Click();
            Assert.False(f.Shop.unlockObject!.ActiveSelf);
            Assert.Equal(3000 - price, f.Gold); // taken once
        }
    }

    [Fact]
    public void The_roulette_flashes_once_per_locked_slot_before_the_unlock()
    {
        using var f = new ShopFixture(owned: [1]);
        f.Shop.ShowShop();
        f.Shop.BuyBlade(); // tab 0: slots 2 and 3 are locked
        // Two flashes last 0.5 s, so at 0.45 s the roulette is still running. The next wait brings
        // the total to 1.55 s, just past the 1.5 s at which the unlock is due.
        f.Run(0.45f);
        Assert.False(f.Shop.unlockObject!.ActiveSelf);
        Assert.True(f.Shop.IsBuying);
        f.Run(0.1f + 1f); // two flashes of 0.25 s, then 1 s of flashing on the chosen slot
        Assert.True(f.Shop.unlockObject.ActiveSelf);
        Assert.False(f.Shop.IsBuying);
    }

    [Theory]
    [InlineData("tab full", 5000, new[] { 4, 5, 6, 7 })]
    [InlineData("gold short", 1499, new int[0])]
    public void Buying_is_refused_and_takes_nothing_when_the_tab_is_full_or_the_gold_short(string why, int gold, int[] owned)
    {
        using var f = new ShopFixture(gold: gold, owned: owned);
        f.Shop.ShowShop();
        // Each row leaves one reason to refuse: tab 1 costs 1500, so 1499 is one short, while 5000
        // would be enough if a blade were left.
        f.Shop.SelectTab(1);
        Assert.False(f.Shop.btnBuy!.Interactable, why);
        f.Shop.BuyBlade(); // even when called without its button
        // Time runs on so that a roulette started in spite of the refusal would have shown itself.
        f.Run(3f);
        Assert.Equal(gold, f.Gold);
        Assert.Equal([0, .. owned], f.Owned);
        // Even a write that left the values unchanged would appear in the log.
        Assert.Empty(f.Store.Log);
        Assert.False(f.Shop.unlockObject!.ActiveSelf);
        Assert.False(f.Shop.IsBuying);
    }

    [Fact]
    public void Closing_the_shop_in_the_middle_of_the_roulette_keeps_the_blade_that_was_paid_for()
    {
        using var f = new ShopFixture(gold: 600);
        f.Shop.ShowShop();
        f.Shop.BuyBlade();
        var bought = f.Owned.Single(id => id != 0);
        // Three locked slots at 0.25 s each give 0.75 s of flashes, so the shop closes in the
        // middle of them.
        f.Run(0.3f);
        f.Shop.Close(); // play starts
        // Waits past the moment the roulette would have ended, to show that it neither charges
        // again nor reopens anything; 600 less the price of 500 leaves 100.
        f.Run(3f);
        Assert.Equal(100, f.Gold);
        Assert.Contains(bought, f.Owned);
        Assert.False(f.Flag);
        Assert.False(f.Shop.IsBuying);
    }

    [Fact]
    public void Pressing_an_owned_slot_plays_with_that_blade_and_locked_slots_cannot_be_pressed()
    {
        using var f = new ShopFixture(owned: [6]);
        f.Shop.ShowShop();
        f.Shop.SelectTab(1);
        f.Slot(6).btnItem!.Click();
        Assert.Equal(6, PlayerData.Instance.BLADE);
        Assert.Equal(6, f.Rt.Store.GetInt(Const.BLADE));
        Assert.Equal(0, f.Shop.Tab);
        Assert.Equal(f.Slot(6).sColor, f.Slot(6).highLight!.Color);
        Assert.Equal(f.Slot(0).nColor, f.Slot(0).highLight!.Color);

        // Calls the slot's handler directly, since the button of a locked slot is disabled; the
        // handler has to refuse by itself.
        f.Slot(7).Selected();
        Assert.Equal(6, PlayerData.Instance.BLADE);
    }

    [Theory]
    [InlineData("2", "2")]
    [InlineData(" Unlock3 ", "unlock3")]
    [InlineData("4", null)]
    [InlineData("open", null)]
    public void The_shop_state_switch_takes_only_its_states_and_names_a_bad_value(string value, string? state)
    {
        using var f = new ShopFixture();
        // The lambda stands in for the lookup and answers the same value whatever name it is asked
        // for. " Unlock3 " comes back trimmed and in lower case.
        Assert.Equal(state, ShopShowcase.Asked(f.Rt, _ => value));
        // Holds both ways: a bad value must leave a warning that names the variable, and a good
        // one must leave none.
        Assert.Equal(state is null, f.Rt.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(ShopShowcase.Variable, StringComparison.Ordinal)));
    }
}
