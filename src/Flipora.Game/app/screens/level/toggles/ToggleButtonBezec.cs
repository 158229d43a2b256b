using Flipora.Engine.Core;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Screens;

/// <summary>A switch whose knob slides between an on and an off marker.</summary>
public sealed class ToggleButtonBezec : Behaviour
{
    public const bool STATE_ON = true;
    public const bool STATE_OFF = false;
    public const float SlideTime = 0.1f;

    /// <summary>The knob.</summary>
    public GameObject? Bezec;

    public GameObject? BezecPositionOn;
    public GameObject? BezecPositionOff;

    public bool _state;

    public void SetState(bool state, bool animationEnabeld)
    {
        _state = state;
        var marker = state ? BezecPositionOn : BezecPositionOff;
        if (Bezec is null || marker is null)
        {
            return;
        }
        var knob = Bezec.Transform;
        // A switch flipped again before the knob arrived heads for the new side, not the old one.
        Runtime.Tweens.Kill(knob);
        if (animationEnabeld)
        {
            knob.MoveTo(marker.Transform.Position, SlideTime);
        }
        else
        {
            knob.Position = marker.Transform.Position;
        }
    }
}
