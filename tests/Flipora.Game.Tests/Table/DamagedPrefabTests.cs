using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Game.Table;
using Flipora.Game.Tests.Cash;
using Flipora.Tests;

namespace Flipora.Game.Tests.Table;

/// <summary>A damaged shipped document of a recycled object (a coin, a flying coin, a text): the game goes on without it.</summary>
public sealed class DamagedPrefabTests
{
    [Fact]
    public void TheFactoryGivesNothingAndReportsTheFileAndField()
    {
        using var expected = LogErrors.Expect("cannot be loaded");
        using var scene = new CashScene();
        Resources.Register("Prefabs/Damaged", () => throw new DocumentException("assets/Prefabs/Damaged.json", "components[0].type", "unknown component"));

        Assert.Null(ObjectFactory._getNewObject("Prefabs/Damaged"));

        var line = Assert.Single(scene.LogLines, l => l.StartsWith("VMLog e: ", StringComparison.Ordinal));
        Assert.Contains("assets/Prefabs/Damaged.json", line);
        Assert.Contains("components[0].type", line);
    }
}
