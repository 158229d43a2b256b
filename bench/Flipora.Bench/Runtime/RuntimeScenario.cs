/*
 * Measures how fast the engine's frame loop runs without a window when many small behaviours and
 * tweens are active. Run boots a headless host with the scene, steps it untimed for 600 frames,
 * then reads clock and allocation around 3,000 more. Spinner does next to nothing in its two
 * callbacks, so the figures mostly show the engine's own cost.
 */
using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Tweening;

namespace Flipora.Bench;

/// <summary>The headless frame loop with 2,000 behaviours and 300 looping tweens: speed and garbage per frame.</summary>
internal static class RuntimeScenario
{
    public const string Name = "runtime";

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalAngle += 1f;

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0.01f, 0, 0);
    }

    public static void Run(TextWriter output)
    {
        var host = new HeadlessHost();
        host.Boot(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                var go = new GameObject($"spinner{i}");
                go.AddComponent<Spinner>();
            }
            for (var i = 0; i < 300; i++)
            {
                var go = new GameObject($"tweened{i}");
                // Seven durations from 0.5 to 1.1 s (i = 9 gives 0.7) spread the turning points
                // over different frames.
                go.Transform.MoveTo(new Vector3(100, i, 0), 0.5f + i % 7 * 0.1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            }
        });
        host.Step(600);

        const int frames = 3000;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(frames);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        output.WriteLine($"frames per second: {frames / clock.Elapsed.TotalSeconds:F0} fps");
        // Counts 60 frames as one second of play: 3,000 frames are 50 s, so finishing in 0.5 s
        // prints 100.0.
        output.WriteLine($"headless speed: {frames / 60.0 / clock.Elapsed.TotalSeconds:F1} x real time");
        output.WriteLine($"allocated per frame: {allocated / frames} B");
        Runtime.Reset();
    }
}
