/*
 * Loads five table documents through Resources and checks that the LevelEngine on each root has a
 * positive ClassicExtraBallAt, then builds a small document with a negative one, which must be
 * refused. xUnit makes a new instance for each case, so each boots and disposes its own GameHost.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Tables;

/// <summary>The score of a classic game's extra ball, as each table's document sets it and as the loader checks it.</summary>
public sealed class ClassicExtraBallDocumentTests : IDisposable
{
    private readonly GameHost _run = new();

    public ClassicExtraBallDocumentTests() => _run.Boot(HostParts.Resources);

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("Levels/morvik")]
    [InlineData("Levels/table2")]
    [InlineData("Levels/table3")]
    [InlineData("Levels/table4")]
    [InlineData("Levels/table5")]
    public void Every_table_gives_a_classic_game_an_extra_ball(string table) =>
        Assert.True(Resources.Load(table)!.GetComponent<LevelEngine>()!.ClassicExtraBallAt > 0, $"{table} gives no extra ball");

    [Fact]
    public void A_negative_score_is_refused_naming_the_file_and_the_field()
    {
        // The loader accepts 0 as "no extra ball", so a shipped table with 0 would load; the
        // theory above is what catches that.
        const string document = """{ "name": "T", "components": [{ "type": "LevelEngine", "ClassicExtraBallAt": -5 }] }""";
        var fault = Assert.Throws<DocumentException>(() => ObjectDocument.Build(document, "t.json"));
        Assert.Equal("t.json: field \"components[0].ClassicExtraBallAt\": must be a score of 0 (no extra ball) or more, not -5", fault.Message);
    }
}
