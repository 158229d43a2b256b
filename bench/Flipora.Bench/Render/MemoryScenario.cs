using System.Diagnostics;
using System.Globalization;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench;

/// <summary>
/// Table 1 played in the game's window, sound on, for a while (two minutes unless --seconds says otherwise), then the process's
/// resident memory, the large-object heap with the free space inside it, and the managed heap with what the collector keeps committed.
/// </summary>
internal static class MemoryScenario
{
    public const string Name = "memory";

    private const double DefaultSeconds = 120;

    public static void Run(TextWriter output, BenchOptions options)
    {
        var seconds = options["--seconds"] is { } given ? double.Parse(given, CultureInfo.InvariantCulture) : DefaultSeconds;
        var folder = Directory.CreateTempSubdirectory("flipora-memory-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? []);
        var hands = new PlayingHands();
        var clock = Stopwatch.StartNew();
        long resident = 0;
        GCGenerationInfo large = default;
        GCMemoryInfo heap = default;
        Log.WriteToConsole = false;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 540,
            Height = 960,
            BuildScene = () =>
            {
                session.BuildTable(setup, Prefabs.Level1);
                Runtime.Frame.SetTap(hands);
            },
            AfterFrame = _ =>
            {
                if (clock.Elapsed.TotalSeconds < seconds)
                {
                    return true;
                }
                // Read with the window, its textures and the table still alive.
                resident = ResidentBytes();
                heap = GC.GetGCMemoryInfo();
                large = heap.GenerationInfo[3];
                return false;
            },
        });
        Log.WriteToConsole = true;
        Runtime.Reset();
        Directory.Delete(folder, recursive: true);
        if (exit != 0)
        {
            output.WriteLine("memory: skipped (no window could be opened)");
            return;
        }
        output.WriteLine($"resident memory: {resident / 1048576.0:F1} MB");
        output.WriteLine($"large-object heap: {large.SizeAfterBytes / 1048576.0:F1} MB ({large.FragmentationAfterBytes / 1048576.0:F1} MB of it free)");
        output.WriteLine($"managed heap: {heap.HeapSizeBytes / 1048576.0:F1} MB ({heap.TotalCommittedBytes / 1048576.0:F1} MB committed)");
        output.WriteLine($"frames in play: {hands.FramesInPlay} count");
    }

    /// <summary>VmRSS of this process.</summary>
    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
        }
        return 0;
    }
}
