using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>A brightness pulse on the object's <see cref="DynamicMaterial"/>: up to <see cref="Peak"/> and back over <see cref="Duration"/> seconds, once per restart.</summary>
public sealed class BrightnessAnimator : UpdateInEditor
{
    public float Peak = 0.6f;
    public float Duration = 0.5f;

    private bool _on;
    private float _time = float.MaxValue;
    private DynamicMaterial? _dynamic;

    public bool IsOn => _on;

    /// <summary>The brightness it gives now (0 when off or between pulses).</summary>
    public float Brightness { get; private set; }

    /// <summary>Off puts the material's brightness back to 0 at once.</summary>
    public void SetOn(bool on)
    {
        if (_on == on)
        {
            return;
        }
        _on = on;
        if (!on)
        {
            _time = float.MaxValue;
            Write(0);
        }
    }

    /// <summary>Plays the pulse from its start.</summary>
    public void Restart() => _time = 0;

    protected override void Update2()
    {
        if (!_on || _time >= Duration)
        {
            return;
        }
        _time += GetDeltaTime();
        Write(_time >= Duration ? 0 : Peak * MathF.Sin(MathF.PI * _time / Duration));
    }

    private void Write(float brightness)
    {
        Brightness = brightness;
        _dynamic ??= GetComponent<DynamicMaterial>() ?? GameObject.AddComponent<DynamicMaterial>();
        _dynamic._Brightness = brightness;
        _dynamic.Init();
        _dynamic.ApplyBrightness();
    }
}
