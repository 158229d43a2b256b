using Flipora.Engine.Core;
using Flipora.Engine.Signals;

namespace Flipora.Game.Shell;

/// <summary>Base of every screen and popup view.</summary>
public class ScreenView : Behaviour, IScreenView
{
    private Signal? _signalInitComplete;
    private Signal? _signalFadeInComplete;
    private Signal? _signalFadeOutComplete;

    public virtual Signal SignalInitComplete => _signalInitComplete!;

    public virtual Signal SignalFadeInComplete => _signalFadeInComplete!;

    public virtual Signal SignalFadeOutComplete => _signalFadeOutComplete!;

    protected override void Awake()
    {
        _signalInitComplete = new Signal();
        _signalFadeInComplete = new Signal();
        _signalFadeOutComplete = new Signal();
    }

    public virtual void Init() => SignalInitComplete.Dispatch();

    public virtual void FadeIn() => SignalFadeInComplete.Dispatch();

    public virtual void FadeOut() => SignalFadeOutComplete.Dispatch();

    /// <summary>The view's own back-key handler, for the views whose back key calls one of their buttons' handlers.</summary>
    public virtual void NavigationBack()
    {
    }
}
