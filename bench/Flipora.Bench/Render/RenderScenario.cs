using System.Diagnostics;
using Flipora.Desktop;
using Flipora.Desktop.Sample;

namespace Flipora.Bench;

/// <summary>The window with 300 sprites and 50 texts over the sample scene, vsync off: frame time and garbage per frame.</summary>
internal static class RenderScenario
{
    public const string Name = "render";

    private const int SpriteCount = 300;
    private const int TextCount = 50;
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 600;

    public static void Run(TextWriter output)
    {
        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        long allocatedAtStart = 0;
        long allocatedAtEnd = 0;
        var commands = 0;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 540,
            Height = 960,
            NoVsync = true,
            Audio = false,
            Frames = WarmUpFrames + MeasuredFrames,
            BuildScene = () => SampleScene.Build(null, SpriteCount, TextCount),
            AfterFrame = frame =>
            {
                if (frame == WarmUpFrames)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    clock.Restart();
                }
                else if (frame > WarmUpFrames)
                {
                    times[frame - WarmUpFrames - 1] = clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                    allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                    commands = DesktopHost.Instance!.DrawListLength;
                }
                return true;
            },
        });
        if (exit != 0)
        {
            output.WriteLine("render: skipped (no window could be opened)");
            return;
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var mean = times.Average();
        var p99 = sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
        output.WriteLine($"sprites: {SpriteCount} count");
        output.WriteLine($"texts: {TextCount} count");
        output.WriteLine($"draw commands: {commands} count");
        output.WriteLine($"frame time mean: {mean:0.000} ms");
        output.WriteLine($"frame time p99: {p99:0.000} ms");
        output.WriteLine($"frames per second: {1000 / mean:0.0} fps");
        output.WriteLine($"allocated per frame: {(double)(allocatedAtEnd - allocatedAtStart) / MeasuredFrames:0.0} bytes");
    }
}
