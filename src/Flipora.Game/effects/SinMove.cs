using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>Swings a target back and forth along a line through its rest position; the half wave stays on one side of it.</summary>
public sealed class SinMove : UpdateInEditor
{
    private const float HalfWave = 3.14f;

    public Transform? _Target;

    /// <summary>1 = half wave, anything else = full wave.</summary>
    public int _MoveType;

    public float _Distance = 5f;

    /// <summary>Radians of phase per second.</summary>
    public float _Speed = 1f;

    /// <summary>Degrees from +y towards +x.</summary>
    public float _Angle;

    /// <summary>The first phase; -1 picks one at random.</summary>
    public float _StartTime = -1f;

    public float _ShiftX;
    public float _ShiftY;

    public float m_CurrentTime = -1f;

    protected override void OnEnable()
    {
        if (m_CurrentTime == -1f)
        {
            m_CurrentTime = _StartTime != -1f ? _StartTime : Runtime.Random.Range(0f, _Speed);
        }
    }

    public void ResetTime() => m_CurrentTime = 0;

    protected override void Update2()
    {
        m_CurrentTime += GetDeltaTime() * _Speed;
        var s = _MoveType == 1 ? MathF.Sin(m_CurrentTime % HalfWave) : MathF.Sin(m_CurrentTime);
        var a = _Angle * MathF.PI / 180f;
        (_Target ?? Transform).LocalPosition = new Vector3(MathF.Sin(a) * _Distance * s + _ShiftX, MathF.Cos(a) * _Distance * s + _ShiftY, 0);
    }
}
