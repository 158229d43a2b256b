/*
 * Boots the game with one table document that fails to load, and checks that the loader reports it
 * and still reaches a screen. The failure is made by a resource factory that throws, so no file is
 * touched. A listener added during boot collects the errors, which are examined once the navigator
 * has a top item.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;
using Flipora.Tests;

namespace Flipora.Game.Tests.Shell;

public sealed class ShippedFileCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-shipped-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_damaged_table_document_is_named_while_the_loader_shows_and_the_game_still_starts()
    {
        using var expected = LogErrors.Expect("morvik.json");
        using var session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        var host = new HeadlessHost();
        var errors = new List<string>();
        session.Boot(host, () =>
        {
            Log.WriteToConsole = false;
            Log.AddListener((level, message) =>
            {
                if (level == LogLevel.Error)
                {
                    errors.Add(message);
                }
            });
            GameScenes.BuildStartScene(GameSession.Setup(withSound: false));
            // Registered after BuildStartScene so that this factory stands in place of the one
            // registered there for the same key.
            Resources.Register("Levels/morvik", () => throw new DocumentException("morvik.json", "children[3].components", "not a list"));
        });

        Assert.True(host.StepUntil(() => (Runtime.Services.TryGet<ScreenHolder>(out var holder) ? holder.TopItem.ScreenId : null) is not null, 10f), "the game did not start");
        // Exactly one error may name the document: none means the damage went unnoticed, two that
        // it was reported twice.
        var named = Assert.Single(errors, e => e.Contains("morvik.json"));
        Assert.Contains("children[3].components", named);
        Log.WriteToConsole = true;
    }
}
