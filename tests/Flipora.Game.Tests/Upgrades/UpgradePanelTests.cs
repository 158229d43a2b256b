/*
 * Drives table 1's upgrade view through UpgradeRun as a player would: pressing an element's button
 * opens the panel, and pressing its buy button spends coins and redraws it. The tests read back
 * the texts, arrows, pictures, coins and owned goods. Elements of other tables have no button in
 * this view, so for them the tests set CurrentFirstUpgradeId on the panel and call Redraw
 * directly.
 */
using System.Globalization;
using System.Numerics;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>The panel that opens beside an element of table 1's upgrade view: what it offers, where it opens, what buying does.</summary>
public sealed class UpgradePanelTests : IDisposable
{
    private readonly UpgradeRun _run = new(gamesPlayed: 3);

    /// <summary>
    /// The upgrade view must be open before a test can press its buttons.
    /// </summary>
    public UpgradePanelTests() => _run.Open();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A new profile's offer per element: the title, what the level offered gives, and the price on the buy button (none: the
    /// tick instead).
    /// </summary>
    public static TheoryData<string, string, string, string?, string> NewProfileOffers => new()
    {
        { "GulickaHore1Button", "UPGRADE 2/5", "Scores 520 a hit, coins worth 3", "50", "bumper_2_rest" },
        { "GulickaHore3Button", "UPGRADE 1/5", "Scores 320 a hit, coins worth 2", "25", "bumper_1_rest" },
        { "GulickaNaMoste1Button", "UPGRADE 5/5", "Fully upgraded", null, "bumper_5_rest" },
        { "ZvonecButton", "UPGRADE 2/5", "Scores 1,470 a hit, coins worth 4", "120", "bell_2_rest" },
        { "CervikButton", "UPGRADE 1/5", "Swallows for 1,500 and 2 coins", "60", "worm_1_rest" },
        { "FiveSipkaButton", "UPGRADE 2/4", "Fires the ball 24% harder", "80", "five_arrows_base_2_rest" },
        { "Trampolina2Button", "UPGRADE 1/5", "Scores 170 a hit, kicks harder", "30", "trampoline_1_rest" },
        { "Trampolina4Button", "UPGRADE 3/5", "Scores 380 a hit, kicks harder", "90", "trampoline_3_rest" },
        { "TrojuholnikLeftButton", "UPGRADE 3/5", "Scores 460 a hit, kicks harder", "90", "triangle_left_3_rest" },
        { "TrojuholnikRightButton", "UPGRADE 2/5", "Scores 320 a hit, kicks harder", "60", "triangle_right_2_rest" },
    };

    [Theory]
    [MemberData(nameof(NewProfileOffers))]
    public void ANewProfileIsOfferedTheLevelAboveItsFreeOnes(string button, string title, string gives, string? price, string picture)
    {
        // The title names the level on offer and not the one owned: "UPGRADE 2/5" means that level
        // 1 is already held. With nothing left to buy the price is null and the title stays at the
        // last level.
        _run.Press(button);
        Assert.True(_run.IsActive("UpgradePanel"));
        Assert.Equal(title, _run.Text("UpgradePanel/UpgradeText"));
        Assert.Equal(gives, _run.Text("UpgradePanel/UpgradeLine"));
        Assert.EndsWith(picture, _run.Panel.UpgradeImage!.Sprite?.Name);
        // The buy button and the tick exclude each other, and the price decides which one shows.
        Assert.Equal(price is not null, _run.IsActive("UpgradePanel/UpgradeButton"));
        Assert.Equal(price is null, _run.IsActive("UpgradePanel/FajkaImage"));
        if (price is not null)
        {
            Assert.Equal(price, _run.Text("UpgradePanel/UpgradeButton/Price"));
        }
    }

    [Fact]
    public void ThePanelOpensBesideTheElementWithTheArrowPointingBackAtIt()
    {
        // The upper-left bumper: the panel below it, the arrow at the middle of its top edge.
        _run.Press("GulickaHore1Button");
        var button = _run.Run.Driver.Get("GulickaHore1Button").Transform.Position;
        Assert.Equal(button + new Vector3(5, -125, 0), _run.Panel.Transform.Position);
        // Comparing the whole list also proves that no second arrow is left on from an earlier
        // opening.
        Assert.Equal([1], ShownArrows());

        // The bell by the lane: on its right the panel would leave the view, so it opens on its left, the arrow on its right side.
        _run.Press("ZvonecButton");
        var bell = _run.Run.Driver.Get("ZvonecButton").Transform.Position;
        // The offset is to the left (-150), and the arrow changes with the side.
        Assert.Equal(bell + new Vector3(-150, -60, 0), _run.Panel.Transform.Position);
        Assert.Equal([3], ShownArrows());

        // The trampoline at the lane's exit: mirrored and pushed in, with the arrow slid along the top edge to point at it.
        _run.Press("Trampolina2Button");
        Assert.Equal([2], ShownArrows());
        var panel = _run.Panel.Transform.Position;
        // The panel's position plus 90 across and 95 up must stay within 235 and 420, so it may
        // lie at most at X 145 and Y 325.
        Assert.InRange(panel.X + 90, 0, 235);
        Assert.InRange(panel.Y + 95, 0, 420);
        var element = _run.Run.Driver.Get("Trampolina2Button").Transform.Position;
        var arrow = _run.Panel.Sipky[2].Transform.Position;
        // Up to 25 units sideways are allowed, but the arrow must be below the element, as it sits
        // on the panel's top edge.
        Assert.True(MathF.Abs(arrow.X - element.X) < 25 && arrow.Y < element.Y, $"the arrow at {arrow} does not point at the element at {element}");
    }

