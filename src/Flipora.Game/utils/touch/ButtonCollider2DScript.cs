using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Signals;
using Flipora.Engine.Timing;
using System.Numerics;

namespace Flipora.Game.Utils;

/// <summary>
/// Turns an object with a 2D collider into a touch button that tells a click from a press-and-hold and from a drag. Times are
/// unscaled, so the button works over a paused table too; with <see cref="_interactible"/> off the press is tracked but nothing is dispatched.
/// </summary>
public class ButtonCollider2DScript : Behaviour
{
    /// <summary>A press longer than this (seconds) is no click.</summary>
    public const float DRAG_TIME = 0.7f;

    /// <summary>A press still in place after this (seconds) is a hold.</summary>
    public const float HOLD_TIME = 0.25f;

    /// <summary>World units the pointer may travel and still count as in place.</summary>
    public const float DISTANCE = 15f;

    public readonly Signal SIGNAL_CLICK = new();
    public readonly Signal SIGNAL_DOWN = new();
    public readonly Signal SIGNAL_UP = new();
    public readonly Signal SIGNAL_HOLD = new();

    public bool _interactible = true;

    public bool m_MouseDown;
    public bool m_CanDispatchHold;
    public bool m_CanDispatchMove;
    public float m_StartTime;
    public Vector3 m_StartPosition;

    protected override void OnPointerDown()
    {
        if (_interactible)
        {
            SIGNAL_DOWN.Dispatch();
        }
        m_MouseDown = true;
        m_CanDispatchHold = true;
        m_CanDispatchMove = true;
        m_StartTime = (float)GameTime.UnscaledTime;
        m_StartPosition = TouchPointer.WorldPosition() ?? Transform.Position;
    }

    protected override void OnPointerUp()
    {
        if (_interactible)
        {
            SIGNAL_UP.Dispatch();
        }
        if (m_MouseDown && (float)GameTime.UnscaledTime - m_StartTime < DRAG_TIME && TouchPointer.IsInPlace(m_StartPosition, DISTANCE))
        {
            ClearFlags();
            if (_interactible)
            {
                SIGNAL_CLICK.Dispatch();
            }
        }
    }

    protected override void Update()
    {
        if (m_CanDispatchHold && (float)GameTime.UnscaledTime - m_StartTime >= HOLD_TIME)
        {
            m_CanDispatchHold = false;
            if (TouchPointer.IsInPlace(m_StartPosition, DISTANCE) && _interactible)
            {
                SIGNAL_HOLD.Dispatch();
            }
        }
        if (m_CanDispatchMove && !TouchPointer.IsInPlace(m_StartPosition, DISTANCE))
        {
            m_CanDispatchMove = false;
            OnMove();
        }
        // A release that did not click (too late, or away from the press) ends the press here.
        if (m_MouseDown && InputState.PointerReleasedThisFrame)
        {
            ClearFlags();
        }
    }

    /// <summary>The pointer has left the place of the press for the first time during this press.</summary>
    protected virtual void OnMove()
    {
    }

    private void ClearFlags()
    {
        m_MouseDown = false;
        m_CanDispatchHold = false;
        m_CanDispatchMove = false;
    }
}
