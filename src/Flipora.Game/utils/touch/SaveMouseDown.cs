/*
 * Turns pointer events on the object into four signals. OnPointerDown records the time and place
 * of the press, Update reports a hold, and OnPointerUp reports a click; both compare against that
 * record on the unscaled clock.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Signals;
using Flipora.Engine.Timing;

namespace Flipora.Game.Utils;

/// <summary>A collider touch button that always reports (no on/off switch) and has no drag hook; it tells a click from a hold.</summary>
public sealed class SaveMouseDown : Behaviour
{
    public const float DRAG_TIME = ButtonCollider2DScript.DRAG_TIME;
    public const float HOLD_TIME = ButtonCollider2DScript.HOLD_TIME;
    public const float DISTANCE = ButtonCollider2DScript.DISTANCE;

    public readonly Signal CLICK = new();
    public readonly Signal DOWN = new();
    public readonly Signal UP = new();
    public readonly Signal HOLD = new();

    public bool m_MouseDown;
    public bool m_CanDispatchHold;
    public float m_StartTime;
    public Vector3 m_StartPosition;

    protected override void OnPointerDown()
    {
        DOWN.Dispatch();
        m_MouseDown = true;
        m_CanDispatchHold = true;
        m_StartTime = (float)GameTime.UnscaledTime;
        m_StartPosition = TouchPointer.WorldPosition() ?? Transform.Position;
    }

    protected override void OnPointerUp()
    {
        UP.Dispatch();
        // A hold does not rule out a click: a press released in place after 0.4 s has passed 0.25
        // s but not 0.7 s, so it gives HOLD and then CLICK.
        if (m_MouseDown && (float)GameTime.UnscaledTime - m_StartTime < DRAG_TIME && TouchPointer.IsInPlace(m_StartPosition, DISTANCE))
        {
            m_MouseDown = false;
            m_CanDispatchHold = false;
            CLICK.Dispatch();
        }
    }

    protected override void Update()
    {
        if (m_CanDispatchHold && (float)GameTime.UnscaledTime - m_StartTime >= HOLD_TIME)
        {
            // Cleared before the place check, so a pointer that has strayed at this moment gets no
            // later hold in the same press.
            m_CanDispatchHold = false;
            if (TouchPointer.IsInPlace(m_StartPosition, DISTANCE))
            {
                HOLD.Dispatch();
            }
        }
        // A release that gave no click ends the press here.
        if (m_MouseDown && InputState.PointerReleasedThisFrame)
        {
            m_MouseDown = false;
            m_CanDispatchHold = false;
        }
    }
}
