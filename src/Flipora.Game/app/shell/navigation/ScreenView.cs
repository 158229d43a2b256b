using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Engine.Timing;

namespace Flipora.Game.Shell;

/// <summary>Base of every screen and popup view.</summary>
public class ScreenView : Behaviour, IScreenView
{
    private Signal? _signalInitComplete;
    private Signal? _signalFadeInComplete;
    private Signal? _signalFadeOutComplete;
    private double _openedAt = double.NegativeInfinity;

    public virtual Signal SignalInitComplete => _signalInitComplete!;

    public virtual Signal SignalFadeInComplete => _signalFadeInComplete!;

    public virtual Signal SignalFadeOutComplete => _signalFadeOutComplete!;

    protected override void Awake()
    {
        _signalInitComplete = new Signal();
        _signalFadeInComplete = new Signal();
        _signalFadeOutComplete = new Signal();
    }

    public virtual void Init()
    {
        _openedAt = GameTime.UnscaledTime;
        SignalInitComplete.Dispatch();
    }

    /// <summary>
    /// Seconds of real time after the view opens in which no key works it: a launch or a flip pressed as the ball drains
    /// must not answer a question that has just come up over the table. None for most views.
    /// </summary>
    protected virtual float KeyGuard => 0f;

    /// <summary>The view has been open long enough for keys to act on it.</summary>
    public bool KeysAwake => GameTime.UnscaledTime - _openedAt >= KeyGuard;

    public virtual void FadeIn() => SignalFadeInComplete.Dispatch();

    public virtual void FadeOut() => SignalFadeOutComplete.Dispatch();

    /// <summary>The view's own back-key handler, for the views whose back key calls one of their buttons' handlers.</summary>
    public virtual void NavigationBack()
    {
    }
}
