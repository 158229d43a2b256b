/*
 * Plays a table to its last ball and checks the second-chance offer that follows: buying it with
 * gems, declining it, the adverts around it and the gem popup that opens over it when gems are
 * short. The constructor starts a table for a player with one game behind them, and DrainAll loses
 * the balls to bring the offer up. Tests that need adverts dispose that run and put another, built
 * on a ScriptedAdNetwork, into `_run`. They then play the network's part themselves, opening,
 * paying and closing adverts, and step the host so that the game can react.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Tests.Ads;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.InGame;

public sealed class SecondChanceTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the advert tests replace it; Dispose ends whichever run is here last.
    /// One game played is the base for the counts below: a finished game makes it 2.
    /// </summary>
    private TableRun _run = new(gamesPlayed: 1);

    public SecondChanceTests() => _run.Play();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up at each read, so it follows `_run` when a test replaces it.
    /// </summary>
    private SecondChancePopupView Popup => _run.Run.View<SecondChancePopupView>(ScreenIds.SecondChancePopup);

    private int Gems => _run.State.HardCurrency;

    [Fact]
    public void ThreeChancesCostOneTwoAndThreeGemsThenTheGameIsOver()
    {
        // Tops the gems up to exactly 10 whatever the profile starts with: from 3 it adds 7.
        _run.Wallet.AddHardCurrency(10 - Gems);
        var gems = 10;
        // Each chance costs one gem more than the last, so 10 gems go to 9, 7 and 4.
        for (var price = 1; price <= 3; price++)
        {
            _run.DrainAll();
            Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
            Assert.Equal(price.ToString(), Popup.BuyButtonPrice!.Value);

            _run.Run.Press("SecondChancePopup/Panel/BuyButton");
            gems -= price;
            Assert.Equal(gems, Gems);
            // A bought chance carries the same game on, so the count of games played must not
            // move.
            Assert.Equal(1, _run.State.GamePlayedCout);
            Assert.Empty(_run.OpenPopups);
            Assert.Equal(price, _run.Engine.SecondChanceCount);
            Assert.NotNull(_run.Engine._activeBall);
            Assert.Equal(1, _run.Engine._livesCount);
            Assert.True(_run.Engine._canPlay);
        }

        // The fourth time no offer comes, although 4 gems are left: the limit is the number of
        // chances, not the price.
        _run.DrainAll();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(4, Gems);
    }

    [Fact]
    public void ALaunchPressedAsTheLastBallDrainsBuysNothingAndTheKeysWorkTheOfferHalfASecondLater()
    {
        // With gems to spare a purchase would go through, so an unchanged balance shows that the
        // keys were ignored and not that the player was too poor.
        _run.Wallet.AddHardCurrency(5);
        var gems = Gems;
        _run.DrainAll();
        Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
        // The plunger's keys are also the menus' focus and confirm keys: Down rings the offer's main button, Space presses it.
        _run.Run.Host.HoldKey(Key.Down, 0.05f);
        _run.Run.Host.HoldKey(Key.Space, 0.05f);
        // Escape would decline the offer. The three presses take about 0.15 seconds together, well
        // within the half second in which the offer takes no key.
        _run.Run.Host.HoldKey(Key.Escape, 0.05f);
        Assert.Equal(gems, Gems);
        Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);

        // Now past the half second, the same two keys buy the chance at its first price of one
        // gem.
        _run.Run.Host.StepSeconds(0.5f);
        _run.Run.Host.HoldKey(Key.Down, 0.05f);
        _run.Run.Host.HoldKey(Key.Space, 0.05f);
        Assert.Equal(gems - 1, Gems);
        Assert.Empty(_run.OpenPopups);
    }

    /// <summary>
    /// Replaces the constructor's run with one that has an interstitial ready, and starts its
    /// table. The network returned is the test's handle for counting the game's requests and for
    /// answering them.
    /// </summary>
    private ScriptedAdNetwork PlayWithScriptedAdverts()
    {
        var network = new ScriptedAdNetwork { InterstitialReady = true };
        _run.Dispose();
        _run = new TableRun(gamesPlayed: 1, network);
        _run.Play();
        _run.Run.Host.Step();
        return network;
    }

    [Fact]
    public void TheOfferShowsTheBanner_AndNoInterstitialCoversItNorThePlayABoughtChanceResumes()
    {
        var network = PlayWithScriptedAdverts();
        var ads = AdsHelperIronSource.Instance!;
        _run.Wallet.AddHardCurrency(5);
        // The banner belongs to the offer: off during play, on while the offer is up and off again
        // once the chance is bought.
        Assert.False(ads.Banner!.CanBeShowed);

        _run.DrainAll();
        Assert.True(ads.Banner.CanBeShowed);
        // Two seconds give an interstitial asked for with a delay the time to show up in the
        // count; one is ready, so only the game's restraint keeps it at 0.
        _run.Run.Host.StepSeconds(2f);
        Assert.Equal(0, network.CountOf("ShowInterstitial"));

        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        Assert.False(ads.Banner.CanBeShowed);
        _run.Run.Host.StepSeconds(2f);
        Assert.Equal(0, network.CountOf("ShowInterstitial"));
    }

    /// <summary>
    /// Declining asks for the interstitial; the game over comes once the adverts answer, whatever the answer, and only once: a
    /// second game-over would count the game twice.
    /// </summary>
    [Theory]
    [InlineData("shown and closed")]
    [InlineData("failed to show")]
    [InlineData("none ready")]
    public void DecliningAsksForTheInterstitial_AndTheGameOverOpensOnceWhenItAnswers(string answer)
    {
        var network = PlayWithScriptedAdverts();
        // Readiness is settled before the offer is declined, since that is when the game asks for
        // the interstitial.
        network.InterstitialReady = answer != "none ready";
        _run.DrainAll();
        _run.Run.Host.StepSeconds(0.6f);

        _run.Run.Press("SecondChancePopup/Panel/CloseButton");
        // The panel goes at once, while the game over still waits for the adverts' answer.
        Assert.False(_run.Run.Driver.IsActive("SecondChancePopup/Panel"), "the offer stays on screen under the advert");
        switch (answer)
        {
            case "shown and closed":
                Assert.Equal(1, network.CountOf("ShowInterstitial"));
                _run.Run.Host.Step();
                network.InterstitialOpens();
                // Three seconds under the open advert show that the game over waits for the advert
                // to close and does not come on a timer.
                _run.Run.Host.StepSeconds(3f);
                // The back key under the advert never declines twice.
                _run.Run.Back();
                Assert.DoesNotContain(ScreenIds.GameOverPopup, _run.OpenPopups);
                network.InterstitialCloses();
                break;
            case "failed to show":
                Assert.Equal(1, network.CountOf("ShowInterstitial"));
                _run.Run.Host.Step();
                network.InterstitialFailsToShow();
                break;
            // With nothing ready no advert is requested, so the test has no answer to give and the
            // game over must come by itself within the second below.
            default:
                Assert.Equal(0, network.CountOf("ShowInterstitial"));
                break;
        }
        _run.Run.Host.StepSeconds(1f);

        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(2, _run.Run.Saved.GamePlayedCout);
        // Two more seconds would reveal a late second game over, which would raise the count to 3.
        _run.Run.Host.StepSeconds(2f);
        Assert.Equal(2, _run.Run.Saved.GamePlayedCout);
    }

    /// <summary>
    /// Under a full-screen advert the offer's buttons cannot be worked from the keyboard, and the back key is the advert's: it
    /// closes the advert once its close button is offered, and only then reaches the offer.
    /// </summary>
    [Fact]
    public void UnderAFullScreenAdvertTheKeysAreTheAdvertsAndTheBackKeyClosesItOnceOffered()
    {
        var network = new ScriptedAdNetwork { InterstitialReady = true };
        _run.Dispose();
        _run = new TableRun(gamesPlayed: 1, network);
        _run.Play();
        _run.DrainAll();
        // Gets past the offer's own half second without keys, so that from here on only the advert
        // can be what holds the keys back.
        _run.Run.Host.StepSeconds(0.5f);
        var gems = Gems;
        network.IsFullScreenAdvertOnScreen = true;

        // Tab moves the focus and Enter presses what has it, so without the advert in the way
        // these keys would work the offer's buttons.
        foreach (var key in new[] { Flipora.Engine.Input.Key.Tab, Flipora.Engine.Input.Key.Enter, Flipora.Engine.Input.Key.Tab, Flipora.Engine.Input.Key.Enter })
        {
            _run.Run.Host.HoldKey(key, 0.05f);
        }
        _run.Run.Host.HoldKey(Flipora.Engine.Input.Key.Escape, 0.05f);
        Assert.Equal(ScreenIds.SecondChancePopup, _run.TopScreen);
        Assert.Equal(gems, Gems);
        Assert.True(network.IsFullScreenAdvertOnScreen, "the advert closed before it offered its close button");

        network.CloseOffered = true;
        // One press does one thing: this one closes the advert and must not decline the offer as
        // well. The next one reaches the offer.
        _run.Run.Host.HoldKey(Flipora.Engine.Input.Key.Escape, 0.05f);
        Assert.False(network.IsFullScreenAdvertOnScreen, "the back key did not close the advert that offered its close button");
        Assert.Equal(ScreenIds.SecondChancePopup, _run.TopScreen);

        _run.Run.Host.HoldKey(Flipora.Engine.Input.Key.Escape, 0.05f);
        Assert.False(_run.Run.Driver.IsActive("SecondChancePopup/Panel"), "the back key did not decline the offer");
    }

    /// <summary>Once the gem is there the chance sells at once: from the gem popup's own purchase, or back on the offer.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutEnoughGemsTheGemPopupOpensOverTheOfferWhichCanBeBoughtOnceAGemArrives(bool fromTheGemPopup)
    {
        // Two chances already used make the next cost 3, and the wallet is set to exactly 2, one
        // gem short.
        _run.Engine.SecondChanceCount = 2;
        _run.Wallet.AddHardCurrency(2 - Gems);
        _run.DrainAll();
        Assert.Equal("3", Popup.BuyButtonPrice!.Value);

        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        Assert.Equal([ScreenIds.SecondChancePopup, ScreenIds.NoHardCurrencyPopup], _run.OpenPopups);
        // The refused purchase must change nothing: no gems taken, no chance counted and no ball
        // served.
        Assert.Equal(2, Gems);
        Assert.Equal(2, _run.Engine.SecondChanceCount);
        Assert.Null(_run.Engine._activeBall);

        // A rewarded video pays the missing gem; the chance then sells at once.
        _run.Wallet.AddHardCurrency(1);
        // Both routes spend the 3 gems and end in the same state. From the gem popup a single
        // press buys the chance and closes both popups; otherwise Back closes the gem popup alone
        // and the offer is pressed again.
        if (fromTheGemPopup)
        {
            Assert.False(_run.Run.Driver.IsActive("NoHardCurrencyPopup/Panel/BuyButton"), "the gem popup still offers a video for gems it has");
            Assert.Equal("3", _run.Run.Driver.ReadText("NoHardCurrencyPopup/Panel/UnlockButton/UnlockPrice"));
            _run.Run.Press("NoHardCurrencyPopup/Panel/UnlockButton");
        }
        else
        {
            _run.Run.Back();
            Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
            _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        }
        Assert.Equal(0, Gems);
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(3, _run.Engine.SecondChanceCount);
        // Play must run at full speed again with both popups gone.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void AGemWonFromAVideoOverTheTableFliesAboveThePopupsToAGemBalanceInView()
    {
        var network = new ScriptedAdNetwork();
        _run.Dispose();
        _run = new TableRun(gamesPlayed: 1, network);
        _run.Play();
        // Empties the wallet, so the one gem from the video is the only one in flight and the
        // balance can go only from 0 to 1.
        _run.Wallet.AddHardCurrency(-Gems);
        _run.DrainAll();
        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        _run.Run.Host.StepSeconds(0.6f);
        _run.Run.Press("NoHardCurrencyPopup/Panel/BuyButton");
        // The advert's course as the network reports it: opened, reward paid, closed.
        network.VideoOpens();
        network.VideoPays();
        network.VideoCloses();
        // Long enough for the gem to be on its way but not to have landed: one is in flight here,
        // none a second later.
        _run.Run.Host.StepSeconds(1.5f);

        Assert.Equal(1, FloatCashScript.Instance.InFlightCount);
        var gem = Runtime.SceneRoots.SelectMany(r => r.GetComponentsInChildren<FloatCashItemScript>()).FirstOrDefault(i => i.GameObject.ActiveInHierarchy);
        Assert.True(gem is not null, "the flying gem is hidden");
        // Builds the frame's draw commands without a window. Later commands are drawn over earlier
        // ones, so a position in the list tells what covers what.
        var frame = new DrawList();
        frame.Build();
        var order = new List<GameObject>();
        foreach (var command in frame.Commands)
        {
            order.Add(((Component)command.Source).GameObject);
        }
        var gemDrawn = order.FindIndex(o => IsWithin(o, gem.GameObject));
        Assert.True(gemDrawn >= 0, "the flying gem is not drawn");
        // The gem's first command is compared with the last command of either popup: if the popups
        // end at 40, the gem has to start at 41 or later.
        var popupsDrawn = order.FindLastIndex(o => IsWithin(o, _run.Run.Driver.Get("NoHardCurrencyPopup")) || IsWithin(o, _run.Run.Driver.Get("SecondChancePopup")));
        Assert.True(gemDrawn > popupsDrawn, "the flying gem is drawn beneath the popups");

        // It lands on a gem balance the player can see: nothing lies over it.
        var target = FloatCashScript.Instance.HardCurrencyPanel!;
        Assert.True(target.ActiveInHierarchy, "the gem flies to a hidden panel");
        // The layout has to be up to date before the panel's position is read for the hit test.
        UIEventSystem.CanvasOf(target)!.UpdateLayout();
        var centre = target.Transform.Position;
        // The event system names the button a press at that point would reach; getting the
        // balance's own button back means that no popup covers it.
        Assert.Same(target.GetComponent<Button>(), UIEventSystem.Current!.ButtonAt(Canvas.OverlayToScreen(new System.Numerics.Vector2(centre.X, centre.Y))));
        // The balance shown waits for the gem to land: still "0" in flight and "1" a second later.
        Assert.Equal("0", target.GetComponentInChildren<Text>()!.Value);

        _run.Run.Host.StepSeconds(1f);
        Assert.Equal(0, FloatCashScript.Instance.InFlightCount);
        Assert.Equal(1, Gems);
        Assert.Equal("1", target.GetComponentInChildren<Text>()!.Value);

        // Back on the offer, a gem still to come would land on the table screen's panel again.
        _run.Run.Back();
        Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
        Assert.Same(_run.Screen.HardCurrencyButton!.GameObject, FloatCashScript.Instance.HardCurrencyPanel);
    }

    /// <summary>
    /// Climbs from the object through its parents, so the root itself counts as within. Popups are
    /// drawn by their children, whose commands carry the child and not the popup's root. False once
    /// the top of the tree is passed.
    /// </summary>
    private static bool IsWithin(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A null button stands for declining with the back key.
    /// </summary>
    [Theory]
    [InlineData("SecondChancePopup/Panel/CloseButton")]
    [InlineData(null)]
    public void DecliningLeadsToTheGameOverWhichCountsOneGame(string? button)
    {
        _run.DrainAll();
        if (button is null)
        {
            // The offer takes no key in its first half second.
            _run.Run.Host.StepSeconds(0.5f);
            _run.Run.Back();
        }
        else
        {
            _run.Run.Press(button);
        }
        // Without scripted adverts the game over is open right after the press, with no further
        // wait.
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(2, _run.Run.Saved.GamePlayedCout);
        // A declined offer does not count as a chance used.
        Assert.Equal(0, _run.Engine.SecondChanceCount);
    }
}
