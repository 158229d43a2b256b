using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>Turns the object towards a target, easing in by the frame time times <see cref="speed"/>.</summary>
public sealed class RotateToTarget : UpdateInEditor
{
    public Transform? target;
    public float speed = 5f;

    protected override void Update2()
    {
        if (target is null)
        {
            return;
        }
        var d = target.Position - Transform.Position;
        var wanted = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var t = Math.Clamp(GetDeltaTime() * speed, 0f, 1f);
        // A turn about z only: interpolating the rotations on the sphere is interpolating the angle the short way round.
        var current = Transform.Angle;
        var delta = ((wanted - current) % 360f + 540f) % 360f - 180f;
        Transform.Angle = current + delta * t;
    }
}
