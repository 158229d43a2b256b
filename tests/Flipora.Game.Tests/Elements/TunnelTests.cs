/*
 * Tests a tunnel that swallows the ball and lets it fall out at another place, and compares its
 * spin with that of a black hole. One fixture holds the tunnel, its exit and the hole. The first
 * test follows a ball through in order: capture, shrinking, release, growing back and the
 * reopening of both ends. The second uses no throw and compares angles and scale before and after
 * the upgrade view is switched on.
 */
using System.Numerics;
using Flipora.Engine.Physics;

namespace Flipora.Game.Tests.Elements;

public sealed class TunnelTests
{
    private const string TunnelTable = """
        {
          "name": "Fixture",
          "children": [
            {
              "name": "Tunnel",
              "position": [-60, 100],
              "components": [
                { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true },
                { "type": "CiernaDieraTunelScript", "DieraImage": "@Tunnel/Image", "Vychod": "@Exit" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/tunnel_rest" } ] } ]
            },
            {
              "name": "Exit",
              "position": [100, 250],
              "components": [
                { "type": "CircleCollider2D", "Radius": 15, "IsTrigger": true },
                { "type": "SpriteRenderer", "Sprite": "table1/tunnel_exit" }
              ]
            },
            {
              "name": "Hole",
              "position": [-150, 300],
              "components": [
                { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true },
                { "type": "CiernaDieraScript", "DieraImage": "@Hole/Image" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/black_hole_rest" } ] } ]
            }
          ]
        }
        """;

    [Fact]
    public void TheBallVanishesAndFallsOutOfTheExitAtRestWhileBothStayClosedForThreeSeconds()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(TunnelTable);
        var mouth = fixture.Transform.Find("Tunnel")!.GameObject.GetComponent<CircleCollider2D>()!;
        var exit = fixture.Transform.Find("Exit")!;
        var exitCollider = exit.GameObject.GetComponent<CircleCollider2D>()!;
        stage.Step();

        // The ball enters at a speed of 100 downward, so the slow fall checked at the exit shows
        // that this speed was not carried through.
        stage.Throw(new Vector2(-60, 125), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        Assert.False(mouth.Enabled);
        Assert.False(exitCollider.Enabled);
        Assert.True(stage.Ball.IsKinematic);
        stage.StepSeconds(0.5f);
        // Strictly between the two limits, so neither a ball still at full size nor one already
        // gone would pass.
        Assert.InRange(stage.Ball.Transform.LocalScale.X, 0.1f, 0.9f);

        var ball = stage.Ball.Transform;
        Assert.True(stage.StepUntil(() => Vector2.Distance(stage.Ball.Position, new Vector2(100, 250)) < 2f, 0.6f), $"ball at {stage.Ball.Position}");
        Assert.False(stage.Ball.IsKinematic);
        // No push: it has only begun to fall.
        Assert.True(MathF.Abs(stage.Ball.Velocity.X) < 0.5f && stage.Ball.Velocity.Y is > -25f and <= 0f, $"ball moving at {stage.Ball.Velocity}");
        // The ball comes out still small and has a quarter of a second to grow back to full size.
        Assert.True(ball.LocalScale.X < 1f);
        stage.StepSeconds(0.25f);
        Assert.Equal(1f, ball.LocalScale.X, 3);

        // The first combo (two zero hits apart) is cashed meanwhile; the hit 3 s after the exit starts a new one.
        stage.StepSeconds(2.6f);
        // About 2.85 s have passed since the ball came out, so both ends must still be closed; the
        // next 0.3 s cover the three-second mark.
        Assert.False(mouth.Enabled);
        Assert.Equal(0, stage.Engine._comboCouter);
        Assert.True(stage.StepUntil(() => mouth.Enabled, 0.3f));
        Assert.True(exitCollider.Enabled);
        Assert.Equal(1, stage.Engine._comboCouter);
    }

    [Fact]
    public void InTheUpgradeViewTheTunnelStandsStillAndTheBlackHoleSpins()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(TunnelTable);
        var tunnel = fixture.Transform.Find("Tunnel/Image")!;
        var hole = fixture.Transform.Find("Hole/Image")!;
        stage.StepSeconds(1f);
        // The tunnel turns by about -50 degrees a second, against +50 for the hole below.
        Assert.InRange(tunnel.LocalAngle, -52f, -48f);
        Assert.InRange(tunnel.LocalScale.X, 0.8f, 1f);

        stage.Engine._isUpgradeMode = true;
        var angle = tunnel.LocalAngle;
        var scale = tunnel.LocalScale;
        var holeAngle = hole.LocalAngle;
        stage.StepSeconds(1f);
        // Angle and scale are compared exactly because the tunnel must not be touched at all. The
        // hole adds up its turn frame by frame, so it is compared to one decimal.
        Assert.Equal(angle, tunnel.LocalAngle);
        Assert.Equal(scale, tunnel.LocalScale);
        Assert.Equal(holeAngle + 50f, hole.LocalAngle, 1);
    }
}
