/*
 * Drives the engine's combo on a fresh TableScene in nearly all the tests: ReportCombo adds hits,
 * and stepping the host lets the combo time run out so that the combo is cashed. A running combo
 * lives in _comboCouter and the combo text. Cashing moves its total into _scoreInstant at once,
 * while _score and the score text catch up over later steps. A test that reads _score must
 * therefore step the host again after the cash, and one that reports hits without stepping keeps
 * them all inside one combo.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Table;

/// <summary>Combos: their texts, the multiplier from the eleventh hit, cashing and the score's flight.</summary>
public sealed class ComboTests
{
    private static string ComboText(TableScene scene) => scene.Engine.ComboText!.GetComponent<Text>()!.Value;

    private static void Hits(TableScene scene, int count, long score)
    {
        // No step between the reports, so no combo time passes and the hits land in one combo.
        for (var i = 0; i < count; i++)
        {
            scene.Engine.ReportCombo(score, false);
        }
    }

    [Theory]
    [InlineData(1, 0L, "", "1 hit")]
    [InlineData(1, 250L, "", "1 hit \n 250")]
    [InlineData(2, 0L, "", "<color=> 2 hits \n  </color>")]
    [InlineData(10, 12500L, "#fff008ff", "<color=#fff008ff> 10 hits \n  </color>12,500")]
    [InlineData(15, 3000L, "#fff008ff", "<color=#fff008ff> 15 hits \n  </color>3,000<color=#fff008ff> x1.5</color>")]
    public void TheComboTextReadsAsTheHitsAndScoreSay(int n, long s, string colour, string expected) =>
        Assert.Equal(expected, LevelEngine.ComboTextOf(n, s, colour));

    [Fact]
    public void TheComboTextWarmsFromGoldToRedEveryTenHits()
    {
        using var scene = new TableScene();
        (int From, string Colour)[] bands = [(2, ""), (10, "#fff008ff"), (20, "#ffc208ff"), (30, "#ff6508ff"), (40, "#ff3c08ff"), (50, "#ff2508ff")];
        // One report a turn keeps n equal to the hit count. The first hit is skipped because "1
        // hit" carries no colour tag. FindLast takes the highest band already reached: 19 hits
        // still read the band from 10, and 20 hits move to the next one.
        for (var n = 1; n <= 55; n++)
        {
            scene.Engine.ReportCombo(100, false);
            if (n == 1)
            {
                continue;
            }
            var colour = Array.FindLast(bands, b => b.From <= n).Colour;
            Assert.True(ComboText(scene).StartsWith($"<color={colour}> {n} hits", StringComparison.Ordinal), $"at {n} hits the combo reads {ComboText(scene)}");
        }
    }

    /// <summary>
    /// The multiplier is the hit count divided by ten, once there are more than ten hits: 10 x 1000
    /// stays 10,000, 11 x 1000 x 1.1 gives 12,100 and 30 x 100 x 3 gives 9,000.
    /// </summary>
    [Theory]
    [InlineData(10, 1000, 10_000)]
    [InlineData(11, 1000, 12_100)]
    [InlineData(30, 100, 9_000)]
    public void ACashedComboPaysTheMultiplierFromTheEleventhHit(int hits, long each, long expected)
    {
        using var scene = new TableScene();
        Hits(scene, hits, each);
        Assert.Equal(0, scene.Engine._scoreInstant);
        // Longer than the combo time, which lies between the 1.2 seconds a combo survives and
        // these 1.6.
        scene.Host.StepSeconds(1.6f);
        Assert.Equal(expected, scene.Engine._scoreInstant);
        Assert.Equal("", ComboText(scene));
        Assert.Equal(0, scene.Engine._comboCouter);

        // Time for the cashed score to fly to the score text; before it lands _score lags behind
        // _scoreInstant.
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(expected, scene.Engine._score);
        Assert.Equal(expected.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), scene.Engine._scoreText!.Value);
    }

    [Fact]
    public void EachHitWithinTheComboTimeKeepsTheComboRunning()
    {
        using var scene = new TableScene();
        // The five gaps add up to 6 seconds, far more than one combo time, so the count reaches 5
        // only if a hit restarts the clock.
        for (var i = 0; i < 5; i++)
        {
            scene.Engine.ReportCombo(100, false);
            scene.Host.StepSeconds(1.2f);
        }
        Assert.Equal(5, scene.Engine._comboCouter);
        // The last turn already waited 1.2 seconds, so this makes 1.6 since the fifth hit and the
        // combo is cashed at 5 x 100, without a multiplier.
        scene.Host.StepSeconds(0.4f);
        Assert.Equal(500, scene.Engine._scoreInstant);
    }

    [Fact]
    public void AComboOfZeroScoresIsClearedWithoutAFloatingText()
    {
        using var scene = new TableScene();
        Hits(scene, 3, 0);
        Assert.Equal("<color=> 3 hits \n  </color>", ComboText(scene));
        scene.Host.StepSeconds(1.6f);
        Assert.Equal("", ComboText(scene));
        Assert.Equal(0, scene.Engine._scoreInstant);
        Assert.Empty(scene.Table.GetComponentsInChildren<FloatTextScoreGlobal>());
    }

    [Fact]
    public void ADoubleUpReportCashesAtOnceUnlessTheComboHasNineHits()
    {
        using var scene = new TableScene();
        Hits(scene, 2, 100);
        // The report counts towards the combo before it is cashed: 2 x 100 - 5000 = -4800, with no
        // step of the host in between.
        scene.Engine.ReportCombo(-5000, true);
        Assert.Equal(-4800, scene.Engine._scoreInstant);
        Assert.Equal(0, scene.Engine._comboCouter);
        var text = scene.Table.GetComponentInChildren<FloatTextScoreGlobal>()!.GetComponent<Text>()!;
        Assert.Equal("-4,800", text.Value);

        // With nine hits waiting, the report becomes the tenth and the combo runs on, so
        // _scoreInstant stays put until the combo time is over. The cash is then 9 x 100 + 1000 =
        // 1900, as ten hits earn no multiplier yet.
        Hits(scene, 9, 100);
        scene.Engine.ReportCombo(1000, true);
        Assert.Equal(10, scene.Engine._comboCouter);
        Assert.Equal(-4800, scene.Engine._scoreInstant);
        scene.Host.StepSeconds(1.6f);
        Assert.Equal(-4800 + 1900, scene.Engine._scoreInstant);
    }

    [Fact]
    public void TheRunningComboIsCashedWhenTheLastBallDrains()
    {
        using var scene = new TableScene();
        // No ball is left to serve, so InitBall ends the game and has to cash the combo itself.
        // Nothing is stepped afterwards, which is why _score is still 0.
        scene.Engine._livesCount = 0;
        Hits(scene, 4, 250);
        scene.Engine.InitBall();
        Assert.Equal(1000, scene.Engine._scoreInstant);
        Assert.Equal(0, scene.Engine._score);
    }

    [Fact]
    public void PauseHoldsTheComboUntilTimeResumesAndTheScoreTextFliesOnRealTime()
    {
        using var scene = new TableScene();
        Hits(scene, 2, 300);
        scene.Engine.SetPause(true);
        scene.Host.StepSeconds(3f);
        Assert.Equal(2, scene.Engine._comboCouter);
        // Asked for under the pause, this must not cash the combo while time stands still. After
        // the resume a single frame is enough to bring in 2 x 300 = 600.
        scene.Engine.DoubleUp();
        scene.Host.StepSeconds(1f);
        Assert.Equal(0, scene.Engine._scoreInstant);

        scene.Engine.SetPause(false);
        scene.Host.Step();
        Assert.Equal(600, scene.Engine._scoreInstant);
        // Paused again with the score in flight: _score reaching 600 shows that the flight does
        // not depend on the game's time scale.
        scene.Engine.SetPause(true);
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(600, scene.Engine._score);
        scene.Engine.SetPause(false);
    }

    [Fact]
    public void DestroyingThePlayedTableGivesTheComboTextBackToThePool()
    {
        using var scene = new TableScene();
        // Taken before the table goes, since the text has to be checked after its old parent is
        // destroyed.
        var combo = scene.Engine.ComboText!;
        EngineObject.Destroy(scene.Table);
        scene.Host.Step();
        Assert.False(combo.IsNullOrDestroyed());
        Assert.Same(ObjectPool.Instance.Transform, combo.Transform.Parent);
    }
}
