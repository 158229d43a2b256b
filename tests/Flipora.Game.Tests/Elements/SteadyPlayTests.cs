/*
 * Checks that elements with nothing to react to allocate no managed memory while frames run. One
 * fixture sets many kinds of element side by side, and the ball is parked clear of them. After a
 * warm-up, SteadyPlay.LeastAllocated measures the same stretch of play twice, and the smaller
 * result has to be zero.
 */
using System.Numerics;

namespace Flipora.Game.Tests.Elements;

public sealed class SteadyPlayTests
{
    private const string EveryElement = """
        {
          "name": "Elements",
          "children": [
            { "name": "Guard", "components": [ { "type": "StuckBallGuard" } ] },
            {
              "name": "Bumper",
              "position": [-60, 100],
              "components": [
                { "type": "CircleCollider2D", "Radius": 27 },
                { "type": "BumpScript", "_addScore": 100, "Image": "@Bumper/Image", "StateNormal": "table1/bell_1_rest", "StateHighLigt": "table1/bell_1_lit" },
                { "type": "BellScript", "Bell": "@Bumper/Image" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/bell_1_rest" } ] } ]
            },
            {
              "name": "Pad",
              "position": [60, 0],
              "components": [
                { "type": "BoxCollider2D", "Size": [60, 14] },
                { "type": "Odrazadlo", "_uhol": 180, "ImageSprite": "@Pad/Image", "StateNormal": "table1/trampoline_1_rest", "StateActive": "table1/trampoline_1_lit" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/trampoline_1_rest" } ] } ]
            },
            {
              "name": "Light",
              "components": [ { "type": "GoalLightScript", "Light1": "@Light/Off", "Light2": "@Light/On" } ],
              "children": [ { "name": "Off" }, { "name": "On" } ]
            },
            {
              "name": "Hole",
              "position": [-150, 250],
              "components": [ { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true }, { "type": "CiernaDieraScript", "DieraImage": "@Hole" } ]
            },
            {
              "name": "Tunnel",
              "position": [-150, 0],
              "components": [ { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true }, { "type": "CiernaDieraTunelScript", "DieraImage": "@Tunnel", "Vychod": "@Exit" } ]
            },
            { "name": "Exit", "position": [100, 300], "components": [ { "type": "CircleCollider2D", "Radius": 15, "IsTrigger": true } ] },
            {
              "name": "Arrows",
              "position": [0, 250],
              "components": [
                { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true },
                { "type": "FiveSipkaScript", "SipkaNormal": "table1/five_arrows_arrow_1_rest", "SipkaActive": "table1/five_arrows_arrow_1_lit", "Sipky": [ "@Arrows/A", "@Arrows/B" ] }
              ],
              "children": [
                { "name": "A", "position": [0, 60], "components": [ { "type": "SpriteRenderer" } ] },
                { "name": "B", "position": [60, 0], "components": [ { "type": "SpriteRenderer" } ] }
              ]
            },
            { "name": "Gate", "position": [100, -100], "components": [ { "type": "ZatvarackaScript", "CloseTime": 20 } ] }
          ]
        }
        """;

    [Fact]
    public void ElementsWaitingForTheBallAllocateNothing()
    {
        using var stage = new ElementStage();
        stage.Add(EveryElement);
        // Throw also marks the ball as started, so the elements run as they do in play. Making the
        // ball kinematic then keeps it at (150, 300), where it touches none of them, and the guard
        // leaves a held ball alone.
        stage.Throw(new Vector2(150, 300), Vector2.Zero);
        stage.Ball.IsKinematic = true;
        // The warm-up keeps first-frame work and the opening of the gate out of the measurement,
        // and committing the saves now keeps that work out as well.
        stage.StepSeconds(2f);
        stage.Scene.CommitSaves();

        // The arrows change every second, so each run of 3 s contains several changes of the
        // light, and these must not allocate either.
        Assert.Equal(0, SteadyPlay.LeastAllocated(() => stage.StepSeconds(3f)));
    }
}
