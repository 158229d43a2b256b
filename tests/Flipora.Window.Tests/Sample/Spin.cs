using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Window.Tests.Sample;

/// <summary>Turns its object at a steady rate, so the sample has something that moves every frame.</summary>
internal sealed class Spin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update() => Transform.LocalAngle += DegreesPerSecond * GameTime.DeltaTime;
}
