/*
 * Shared helpers for the window tests: run the sample scene, load its screenshot and compare
 * pixels with a tolerance. Sample hands back the scene along with the exit code, so a test can
 * turn world positions into the pixels it then checks with Load and Near.
 */
using Flipora.Desktop;
using Flipora.Window.Tests.Sample;
using SkiaSharp;

namespace Flipora.Window.Tests;

/// <summary>Runs the sample scene in a real window and reads back what it drew.</summary>
internal static class WindowRun
{
    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), $"flipora-{name}-{Environment.ProcessId}.png");

    /// <summary>
    /// Only size, frame count, screenshot path, audio and cache folder are taken from the options;
    /// anything else set there is dropped, so a frame callback must come in as afterFrame.
    /// </summary>
    public static (int Exit, SampleScene Scene) Sample(DesktopOptions options, Func<int, SampleScene, bool>? afterFrame = null)
    {
        SampleScene? scene = null;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            NoVsync = true,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            AfterFrame = afterFrame is null ? null : frame => afterFrame(frame, scene!),
            Audio = options.Audio,
            // Each test run keeps its sprites apart from the player's cache.
            CacheDirectory = options.CacheDirectory ?? Path.Combine(Path.GetTempPath(), $"flipora-cache-{Environment.ProcessId}"),
            BuildScene = () => scene = SampleScene.Build(),
        });
        return (exit, scene!);
    }

    /// <summary>
    /// Decode gives null for a file it cannot read as an image. The caller owns the bitmap and
    /// disposes it.
    /// </summary>
    public static SKBitmap Load(string path) => SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");

    /// <summary>
    /// Each channel is compared alone, limits included, and alpha is ignored: 128 with tolerance 12
    /// accepts 116 to 140.
    /// </summary>
    public static bool Near(SKColor c, byte r, byte g, byte b, int tolerance = 40) =>
        Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance;

    /// <summary>How many pixels of a screen rectangle are near the colour.</summary>
    public static int Count(SKBitmap bitmap, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 50)
    {
        var n = 0;
        // The far edge is excluded: y = 10.6 with h = 5 covers rows 10 to 14. Parts outside the
        // bitmap count as no match.
        for (var py = (int)y; py < (int)(y + h); py++)
        {
            for (var px = (int)x; px < (int)(x + w); px++)
            {
                if (px >= 0 && py >= 0 && px < bitmap.Width && py < bitmap.Height && Near(bitmap.GetPixel(px, py), r, g, b, tolerance))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
