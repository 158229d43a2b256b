/*
 * Moves the object from waypoint to waypoint, reading each position only when that waypoint
 * becomes the target. Refresh sets up the route on enabling or reset; Update2 then takes one step
 * per update and picks the next target on arrival. The two share m_TargetPoint, the point being
 * approached, and m_Index, the waypoint to take after it.
 */
using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>Travels along the world positions of a list of waypoints at a steady speed, once or in a loop.</summary>
public sealed class PointsMove : UpdateInEditor
{
    /// <summary>Within this distance a waypoint counts as reached.</summary>
    private const float Reached = 1f;

    public GameObject[]? _Positions;

    /// <summary>Units per second.</summary>
    public float _Speed = 10f;

    public bool _Loop;

    /// <summary>Jump to the start point before travelling.</summary>
    public bool _FistPositionSet;

    public int _IndexStart;

    public Vector3 m_TargetPoint;
    public int m_Index;
    public bool m_Finished;

    protected override void OnEnable() => Refresh();

    public void Reset() => Refresh();

    public void Refresh()
    {
        // An empty list also ends here with the default start of 0, since 0 >= 0; the earlier
        // route state is kept.
        if (_Positions is null || _IndexStart >= _Positions.Length)
        {
            return;
        }
        m_Index = _IndexStart;
        m_Finished = false;
        m_TargetPoint = _Positions[0].Transform.Position;
        if (_FistPositionSet && _Positions.Length >= 2)
        {
            m_Index = _IndexStart + 1;
            // The remainder wraps a start at the last waypoint: start 2 of 3 gives index 3, and 3
            // % 3 targets waypoint 0.
            m_TargetPoint = _Positions[m_Index % _Positions.Length].Transform.Position;
            Transform.Position = _Positions[_IndexStart].Transform.Position;
        }
    }

    protected override void Update2()
    {
        // A finished route moves again if _Loop is switched on later, because m_Finished stops it
        // only while _Loop is off.
        if (_Positions is null || _Positions.Length == 0 || m_Finished && !_Loop)
        {
            return;
        }
        var position = Transform.Position;
        var to = m_TargetPoint - position;
        var distance = to.Length();
        var step = _Speed * GetDeltaTime();
        // Landing exactly when the step covers the distance prevents overshoot, and avoids
        // dividing by zero when already on the point.
        position = distance <= step ? m_TargetPoint : position + to / distance * step;
        Transform.Position = position;
        if (Vector3.Distance(position, m_TargetPoint) >= Reached)
        {
            return;
        }
        if (m_Index >= _Positions.Length)
        {
            if (_Loop)
            {
                m_Index = 0;
                m_TargetPoint = _Positions[0].Transform.Position;
            }
            else
            {
                m_Finished = true;
            }
            return;
        }
        m_TargetPoint = _Positions[m_Index].Transform.Position;
        m_Index += 1;
    }
}
