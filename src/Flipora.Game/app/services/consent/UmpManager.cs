using Flipora.Engine.Core;

namespace Flipora.Game.Services;

/// <summary>
/// Runs the consent-dialog flow: asks for the consent information at start and, when the service has a
/// form and consent is required, loads and shows it. Lives on its own object named "UmpManager".
/// </summary>
public sealed class UmpManager : Behaviour
{
    public const string ObjectName = "UmpManager";

    private IConsentForm? _consentForm;
    private bool _wasEnabled;

    public static UmpManager Instance => Runtime.Services.Get<UmpManager>();

    /// <summary>The last form the service loaded.</summary>
    public IConsentForm? ConsentForm => _consentForm;

    private static IConsentService Service => Runtime.Services.Get<IConsentService>();
    private readonly Action _drawForm = static () => Screens.ConsentFormPopup.Show();

    protected override void Awake()
    {
        // The service's forms are drawn by the game.
        Service.FormShowRequested += _drawForm;
    }

    protected override void OnEnable()
    {
        if (_wasEnabled)
        {
            return;
        }
        _wasEnabled = true;
        Service.RequestConsentInfoUpdate(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);
    }

    protected override void OnDestroy()
    {
        Service.FormShowRequested -= _drawForm;
    }

    /// <summary>Forgets the service's consent information; only in debug builds.</summary>
    public void ResetConsentInformation()
    {
#if DEBUG
        Service.Reset();
#endif
    }

    public void OnConsentInfoUpdated(string? error)
    {
        if (error is not null)
        {
            Log.Error(error);
            return;
        }
        if (Service.IsConsentFormAvailable)
        {
            LoadConsentForm();
        }
    }

    public void LoadConsentForm() => Service.LoadConsentForm(OnLoadConsentForm);

    public void OnLoadConsentForm(IConsentForm? form, string? error)
    {
        if (error is not null || form is null)
        {
            Log.Error(error ?? "The consent service loaded no form.");
            return;
        }
        _consentForm = form;
        if (Service.ConsentStatus == ConsentStatus.Required)
        {
            form.Show(OnShowForm);
        }
    }

    public void OnShowForm(string? error)
    {
        if (error is not null)
        {
            Log.Error(error);
            return;
        }
        // Keep a fresh form ready for a later request.
        LoadConsentForm();
    }
}
