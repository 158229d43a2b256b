/*
 * Follows one sprite cache folder through three runs of the sample scene: empty, filled, then
 * damaged. The runs must happen in this order, since each one starts from the files the previous
 * one left. The write time shows whether the entry was reused, its length whether it was rebuilt,
 * and Run checks that the picture is right in each case.
 */
using System.Numerics;
using Flipora.Desktop;

namespace Flipora.Window.Tests;

public sealed class SpriteCacheTests
{
    [Fact]
    public void AStartAfterTheFirstDrawsTheCachedSpritesAndABrokenCacheIsDrawnAnew()
    {
        var cache = Directory.CreateTempSubdirectory("flipora-cache-").FullName;
        try
        {
            Run(cache, "first");
            var entry = Assert.Single(Directory.GetFiles(cache, "atlas-*.bin"));
            var length = new FileInfo(entry).Length;
            var written = File.GetLastWriteTimeUtc(entry);

            Run(cache, "cached");
            // An unchanged write time means the second run did not write the entry again.
            Assert.Equal(written, File.GetLastWriteTimeUtc(entry));

            using (var file = File.OpenWrite(entry))
            {
                file.SetLength(100);
            }
            // Half-written entries: one left by a game killed a day ago, one a game may be writing now.
            var killed = entry.Replace(".bin", "-killed.bin.tmp");
            var writing = entry.Replace(".bin", "-writing.bin.tmp");
            File.WriteAllBytes(killed, new byte[1000]);
            // Both leftovers have the same content, so age is what tells them apart: the day-old
            // one must go and the new one must stay.
            File.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddDays(-1));
            File.WriteAllBytes(writing, new byte[1000]);
            Run(cache, "broken");
            Assert.Equal(entry, Assert.Single(Directory.GetFiles(cache, "atlas-*.bin")));
            Assert.Equal(length, new FileInfo(entry).Length);
            Assert.Equal([writing], Directory.GetFiles(cache, "*.tmp"));
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>Draws the sample scene with the cache and checks that its red square is where it belongs.</summary>
    private static void Run(string cache, string name)
    {
        var path = WindowRun.TempPng($"cache-{name}");
        var (exit, scene) = WindowRun.Sample(new DesktopOptions { Width = 360, Height = 640, Frames = 2, ScreenshotPath = path, CacheDirectory = cache });
        Assert.Equal(0, exit);
        using var shot = WindowRun.Load(path);
        // Going through the scene's camera keeps the sampled pixel on the square whatever the
        // window size.
        var red = scene.Camera.WorldToScreenPoint(new Vector2(-150, 250));
        Assert.True(WindowRun.Near(shot.GetPixel((int)red.X, (int)red.Y), 255, 0, 0), $"{name} run: red square at {red} is {shot.GetPixel((int)red.X, (int)red.Y)}");
        File.Delete(path);
    }
}
