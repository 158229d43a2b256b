/*
 * Boots a headless host with a consent service that requires its form and waits for the UMP
 * manager to show the popup. Pressing either button must then pass the matching answer to the
 * service and remove the popup.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Services.Consent;

namespace Flipora.Game.Tests.Screens;

public sealed class ConsentFormTests : IDisposable
{
    /// <summary>
    /// The runtime is shared static state, so objects and services of one case would otherwise
    /// still be registered when the next one boots.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    [Theory]
    [InlineData("AgreeButton", true)]
    [InlineData("DisagreeButton", false)]
    public void WhenTheSettingsAskForTheFormTheGameDrawsItAndTheAnswerIsRecorded(string button, bool consent)
    {
        var host = new HeadlessHost();
        var service = new LocalConsentService(formRequired: true);
        host.Boot(() =>
        {
            new GameServices { Consent = service }.Register(Runtime.Services);
            GameResources.Register(GameSession.AssetsDirectory);
            GameScenes.AddSoundModel(null);
            new GameObject(UmpManager.ObjectName).AddComponent<UmpManager>();
        });
        // The popup must be up within three frames, before any button is pressed.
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
}
