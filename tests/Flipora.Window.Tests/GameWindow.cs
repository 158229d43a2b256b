/*
 * Opens a session on a temporary profile, plays one table through DesktopHost and returns the
 * host's exit code. A caller has to observe the game from afterFrame, because the runtime is reset
 * and the profile deleted before Run returns; what remains is the screenshot and whatever the
 * callback stored.
 */
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Services.Setup;

namespace Flipora.Window.Tests;

/// <summary>Table 1 as <c>--table Levels/morvik</c> plays it, in a real window, on a fresh profile of its own.</summary>
internal static class GameWindow
{
    public const string Table = "Levels/morvik";

    public static int Run(int width, int height, int frames, Func<int, bool>? afterFrame = null, string? screenshot = null)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-window-").FullName;
        try
        {
            using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
            var setup = GameSession.Setup(withSound: false, static sprites => [() => DesktopHost.Instance?.Preload(sprites)]);
            return DesktopHost.Run(new DesktopOptions
            {
                Width = width,
                Height = height,
                NoVsync = true,
                Audio = false,
                Frames = frames,
                ScreenshotPath = screenshot,
                AfterFrame = afterFrame,
                BuildScene = () => session.BuildTable(setup, Table),
            });
        }
        finally
        {
            // The session is declared inside the try block, so it is already disposed here and the
            // folder is deleted after it.
            Runtime.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }
}
