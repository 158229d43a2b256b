using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;

namespace Flipora.Services.Setup;

/// <summary>
/// The frame's phases and what runs in each, read from a game booted headless as the player's headless run is (games recorded),
/// once its main scene is up and every system has joined: the listing stays true as registrations change.
/// </summary>
public static class PhasesReport
{
    /// <summary>The loader checks every document before the main scene opens; far more than it takes.</summary>
    private const float MainSceneAllowance = 60f;

    public static string Write()
    {
        // A profile of its own, so the listing works beside a running game and leaves the player's data alone.
        var folder = Directory.CreateTempSubdirectory("flipora-phases-").FullName;
        try
        {
            using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"), recordGames: true);
            var host = new HeadlessHost();
            session.Boot(host);
            if (!host.StepUntil(static () => SceneManager.ActiveScene == GameScenes.MainScene, MainSceneAllowance))
            {
                throw new InvalidOperationException("the main scene did not open");
            }
            var listing = Runtime.Frame.Describe();
            Runtime.Reset();
            return listing;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
