using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Base of the popups: plays an entrance on <see cref="Panel"/> when the popup fades in. Tweens run on real time, so popups animate
/// over a paused table too; every entrance first stops the tweens still running on the panel, so reopening never stacks them.
/// </summary>
public class PopupView : ScreenView
{
    public const float EntranceDuration = 0.3f;
    public const float EntranceStartScale = 0.8f;
    public const float SlideDuration = 0.5f;
    public static readonly Vector3 SlideStart = new(0, -800, 0);

    /// <summary>The popup's panel, the part that moves in.</summary>
    public RectTransform? Panel;

    public override void FadeIn()
    {
        PlayEntrance();
        base.FadeIn();
    }

    /// <summary>The default entrance: the panel grows from 0.8 to full size with a small overshoot while its group (if any) fades in.</summary>
    protected virtual void PlayEntrance()
    {
        if (Panel is not { } panel)
        {
            return;
        }
        StopPanelTweens();
        panel.LocalScale = new Vector3(EntranceStartScale, EntranceStartScale, 1);
        panel.ScaleTo(new Vector3(1, 1, 1), EntranceDuration).SetEase(Ease.OutBack);
        if (panel.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0;
            TransformTweens.Fade(group, () => group.Alpha, a => group.Alpha = a, 1f, EntranceDuration * 0.7f);
        }
    }

    /// <summary>The slide-in: the panel starts at local (0, -800, 0) and moves up to y 0 in 0.5 s, overshooting a little.</summary>
    protected void SlideIn(Action? onArrived = null)
    {
        if (Panel is not { } panel)
        {
            onArrived?.Invoke();
            return;
        }
        StopPanelTweens();
        panel.LocalScale = new Vector3(1, 1, 1);
        panel.LocalPosition = SlideStart;
        panel.LocalMoveY(0, SlideDuration).SetEase(Ease.OutBack).OnComplete(onArrived);
    }

    /// <summary>Stops the tweens on the panel and on its group.</summary>
    protected void StopPanelTweens()
    {
        if (Panel is not { } panel)
        {
            return;
        }
        Runtime.Tweens.Kill(panel);
        if (panel.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            Runtime.Tweens.Kill(group);
        }
    }
}
