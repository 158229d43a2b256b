/*
 * Tests a gate that swings on a timetable and a bridge that areas at its two ends switch in and
 * out of use. Both tests place a fixture on an ElementStage and let simulated time run. The gate
 * is judged by its angle at three moments. For the bridge the ball is moved from area to area
 * while walls, picture and ball layer are checked together, and it is then dropped to see whether
 * the playfield beneath stops it.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Tests.Elements;

public sealed class GateAndBridgeTests
{
    private static string Gate(float openTime, float closeTime) => $$"""
        {
          "name": "Gate",
          "position": [0, 200],
          "components": [ { "type": "ZatvarackaScript", "OpenTime": {{openTime}}, "CloseTime": {{closeTime}} } ],
          "children": [
            {
              "name": "Flap",
              "components": [
                { "type": "BoxCollider2D", "Size": [53, 12], "Offset": [26, 0] },
                { "type": "SpriteRenderer", "Sprite": "table1/gate_1_rest" }
              ]
            }
          ]
        }
        """;

    /// <summary>The gate opens on its first frame, stays open for CloseTime and closed for OpenTime; a time of 0 or less stops it after the next change.</summary>
    [Theory]
    [InlineData(3f, 3f, false, -69f, 0f, -69f)]
    [InlineData(0f, 3f, false, -69f, 0f, 0f)]
    [InlineData(3f, 0f, false, -69f, -69f, -69f)]
    [InlineData(3f, 3f, true, -69f, -69f, -69f)]
    public void TheGateSwingsOnItsTimetable(float openTime, float closeTime, bool upgradeView, float at1, float at5, float at8)
    {
        using var stage = new ElementStage();
        // Set before the gate is added, so that its first frame already runs in the upgrade view.
        // The gate still opens to -69 there, but it does not swing shut afterwards.
        stage.Engine._isUpgradeMode = upgradeView;
        var gate = stage.Add(Gate(openTime, closeTime)).Transform;
        stage.Step();
        // With 3 s for both times the gate is open until about 3 s, closed until 6 s and open
        // again until 9 s. The checks at 1, 5 and 8 s therefore fall well inside these spans.
        stage.StepSeconds(1f);
        Assert.Equal(at1, gate.LocalAngle, 2);
        stage.StepSeconds(4f);
        Assert.Equal(at5, gate.LocalAngle, 2);
        stage.StepSeconds(3f);
        Assert.Equal(at8, gate.LocalAngle, 2);
    }

    /// <summary>
    /// At height 100 the entry covers x -150..-90 and the exit 30..90, so x = -30 lies between them
    /// and x = 150 beyond both. The walls beneath start active and those of the bridge inactive.
    /// Beneath has its top at y -95 and sets no layer, while the ball moves to layer 8 on the
    /// bridge.
    /// </summary>
    private const string Bridge = """
        {
          "name": "Bridge",
          "components": [ { "type": "MostLevel1Script" } ],
          "children": [
            { "name": "On", "active": false, "children": [ { "name": "Rail", "position": [0, 300], "components": [ { "type": "BoxCollider2D", "Size": [10, 10] } ] } ] },
            { "name": "Off", "children": [ { "name": "Rail", "position": [0, 320], "components": [ { "type": "BoxCollider2D", "Size": [10, 10] } ] } ] },
            { "name": "Beneath", "position": [-30, -100], "components": [ { "type": "BoxCollider2D", "Size": [40, 10] } ] },
            { "name": "Picture", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/bridge_rest", "SortingOrder": 5 } ] },
            {
              "name": "Entry",
              "position": [-120, 100],
              "layer": 9,
              "components": [
                { "type": "BoxCollider2D", "Size": [60, 60], "IsTrigger": true },
                { "type": "MostLevel1AktivacnaPlocha", "MostActivated": "@On", "MostDeActivated": "@Off", "MostBg": "@Picture", "BridgeBallLayer": 8, "BridgeIgnoredLayers": [0] }
              ]
            },
            {
              "name": "Exit",
              "position": [60, 100],
              "layer": 9,
              "components": [
                { "type": "BoxCollider2D", "Size": [60, 60], "IsTrigger": true },
                { "type": "MostLevel1DeAktivacnaPlocha", "MostActivated": "@On", "MostDeActivated": "@Off", "MostBg": "@Picture", "BridgeBallLayer": 8, "BridgeIgnoredLayers": [0] }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void TheBridgeGoesIntoUseOnEnteringItsEntryAndOutOfUseOnLeavingItsExit()
    {
        using var stage = new ElementStage();
        var bridge = stage.Add(Bridge).Transform;
        var on = bridge.Find("On")!.GameObject;
        var off = bridge.Find("Off")!.GameObject;
        var picture = bridge.Find("Picture")!.GameObject.GetComponent<SpriteRenderer>()!;
        stage.Step();

        // Sets the ball down at rest at height 100 and steps two frames, so that entering or
        // leaving an area is noticed before the next check.
        void Visit(float x)
        {
            stage.Throw(new Vector2(x, 100), Vector2.Zero);
            stage.Step(2);
        }

        // Checks the whole switch at once: exactly one wall group is active, the picture draws at
        // order 3 instead of 5, and the ball is on layer 8 instead of 0.
        void AssertInUse(bool inUse, string when)
        {
            Assert.True(on.ActiveSelf == inUse && off.ActiveSelf != inUse, $"{when}: bridge walls {(on.ActiveSelf ? "on" : "off")}, walls beneath {(off.ActiveSelf ? "on" : "off")}");
            Assert.Equal(inUse ? 3 : 5, picture.SortingOrder);
            Assert.Equal(inUse ? 8 : 0, stage.Ball.GameObject.Layer);
        }

        // Coming through the exit without having used the entry must leave the bridge out of use.
        Visit(60);
        Visit(-30);
        AssertInUse(false, "through the exit first");
        Visit(-120);
        AssertInUse(true, "in the entry");
        Visit(-30);
        AssertInUse(true, "out of the entry");
        // On the bridge the ball drops through the playfield beneath; off it, it lands there.
        stage.Throw(new Vector2(-30, -70), Vector2.Zero);
        // In 0.3 s the ball falls about 27, from -70 to about -97. A ball stopped by Beneath would
        // lie with its centre near -83, so the limits of -90 here and -85 below tell the two
        // outcomes apart.
        stage.StepSeconds(0.3f);
        Assert.True(stage.Ball.Position.Y < -90, $"ball at {stage.Ball.Position}");
        Visit(60);
        AssertInUse(true, "in the exit");
        Visit(150);
        AssertInUse(false, "out of the exit");
        stage.Throw(new Vector2(-30, -70), Vector2.Zero);
        stage.StepSeconds(0.3f);
        Assert.True(stage.Ball.Position.Y > -85, $"ball at {stage.Ball.Position}");

        // The layer pair is still ignored although the bridge is out of use, because it is the
        // ball's layer that switches. Destroying the bridge has to restore the pair, or the
        // setting would outlive it in the physics world.
        Assert.True(PhysicsWorld.Current!.GetIgnoreLayerCollision(8, 0));
        EngineObject.Destroy(bridge.GameObject);
        stage.Step();
        Assert.False(PhysicsWorld.Current!.GetIgnoreLayerCollision(8, 0));
    }
}
