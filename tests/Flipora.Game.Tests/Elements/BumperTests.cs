/*
 * Checks what a ball sets off when it strikes a bumper: a counted hit, a score text, a short
 * change of picture, a thrown coin and, on a bell, a swing. Each test adds a JSON fixture to an
 * ElementStage, throws the ball at it and steps until the combo counter shows the hit. What
 * follows is timed from that frame, so the assertions depend on their order.
 */
using System.Numerics;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Elements;

public sealed class BumperTests
{
    /// <summary>
    /// The bumper sits at (-60, 100) with a radius of 27 before scaling. The picture is a child of
    /// its own, so a test can read the lit and rest sprites from it, and scale applies to the whole
    /// fixture, including whatever is hung under it.
    /// </summary>
    private static string Bumper(int score, bool coins = false, int coinValue = 3, float scale = 1) => $$"""
        {
          "name": "Bumper",
          "position": [-60, 100],
          "scale": {{scale}},
          "components": [
            { "type": "CircleCollider2D", "Radius": 27, "Bounciness": 0.7 },
            { "type": "BumpScript", "_addScore": {{score}}, "_spawnCoins": {{(coins ? "true" : "false")}}, "_coinValue": {{coinValue}},
              "Image": "@Image", "StateNormal": "table1/bumper_1_rest", "StateHighLigt": "table1/bumper_1_lit" }
          ],
          "children": [
            { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/bumper_1_rest", "SortingOrder": 2 } ] }
          ]
        }
        """;

    /// <summary>
    /// A score of 0 is a case of its own: the hit still counts and still shows a text, which then
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(150)]
    [InlineData(0)]
    public void AHitScoresShowsItsTextAndFlashesForATenthOfASecond(int score)
    {
        using var stage = new ElementStage();
        var bumper = stage.Add(Bumper(score));
        var image = bumper.Transform.Find("Image")!.GameObject.GetComponent<SpriteRenderer>()!;
        stage.Step();
        stage.Throw(new Vector2(-60, 160), new Vector2(0, -300));

        // The ball starts 60 above the centre and flies straight down, so it meets the top of the
        // bumper.
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 1f));
        Assert.Equal(score, stage.Engine._comboScoreCouter);
        var text = Assert.Single(bumper.GetComponentsInChildren<FloatText>());
        Assert.Equal(score.ToString(), text.GetComponent<Text>()!.Value);
        Assert.Equal("table1/bumper_1_lit", image.Sprite!.Name);
        stage.StepSeconds(0.12f);
        Assert.Equal("table1/bumper_1_rest", image.Sprite!.Name);
        // Still one hit, so the picture went back to rest by time and was not lit again by a
        // second touch.
        Assert.Equal(1, stage.Engine._comboCouter);
    }

    [Fact]
    public void OnlyTheBallInPlayCounts()
    {
        using var stage = new ElementStage();
        stage.Add(Bumper(100));
        // A second body, dropped on the bumper without being the stage's ball. The gap is 60 - 27
        // - 10 = 23 units, which a fall at 600 units per second squared covers in about 0.28
        // seconds, inside the half second stepped below.
        stage.Add("""
            {
              "name": "Stranger",
              "position": [-60, 160],
              "components": [ { "type": "Rigidbody2D", "Mass": 1 }, { "type": "CircleCollider2D", "Radius": 10 } ]
            }
            """);
        stage.StepSeconds(0.5f);
        Assert.Equal(0, stage.Engine._comboCouter);
    }

    [Fact]
    public void AHitThrowsACoinOnACircleAroundTheBumperThatTheBallCollects()
    {
        // A seed whose coin lands off the ball's way, so the coin is still there to be looked at.
        using var stage = new ElementStage(seed: 2);
        var cash = stage.AddCashLayer();
        // A scale other than 1 shows whether the coin's size and distance are set in the bumper's
        // own units.
        var bumper = stage.Add(Bumper(10, coins: true, coinValue: 3, scale: 1.5f));
        stage.Step();
        stage.Throw(new Vector2(-60, 160), new Vector2(0, -300));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 1f));

        var coin = Assert.Single(bumper.GetComponentsInChildren<CoinItemPoolableScript>());
        Assert.Equal(3, coin._addCash);
        Assert.True(coin.CoinCollider!.Enabled);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), coin.Transform.LocalScale);
        // The distance is local, so it stays 40 whatever the bumper's scale; only the direction is
        // left to the seed.
        Assert.Equal(40f, new Vector2(coin.Transform.LocalPosition.X, coin.Transform.LocalPosition.Y).Length(), 3);
        Assert.False(coin.Shiny!.ActiveSelf);

        // Put the ball on the coin: it is taken and goes back to the pool, its trigger off.
        var at = coin.Transform.Position;
        stage.Throw(new Vector2(at.X, at.Y), Vector2.Zero);
        stage.Step(2);
        // Being back under the pool with its trigger off means the coin cannot be collected again
        // until it is thrown anew.
        Assert.Same(ObjectPool.Instance.Transform, coin.Transform.Parent);
        Assert.False(coin.CoinCollider.Enabled);
        Assert.Empty(bumper.GetComponentsInChildren<CoinItemPoolableScript>());
        var flight = Assert.Single(ElementStage.Flights(cash));
        Assert.Equal(3, flight.Value);
        Assert.True(Vector2.Distance(flight.At, new Vector2(at.X, at.Y)) < 3f, $"coin flies from {flight.At}, picked up at {at}");
    }

    [Fact]
    public void TheBellSwingsAwayFromTheBallAndSettles()
    {
        using var stage = new ElementStage();
        var bell = stage.Add("""
            {
              "name": "Bell",
              "position": [-60, 100],
              "components": [
                { "type": "CircleCollider2D", "Radius": 27, "Bounciness": 0.7 },
                { "type": "BumpScript", "_addScore": 200, "Image": "@Image", "StateNormal": "table1/bell_1_rest", "StateHighLigt": "table1/bell_1_lit" },
                { "type": "BellScript", "Bell": "@Image" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/bell_1_rest" } ] } ]
            }
            """);
        var image = bell.Transform.Find("Image")!;
        stage.Step();
        // From (-90, 130) along (1, -1) the ball heads for the centre at (-60, 100) and strikes
        // the upper left side, for which a negative angle is expected.
        stage.Throw(new Vector2(-90, 130), new Vector2(200, -200));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 1f));
        Assert.Equal(200, stage.Engine._comboScoreCouter);
        stage.StepSeconds(0.08f);
        Assert.True(image.LocalAngle < -5f, $"bell at {image.LocalAngle} degrees");
        // By now the swing must have died out completely: the angle has to be 0 to three decimals,
        // not just small.
        stage.StepSeconds(0.6f);
        Assert.Equal(0f, image.LocalAngle, 3);
    }
}
