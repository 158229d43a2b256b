/*
 * Answers inside the call itself, so callbacks run before the request returns, and the consent
 * flow stops after the update because no form is on offer.
 */
namespace Flipora.Game.Services;

/// <summary>A consent service that never needs a form: the stand-in when a run wires none.</summary>
public sealed class NotRequiredConsentService : IConsentService
{
    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    public bool IsConsentFormAvailable => false;

    /// <summary>
    /// Keeps no handlers, since nothing here raises it.
    /// </summary>
    public event Action? FormShowRequested
    {
        add { }
        remove { }
    }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        // Set before the callback, which may read the status.
        ConsentStatus = ConsentStatus.NotRequired;
        onUpdated(null);
    }

    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded) => onLoaded(null, "No consent form is available.");

    public void CompleteShownForm(bool consentGiven)
    {
    }

    public void Reset() => ConsentStatus = ConsentStatus.Unknown;
}
