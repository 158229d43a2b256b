/*
 * Starts play on a chosen table through TableRun and checks the sprite and tint of the engine's
 * Background child. The first table runs with no games played and with one, the others with none.
 */
using Flipora.Engine.Rendering;
using Flipora.Game.Tests.InGame;

namespace Flipora.Game.Tests.Tables;

/// <summary>Play shows every table on its own background; the upgrade view's tutorial dims table 1 there alone.</summary>
public sealed class PlayBackgroundTests
{
    [Theory]
    [InlineData("Levels/morvik", "table1/background", 0)]
    [InlineData("Levels/morvik", "table1/background", 1)]
    [InlineData("Levels/table2", "table2/background", 0)]
    [InlineData("Levels/table3", "table3/background", 0)]
    [InlineData("Levels/table4", "table4/background", 0)]
    [InlineData("Levels/table5", "table5/background", 0)]
    public void ANewPlayerPlaysOnTheTablesOwnBackground(string table, string sprite, int gamesPlayed)
    {
        using var run = new TableRun(gamesPlayed);
        run.State.CurrentLevel = table;
        run.Play();
        Assert.True(run.Engine._canPlay);
        var background = run.Engine.Transform.Find("Background")!.GameObject.GetComponent<SpriteRenderer>()!;
        // A missing sprite yields null here, which fails the assertion as well.
        Assert.True(background.Sprite?.Name.EndsWith(sprite, StringComparison.Ordinal), $"in play the table shows {background.Sprite?.Name}");
        // White leaves the sprite's own colours unchanged, so another tint would mean the
        // background is dimmed.
        Assert.Equal(Color.White, background.Color);
    }
}