    /// <summary>
    /// Gives the indexes in Sipky of the arrows switched on, in list order.
    /// </summary>
    private int[] ShownArrows() =>
        Enumerable.Range(0, _run.Panel.Sipky.Count).Where(i => _run.Panel.Sipky[i].ActiveSelf).ToArray();

    [Fact]
    public void BuyingRedrawsThePanelForTheNextLevelAndTheLastOneShowsTheTick()
    {
        _run.SetCoins(1_000);
        _run.Press("TrojuholnikLeftButton");
        _run.Press("UpgradePanel/UpgradeButton");
        // Level 3 costs 90, so 1,000 becomes 910, and the panel moves on to level 4 at 120.
        Assert.Equal(910, _run.Coins);
        Assert.True(_run.Wallet.IsItemOwned("Table1TriangleLeftStav3_ID"));
        Assert.True(_run.IsActive("UpgradePanel"));
        Assert.Equal("UPGRADE 4/5", _run.Text("UpgradePanel/UpgradeText"));
        Assert.Equal("Scores 670 a hit, kicks harder", _run.Text("UpgradePanel/UpgradeLine"));
        Assert.Equal("120", _run.Text("UpgradePanel/UpgradeButton/Price"));
        // The element's own tick waits for the last level; here two are still to be bought.
        Assert.False(_run.IsActive("TrojuholnikLeftButton/FajkaImage"));

        // Both presses work without reopening the panel, as each purchase redraws it for the next
        // level. They cost 120 and 150, which takes 910 to 640.
        _run.Press("UpgradePanel/UpgradeButton");
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.Equal(640, _run.Coins);
        Assert.Equal("UPGRADE 5/5", _run.Text("UpgradePanel/UpgradeText"));
        Assert.Equal("Fully upgraded", _run.Text("UpgradePanel/UpgradeLine"));
        Assert.False(_run.IsActive("UpgradePanel/UpgradeButton"));
        Assert.True(_run.IsActive("UpgradePanel/FajkaImage"));
        Assert.True(_run.IsActive("TrojuholnikLeftButton/FajkaImage"), "the element's button shows no tick");
        Assert.True(_run.Run.Driver.Get("TrojuholnikLeftStav5").ActiveSelf);
    }

