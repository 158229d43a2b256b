/*
 * Plays one seeded table through a warm-up, then through a measured run, and compares two sources
 * of allocation figures. The exact byte total comes from the playing thread's own counter, while a
 * nested event listener gathers sampled amounts by type. The samples serve only as proportions:
 * each type's share of them is applied to the exact total to give its bytes per frame. Step and
 * body counts come from the physics world and the scene, and a ball that never launches ends the
 * run before anything is measured.
 */
using System.Diagnostics.Tracing;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Game.Table;

namespace Flipora.Bench.Table;

/// <summary>
/// Table 1 in play headless: the bytes allocated per frame, split by the type allocated (from the runtime's allocation samples,
/// one per 100 KB or so), and the moving bodies the physics engine solves as islands every step. Attributes the garbage of
/// steady play to the physics library's types and shows how often its per-island timers run.
/// </summary>
internal static class AetherShareScenario
{
    public const string Name = "aether-share";

    private const int WarmUpFrames = 1200;
    private const int MeasuredFrames = 12000;

    public static void Run(TextWriter output, BenchOptions options)
    {
        var tablePath = options.Table(Prefabs.Level1);
        using var table = new PlayedTable(tablePath, seed: 5);
        if (!table.Launch())
        {
            output.WriteLine($"aether-share: skipped (the ball of {tablePath} never left the lane)");
            return;
        }
        // Runs on from the warm-up into the measured loop, so PlayFrame sees one unbroken frame
        // sequence.
        var frame = 0;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            table.PlayFrame(frame++);
        }
        // Taken once, between warm-up and measurement, so the list and the scene walk stay out of
        // the measured bytes.
        var moving = 0;
        var bodies = new List<Rigidbody2D>();
        foreach (var root in Runtime.SceneRoots)
        {
            root.GetComponentsInChildren(bodies);
            foreach (var body in bodies)
            {
                moving += body.BodyType == RigidbodyType2D.Static ? 0 : 1;
            }
        }
        // Created before the byte counter is read, so setting up the listener is not charged to
        // the frames.
        using var samples = new AllocationSamples();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var steps = table.World.StepCount;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            table.PlayFrame(frame++);
        }
        // Read before any report text is built, because formatting allocates on this same thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        steps = table.World.StepCount - steps;
        output.WriteLine($"table: {tablePath}");
        output.WriteLine($"allocated per frame: {(double)allocated / MeasuredFrames:0} B");
        var byType = samples.Snapshot();
        var sampled = byType.Sum(static t => t.Bytes);
        foreach (var (type, bytes) in byType.OrderByDescending(static t => t.Bytes).Take(4))
        {
            // With 30 of 120 sampled bytes and 1,200,000 bytes allocated over 12,000 frames, a
            // type shows 25.0 % and 25 B a frame.
            output.WriteLine($"allocated as {type}: {100.0 * bytes / Math.Max(1, sampled):0.0} % ({(double)allocated * bytes / Math.Max(1, sampled) / MeasuredFrames:0} B a frame)");
        }
        output.WriteLine($"steps per frame: {(double)steps / MeasuredFrames:0.00} count");
        output.WriteLine($"moving bodies: {moving} count (dynamic or kinematic: the islands the engine solves and times each step at most)");
    }

    /// <summary>The runtime's allocation samples, summed by type name.</summary>
    private sealed class AllocationSamples : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, long> _bytes = new();
        /// <summary>
        /// Stays false while the base constructor runs, which can already enable events through
        /// OnEventSourceCreated; ticks arriving then are dropped.
        /// </summary>
        private bool _on;

        public AllocationSamples()
        {
            _on = true;
        }

        public List<(string Type, long Bytes)> Snapshot()
        {
            lock (_bytes)
            {
                // Ends collection under the lock, so later ticks, including those from the
                // reporting itself, leave the totals unchanged.
                _on = false;
                return _bytes.Select(static p => (p.Key, p.Value)).ToList();
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // Allocation ticks are raised only at the verbose level.
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null)
            {
                return;
            }
            var type = "?";
            long amount = 0;
            // Fields are found by name, so their position in the payload does not matter.
            for (var i = 0; i < e.PayloadNames.Count; i++)
            {
                switch (e.PayloadNames[i])
                {
                    case "TypeName":
                        type = e.Payload[i] as string ?? "?";
                        break;
                    case "AllocationAmount64":
                        amount = Convert.ToInt64(e.Payload[i]);
                        break;
                }
            }
            // Events may be delivered on another thread than the one calling Snapshot.
            lock (_bytes)
            {
                if (_on)
                {
                    _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
                }
            }
        }
    }
}
