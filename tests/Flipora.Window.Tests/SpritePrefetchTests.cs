using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Window.Tests.Sample;

namespace Flipora.Window.Tests;

public sealed class SpritePrefetchTests
{
    /// <summary>
    /// With the scene's own folder the sprites drawn on worker threads while the window opened are used; with a folder of other
    /// sprites (one of the scene's files alone) they are left aside and the scene's are drawn as without any.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpritesPreparedWhileTheWindowOpensAreUsedOnlyForTheSameSprites(bool sameSprites)
    {
        var root = Directory.CreateTempSubdirectory("flipora-prefetch-").FullName;
        var other = Path.Combine(root, "sprites");
        var sprites = Path.Combine(AppContext.BaseDirectory, "Sample", "sprites");
        var lines = new List<string>();
        void Keep(LogLevel level, string line) => lines.Add(line);
        try
        {
            Directory.CreateDirectory(other);
            var first = Directory.GetFiles(sprites, "*.svg").Order(StringComparer.Ordinal).First();
            File.Copy(first, Path.Combine(other, Path.GetFileName(first)), overwrite: true);
            var shotPath = Path.Combine(root, "shot.png");
            SampleScene? scene = null;
            var exit = DesktopHost.Run(new DesktopOptions
            {
                Width = 360,
                Height = 640,
                NoVsync = true,
                Frames = 2,
                ScreenshotPath = shotPath,
                Audio = false,
                CacheDirectory = Path.Combine(root, "cache"),
                SpriteFolder = sameSprites ? sprites : other,
                BuildScene = () =>
                {
                    // The window's start resets the engine's log, listeners included.
                    Log.AddListener(Keep);
                    scene = SampleScene.Build();
                },
            });

            Assert.Equal(0, exit);
            using var shot = WindowRun.Load(shotPath);
            var red = scene!.Camera.WorldToScreenPoint(new Vector2(-150, 250));
            Assert.True(WindowRun.Near(shot.GetPixel((int)red.X, (int)red.Y), 255, 0, 0), $"the red square at {red} is {shot.GetPixel((int)red.X, (int)red.Y)}");
            var ready = Assert.Single(lines, l => l.StartsWith("sprites sample:", StringComparison.Ordinal));
            Assert.Equal(sameSprites, ready.Contains("prepared while the window opened", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveListener(Keep);
            Directory.Delete(root, recursive: true);
        }
    }
}
