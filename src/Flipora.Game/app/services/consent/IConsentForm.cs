namespace Flipora.Game.Services;

/// <summary>A loaded consent form; it can be shown once.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="onDismissed"/> gets an error text, or null when the form was answered.</summary>
    void Show(Action<string?> onDismissed);
}
