/*
 * Tests the consent flow that UmpManager runs over a consent service as soon as it is created:
 * update the consent information, load a form and show it when an answer is required. Start builds
 * that scene around a LocalConsentService and counts the forms asked for. The storage test leaves
 * UmpManager out and calls the service in the same order itself, over a profile database that it
 * closes and reopens. FailingConsent stands in for a service whose first step reports an error.
 */
using Flipora.Engine.Core;
using Flipora.Game.Services;
using Flipora.Services.Consent;
using Flipora.Tests;

namespace Flipora.Game.Tests.Services;

public sealed class ConsentTests : IDisposable
{
    private ServiceHarness? _harness;
    private int _formsShown;

    public void Dispose() => _harness?.Dispose();

    [Fact]
    public void Without_the_setting_consent_is_not_required_and_no_form_shows()
    {
        var consent = Start(formRequired: false);

        Assert.Equal(ConsentStatus.NotRequired, consent.ConsentStatus);
        Assert.Equal(0, _formsShown);
        Assert.Null(UmpManager.Instance.ConsentForm);
        Assert.Empty(_harness!.Errors);
    }

    [Fact]
    public void With_the_setting_the_form_shows_once_and_a_fresh_one_waits_after_the_answer()
    {
        // The whole flow up to the shown form runs while the harness is being built, so the state
        // can be checked at once without stepping any frames.
        var consent = Start(formRequired: true);

        Assert.Equal(1, _formsShown);
        Assert.True(consent.IsFormShowing);
        // Kept for comparison: after the answer a different form object must be waiting, not the
        // used one.
        var shown = UmpManager.Instance.ConsentForm;

        consent.CompleteShownForm(consentGiven: false);

        // Obtained says that an answer was given, not that it was yes; a refusal gives Obtained
        // together with ConsentGiven false.
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
        Assert.False(consent.ConsentGiven);
        Assert.Equal(1, _formsShown);
        Assert.NotNull(UmpManager.Instance.ConsentForm);
        Assert.NotSame(shown, UmpManager.Instance.ConsentForm);
        Assert.Empty(_harness!.Errors);
    }

    [Fact]
    public void Service_errors_go_to_the_error_log_and_stop_the_flow()
    {
        using var expected = LogErrors.Expect("consent information unavailable");
        _harness = new ServiceHarness(new GameServices { Consent = new FailingConsent() }, () =>
            new GameObject(UmpManager.ObjectName).AddComponent<UmpManager>());

        // The single entry also shows that the flow ended there, since LoadConsentForm of this
        // service throws.
        Assert.Equal(["consent information unavailable"], _harness.Errors);
    }

    [Fact]
    public void The_answer_given_in_the_form_is_kept_so_the_next_start_asks_no_more_until_a_reset()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-consent-").FullName;
        try
        {
            var path = Path.Combine(folder, "profile.db");
            // Each block opens the same file anew, as a restart of the game would, so only what
            // was stored can carry over to the next.
            using (var database = new Flipora.Engine.Storage.ProfileDatabase(path))
            {
                var consent = new LocalConsentService(formRequired: true, database);
                consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
                // The form has to arrive and show within this call, because the next line answers
                // it without waiting.
                consent.LoadConsentForm((form, _) => form!.Show(_ => { }));
                consent.CompleteShownForm(consentGiven: true);
            }
            using (var database = new Flipora.Engine.Storage.ProfileDatabase(path))
            {
                var again = new LocalConsentService(formRequired: true, database);
                again.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
                // The stored answer counts right after the update; no form is loaded in this
                // block.
                Assert.Equal(ConsentStatus.Obtained, again.ConsentStatus);
                Assert.True(again.ConsentGiven);
                // The reset has to reach the file too: the next block sees only the file and
                // expects Required again.
                again.Reset();
            }
            using (var database = new Flipora.Engine.Storage.ProfileDatabase(path))
            {
                var reset = new LocalConsentService(formRequired: true, database);
                reset.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
                Assert.Equal(ConsentStatus.Required, reset.ConsentStatus);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private LocalConsentService Start(bool formRequired)
    {
        var consent = new LocalConsentService(formRequired);
        // Must be attached before the harness creates UmpManager. The form is requested during
        // that creation, so a later handler would leave the count at 0.
        consent.FormShowRequested += () => _formsShown++;
        _harness = new ServiceHarness(new GameServices { Consent = consent }, () =>
            new GameObject(UmpManager.ObjectName).AddComponent<UmpManager>());
        return consent;
    }

    private sealed class FailingConsent : IConsentService
    {
        public ConsentStatus ConsentStatus => ConsentStatus.Unknown;

        /// <summary>
        /// Claims a form is available, so that nothing but the reported error keeps the flow from
        /// loading one.
        /// </summary>
        public bool IsConsentFormAvailable => true;

        /// <summary>
        /// The event is required by the interface but is not raised here, so handlers are accepted
        /// and dropped.
        /// </summary>
        public event Action? FormShowRequested
        {
            add { }
            remove { }
        }

        public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated) =>
            onUpdated("consent information unavailable");

        public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded) => throw new InvalidOperationException("not reached");

        public void CompleteShownForm(bool consentGiven)
        {
        }

        public void Reset()
        {
        }
    }
}
