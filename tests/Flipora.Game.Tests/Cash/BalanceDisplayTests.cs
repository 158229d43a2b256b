/*
 * Checks that the coin and gem panels show the right balance at the right time. Each test builds a
 * CashScene, changes money through its wallet and reads the panel's text back. A rise appears at
 * once, while a fall rolls down over BalanceDisplay.RollDownTime, so tests step past that time
 * before reading the final number.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;

namespace Flipora.Game.Tests.Cash;

public sealed class BalanceDisplayTests
{
    [Fact]
    public void PanelsShowPlainDigits_AndBothRedrawOnEveryCurrencyChange()
    {
        using var scene = new CashScene();
        Assert.Equal(("0", "5"), (CashScene.TextOf(scene.CoinPanel), CashScene.TextOf(scene.GemPanel)));

        scene.Wallet.AddSoftCurrency(1_234_567);
        Assert.Equal("1234567", CashScene.TextOf(scene.CoinPanel));

        // A false text is planted in the gem panel; a change of coins alone must replace it with
        // the true balance of 5.
        scene.GemPanel.HardCurrencyText!.Value = "stale";
        scene.Wallet.AddSoftCurrency(-7);
        Assert.Equal("5", CashScene.TextOf(scene.GemPanel));
        // The loss of 7 rolls down, so 1234560 is read just after the roll has ended.
        scene.Host.StepSeconds(BalanceDisplay.RollDownTime + 0.05f);
        Assert.Equal(("1234560", "5"), (CashScene.TextOf(scene.CoinPanel), CashScene.TextOf(scene.GemPanel)));

        scene.Wallet.AddHardCurrency(12_000);
        Assert.Equal(("1234560", "12005"), (CashScene.TextOf(scene.CoinPanel), CashScene.TextOf(scene.GemPanel)));
    }

    [Fact]
    public void APaymentRollsTheCoinsDownToTheNewBalance()
    {
        using var scene = new CashScene();
        scene.Wallet.AddSoftCurrency(1_000);
        Assert.Equal("1000", CashScene.TextOf(scene.CoinPanel));

        scene.Wallet.AddSoftCurrency(-600);
        // The balance itself drops to 400 at once; only the displayed number takes time.
        Assert.Equal(400, scene.State.SoftCurrency);
        scene.Host.StepSeconds(BalanceDisplay.RollDownTime / 2);
        var halfway = int.Parse(CashScene.TextOf(scene.CoinPanel));
        // Halfway through, the number must have left 1000 and not yet reached 400.
        Assert.InRange(halfway, 401, 999);
        scene.Host.StepSeconds(BalanceDisplay.RollDownTime / 2 + 0.05f);
        Assert.Equal("400", CashScene.TextOf(scene.CoinPanel));

        // A coin landing during a roll: the roll goes on to the balance of now.
        scene.Wallet.AddSoftCurrency(-100);
        // The roll must end at 400 - 100 + 50 = 350, not at the 300 it set out for.
        scene.Wallet.AddSoftCurrency(50);
        scene.Host.StepSeconds(BalanceDisplay.RollDownTime + 0.05f);
        Assert.Equal("350", CashScene.TextOf(scene.CoinPanel));

        // A rise is shown at once.
        scene.Wallet.AddSoftCurrency(25);
        Assert.Equal("375", CashScene.TextOf(scene.CoinPanel));
    }

    [Fact]
    public void APanelShownBeforeTheStoreIsReady_ShowsTheSavedBalance_ThenTheStoresOnceItIsReady()
    {
        // The saved amounts differ from the store's, so the text shows which source the panel is
        // reading before and after the first frame.
        using var scene = new CashScene(savedState: state => (state.SoftCurrency, state.HardCurrency) = (4321, 9), runFirstFrame: false);
        Assert.Equal(("4321", "9"), (CashScene.TextOf(scene.CoinPanel), CashScene.TextOf(scene.GemPanel)));

        // The first frame starts the store, whose first-run gems are a currency change.
        scene.Host.Step();
        Assert.Equal(("0", "5"), (CashScene.TextOf(scene.CoinPanel), CashScene.TextOf(scene.GemPanel)));
    }

    [Fact]
    public void ThePanelsButtons_OnlyTheCoinPanelLogsItsClick()
    {
        using var scene = new CashScene();
        scene.CoinPanel.GetComponent<Button>()!.Press();
        scene.GemPanel.GetComponent<Button>()!.Press();

        Assert.Equal(["OnSoftCurrencyButtonClick"], scene.LogLines.Where(l => l.Contains("Click")));
    }

    [Fact]
    public void ADestroyedPanel_StopsListening()
    {
        using var scene = new CashScene();
        // Compared as a difference, because the scene's own panels are already listening.
        var listeners = scene.Wallet.SignalSoftCurrencyChanged.ListenerCount;
        var extra = CurrencyPanels.BuildCoinPanel((RectTransform)scene.CoinPanel.Transform.Parent!, new Vector2(0, 300));
        Assert.Equal(listeners + 1, scene.Wallet.SignalSoftCurrencyChanged.ListenerCount);

        EngineObject.Destroy(extra.GameObject);
        // The listener is checked after a frame, once the destroy has taken effect.
        scene.Host.Step();

        Assert.Equal(listeners, scene.Wallet.SignalSoftCurrencyChanged.ListenerCount);
        scene.Wallet.AddSoftCurrency(3);
        // The panel that remains still follows the wallet, so removing the extra one took away
        // only its own listener.
        Assert.Equal("3", CashScene.TextOf(scene.CoinPanel));
    }
}
