using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Bench.Physics;

/// <summary>Pushes a flipper up while held and down otherwise, every step, as the table's flipper scripts do.</summary>
internal sealed class FlipperDriver : Behaviour
{
    public bool Held { get; set; }

    /// <summary>Mirrored flippers swing clockwise.</summary>
    public bool Mirrored { get; set; }

    /// <summary>When set, the flipper goes up and down by itself every this many steps.</summary>
    public int TogglePeriod { get; set; }

    private int _steps;

    protected override void FixedUpdate()
    {
        if (TogglePeriod > 0 && ++_steps % TogglePeriod == 0)
        {
            Held = !Held;
        }
        var torque = Held ? BenchTable.FlipperTorque : -BenchTable.FlipperTorque;
        GetComponent<Rigidbody2D>()!.AddTorque(Mirrored ? -torque : torque);
    }
}
