using System.Diagnostics;
using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Game.Table;
using Flipora.Services.Setup;
using Raylib_cs;

namespace Flipora.Bench.Photon;

/// <summary>
/// Key to light as a player meets it: table 1 in the game's window, the left flipper key pressed through the X server, and the
/// window's pixels around the flipper read back until they change. With the game's own pacing (vsync on), then without it.
/// </summary>
internal static class PhotonScenario
{
    public const string Name = "photon";

    private const ulong LeftKeysym = 0xff51;
    private const int Presses = 40;
    private const int SettleFrames = 90;
    private const int Half = 70;
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Pixels that must change for the flipper to count as moved; its swing changes hundreds.</summary>
    private const int MovedPixels = 40;

    private static readonly TimeSpan GiveUp = TimeSpan.FromMilliseconds(300);

    public static int Run(TextWriter output, BenchOptions options)
    {
        using var x = XServer.TryOpen();
        if (x is null)
        {
            output.WriteLine("photon: skipped (no X display with XTest; run it under xvfb-run -a)");
            return 0;
        }
        var paced = Measure(x, noVsync: false);
        var unpaced = Measure(x, noVsync: true);
        if (paced.Count == 0 || unpaced.Count == 0)
        {
            Console.Error.WriteLine("photon: the flipper's pixels never changed after a key press");
            return 1;
        }
        output.WriteLine($"key to pixels median: {Percentile(paced, 0.5):F1} ms");
        output.WriteLine($"key to pixels p90: {Percentile(paced, 0.9):F1} ms");
        output.WriteLine($"key to pixels median (vsync off): {Percentile(unpaced, 0.5):F1} ms");
        output.WriteLine($"key to pixels presses: {paced.Count} and {unpaced.Count} of {Presses} each");
        return 0;
    }

    /// <summary>Opens the window on table 1 and presses the key from another thread; the times of the presses seen.</summary>
    private static List<double> Measure(XServer x, bool noVsync)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-photon-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? []);
        var times = new List<double>();
        Task? presser = null;
        var done = false;
        Log.WriteToConsole = false;
        DesktopHost.Run(new DesktopOptions
        {
            Width = Width,
            Height = Height,
            NoVsync = noVsync,
            BuildScene = () => session.BuildTable(setup, Prefabs.Level1),
            AfterFrame = frame =>
            {
                if (LevelEngine.Instance is not { } engine)
                {
                    return frame < 600;
                }
                // The ball stays in its lane and the flippers answer the keys, as in play: nothing else moves near them.
                engine._isBallStarted = true;
                engine._livesCount = Math.Max(engine._livesCount, 1);
                if (presser is null && frame >= SettleFrames)
                {
                    var area = FlipperArea(engine);
                    presser = Task.Run(() => Press(x, area, times, () => Volatile.Write(ref done, true)));
                }
                return !Volatile.Read(ref done);
            },
        });
        Log.WriteToConsole = true;
        presser?.Wait();
        Runtime.Reset();
        Directory.Delete(folder, recursive: true);
        return times;
    }

    /// <summary>The square of the screen around the left flipper's hinge, inside the window.</summary>
    private static (int X, int Y, int Size) FlipperArea(LevelEngine engine)
    {
        var at = Raylib.GetWindowPosition();
        var body = engine.GetComponentInChildren<FlipperScriptLeft>()!.GetComponentInChildren<Flipora.Engine.Physics.Rigidbody2D>()!;
        var p = Camera.Main!.WorldToScreenPoint(new Vector2(body.Position.X, body.Position.Y));
        var size = 2 * Half;
        var left = Math.Clamp((int)p.X - Half / 2, 0, Width - size);
        var top = Math.Clamp((int)p.Y - Half, 0, Height - size);
        return ((int)at.X + left, (int)at.Y + top, size);
    }

    private static void Press(XServer x, (int X, int Y, int Size) area, List<double> times, Action finished)
    {
        try
        {
            var count = area.Size * area.Size;
            var rest = new int[count];
            var earlier = new int[count];
            var now = new int[count];
            var steady = new bool[count];
            x.PointAt(area.X + area.Size / 2, area.Y + area.Size / 2);
            Thread.Sleep(200);
            for (var press = 0; press < Presses; press++)
            {
                // Pixels that change at rest (lights, the ball's glint) are left out of the comparison.
                x.Read(area.X, area.Y, area.Size, area.Size, earlier);
                Thread.Sleep(120);
                if (!x.Read(area.X, area.Y, area.Size, area.Size, rest))
                {
                    return;
                }
                for (var i = 0; i < count; i++)
                {
                    steady[i] = earlier[i] == rest[i];
                }
                x.Key(LeftKeysym, true);
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < GiveUp)
                {
                    x.Read(area.X, area.Y, area.Size, area.Size, now);
                    var changed = 0;
                    for (var i = 0; i < count; i++)
                    {
                        if (steady[i] && now[i] != rest[i])
                        {
                            changed++;
                        }
                    }
                    if (changed >= MovedPixels)
                    {
                        times.Add(clock.Elapsed.TotalMilliseconds);
                        break;
                    }
                }
                Thread.Sleep(150);
                x.Key(LeftKeysym, false);
                Thread.Sleep(400);
            }
        }
        finally
        {
            finished();
        }
    }

    private static double Percentile(List<double> samples, double share)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
