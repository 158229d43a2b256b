using Flipora.Engine.Timing;

namespace Flipora.Engine.Core;

/// <summary>Base of the layout and effect components: the per-frame call goes to <see cref="Update2"/>, with the time sources they use.</summary>
public abstract class UpdateInEditor : Behaviour
{
    protected internal override void Update() => Update2();

    /// <summary>The component's step, once a frame.</summary>
    protected virtual void Update2()
    {
    }

    /// <summary>Game time in seconds.</summary>
    public float GetTime() => (float)GameTime.Time;

    /// <summary>The frame's duration in seconds of game time.</summary>
    public float GetDeltaTime() => GameTime.DeltaTime;
}
