/*
 * Follows coins and gems from the spot where they are earned to the panel where they are paid out.
 * A test launches items through the scene's flying-cash layer, steps the host through a burst of
 * one second and a flight of about another, then reads the wallet, the table's earned count and
 * the pool. Money is credited on landing, so the checks sit just before and just after two
 * seconds. CreditInFlight is the other way to be paid: it settles at once whatever is still in the
 * air.
 */
using System.Numerics;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Cash;

public sealed class FloatCashTests
{
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>
    /// Lets one test body cover both currencies, with the same arguments for each.
    /// </summary>
    private static void Send(CashScene scene, bool gem, int value, Vector2 from, bool animationOnly = false)
    {
        if (gem)
        {
            scene.Layer.AddHardCash(value, from, animationOnly);
        }
        else
        {
            scene.Layer.AddCash(value, from, animationOnly);
        }
    }

    // The panel's centre on the screen, from its drawn corners rather than from the layer's conversion.
    private static Vector2 PanelCentreOnScreen(BalanceDisplay panel)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)panel.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their midpoint is the centre.
        return Canvas.OverlayToScreen((corners[0] + corners[2]) / 2);
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(false, 1080, 1920)]
    [InlineData(true, 800, 960)]
    [InlineData(false, 540, 1200)]
    public void ACoinBurstsFromTheElement_FliesOntoItsPanel_AndIsCreditedOnlyWhenItLands(bool gem, int width, int height)
    {
        using var scene = new CashScene(new Vector2(width, height));
        BalanceDisplay panel = gem ? scene.GemPanel : scene.CoinPanel;
        int Balance() => gem ? scene.Gems : scene.Coins;
        var before = Balance();
        // The other currency is watched too, so that a coin credited as a gem, or the reverse,
        // would be noticed.
        var otherBefore = gem ? scene.Coins : scene.Gems;
        // A table element's world position, as the elements pass it.
        var from = new Vector2(-120, -200);

        Send(scene, gem, 3, from);

        var item = Assert.Single(scene.Flying());
        Assert.Equal(new Vector3(from, 0), item.Transform.Position);
        Assert.Equal("3", item._text!.Value);
        Assert.True(item.GameObject.ActiveInHierarchy);

        scene.Host.StepSeconds(1f);
        // At the end of the burst the item rests 40 units from its start; only the distance is
        // checked, so the direction may vary.
        Assert.Equal(40f, Vector2.Distance(from, Flat(item.Transform.Position)), 2);

        var path = new List<Vector2>();
        var paidOnTheWay = new List<int>();
        // The condition runs every frame and doubles as a recorder, taking position and balance
        // while the item is in flight; landing must come within 1.2 seconds.
        Assert.True(scene.Host.StepUntil(() =>
        {
            if (scene.Layer.InFlightCount > 0)
            {
                path.Add(Flat(item.Transform.Position));
                paidOnTheWay.Add(Balance());
            }
            return scene.Layer.InFlightCount == 0;
        }, 1.2f));

        // Nothing is paid while the coin is on its way, up to the frame before it lands.
        Assert.All(paidOnTheWay, paid => Assert.Equal(before, paid));
        Assert.Equal(before + 3, Balance());
        Assert.Equal(otherBefore, gem ? scene.Coins : scene.Gems);
        // The number of samples confirms that the flight takes about a second's worth of frames.
        Assert.InRange(path.Count, 55, 62);
        var landing = scene.Layer.ToLayerPosition(panel.Transform);
        // The item is back in the pool by now, so its last recorded position is used to show that
        // it did not jump to the panel.
        Assert.True(Vector2.Distance(path[^1], Flat(landing)) < 2f, $"last seen at {path[^1]}, landing at {landing}");
        var onScreen = Camera.Main!.WorldToScreenPoint(Flat(landing));
        // The landing point goes through the camera and the panel's centre through the overlay
        // canvas; both must meet on the same pixel at each window size.
        Assert.True(Vector2.Distance(onScreen, PanelCentreOnScreen(panel)) < 0.5f, $"lands at {onScreen}, panel at {PanelCentreOnScreen(panel)}");

        Assert.Equal((before + 3).ToString(), CashScene.TextOf(panel));
        // After landing the item hangs under the pool again, ready for reuse.
        Assert.Same(scene.Pool.Transform, item.Transform.Parent);
    }

    [Fact]
    public void TheBalanceRisesOnlyAfterBothMoves()
    {
        using var scene = new CashScene();
        scene.Layer.AddCash(6, Vector2.Zero, false);

        // At 1.95 seconds the coin is still in the air and unpaid; at 2.05 it has been credited.
        scene.Host.StepSeconds(1.95f);
        Assert.Equal(0, scene.Coins);
        Assert.Equal(1, scene.Layer.InFlightCount);

        scene.Host.StepSeconds(0.1f);
        Assert.Equal(6, scene.Coins);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void LandedCoinsCountForTheGame_OnlyInPlay_AndGemsNever(bool upgradeMode, int earned)
    {
        using var scene = new CashScene();
        var engine = CashScene.Table(upgradeMode);

        scene.Layer.AddCash(5, new Vector2(30, 60), false);
        scene.Layer.AddHardCash(2, new Vector2(30, 60), false);
        scene.Host.StepSeconds(1.9f);
        Assert.Equal(0, engine._coinsEarned);

        scene.Host.StepSeconds(0.3f);
        // In play the table counts the 5 coins and leaves out the 2 gems; in upgrade mode it
        // counts nothing.
        Assert.Equal(earned, engine._coinsEarned);
        // The wallet is paid in both modes; the gems come on top of the 5 from the start.
        Assert.Equal(5, scene.Coins);
        Assert.Equal(5 + 2, scene.Gems);
    }

    [Fact]
    public void ATableReplacedBeforeTheCoinLands_DoesNotCountIt_ButTheWalletDoes()
    {
        using var scene = new CashScene();
        var old = CashScene.Table(upgradeMode: false);
        scene.Layer.AddCash(8, Vector2.Zero, false);
        scene.Host.StepSeconds(1f);

        // The table goes away halfway through the flight and a new one takes its place before the
        // landing at about two seconds.
        Flipora.Engine.Core.EngineObject.Destroy(old.GameObject);
        scene.Host.Step();
        var replay = CashScene.Table(upgradeMode: false);
        scene.Host.StepSeconds(1.2f);

        // The coin belongs to the table it was launched from, so the new one must not gain from
        // it.
        Assert.Equal(0, replay._coinsEarned);
        Assert.Equal(8, scene.Coins);
    }

    [Fact]
    public void AnAnimationOnlyFlight_PaysNothing()
    {
        using var scene = new CashScene();
        var engine = CashScene.Table(upgradeMode: false);

        scene.Layer.AddCash(9, Vector2.Zero, true);
        scene.Host.StepSeconds(2.2f);

        Assert.Equal(0, scene.Layer.InFlightCount);
        Assert.Equal((0, 0), (scene.Coins, engine._coinsEarned));
    }

    [Fact]
    public void CoinsInFlightAtShutdown_AreCreditedOnce()
    {
        using var scene = new CashScene();
        var engine = CashScene.Table(upgradeMode: false);
        scene.Layer.AddCash(3, new Vector2(-50, 0), false);
        scene.Layer.AddCash(4, new Vector2(50, 0), false);
        scene.Layer.AddHardCash(1, Vector2.Zero, false);
        scene.Layer.AddCash(50, Vector2.Zero, true);
        scene.Host.StepSeconds(0.5f);

        scene.Layer.CreditInFlight();

        Assert.Equal(0, scene.Layer.InFlightCount);
        // Coins come to 3 + 4 = 7, gems to 5 + 1 = 6 and the table earns 7; the animation-only 50
        // is dropped.
        Assert.Equal((7, 6, 7), (scene.Coins, scene.Gems, engine._coinsEarned));
        Assert.Empty(scene.Flying());
        Assert.Equal("7", CashScene.TextOf(scene.CoinPanel));

        // Three seconds outlast any flight, so an item that was settled early but still landed
        // would be paid twice here.
        scene.Host.StepSeconds(3f);
        Assert.Equal((7, 6, 7), (scene.Coins, scene.Gems, engine._coinsEarned));
    }

    [Fact]
    public void FlyingCoinsComeFromThePool_AndGoBack_SoASecondWaveMakesNothingNew()
    {
        using var scene = new CashScene();
        // This is the pool's own list of resting items, read again below as coins leave and
        // return.
        var idle = scene.Pool.m_poolDict[Prefabs.FloatCashItem];
        Assert.Equal(10, idle.Count);
        Assert.Equal(10, CashScene.LiveCount("FloatCashItem"));

        // Twelve launches are two more than the ten that were made ahead, so the pool runs dry and
        // two new items are created.
        for (var i = 0; i < 12; i++)
        {
            scene.Layer.AddCash(1, new Vector2(i * 10, 0), false);
        }
        Assert.Equal(12, CashScene.LiveCount("FloatCashItem"));
        Assert.Empty(idle);

        scene.Host.StepSeconds(2.2f);
        // The two extra items stay in the pool as well, which is why the second wave needs nothing
        // new.
        Assert.Equal(12, idle.Count);
        Assert.Equal(12, scene.Coins);

        for (var i = 0; i < 12; i++)
        {
            // Amounts and places differ from the first wave, so anything left over from it would
            // show.
            scene.Layer.AddCash(100 + i, new Vector2(-i * 10, -100), false);
        }
        Assert.Equal(12, CashScene.LiveCount("FloatCashItem"));
        var flying = scene.Flying();
        Assert.Equal(12, flying.Count);
        // Items are listed in launch order, so index i is the coin worth 100 + i.
        for (var i = 0; i < 12; i++)
        {
            // A recycled coin carries its new amount from its new place, not what it had when it last landed.
            Assert.Equal((100 + i).ToString(), flying[i]._text!.Value);
            Assert.Equal(new Vector3(-i * 10, -100, 0), flying[i].Transform.Position);
        }
        scene.Host.StepSeconds(2.2f);
        // The first wave gave 12; the second adds 12 × 100 plus 0 + 1 + … + 11 = 66, for 1278 in
        // all.
        Assert.Equal(12 + 12 * 100 + 66, scene.Coins);
    }
}