    [Fact]
    public void ThePurchaseGrowsTheNewVariantInAndRollsTheCoinsDown()
    {
        _run.SetCoins(100);
        _run.Press("GulickaHore3Button");
        _run.Press("UpgradePanel/UpgradeButton");
        var variant = _run.Run.Driver.Get("GulickaHore3Stav1");
        Assert.True(variant.ActiveSelf);
        // Read straight after the press, while the variant is still larger than its final size;
        // stepping the host further first would miss the animation.
        Assert.True(variant.Transform.LocalScale.X > 1.2f, $"scale {variant.Transform.LocalScale}");
        // The purchase costs 25, so the balance is heading for 75; anything from 76 to 100 means
        // that it is still rolling.
        Assert.InRange(int.Parse(_run.Text("UpgradeScreen/SoftCurrencyButton/Balance")!), 76, 100);
        _run.Run.Host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, variant.Transform.LocalScale);
        Assert.Equal("75", _run.Text("UpgradeScreen/SoftCurrencyButton/Balance"));
    }

    [Fact]
    public void OnlyTheWormsFirstLevelClosesThePanel()
    {
        _run.SetCoins(1_000);
        // This bumper also goes from no level to its first, so the open panel shows that a first
        // level alone does not close it.
        _run.Press("GulickaHore3Button");
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.True(_run.IsActive("UpgradePanel"));

        _run.Press("CervikButton");
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.True(_run.Wallet.IsItemOwned("Table1CervikStav1_ID"));
        Assert.False(_run.IsActive("UpgradePanel"));

        _run.Press("CervikButton");
        Assert.Equal("UPGRADE 2/5", _run.Text("UpgradePanel/UpgradeText"));
        // The worm's second level leaves the panel open, unlike its first.
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.True(_run.IsActive("UpgradePanel"));
    }

    [Fact]
    public void ShortOfCoinsTheNotEnoughCoinsPopupOpensOverThePanelAndNothingIsBought()
    {
        // One coin short of the worm's price of 60.
        _run.SetCoins(59);
        _run.Press("CervikButton");
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.Equal([ScreenIds.NoCashPopup], _run.Run.OpenPopups);
        // Holds the full price, 60, and not the one coin that is missing.
        Assert.Equal(60, _run.State.CashNeedToBuy);
        Assert.Equal(59, _run.Coins);
        Assert.False(_run.Wallet.IsItemOwned("Table1CervikStav1_ID"));
        Assert.True(_run.IsActive("UpgradePanel"));
    }

    [Fact]
    public void TheCloseButtonClosesThePanel()
    {
        _run.Press("ZvonecButton");
        _run.Press("UpgradePanel/CloseUIButton");
        Assert.False(_run.IsActive("UpgradePanel"));
        // The driver refuses to press a button that is hidden, so nothing can be bought from a
        // closed panel.
        Assert.Throws<AutomationException>(() => _run.Press("UpgradePanel/UpgradeButton"));
    }

    [Fact]
    public void TheBackKeyClosesAnOpenPanelFirstAndThenLeavesTheUpgradeScreen()
    {
        _run.Press("ZvonecButton");
        // One press undoes one layer: the panel goes and the screen under it stays.
        _run.Run.Back();
        Assert.False(_run.IsActive("UpgradePanel"));
        Assert.Equal(ScreenIds.UpgradeScreen, _run.Run.TopScreen);

        _run.Run.Back();
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.Run.TopScreen);
    }

    /// <summary>Elements of the other tables, as the panel of any table knows them: owned levels, the title and the price.</summary>
    public static TheoryData<string, int[], string, string?> OtherTables => new()
    {
        // Table 2's five arrows on a new profile: level 1 is free.
        { "Table2FiveSipka", [], "UPGRADE 2/4", "800" },
        { "Table3Zvonec", [4], "UPGRADE 5/5", "9,000" },
        { "Table3DoubleCards", [1, 2], "UPGRADE 3/5", "900" },
        { "Table3DoubleCards", [4], "UPGRADE 5/5", "1,300" },
        { "Table2Zvonec", [4], "UPGRADE 4/4", null },
        // The gate's level 1 is never offered, even when not owned.
        { "Table4Zatvaracka", [], "UPGRADE 2/4", "500" },
    };

    [Theory]
    [MemberData(nameof(OtherTables))]
    public void ThePanelKnowsEveryElementOfTheFourTables(string element, int[] owned, string title, string? price)
    {
        // Level numbers become goods ids, so 4 for Table3Zvonec gives "Table3ZvonecStav4_ID".
        // Owning level 4 alone is enough to be offered level 5; the lower ones need not be owned.
        _run.Own(owned.Select(k => $"{element}Stav{k}_ID").ToArray());
        var panel = _run.Panel;
        panel.GameObject.SetActive(true);
        // The panel is told the id of the element's first level and finds the level on offer from
        // it.
        panel.CurrentFirstUpgradeId = element + "Stav1_ID";
        panel.Redraw();
        Assert.Equal(title, panel.UpgradeText!.Value);
        Assert.Equal(price is null, panel.IsFullyUpgraded);
        if (price is not null)
        {
            Assert.Equal(price, _run.Text("UpgradePanel/UpgradeButton/Price"));
        }
    }

    [Theory]
    [InlineData(",", "1,500")]
    [InlineData(".", "1.500")]
    public void PricesAreGroupedInTheDevicesOwnWay(string separator, string shown)
    {
        // The invariant culture is read-only, so a clone is changed, and in its group separator
        // alone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = separator;
        // Must be set before Redraw, which writes the price text.
        CultureInfo.CurrentCulture = culture;
        // Owning level 4 makes the offer level 5 at 1,500, a price long enough to need a
        // separator.
        _run.Own("Table2Trampolina1Stav4_ID");
        var panel = _run.Panel;
        panel.GameObject.SetActive(true);
        panel.CurrentFirstUpgradeId = "Table2Trampolina1Stav1_ID";
        panel.Redraw();
        Assert.Equal(shown, _run.Text("UpgradePanel/UpgradeButton/Price"));
    }

    [Fact]
    public void AnIdOfNoElementLeavesThePanelAsItWas()
    {
        // The bell's offer is drawn first, so that there is something to keep: after the unknown
        // id both the title and NextUpgradeId must still be the bell's.
        _run.Press("ZvonecButton");
        var panel = _run.Panel;
        panel.CurrentFirstUpgradeId = "no_such_item";
        panel.Redraw();
        Assert.Equal("UPGRADE 2/5", panel.UpgradeText!.Value);
        Assert.Equal("Table1ZvonecStav2_ID", panel.NextUpgradeId);
    }
}
