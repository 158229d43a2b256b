using Flipora.Engine.Core;
using Flipora.Engine.Documents;

namespace Flipora.Game.Tests.Table;

/// <summary>A table or prefab document that leaves out a part an element works through is refused at load, naming the file and the field.</summary>
public sealed class RequiredComponentTests : IDisposable
{
    public RequiredComponentTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    private const string File = "assets/Levels/fixture.json";

    [Theory]
    // A prong without its script would never light, and the trident would never fire.
    [InlineData("""
        { "name": "Table", "children": [ { "name": "Trident",
            "components": [ { "type": "TrojzubecScript", "Zuby": ["@Trident/Zub1", "@Trident/Zub2"] } ],
            "children": [ { "name": "Zub1", "components": [ { "type": "TrojzubecZubScript" } ] }, { "name": "Zub2" } ] } ] }
        """, "children[0].components[0].Zuby[1]", "TrojzubecScript needs a TrojzubecZubScript on \"@Trident/Zub2\"")]
    // A brick that cannot go back to the pool would stay on the table after its last hit.
    [InlineData("""{ "name": "Brick", "components": [ { "type": "BrickScript" } ] }""",
        "components[0]", "BrickScript needs a PoolableItem on its own object \"Brick\"")]
    [InlineData("""
        { "name": "Table", "components": [ { "type": "LevelEngine", "_ballHolder": "@Holder" } ], "children": [ { "name": "Holder" } ] }
        """, "components[0]._ballHolder", "LevelEngine needs a BallHolderScript on \"@Holder\"")]
    [InlineData("""{ "name": "Score", "components": [ { "type": "Text" }, { "type": "ScoreStrip" } ] }""",
        "components[1]", "ScoreStrip needs a Canvas on its own object \"Score\"")]
    public void TheMissingComponentIsNamedWithItsDocumentAndField(string json, string field, string fault)
    {
        var e = Assert.Throws<DocumentException>(() => ObjectDocument.Build(json, File));

        Assert.Equal(File, e.File);
        Assert.Equal(field, e.Field);
        Assert.Equal(fault, e.Fault);
        Assert.Equal($"{File}: field \"{field}\": {fault}", e.Message);
    }
}
