/*
 * Checks that a required consent form is drawn by the game, that either button records its answer,
 * and that the answer outlives a restart. The first test hands a LocalConsentService to a small
 * harness scene and inspects it directly; the second boots the whole game from a settings file and
 * looks the service up again after restarting.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;
using Flipora.Game.Tests.Support;
using Flipora.Services.Consent;

namespace Flipora.Game.Tests.Screens;

public sealed class ConsentFormTests : IDisposable
{
    /// <summary>
    /// Set only by the first test, hence the null check in Dispose; the second owns a GameRun
    /// instead.
    /// </summary>
    private ServiceHarness? _harness;

    public void Dispose() => _harness?.Dispose();

    [Theory]
    [InlineData("AgreeButton", true)]
    [InlineData("DisagreeButton", false)]
    public void WhenTheSettingsAskForTheFormTheGameDrawsItAndTheAnswerIsRecorded(string button, bool consent)
    {
        var service = new LocalConsentService(formRequired: true);
        _harness = new ServiceHarness(new GameServices { Consent = service }, () =>
        {
            GameScenes.AddSoundModel(null);
            new GameObject(UmpManager.ObjectName).AddComponent<UmpManager>();
        }, HostParts.Resources | HostParts.Root);
        var host = _harness.Host;
        host.Step(3);

        var driver = new AutomationDriver(host);
        Assert.True(driver.IsActive(ConsentFormPopup.ObjectName));
        Assert.True(service.IsFormShowing);

        driver.Press(button);

        Assert.Equal(consent, service.ConsentGiven);
        Assert.False(service.IsFormShowing);
        Assert.Equal(ConsentStatus.Obtained, service.ConsentStatus);
        Assert.Equal(0, driver.Find(ConsentFormPopup.ObjectName).Count);
    }

    [Theory]
    [InlineData("AgreeButton", true)]
    [InlineData("DisagreeButton", false)]
    public void EitherAnswerIsKeptAcrossARestartAndTheFormIsNotAskedAgain(string button, bool consent)
    {
        using var run = new GameRun(settings: """{ "consent": { "formRequired": true } }""");
        Assert.True(run.Driver.IsActive(ConsentFormPopup.ObjectName), "the form did not show on the first start");
        run.Press(button);

        // This overload closes the session and opens a new one on the same folders. The settings
        // file still requires the form, so its absence afterwards is due to the kept answer.
        run.Restart(_ => { });
        run.Host.Step(3);

        Assert.Equal(0, run.Driver.Find(ConsentFormPopup.ObjectName).Count);
        // Looked up after the restart, because the reset runtime is given its services anew.
        var service = Assert.IsType<LocalConsentService>(Runtime.Services.Get<IConsentService>());
        Assert.Equal(ConsentStatus.Obtained, service.ConsentStatus);
        Assert.Equal(consent, service.ConsentGiven);
    }
}
