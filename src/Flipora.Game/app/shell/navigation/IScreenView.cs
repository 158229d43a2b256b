using Flipora.Engine.Signals;

namespace Flipora.Game.Shell;

/// <summary>What the navigator knows of a view.</summary>
public interface IScreenView
{
    Signal SignalInitComplete { get; }

    Signal SignalFadeInComplete { get; }

    Signal SignalFadeOutComplete { get; }

    /// <summary>Prepares the content; called before the view is made visible.</summary>
    void Init();

    /// <summary>False while the view has only just opened and takes no key yet.</summary>
    bool KeysAwake { get; }

    /// <summary>Starts the entrance; called right after the view is made visible.</summary>
    void FadeIn();

    /// <summary>Called right before the view is hidden.</summary>
    void FadeOut();
}
