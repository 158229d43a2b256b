using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>
/// Shakes the view for a moment (a nudge of the table, a big hit) by moving the camera, never the table, whose bodies must not
/// jump. The camera returns to where it stood; the shake runs on real time, so it also ends under a pause.
/// </summary>
public sealed class ViewShake : Behaviour
{
    private Vector3 _rest;
    private Vector2 _direction;
    private float _amplitude;
    private float _left;
    private float _duration;

    /// <summary>Shakes along the direction by up to the amplitude in world units for the time; a stronger shake replaces a weaker one.</summary>
    public void Shake(Vector2 direction, float amplitude, float seconds)
    {
        if (Camera.Main is not { } camera || (_left > 0 && amplitude < _amplitude * _left / _duration))
        {
            return;
        }
        if (_left <= 0)
        {
            _rest = camera.Transform.Position;
        }
        _direction = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.UnitX;
        _amplitude = amplitude;
        _duration = seconds;
        _left = seconds;
    }

    /// <summary>Whether a shake is running.</summary>
    public bool IsShaking => _left > 0;

    protected override void Update()
    {
        if (_left <= 0 || Camera.Main is not { } camera)
        {
            return;
        }
        _left -= GameTime.UnscaledDeltaTime;
        if (_left <= 0)
        {
            camera.Transform.Position = _rest;
            return;
        }
        // A damped swing: two full periods over the shake, fading out.
        var t = 1 - _left / _duration;
        var offset = _direction * (_amplitude * (1 - t) * MathF.Sin(t * 4 * MathF.PI));
        camera.Transform.Position = _rest + new Vector3(offset, 0);
    }

    protected override void OnDestroy()
    {
        if (_left > 0 && Camera.Main is { } camera)
        {
            camera.Transform.Position = _rest;
        }
    }
}
