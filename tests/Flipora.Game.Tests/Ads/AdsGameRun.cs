using System.Globalization;
using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Economy;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Ads;

/// <summary>
/// The real game booted headless on a fresh profile, with the local ad network set by a settings file (sure fill, no
/// failures, 1 s loads, 15 s videos unless told otherwise). The privacy policy is accepted, so the adverts run.
/// </summary>
internal sealed class AdsGameRun : IDisposable
{
    public const float VideoSeconds = 15;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-ads-game-").FullName;
    private readonly GameSession _session;

    public AdsGameRun(double fillRate = 1, bool acceptPrivacy = true)
    {
        var config = Path.Combine(_folder, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"),
            "{\"adNetwork\":{\"fillRate\":" + fillRate.ToString(CultureInfo.InvariantCulture) +
            ",\"failureRate\":0,\"loadTimeSeconds\":1,\"interstitialSeconds\":5,\"rewardedVideoSeconds\":" + VideoSeconds + "}}");
        _session = GameSession.Open(Path.Combine(_folder, "data"), config);
        Driver = new AutomationDriver(Host) { Screens = new NavigatorProbe() };
        _session.Boot(Host);
        if (!Host.StepUntil(() => (Runtime.Services.TryGet<ScreenHolder>(out var holder) ? holder.TopItem.ScreenId : null) == ScreenIds.PrivacyPolicyPopup, 10f))
        {
            throw new InvalidOperationException("the main scene did not open");
        }
        if (acceptPrivacy)
        {
            Driver.Press("AcceptButton");
            Host.StepSeconds(1.5f);
        }
    }

    public HeadlessHost Host { get; } = new();

    public AutomationDriver Driver { get; }

    public ScreenHolder Holder => ScreenHolder.Instance;

    public string? TopScreen => Holder.TopItem.ScreenId;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public int Coins => GameModel.Instance.gameState.SoftCurrency;

    public int Gems => GameModel.Instance.gameState.HardCurrency;

    /// <summary>Runs a play script of docs/scripts; the last line it printed, the saved state, as JSON.</summary>
    public JsonObject RunScript(string name)
    {
        var output = new StringWriter();
        var code = new ScriptRunner(Driver, output, _session.State).Run(Path.Combine(Support.Repository.Root, "docs", "scripts", name));
        Assert.True(code == 0, output.ToString());
        return (JsonObject)JsonNode.Parse(output.ToString().Trim().Split('\n')[^1])!;
    }

    /// <summary>Watches the video on screen to its end and lets what it paid land.</summary>
    public void WatchToTheEnd()
    {
        Assert.True(Host.StepUntil(() => Driver.IsActive("AdFullScreen"), 2), "no video came up");
        Assert.True(Host.StepUntil(() => !Driver.IsActive("AdFullScreen"), VideoSeconds + 1), "the video did not end");
        Host.StepSeconds(2.5f);
    }

    public void Dispose()
    {
        Runtime.Reset();
        _session.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

}
