namespace Flipora.Game.Services;

/// <summary>
/// The consent-dialog service. Callbacks receive an error text, or null on success, and arrive on the main thread.
/// Where the game draws the form itself, the service raises <see cref="FormShowRequested"/> when a form is shown
/// and the game's popup answers with <see cref="CompleteShownForm"/>.
/// </summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Known after an update of the consent information.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>Raised when a form is shown that the game has to draw.</summary>
    event Action? FormShowRequested;

    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated);

    void LoadConsentForm(Action<IConsentForm?, string?> onLoaded);

    /// <summary>The player answered the form on show; the service records the answer and dismisses the form.</summary>
    void CompleteShownForm(bool consentGiven);

    /// <summary>Forgets the consent information (for testing the flow again).</summary>
    void Reset();
}
