/*
 * Opens the upgrade screen of four tables and compares the line written for each upgrade level
 * with the values the game's elements hold. Facts reads the expected pieces of text from the state
 * object of a level, or works them out from the level number, and the test looks for them in the
 * line. The same line is then put into the panel's text to see that it is drawn whole.
 */
using System.Globalization;
using Flipora.Engine.Core;
using Flipora.Game.Features;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.InGame;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>The line each upgrade level gives on the panel: true to what the element does at that level, and whole on the panel.</summary>
public sealed class UpgradeLinesTests
{
    [Theory]
    [InlineData("Levels/morvik")]
    [InlineData("Levels/table2")]
    [InlineData("Levels/table3")]
    [InlineData("Levels/table4")]
    public void EveryLevelSaysWhatTheElementDoesThereAndFitsThePanel(string table)
    {
        using var run = new TableRun(gamesPlayed: 3);
        run.State.CurrentLevel = table;
        run.Holder.ShowScreen(ScreenIds.UpgradeScreen);
        run.Run.Host.Step();
        var mode = run.Engine.UpgradeMode!.GetComponent<UpgradeModeScript>()!;
        var line = mode.Panel!.UpgradeLine!;
        // Without this, a table with no rows would pass, since the loops below would check
        // nothing.
        Assert.NotEmpty(mode.Upgrades);
        foreach (var row in mode.Upgrades)
        {
            for (var k = 1; k <= row.Gives!.Count; k++)
            {
                // Levels count from 1 and the list from 0, so level 3 reads Gives[2].
                var gives = row.Gives[k - 1];
                var at = $"{table} {row.Id} level {k}: \"{gives}\"";
                foreach (var fact in Facts(mode, row, k))
                {
                    Assert.True(gives.Contains(fact, StringComparison.Ordinal), $"{at} does not say \"{fact}\"");
                }
                line.Value = gives;
                // A glyph is expected for each character except spaces; fewer glyphs mean that
                // part of the line was not drawn.
                Assert.True(line.Glyphs.Length == gives.Count(c => c != ' '), $"{at} does not fit the panel");
            }
        }
    }

    /// <summary>What the level's line must say, read from the variant the level shows (or the parameters it sets).</summary>
    private static IEnumerable<string> Facts(UpgradeModeScript mode, UpgradeElementRow row, int level)
    {
        // These two elements are set by numbers and have no state objects to read. DoubleCards at
        // level 3 must say "3 card guess" and "30,000"; Medusa at level 1 must say "take 2 hits".
        switch (row.Id)
        {
            case "DoubleCards":
                yield return $"{level} card guess";
                yield return N0(10_000 * level);
                yield break;
            case "Medusa":
                yield return $"take {level + 1} hits";
                yield break;
        }
        // State objects are named by the row's path, "Stav" and the level, and are found whether
        // or not they are the variant now shown.
        var state = mode.Transform.Root.Find(row.States + "Stav" + level)!.GameObject;
        if (state.GetComponent<WormScript>() is { } worm)
        {
            yield return N0(worm.ScoreAt(worm._level));
            yield return $"{worm.CashAt(worm._level)} coins";
        }
        else if (state.GetComponent<BumpScript>() is { } bump)
        {
            yield return N0(bump._addScore);
            if (bump._spawnCoins)
            {
                yield return $"coins worth {bump._coinValue}";
            }
        }
        else if (state.GetComponent<Odrazadlo>() is { } kicker)
        {
            yield return N0(kicker._addScore);
        }
        else if (state.GetComponent<TrojzubecScript>() is { } trident)
        {
            yield return N0(trident._addScore);
        }
        else if (state.GetComponent<ZatvarackaScript>() is { } gate)
        {
            // The words run opposite to the property names: the line gives OpenTime after "Shut"
            // and CloseTime after "open".
            yield return $"Shut {gate.OpenTime.ToString(CultureInfo.InvariantCulture)} s";
            yield return $"open {gate.CloseTime.ToString(CultureInfo.InvariantCulture)} s";
        }
        else if (state.GetComponent<FiveSipkaScript>() is { } arrows && level > 1)
        {
            // The gain is measured against the level below: speeds of 100 and 124 would give "24%
            // harder". Level 1 has nothing below it, so it yields no fact.
            var below = mode.Transform.Root.Find(row.States + "Stav" + (level - 1))!.GameObject.GetComponent<FiveSipkaScript>()!;
            yield return $"{MathF.Round(((float)arrows._maxSpeed / below._maxSpeed - 1) * 100).ToString(CultureInfo.InvariantCulture)}% harder";
        }
        else if (state.GetComponent<FiveSipkaScript>() is null)
        {
            // A new kind of element must get its own branch above, or it fails here instead of
            // passing unchecked.
            Assert.Fail($"no check for the line of {state.Name}");
        }
    }

    /// <summary>
    /// The lines are fixed text with comma grouping, so the culture of the machine must not change
    /// the expected number.
    /// </summary>
    private static string N0(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
