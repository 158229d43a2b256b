/*
 * Covers the popups that offer a video when coins or gems run short, played in the whole game with
 * the local ad network. A test usually opens a popup through the driver, presses its video button,
 * lets WatchToTheEnd play the advert, and compares the balance or the popup's text with what it
 * was before. The amounts depend on state outside the popup: the coin offer on the tables
 * finished, the gem text on the balance and on the good it was opened for. Over a table the gem
 * popup also stops the game's time, which the video must not depend on.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Ads;

public sealed class NotEnoughCurrencyPopupTests
{
    [Fact]
    public void TheGemVideoScript_WatchedToTheEnd_PaysOneGem()
    {
        using var run = new AdsGameRun(acceptPrivacy: false);

        var state = run.RunScript("gem-video.txt");

        // The balance in the state the script returns and the one in the running game have to
        // agree.
        Assert.Equal(6, (int)state["balances"]!["hard_currency"]!);
        Assert.Equal(6, run.Gems);
    }

    [Theory]
    [InlineData(0, "+ 200 COINS")]
    [InlineData(1, "+ 400 COINS")]
    [InlineData(2, "+ 800 COINS")] // table 2 unlocked with gems and finished while table 1 is not
    [InlineData(3, "+ 800 COINS")]
    public void TheCoinOffer_FollowsTheFinishedTables(int finishedTable, string offer)
    {
        using var run = new AdsGameRun();
        // 0 matches no case and leaves every table unfinished. The others give one table's items
        // alone, so case 2 shows that the highest finished table sets the offer, with no need for
        // table 1.
        switch (finishedTable)
        {
            case 1: run.Wallet.GiveAllTable1Items(); break;
            case 2: run.Wallet.GiveAllTable2Items(); break;
            case 3: run.Wallet.GiveAllTable3Items(); break;
        }

        run.Driver.Show(ScreenIds.NoCashPopup);

        Assert.Equal(offer, run.Driver.ReadText("VideoText"));
    }

    [Fact]
    public void TheCoinOffer_IsDecidedEachTimeThePopupOpens()
    {
        using var run = new AdsGameRun();
        run.Driver.Show(ScreenIds.NoCashPopup);
        Assert.Equal("+ 200 COINS", run.Driver.ReadText("VideoText"));
        run.Driver.Press("CloseButton");

        // Finished between two openings, so an offer worked out once and kept would still read
        // 200.
        run.Wallet.GiveAllTable1Items();
        run.Driver.Show(ScreenIds.NoCashPopup);

        Assert.Equal("+ 400 COINS", run.Driver.ReadText("VideoText"));
    }

    [Fact]
    public void EveryWatchedCoinVideoPays_WhileOneClosedEarlyPaysNothing_AndThePopupStaysOpen()
    {
        using var run = new AdsGameRun();
        run.Driver.Show(ScreenIds.NoCashPopup);
        var coins = run.Coins;

        run.Driver.Press("VideoButton");
        run.WatchToTheEnd();
        Assert.Equal(coins + 200, run.Coins);

        // Leaves the network time to load the next video before the button is pressed again.
        run.Host.StepSeconds(1.5f);
        run.Driver.Press("VideoButton");
        run.Host.StepSeconds(5);
        run.Driver.Press("AdCloseButton");
        // Together with the 5 s watched this gives a late reward time to turn up, if the early
        // close had not cancelled it.
        run.Host.StepSeconds(20);
        Assert.Equal(coins + 200, run.Coins);

        run.Host.StepSeconds(1.5f);
        run.Driver.Press("VideoButton");
        run.WatchToTheEnd();
        // Two of the three videos paid, 200 coins each; the one closed early added nothing.
        Assert.Equal(coins + 400, run.Coins);
        Assert.Equal(ScreenIds.NoCashPopup, run.TopScreen);

        // Held for the length of one frame, which makes it a single press of the back key.
        run.Host.HoldKey(Key.Escape, run.Host.FrameTime);
        Assert.Equal(ScreenIds.StartScreen, run.TopScreen);
    }

    [Fact]
    public void WithNoFill_AVideoPaysNothing_SaysNoVideoIsAvailable_AndThePopupStaysOpen()
    {
        using var run = new AdsGameRun(fillRate: 0);
        run.Driver.Show(ScreenIds.NoHardCurrencyPopup);
        var gems = run.Gems;

        run.Driver.Press("BuyButton");
        // Longer than a whole video, so a reward that came in spite of the empty network would be
        // in the balance by now.
        run.Host.StepSeconds(AdsGameRun.VideoSeconds + 5);

        Assert.Equal(gems, run.Gems);
        Assert.False(run.Driver.IsActive("AdFullScreen"));
        Assert.Equal(ScreenIds.InfoPopup, run.TopScreen);
        Assert.Equal("No video available, try again shortly", run.Driver.ReadText("InfoPopup/Panel/Message"));
        // The full path picks the upper popup's button; the gem popup under it has a CloseButton
        // too.
        run.Driver.Press("InfoPopup/Panel/CloseButton");
        Assert.Equal(ScreenIds.NoHardCurrencyPopup, run.TopScreen);
    }

    [Fact]
    public void TheGemPopupSaysHowManyGemsThePriceLacks()
    {
        using var run = new AdsGameRun();
        var store = Runtime.Services.Get<IVirtualGoodsStore>();
        // Three gems for the third second chance: with one gem left, two are missing; with two, one.
        foreach (var (left, text) in new[] { (1, "You need 2 more gems."), (2, "You need 1 more gem.") })
        {
            // Emptying the balance first makes it exactly the wanted number, whatever the profile
            // started with. At a price of 3, one gem left lacks 3 - 1 = 2 and two lack 1, which
            // also tests the plural.
            store.Take("hard_currency", store.GetBalance("hard_currency"));
            store.Give("hard_currency", left);
            NoHardCurrencyPopupView.Open("second_chance_3");
            Assert.StartsWith(text, run.Driver.ReadText("NoHardCurrencyPopup/Panel/Message"));
            // Closed so that the next round opens the popup anew and works out its text from the
            // new balance.
            ScreenHolder.Instance.CloseAllPopups();
        }
    }

    /// <summary>
    /// Each paid video lowers the count at once, and once the gems are there the popup sells the good it was opened for (a table's
    /// unlock, which the wallet buys alone) in place of another video.
    /// </summary>
    private const string TitlePath = "NoHardCurrencyPopup/Panel/Ribbon/Title";

    [Fact]
    public void TheMissingGemsFollowEachPaidVideo_AndWithEnoughGemsThePopupSellsTheGood()
    {
        using var run = new AdsGameRun();
        var store = Runtime.Services.Get<IVirtualGoodsStore>();
        store.Take("hard_currency", store.GetBalance("hard_currency"));
        // The table costs 10 gems, so 8 lack 2. Each video pays one: 9 after the first, 10 after
        // the second, and then the popup turns from offering videos to selling.
        store.Give("hard_currency", 8);
        NoHardCurrencyPopupView.Open("TABLE2_SKIP");
        Assert.StartsWith("You need 2 more gems.", run.Driver.ReadText("NoHardCurrencyPopup/Panel/Message"));
        Assert.Equal("Not enough gems", run.Driver.ReadText(TitlePath));
        Assert.False(run.Driver.IsActive("NoHardCurrencyPopup/Panel/UnlockButton"));

        run.Driver.Press("NoHardCurrencyPopup/Panel/BuyButton");
        run.WatchToTheEnd();
        Assert.StartsWith("You need 1 more gem.", run.Driver.ReadText("NoHardCurrencyPopup/Panel/Message"));
        Assert.False(run.Driver.IsActive("NoHardCurrencyPopup/Panel/UnlockButton"));

        run.Driver.Press("NoHardCurrencyPopup/Panel/BuyButton");
        run.WatchToTheEnd();
        Assert.Equal(NoHardCurrencyPopupView.EnoughGems, run.Driver.ReadText("NoHardCurrencyPopup/Panel/Message"));
        Assert.Equal("Enough gems", run.Driver.ReadText(TitlePath));
        Assert.False(run.Driver.IsActive("NoHardCurrencyPopup/Panel/BuyButton"), "a video is still offered for gems the player has");
        Assert.Equal("10", run.Driver.ReadText("NoHardCurrencyPopup/Panel/UnlockButton/UnlockPrice"));

        run.Driver.Press("NoHardCurrencyPopup/Panel/UnlockButton");
        Assert.NotEqual(ScreenIds.NoHardCurrencyPopup, run.TopScreen);
        Assert.True(run.Wallet.IsItemOwned("TABLE2_SKIP"), "the table was not unlocked");
        // The price of 10 took the whole balance: 8 to start with and 2 from videos.
        Assert.Equal(0, run.Gems);

        // Opened again with no good named, it offers a video and no purchase left over from before.
        run.Driver.Show(ScreenIds.NoHardCurrencyPopup);
        Assert.Equal(NoHardCurrencyPopupView.VideoOffer, run.Driver.ReadText("NoHardCurrencyPopup/Panel/Message"));
        Assert.True(run.Driver.IsActive("NoHardCurrencyPopup/Panel/BuyButton"));
    }

    [Fact]
    public void TheGemPopupOverATable_PausesItAndHidesTheFlyingCash_UntilItCloses()
    {
        using var run = new AdsGameRun();
        var cash = FloatCashScript.Instance.GameObject;
        var table = new GameObject("Table");
        // The level engine is what makes this object a table to the popup; no real table is
        // loaded.
        table.AddComponent<LevelEngine>();

        run.Driver.Show(ScreenIds.NoHardCurrencyPopup);
        Assert.Equal(0, GameTime.TimeScale);
        Assert.False(cash.ActiveSelf);

        run.Driver.Press("CloseButton");
        Assert.Equal(1, GameTime.TimeScale);
        Assert.True(cash.ActiveSelf);
        Assert.Equal(ScreenIds.StartScreen, run.TopScreen);

        // Without a table, as over the table selector, nothing is paused or hidden.
        EngineObject.Destroy(table);
        run.Host.Step();
        run.Driver.Show(ScreenIds.NoHardCurrencyPopup);
        Assert.Equal(1, GameTime.TimeScale);
        Assert.True(cash.ActiveSelf);
    }

    [Fact]
    public void TheGemVideoPays_AlsoOverAPausedTable()
    {
        using var run = new AdsGameRun();
        new GameObject("Table").AddComponent<LevelEngine>();
        run.Driver.Show(ScreenIds.NoHardCurrencyPopup);
        var gems = run.Gems;

        run.Driver.Press("BuyButton");
        run.WatchToTheEnd();

        // The game's time still stands still after the payment, so neither the advert nor its
        // reward runs on scaled time.
        Assert.Equal(0, GameTime.TimeScale);
        Assert.Equal(gems + 1, run.Gems);
    }

    [Fact]
    public void TheInfoPopup_ClosesByItsButtonAndTheBackKey()
    {
        using var run = new AdsGameRun();
        run.Driver.Show(ScreenIds.InfoPopup);
        run.Driver.Press("CloseButton");
        Assert.Equal(ScreenIds.StartScreen, run.TopScreen);

        run.Driver.Show(ScreenIds.InfoPopup);
        run.Host.HoldKey(Key.Escape, run.Host.FrameTime);
        Assert.Equal(ScreenIds.StartScreen, run.TopScreen);
    }
}
