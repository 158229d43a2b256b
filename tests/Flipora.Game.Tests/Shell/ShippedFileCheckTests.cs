using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;
using Flipora.Tests;

namespace Flipora.Game.Tests.Shell;

public sealed class ShippedFileCheckTests : IDisposable
{
    private readonly GameHost _run = new(quiet: true);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_damaged_table_document_is_named_while_the_loader_shows_and_the_game_still_starts()
    {
        using var expected = LogErrors.Expect("morvik.json");
        var host = _run.Host;
        _run.Boot(HostParts.None, () =>
        {
            GameScenes.BuildStartScene(GameHost.Setup());
            Resources.Register("Levels/morvik", () => throw new DocumentException("morvik.json", "children[3].components", "not a list"));
        });

        Assert.True(host.StepUntil(() => (Runtime.Services.TryGet<ScreenHolder>(out var holder) ? holder.TopItem.ScreenId : null) is not null, 10f), "the game did not start");
        var named = Assert.Single(_run.Errors, e => e.Contains("morvik.json"));
        Assert.Contains("children[3].components", named);
    }
}
