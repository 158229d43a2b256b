/*
 * Plays the table selector in a full game: its cards and carousel, the locks with their gem
 * prices, upgrade progress, entry price, banner and rating offer. Tests set up the state or
 * wallet, call OpenSelector from the start screen, then press buttons or move the carousel and
 * read labels and models back. The carousel's current page decides which table is stored in
 * State.CurrentLevel and which of the lock, play and upgrade controls are shown. Purchases go
 * through the wallet or the store, whose changes refresh the visible page.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Screens;

namespace Flipora.Game.Tests.Selector;

/// <summary>The table selector on the real game, from a new profile: 100 coins, 5 gems, only the free upgrade levels.</summary>
public sealed class LevelSelectorTests : IDisposable
{
    private readonly GameRun _run = new();

    /// <summary>
    /// Accepts the privacy policy first, so that OpenSelector can press PlayButton on an uncovered
    /// start screen.
    /// </summary>
    public LevelSelectorTests() => _run.Press("AcceptButton");

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up at each use, as are the store and wallet below, so no test holds on to an object
    /// from another run.
    /// </summary>
    private LevelSelectorScreenView View => _run.View<LevelSelectorScreenView>(ScreenIds.LevelSelectorScreen);

    private SelectorScript Carousel => View.Selector!;

    private IVirtualGoodsStore Store => Runtime.Services.Get<IVirtualGoodsStore>();

    private PaymentsScript Wallet => PaymentsScript.Instance;

    /// <summary>
    /// Must be called with the start screen showing. Anything read when the selector opens, such as
    /// the count of games played, has to be set before the call.
    /// </summary>
    private void OpenSelector()
    {
        // The tables without a document of their own yet are played as the test table, so they can be unlocked and played.
        foreach (var table in new[] { Prefabs.Level2, Prefabs.Level3, Prefabs.Level4, Prefabs.Level5 })
        {
            // A table that is already registered is left alone. A loader put in place beforehand,
            // like the failing one for table 3, therefore stays in force, and a second call in the
            // same test changes nothing.
            if (!Resources.Exists(table))
            {
                Resources.Register(table, () => Resources.Load("Levels/test")!);
            }
        }
        _run.Press("StartScreen/PlayButton");
        // Compares the current screen and not TopScreen, because the rating popup may already lie
        // over the selector.
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.Holder._currentScreenItem.ScreenId);
    }

    /// <summary>
    /// This helper and the two below take paths relative to the selector's root.
    /// </summary>
    private bool IsActive(string path) => _run.Driver.IsActive("LevelSelectorScreen/" + path);

    private string? Text(string path) => _run.Driver.ReadText("LevelSelectorScreen/" + path);

    private bool Interactable(string button) =>
        _run.Driver.Get("LevelSelectorScreen/" + button).GetComponent<Button>()!.Interactable;

    [Fact]
    public void Each_card_shows_the_title_its_table_document_carries()
    {
        OpenSelector();
        (string Page, string Name, string Theme)[] cards =
        [
            ("Page1", "TABLE 1", "DEEP SEA"), ("Page2", "TABLE 2", "VOLCANO"), ("Page3", "TABLE 3", "JUNGLE"),
            ("Page4", "TABLE 4", "GLACIER"), ("Page5", "TABLE 5", "OUTER SPACE"),
        ];
        foreach (var (page, name, theme) in cards)
        {
            var card = $"Scroller/SelectorContent/{page}/Card/";
            // One title in the document feeds both labels: "Table 2 - Volcano" becomes the name
            // "TABLE 2" and the theme "VOLCANO".
            Assert.Equal((name, theme), (Text(card + "Ribbon/Name"), Text(card + "Theme/Label")));
        }

        // Table 2 renamed in a copy of its document, read as the game reads the shipped one, and the selector built again.
        var copy = Path.Combine(Path.GetTempPath(), $"flipora-title-{Guid.NewGuid():N}.json");
        var shipped = File.ReadAllText(Path.Combine(Flipora.Services.Setup.GameSession.AssetsDirectory, "Levels", "table2.json"));
        // If the shipped title were worded differently, Replace would change nothing and the last
        // check would fail.
        File.WriteAllText(copy, shipped.Replace("\"Table 2 - Volcano\"", "\"Table 2 - Ash Plains\"", StringComparison.Ordinal));
        Resources.Register(TableTitle.ResourcePath(Prefabs.Level2), () => new TextAsset(TableTitle.Read(copy)));
        // Builds a separate view directly, because the one on screen already has its titles.
        var rebuilt = LevelSelectorScreenView.Build();
        // Deleted only after the build, since the registered loader reads the copy when the build
        // asks for the title.
        File.Delete(copy);
        var renamed = rebuilt.Transform.Find("Scroller/SelectorContent/Page2/Card/Theme/Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("ASH PLAINS", renamed.Value);
    }

    /// <summary>Page by page with the arrows on a new profile: the table each page stores, its lock, unlock price and progress.</summary>
    private static readonly (int Page, string Level, bool Locked, string Price, string Progress)[] NewProfilePages =
    [
        (0, "Levels/morvik", false, "0", "0%"),
        (1, "Levels/table2", true, "10", "0%"),
        (2, "Levels/table3", true, "20", "0%"),
        (3, "Levels/table4", true, "25", "0%"),
        (4, "Levels/table5", true, "30", "100%"),
    ];

    [Fact]
    public void ArrowsWalkThePagesOfANewProfile()
    {
        OpenSelector();
        Assert.False(IsActive("ClearButton"));
        foreach (var (page, level, locked, price, progress) in NewProfilePages)
        {
            if (page > 0)
            {
                // The selector opens on page 0, so four presses cover the other pages.
                _run.Press("LevelSelectorScreen/NextButton");
            }
            Assert.Equal(page, Carousel.CurrentPage);
            // Browsing alone chooses the table.
            Assert.Equal(level, _run.State.CurrentLevel);
            Assert.Equal(locked, IsActive("LockInfo"));
            Assert.Equal(!locked, IsActive("PlayButton"));
            // No game has ended yet, so no page offers the upgrades.
            Assert.False(IsActive("UpgradeButton"));
            // The price label is read even where the lock is hidden, which is why the free first
            // table is expected to show "0".
            Assert.Equal(price, Text("LockInfo/UnlockButton/UnlockButtonPrice"));
            Assert.Equal(progress, Text("ProgressBack/ProgressText"));
            // An arrow is disabled where there is no page beyond it: the left one on page 0, the
            // right one on page 4.
            Assert.Equal(page != 0, Interactable("PrewButton"));
            Assert.Equal(page != 4, Interactable("NextButton"));
            for (var dot = 0; dot < 5; dot++)
            {
                var gulicka = Carousel.GulickyList[dot].GetComponent<SelectorGulickaScript>()!;
                var image = Carousel.GulickyList[dot].GetComponent<Image>()!;
                // Exactly one dot, that of the current page, carries the selected sprite.
                Assert.Same(dot == page ? gulicka.SelectedSprite : gulicka.NormalSprite, image.Sprite);
            }
            // The card of every table but the first shows its lock.
            Assert.Equal(page != 0, View.CardLocks[page].ActiveSelf);
        }

        // Back to a locked page and on to the first: the last page viewed wins.
        _run.Press("LevelSelectorScreen/PrewButton");
        Assert.Equal("Levels/table4", _run.State.CurrentLevel);
        Carousel.ScrollToPage(0);
        Assert.Equal("Levels/morvik", _run.State.CurrentLevel);
    }

    [Fact]
    public void PagesMoveTheCarouselOnRealTimeAndSnapAfterADrag()
    {
        OpenSelector();
        var bar = Carousel.mainScrollbar!;
        var content = Carousel.SelectorContent!;
        Engine.Timing.GameTime.TimeScale = 0;
        _run.Press("LevelSelectorScreen/NextButton");
        _run.Host.StepSeconds(0.15f);
        // The five pages are spread over scrollbar values 0 to 1, so page n rests at n * 0.25.
        // After 0.15 seconds the bar must be between pages, and after 0.45 exactly on 0.25.
        Assert.InRange(bar.Value, 0.05f, 0.2f);
        _run.Host.StepSeconds(0.3f);
        Assert.Equal(0.25f, bar.Value);
        // The content moves left by one screen width for each page.
        Assert.Equal(-UiKit.Width, content.AnchoredPosition.X, 0.01f);
        Assert.False(Carousel.IsMoving);

        // A drag left the carousel a little past the middle page: it settles there and that table is chosen.
        bar.Value = 0.6f;
        // Pages 2 and 3 rest at 0.5 and 0.75, so the bound between them is 0.625; 0.6 lies below
        // it and snaps back to page 2.
        Carousel.ScreenSnap();
        Assert.Equal(2, Carousel.CurrentPage);
        Assert.Equal("Levels/table3", _run.State.CurrentLevel);
        Assert.True(Interactable("PrewButton") && Interactable("NextButton"));
        _run.Host.StepSeconds(0.35f);
        Assert.Equal(0.5f, bar.Value);

        // A snap waits while a page movement runs; a value on the bound between two pages goes to the later page.
        _run.Press("LevelSelectorScreen/NextButton");
        bar.Value = 0.125f;
        Carousel.ScreenSnap();
        // The arrow's movement is still running, so the snap is ignored and the page stays 3,
        // although the bar was set near the start.
        Assert.Equal(3, Carousel.CurrentPage);
        Carousel.StopPageMovement();
        bar.Value = 0.125f;
        // With the movement stopped, the same value counts: 0.125 is halfway between page 0 at 0
        // and page 1 at 0.25, and the later page wins.
        Carousel.ScreenSnap();
        Assert.Equal(1, Carousel.CurrentPage);
        Assert.Equal("Levels/table2", _run.State.CurrentLevel);
    }

    /// <summary>A finger dragged left across the carousel, in screen pixels (the headless screen is the 540 x 960 canvas).</summary>
    private void DragLeft(float pixels)
    {
        const float y = 480 - 130;
        const int steps = 8;
        // Sends nine touches, a frame each, from x = 450 leftwards. A drag of 200 moves in steps
        // of 25 and ends at 250; one of 400 ends at 50, still on the screen.
        for (var i = 0; i <= steps; i++)
        {
            Engine.Input.InputState.SetTouch(0, new System.Numerics.Vector2(450 - pixels * i / steps, y));
            _run.Host.Step();
        }
        // A null touch lifts the finger; the extra frame lets the carousel see the release and
        // settle.
        Engine.Input.InputState.SetTouch(0, null);
        _run.Host.Step();
    }

    /// <summary>
    /// Half of the 540-pixel width is 270, so a drag of 200 falls short and returns to page 0,
    /// while 400 passes it and goes on to page 1.
    /// </summary>
    [Theory]
    [InlineData(200f, 0)]
    [InlineData(400f, 1)]
    public void ADragAcrossTheCardsSettlesOnTheNearestPage(float pixels, int page)
    {
        OpenSelector();
        DragLeft(pixels);
        // The page and its table are chosen at the release; the bar and content reach their places
        // during the 0.35 seconds that follow.
        Assert.Equal(page, Carousel.CurrentPage);
        Assert.Equal(page == 0 ? "Levels/morvik" : "Levels/table2", _run.State.CurrentLevel);
        _run.Host.StepSeconds(0.35f);
        Assert.Equal(page * 0.25f, Carousel.mainScrollbar!.Value);
        Assert.Equal(-page * UiKit.Width, Carousel.SelectorContent!.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void ProgressUnlocksTheNextTableOnlyWhenFull()
    {
        // The upgrade button is offered only once a game has ended, and this test expects to see
        // it.
        _run.State.GamePlayedCout = 1;
        OpenSelector();
        var ids = Wallet.Table1UpgradeIds;
        // The percentages below depend on this count, so adding or removing a table 1 upgrade
        // means working them out again.
        Assert.Equal(61, ids.Count);
        // Bought while the selector is on screen: each balance change refreshes it.
        for (var i = 0; i < ids.Count - 1; i++)
        {
            Store.Give(ids[i], 1);
            // At i = 30, 31 of 61 upgrades are owned, or 50.8 percent. The label reads 50%, so the
            // fraction is cut off and not rounded.
            if (i == ids.Count / 2)
            {
                Assert.Equal("50%", Text("ProgressBack/ProgressText"));
                Assert.True(View.CardLocks[1].ActiveSelf, "table 2's card shows no lock at half of table 1's progress");
            }
        }
        // 60 of 61 is 98.4 percent. Cutting off the fraction also means that 100% cannot appear
        // before the last upgrade is owned.
        Assert.Equal("98%", Text("ProgressBack/ProgressText"));
        Assert.True(View.CardLocks[1].ActiveSelf, "table 2's card shows no lock before table 1 is fully upgraded");
        Assert.True(IsActive("UpgradeButton"));
        _run.Press("LevelSelectorScreen/NextButton");
        Assert.True(IsActive("LockInfo"));

        // Returns to table 1 so that its own progress is on screen when the last upgrade arrives.
        _run.Press("LevelSelectorScreen/PrewButton");
        Store.Give(ids[^1], 1);
        Assert.Equal("100%", Text("ProgressBack/ProgressText"));
        var fill = View.ProgressBar!;
        // The label jumps to 100% at once, while the bar starts again from 0 and fills over the
        // next 0.6 seconds.
        Assert.Equal(0f, fill.LocalScale.X);
        _run.Host.StepSeconds(0.2f);
        Assert.InRange(fill.LocalScale.X, 0.3f, 0.7f);
        _run.Host.StepSeconds(0.4f);
        Assert.Equal(1f, fill.LocalScale.X);

        _run.Press("LevelSelectorScreen/NextButton");
        Assert.False(IsActive("LockInfo"));
        Assert.True(IsActive("PlayButton"));
        Assert.True(IsActive("UpgradeButton"));
        Assert.False(View.CardLocks[1].ActiveSelf);
        // Completing table 1 opens table 2 alone; table 3 stays locked.
        Assert.True(View.CardLocks[2].ActiveSelf);

        // Table 5 has nothing to upgrade, even once it is open.
        Store.Give("TABLE5_SKIP", 1);
        // The skip item opens table 5 by itself, without the tables before it being completed.
        Carousel.ScrollToPage(4);
        Assert.True(IsActive("PlayButton"));
        Assert.False(IsActive("UpgradeButton"));
        Assert.Equal("100%", Text("ProgressBack/ProgressText"));
    }

    [Fact]
    public void GemsUnlockTheirTableAndNoOther()
    {
        OpenSelector();
        // Brings the balance to exactly 20 from the 5 of a new profile by adding 15. That is the
        // price of table 3, so the purchase must leave 0.
        Wallet.AddHardCurrency(20 - _run.State.HardCurrency);
        Carousel.ScrollToPage(2);
        Assert.Equal("20", Text("HardCurrencyButton/Balance"));

        _run.Press("LevelSelectorScreen/LockInfo/UnlockButton");
        Assert.True(Wallet.IsItemOwned("TABLE3_SKIP"));
        Assert.Equal(0, _run.State.HardCurrency);
        Assert.Equal("0", Text("HardCurrencyButton/Balance"));
        Assert.False(IsActive("LockInfo"));
        Assert.True(IsActive("PlayButton"));
        Assert.Empty(_run.OpenPopups);

        _run.Press("LevelSelectorScreen/PrewButton");
        // Table 2 lies before the bought table but stays locked, as a gem purchase covers one
        // table.
        Assert.True(IsActive("LockInfo"));
        Assert.False(Wallet.IsItemOwned("TABLE2_SKIP"));

        // The developer reset takes the unlock back.
        View.ClearButtonClick();
        // The reset is called on the view itself, because its button is hidden on the page.
        // Scrolling back to page 2 then shows the lock again.
        Carousel.ScrollToPage(2);
        Assert.True(IsActive("LockInfo"));
    }

    [Fact]
    public void ATableThatCannotBeLoadedIsNotSoldForGems()
    {
        // Registered before OpenSelector, which keeps existing tables, so table 3 fails to load
        // when the game tries it.
        Resources.Register(Prefabs.Level3, () => throw new Flipora.Engine.Documents.DocumentException("table3.json", "children", "not a list"));
        OpenSelector();
        // Gives the full price of 20, so a refusal can only come from the table and not from a
        // lack of gems.
        Wallet.AddHardCurrency(20 - _run.State.HardCurrency);
        Carousel.ScrollToPage(2);
        _run.Host.StepSeconds(1f);
        Assert.True(_run.Driver.ReadText("LevelSelectorScreen/LockInfo/LockText") == "This table could not be loaded",
            "the page of a table that cannot be loaded does not say so");
        Assert.False(IsActive("PlayButton"));

        _run.Press("LevelSelectorScreen/LockInfo/UnlockButton");

        // The press explains itself in an info popup, and neither the gems nor the ownership
        // change.
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        Assert.Equal(20, _run.State.HardCurrency);
        Assert.False(Wallet.IsItemOwned("TABLE3_SKIP"));
    }

    [Fact]
    public void TooFewGemsOpenTheGemPopupAndChangeNothing()
    {
        OpenSelector();
        _run.Press("LevelSelectorScreen/NextButton");
        // Table 2 costs 10 gems and a new profile has 5, so the purchase must be refused.
        Assert.Equal(5, _run.State.HardCurrency);

        _run.Press("LevelSelectorScreen/LockInfo/UnlockButton");
        Assert.Equal(ScreenIds.NoHardCurrencyPopup, _run.TopScreen);
        Assert.Equal(5, _run.State.HardCurrency);
        Assert.False(Wallet.IsItemOwned("TABLE2_SKIP"));

        _run.Back();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        // Closing the gem popup returns to the same page, still locked, without trying the
        // purchase again.
        Assert.True(IsActive("LockInfo"));
    }

    [Fact]
    public void PlayAndUpgradeTakeTheCurrentTableAndTheCarouselKeepsItsPage()
    {
        _run.State.GamePlayedCout = 1;
        // Owning all of table 1's upgrades opens table 2, so page 1 offers both UpgradeButton and
        // PlayButton.
        Wallet.GiveAllTable1Items();
        OpenSelector();
        _run.Press("LevelSelectorScreen/NextButton");

        _run.Press("LevelSelectorScreen/UpgradeButton");
        Assert.Equal(ScreenIds.UpgradeScreen, _run.TopScreen);
        Assert.Equal("Levels/table2", _run.State.CurrentLevel);
        _run.Back();
        // The selector is shown again after the upgrade screen and must not fall back to page 0.
        Assert.Equal(1, Carousel.CurrentPage);

        // Clears the choice made by browsing, so that PlayButton has to store the table of the
        // current page itself.
        _run.State.CurrentLevel = null;
        _run.Press("LevelSelectorScreen/PlayButton");
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        Assert.Equal("Levels/table2", _run.State.CurrentLevel);
        // No entry price was set, so the 100 coins of a new profile are untouched.
        Assert.Equal(100, _run.State.SoftCurrency);
    }

    /// <summary>
    /// From 100 coins, a price of 50 leaves 50 and starts the table. A price of 1000 is too much:
    /// the coins stay at 100 and the no-cash popup opens.
    /// </summary>
    [Theory]
    [InlineData(50, false, "50", 50)]
    [InlineData(1000, true, "1,000", 100)]
    public void APositiveEntryPriceIsChargedOrAskedFor(int price, bool tooDear, string shown, int coinsAfter)
    {
        OpenSelector();
        var view = View;
        view.SetPlayPrice(price);
        Assert.Equal(shown, view.PlayButtonText!.Value);
        Assert.Same(view.PlayCoinSprite, view.PlayButton!.GetComponent<Image>()!.Sprite);

        _run.Press("LevelSelectorScreen/PlayButton");
        Assert.Equal(coinsAfter, _run.State.SoftCurrency);
        Assert.Equal(tooDear ? ScreenIds.NoCashPopup : ScreenIds.LevelScreen, _run.TopScreen);
        // CashNeedToBuy holds the whole price, 1000, and not the 900 that are missing. It stays 0
        // when the price could be paid.
        Assert.Equal(tooDear ? price : 0, _run.State.CashNeedToBuy);

        view.SetPlayPrice(0);
        // A price of 0 shows an empty label instead of "0" and puts the plain button picture back.
        Assert.Equal("", view.PlayButtonText.Value);
        Assert.Same(view.PlayNormalSprite, view.PlayButton.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void BackButtonAndBackKeyReturnToTheStartScreen()
    {
        OpenSelector();
        _run.Back();
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
        // The back key must leave the start screen in a state from which the selector can be
        // opened again.
        OpenSelector();
        _run.Press("LevelSelectorScreen/BackButton");
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
    }

    [Fact]
    public void ShowingTheSelectorShowsTheBannerAndTakesTheFlyingCash()
    {
        var banner = AdsHelperIronSource.Instance!.Banner!;
        // Hidden first, so that CanBeShowed can be true only because the selector opened.
        banner.HideBanner();
        OpenSelector();
        Assert.True(banner.CanBeShowed);
        var cash = FloatCashScript.Instance;
        // The start screen held these targets until now; coins and gems must fly to the panels of
        // the screen in view.
        Assert.Same(View.SoftCurrencyButton!.GameObject, cash.CurrencyPanel);
        Assert.Same(View.HardCurrencyButton!.GameObject, cash.HardCurrencyPanel);
    }

    /// <summary>
    /// The offer needs five games played and a rating state below the limit: four games are too
    /// few, and after a state of 4 it is not made again.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(5, 4, false)]
    public void RatePopupIsOfferedOnceARunAfterFiveGames(int gamesPlayed, int rateState, bool offered)
    {
        _run.State.GamePlayedCout = gamesPlayed;
        _run.State.RateUsState = rateState;
        OpenSelector();
        Assert.Equal(offered ? [ScreenIds.RateGamePopup] : [], _run.OpenPopups);
        // Clears the offer if there was one, so BackButton can be pressed next; with no popup open
        // it changes nothing.
        _run.Holder.CloseAllPopups();

        _run.Press("LevelSelectorScreen/BackButton");
        OpenSelector();
        // The game count is the same on this second visit, yet no offer appears, even in the row
        // where the first visit made one.
        Assert.Empty(_run.OpenPopups);
    }
}
