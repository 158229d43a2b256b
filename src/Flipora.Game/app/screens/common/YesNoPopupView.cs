using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>Base of the popups that ask one question: a yes and a no button, bound on waking, and the slide-in entrance.</summary>
public abstract class YesNoPopupView : PopupView
{
    public Button? YesButton;
    public Button? NoButton;

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(YesButton, YesButtonClick);
        UiKit.Bind(NoButton, NoButtonClick);
    }

    public override void Init()
    {
    }

    protected override void PlayEntrance() => SlideIn();

    public abstract void YesButtonClick();

    public abstract void NoButtonClick();
}
