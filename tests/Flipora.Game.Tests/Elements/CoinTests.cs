/*
 * Checks the coin lying on the table: a touch hides it, throws sparks and sends its value flying,
 * and after about 1.3 seconds it returns at a drop position and grows to full size. The Coins
 * fixture holds the coin, its drop places and an inactive spark group. Since the ball would
 * disturb the wait, the tests pair TouchWithBall with Park: put the ball on the coin, see the
 * pickup, then take the ball away before stepping on. The last test also checks that pausing the
 * engine halts this wait and a goal light's turning.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Elements;

public sealed class CoinTests
{
    private static string Coins(int drops)
    {
        var positions = new List<string>();
        for (var i = 0; i < drops; i++)
        {
            // Drop places stand 60 apart from x = -150, so three of them are at -150, -90 and -30.
            // The coin itself starts at (-100, 100), which is none of these, so finding it at one
            // proves that it moved.
            positions.Add($$"""{ "name": "Drop{{i}}", "position": [{{-150 + 60 * i}}, 250] }""");
        }
        return $$"""
            {
              "name": "Coins",
              "children": [
                {
                  "name": "Coin",
                  "position": [-100, 100],
                  "scale": 1.25,
                  "components": [
                    { "type": "CircleCollider2D", "Radius": 12, "IsTrigger": true },
                    { "type": "CoinItemScript", "Image": "@Coin/Image", "Shiny": "@Coin/Shiny", "ParticleSparks": "@Sparks", "DropOsitions": "@Drops", "_addCash": 2 }
                  ],
                  "children": [
                    { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "common/coin_rest" } ] },
                    { "name": "Shiny", "components": [ { "type": "SpriteRenderer", "Sprite": "common/coin_shine" } ] }
                  ]
                },
                { "name": "Drops", "children": [ {{string.Join(", ", positions)}} ] },
                {
                  "name": "Sparks",
                  "active": false,
                  "components": [ { "type": "ParticlesSparkScript", "_timer": 0.3 } ],
                  "children": [
                    { "name": "Spark1", "position": [4, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "common/spark" } ] },
                    { "name": "Spark2", "position": [-4, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "common/spark" } ] }
                  ]
                }
              ]
            }
            """;
    }

    private static void Park(ElementStage stage)
    {
        stage.Throw(new Vector2(150, 300), Vector2.Zero);
        // Made kinematic, the ball hangs at (150, 300) without falling, clear of the coin and the
        // drop places; TouchWithBall has to undo this.
        stage.Ball.IsKinematic = true;
    }

    private static void TouchWithBall(ElementStage stage, Transform coin)
    {
        // The coin's present position is used, as it changes with each return.
        var at = coin.Position;
        stage.Ball.IsKinematic = false;
        stage.Throw(new Vector2(at.X, at.Y), Vector2.Zero);
    }

    private static int LiveSparks(GameObject group)
    {
        var n = 0;
        foreach (var sparks in group.GetComponentsInChildren<ParticlesSparkScript>())
        {
            // Scripts marked destroyed are left out, so a burst that has ended does not count even
            // if the search still returns it.
            n += sparks.IsDestroyed ? 0 : 1;
        }
        return n;
    }

    [Fact]
    public void APickupCountsAHitHidesTheCoinSparksAndBringsItBackGrowing()
    {
        using var stage = new ElementStage();
        var cash = stage.AddCashLayer();
        var group = stage.Add(Coins(3));
        var coin = group.Transform.Find("Coin")!;
        var script = coin.GameObject.GetComponent<CoinItemScript>()!;
        stage.Step();
        Assert.False(script.Shiny!.ActiveSelf);

        TouchWithBall(stage, coin);
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.3f));
        // A pickup counts as a hit but scores nothing; its value leaves as a coin flight instead.
        Assert.Equal(0, stage.Engine._comboScoreCouter);
        Assert.False(script.Image!.ActiveSelf);
        Assert.False(coin.GameObject.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.Equal(1, LiveSparks(group));
        var flight = Assert.Single(ElementStage.Flights(cash));
        Assert.Equal(2, flight.Value);
        Assert.True(Vector2.Distance(flight.At, new Vector2(-100, 100)) < 3f, $"coin flies from {flight.At}");
        // Without this the ball would stay in play and could pick the coin up again or add hits
        // during the timed wait.
        Park(stage);

        // The spark group's timer is 0.3, so 0.35 seconds is just enough for the burst to be gone.
        stage.StepSeconds(0.35f);
        Assert.Equal(0, LiveSparks(group));
        // Brings the time since the pickup to 0.35 + 0.9 = 1.25 seconds, just before the return;
        // the next 0.1 goes past it to 1.35.
        stage.StepSeconds(1.3f - 0.35f - 0.05f);
        Assert.False(script.Image.ActiveSelf);
        stage.StepSeconds(0.1f);
        Assert.True(script.Image.ActiveSelf);
        Assert.True(coin.GameObject.GetComponent<CircleCollider2D>()!.Enabled);
        // The coin can be picked up again while it is still growing: its trigger is on although
        // its scale is below the 1.25 it ends with.
        Assert.True(coin.LocalScale.X < 1.25f);
        stage.StepSeconds(0.5f);
        Assert.Equal(1.25f, coin.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void TheCoinComesBackAtADropPositionButNeverTheLastOfSeveral(int drops)
    {
        // The seed is fixed because the test needs both allowed places to turn up within eight
        // pickups.
        using var stage = new ElementStage(seed: 7);
        var group = stage.Add(Coins(drops));
        var coin = group.Transform.Find("Coin")!;
        var dropPlaces = group.Transform.Find("Drops")!;
        stage.Step();
        var seen = new HashSet<int>();
        for (var pickup = 0; pickup < 8; pickup++)
        {
            TouchWithBall(stage, coin);
            // The trigger going off is taken as the sign of a pickup, since the combo counter
            // changes over so many rounds.
            Assert.True(stage.StepUntil(() => !coin.GameObject.GetComponent<CircleCollider2D>()!.Enabled, 0.3f), $"pickup {pickup} missed");
            Park(stage);
            // Slightly longer than the 1.3 second wait, so the coin is already at its new place
            // though not yet full size.
            stage.StepSeconds(1.4f);
            // Looks for the drop place under the coin; -1 remains if it lies at none, and the
            // assertion below then fails.
            var index = -1;
            for (var i = 0; i < dropPlaces.ChildCount; i++)
            {
                if (Vector3.Distance(dropPlaces.GetChild(i).Position, coin.Position) < 0.01f)
                {
                    index = i;
                }
            }
            Assert.True(index >= 0, $"coin at {coin.Position}, not at a drop position");
            seen.Add(index);
        }
        // With three places only 0 and 1 may be seen, with a single one it must be 0. The set is
        // sorted first because a hash set promises no order.
        Assert.Equal(drops == 1 ? [0] : new[] { 0, 1 }, seen.Order());
    }

    [Fact]
    public void PausedGameTimeHoldsTheLightAndTheReturningCoin()
    {
        using var stage = new ElementStage();
        var group = stage.Add(Coins(1));
        var light = stage.Add("""
            {
              "name": "Light",
              "position": [100, 300],
              "components": [ { "type": "GoalLightScript", "Light1": "@Off", "Light2": "@On" } ],
              "children": [
                { "name": "Off", "components": [ { "type": "SpriteRenderer", "Sprite": "common/goal_light_off" } ] },
                { "name": "On", "components": [ { "type": "SpriteRenderer", "Sprite": "common/goal_light_on" } ] }
              ]
            }
            """);
        var spinning = light.Transform.Find("On")!;
        var coin = group.Transform.Find("Coin")!;
        stage.Step();
        TouchWithBall(stage, coin);
        Assert.True(stage.StepUntil(() => !coin.GameObject.GetComponent<CircleCollider2D>()!.Enabled, 0.3f));
        Park(stage);
        // Read after the pickup and right before the pause, so both the light and the coin's wait
        // are already running when time stops.
        var angle = spinning.LocalAngle;

        stage.Engine.SetPause(true);
        // Two seconds is longer than the whole wait, so a coin timed by anything but game time
        // would be back by now.
        stage.StepSeconds(2f);
        Assert.Equal(angle, spinning.LocalAngle);
        Assert.False(coin.GameObject.GetComponent<CircleCollider2D>()!.Enabled);

        stage.Engine.SetPause(false);
        stage.StepSeconds(0.5f);
        // Half a second adds 500 degrees, a rate of 1000 per second, and the angle is compared
        // without being wrapped at 360.
        Assert.Equal(angle + 500f, spinning.LocalAngle, 0);
        // Makes 1.5 seconds of unpaused time since the pickup, past the 1.3 the coin needs.
        stage.StepSeconds(1f);
        Assert.True(coin.GameObject.GetComponent<CircleCollider2D>()!.Enabled);

        // Switching the light off swaps the two pictures: the still one shows and the turning one
        // is hidden.
        light.GetComponent<GoalLightScript>()!.SetLightActive(false);
        Assert.True(light.Transform.Find("Off")!.GameObject.ActiveSelf);
        Assert.False(spinning.GameObject.ActiveSelf);
    }
}
