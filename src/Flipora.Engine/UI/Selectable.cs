using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>Base of the controls: the interactable flag and the normal, pressed and disabled looks of a target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    private int _pressCount;

    [field: Copied]
    public bool Interactable { get; set; } = true;

    [field: Copied]
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic that shows the state; none uses the graphic on the same object.</summary>
    [field: Copied]
    public Graphic? TargetGraphic { get; set; }

    [field: Copied]
    public Color NormalColor { get; set; } = Color.White;

    [field: Copied]
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    [field: Copied]
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    [field: Copied]
    public Sprite? PressedSprite { get; set; }

    [field: Copied]
    public Sprite? DisabledSprite { get; set; }

    /// <summary>A touch that went down on the control is still held.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>Interactable itself and under canvas groups that allow interaction.</summary>
    public bool IsInteractable() => Interactable && UITraversal.GroupsAllowInteraction(GameObject);

    public Graphic? ResolvedTargetGraphic => TargetGraphic ?? GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            _pressCount++;
        }
    }

    public virtual void OnPointerUp(PointerEvent e) => _pressCount = Math.Max(0, _pressCount - 1);

    public virtual void OnPointerClick(PointerEvent e)
    {
    }

    protected internal override void OnDisable() => _pressCount = 0;

    /// <summary>Puts the current look on the target graphic; the drawing calls it with what the canvas groups above allow.</summary>
    internal void RefreshLook(bool groupsInteractable)
    {
        var target = ResolvedTargetGraphic;
        if (target is null)
        {
            return;
        }
        var disabled = !Interactable || !groupsInteractable || !IsActiveAndEnabled;
        var pressed = !disabled && IsPressed;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                target.StateTint = disabled ? DisabledColor : pressed ? PressedColor : NormalColor;
                break;
            case SelectionTransition.SpriteSwap when target is Image image:
                target.StateTint = Color.White;
                image.OverrideSprite = disabled ? DisabledSprite : pressed ? PressedSprite : null;
                break;
            default:
                target.StateTint = Color.White;
                break;
        }
    }
}
