/*
 * Steps a headless host frame by frame to pin down the timing and fade of the coin reveal. Boot
 * builds a row of three sprites and a second animation that has none; after Show the test records,
 * at each step, how many sprites are enabled and the first one's alpha.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Rendering;
using Flipora.Game.Economy;

namespace Flipora.Game.Tests.Cash;

public sealed class CoinShowAnimationTests : IDisposable
{
    // A bare scene: the animation runs on its own sprites and the frame clock, with no service of the game.
    private readonly HeadlessHost _host = new();

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void RevealsASpriteEverySixthFrame_OverBrightThenHalvingItsDistanceToOpaque()
    {
        SpriteRenderer[] sprites = [];
        CoinShowAnimation? row = null;
        CoinShowAnimation? empty = null;
        _host.Boot(() =>
        {
            var go = new GameObject("Coins");
            sprites = new SpriteRenderer[3];
            for (var i = 0; i < sprites.Length; i++)
            {
                var coin = new GameObject($"Coin{i}");
                coin.Transform.SetParent(go.Transform, false);
                sprites[i] = coin.AddComponent<SpriteRenderer>();
            }
            row = go.AddComponent<CoinShowAnimation>();
            row.sprites = sprites;
            empty = new GameObject("Empty").AddComponent<CoinShowAnimation>();
        });
        row!.Show();
        empty!.Show();
        Assert.All(sprites, s => Assert.False(s.Enabled));

        var shown = new List<int>();
        var firstAlpha = new List<float>();
        for (var frame = 1; frame <= 20; frame++)
        {
            _host.Step();
            shown.Add(sprites.Count(s => s.Enabled));
            firstAlpha.Add(sprites[0].Enabled ? sprites[0].Color.A : 0);
        }

        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 3, 3], shown);
        // Index 5 is frame 6, the first reveal: the excess over 1 goes 0.75, 0.375, 0.1875. The
        // third sprite appears at frame 18, so frame 20 is its third and gives the same 1.1875.
        Assert.Equal([1.75f, 1.375f, 1.1875f], firstAlpha.Skip(5).Take(3));
        Assert.Equal(1.1875f, sprites[2].Color.A);

        // Ten frames outlast the six-frame interval, so a reveal still running after Hide would
        // show here.
        row.Hide();
        _host.Step(10);
        Assert.All(sprites, s => Assert.False(s.Enabled));
    }
}
