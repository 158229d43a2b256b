/*
 * Drives a ScreenHolder whose views are all replaced by RecordingView, to pin down the order of
 * view calls, the popup stack, the analytics events and the back key. The constructor registers a
 * recording prefab for each row of ViewTable and only then creates the holder, which builds its
 * views from them. Views write to the static Calls list and screen changes go to
 * RecordingAnalytics, so a test acts on the holder and compares the two records. Calls is cleared
 * around the set-up and, in some tests, again just before the step being examined.
 */
using Flipora.Game.Ads;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Services;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

public sealed class ScreenHolderTests : IDisposable
{
    /// <summary>
    /// Static because the views are created by AddComponent and have no reference to the test; the
    /// constructor empties it, as it outlives each test's instance.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly ServiceHarness _harness;
    private readonly RecordingAnalytics _analytics = new();
    private ScreenHolder _holder = null!;

    public ScreenHolderTests()
    {
        Calls.Clear();
        _harness = new ServiceHarness(new GameServices { Analytics = _analytics, App = new AppIdentity() }, () =>
        {
            Runtime.Services.Add<IAdNetwork>(new NoAdNetwork());
            foreach (var (id, _, _, _) in ViewTable.Rows)
            {
                // The id names both the resource and its object, which is what lets Visible find a
                // view by id and lets the entries in Calls tell views apart.
                Resources.Register(id, () =>
                {
                    var go = new GameObject(id);
                    go.AddComponent<RecordingView>();
                    return go;
                });
            }
            // The navigator under test, alone: the placed one would come with the game's own views.
            _holder = new GameObject("ScreenHolder").AddComponent<ScreenHolder>();
        }, HostParts.Root);
        // Whatever the views recorded while the harness was being built is dropped, so each test
        // starts from an empty list.
        Calls.Clear();
    }

    private HeadlessHost _host => _harness.Host;

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Init runs the base code as well, but the fades and NavigationBack only record. No view
    /// therefore animates, closes itself or moves to another screen during a test.
    /// </summary>
    private sealed class RecordingView : ScreenView
    {
        public override void Init()
        {
            Calls.Add($"{Name}.Init");
            base.Init();
        }

        public override void FadeIn() => Calls.Add($"{Name}.FadeIn");

        public override void FadeOut() => Calls.Add($"{Name}.FadeOut");

        public override void NavigationBack() => Calls.Add($"{Name}.Back");
    }

    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public readonly List<string> Screens = new();

        public void LogEvent(string name) => Screens.Add(name);

        /// <summary>
        /// Flattens an event into one line, such as "screen_open screen_id=StartScreen
        /// app_version=0.0.0", which the tests split or match as text.
        /// </summary>
        public void LogEvent(string name, AnalyticsParameter[] parameters) =>
            Screens.Add($"{name} {string.Join(" ", parameters.Select(p => $"{p.Name}={p.StringValue}"))}");
    }

    private bool Visible(string id) => _holder.Transform.Find(id)!.GameObject.ActiveSelf;

    [Fact]
    public void RegistersEveryViewHiddenUnderTheHolderInOrder()
    {
        Assert.Equal(
        [
            "StartScreen", "LevelSelectorScreen", "LevelScreen", "UpgradeScreen", "GameOverPopup", "SecondChancePopup", "CreditsPopup",
            "NoCashPopup", "NoHardCurrencyPopup", "ExitGamePopup", "UpgradeAllPopup", "IngameMenuPopup", "ExitTablePopup",
            "RateGamePopup", "DoubleWinCardsPopup", "InfoPopup", "PrivacyPolicyPopup", "OptionsPopup", "HowToPlayPopup",
            "InitialsPopup",
        ], _holder._screens.Select(s => s.ScreenId));
        // Building the views must not show them: a view becomes active when ShowScreen is called
        // for it.
        Assert.All(_holder._screens, s => Assert.False(s.Screen!.ActiveSelf));
        Assert.Equal(20, _holder.Transform.ChildCount);
    }

    [Fact]
    public void ScreensReplaceEachOtherAndPopupsStackAboveReportingEveryChange()
    {
        _holder.ShowScreen(ScreenIds.StartScreen);
        _holder.ShowScreen(ScreenIds.CreditsPopup);
        // Changing the screen beneath leaves the open popup alone, as the next line checks.
        _holder.ShowScreen(ScreenIds.LevelSelectorScreen);
        Assert.True(Visible(ScreenIds.CreditsPopup));
        _holder.CloseAllPopups();
        // An unknown id is ignored: it adds neither a view call nor an analytics event to the
        // lists below.
        _holder.ShowScreen("NoSuchScreen");

        Assert.Equal(
            ["StartScreen.Init", "StartScreen.FadeIn", "CreditsPopup.Init", "CreditsPopup.FadeIn",
             "StartScreen.FadeOut", "LevelSelectorScreen.Init", "LevelSelectorScreen.FadeIn", "CreditsPopup.FadeOut"],
            Calls);
        // RecordingView.FadeOut hides nothing, so it is the holder that deactivates a view it has
        // replaced or closed.
        Assert.False(Visible(ScreenIds.StartScreen));
        Assert.False(Visible(ScreenIds.CreditsPopup));
        // Takes the second word of each line and the part after its equals sign:
        // "screen_id=CreditsPopup" gives "CreditsPopup". The last entry comes from CloseAllPopups,
        // which reports the screen left showing.
        Assert.Equal(
            ["StartScreen", "CreditsPopup", "LevelSelectorScreen", "LevelSelectorScreen"],
            _analytics.Screens.Select(s => s.Split(' ')[1].Split('=')[1]));
        Assert.All(_analytics.Screens, s => Assert.StartsWith("screen_open screen_id=", s));
        Assert.All(_analytics.Screens, s => Assert.Contains(" app_version=", s));
    }

    [Fact]
    public void ShowingTheCurrentScreenAgainRunsItsWholeCycle()
    {
        _holder.ShowScreen(ScreenIds.StartScreen);
        Calls.Clear();
        _holder.ShowScreen(ScreenIds.StartScreen);
        // There is no shortcut for a screen that is already showing: it is faded out, initialised
        // and faded in as if it were new.
        Assert.Equal(["StartScreen.FadeOut", "StartScreen.Init", "StartScreen.FadeIn"], Calls);
        Assert.True(Visible(ScreenIds.StartScreen));
        Assert.Equal(2, _analytics.Screens.Count);
    }

    [Fact]
    public void APopupShownTwiceHasTwoEntriesAndOneCloseHidesIt()
    {
        _holder.ShowScreen(ScreenIds.StartScreen);
        _holder.ShowScreen(ScreenIds.InfoPopup);
        _holder.ShowScreen(ScreenIds.CreditsPopup);
        _holder.ShowScreen(ScreenIds.InfoPopup);
        // Showing the popup again moves its single view to the last place among the siblings,
        // index 19 of 20, above the credits opened in between.
        Assert.Equal(_holder.Transform.ChildCount - 1, _holder.Transform.Find(ScreenIds.InfoPopup)!.GetSiblingIndex());
        // The stack counts showings, not views: info, credits and info again make three entries.
        Assert.Equal(3, _holder._openedPopups.Count);

        _holder.CloseLastPopup();

        Assert.False(Visible(ScreenIds.InfoPopup));
        // Only the newest entry is removed. The older info entry stays at the bottom although the
        // view it shares with the closed one is now hidden.
        Assert.Equal([ScreenIds.InfoPopup, ScreenIds.CreditsPopup], _holder._openedPopups.Select(p => p.ScreenId));
        // The event after a close names the screen underneath, even though the credits popup is
        // still open above it.
        Assert.EndsWith("screen_id=StartScreen app_version=0.0.0", _analytics.Screens[^1]);
    }

    [Fact]
    public void ClosingWithNoPopupOpenStillReportsTheCurrentScreen()
    {
        _holder.ShowScreen(ScreenIds.LevelSelectorScreen);
        _holder.CloseLastPopup();
        Assert.Equal(2, _analytics.Screens.Count);
        Assert.Contains("screen_id=LevelSelectorScreen", _analytics.Screens[1]);
    }

    /// <summary>
    /// The expected call shows who handles the key: the start screen opens the exit popup, the
    /// other screens and some popups get NavigationBack, and the remaining popups are closed with
    /// FadeOut. Null stands for the privacy popup, which ignores the key.
    /// </summary>
    [Theory]
    [InlineData(ScreenIds.StartScreen, null, "ExitGamePopup.Init")]
    [InlineData(ScreenIds.LevelSelectorScreen, null, "LevelSelectorScreen.Back")]
    [InlineData(ScreenIds.LevelScreen, null, "LevelScreen.Back")]
    [InlineData(ScreenIds.UpgradeScreen, null, "UpgradeScreen.Back")]
    [InlineData(ScreenIds.StartScreen, ScreenIds.CreditsPopup, "CreditsPopup.FadeOut")]
    [InlineData(ScreenIds.StartScreen, ScreenIds.HowToPlayPopup, "HowToPlayPopup.FadeOut")]
    [InlineData(ScreenIds.StartScreen, ScreenIds.PrivacyPolicyPopup, null)]
    [InlineData(ScreenIds.StartScreen, ScreenIds.ExitGamePopup, "ExitGamePopup.FadeOut")]
    [InlineData(ScreenIds.LevelScreen, ScreenIds.IngameMenuPopup, "IngameMenuPopup.Back")]
    [InlineData(ScreenIds.LevelScreen, ScreenIds.GameOverPopup, "GameOverPopup.Back")]
    [InlineData(ScreenIds.LevelScreen, ScreenIds.NoHardCurrencyPopup, "NoHardCurrencyPopup.FadeOut")]
    public void TheBackKeyActsForWhatIsOnTop(string screen, string? popup, string? expected)
    {
        _holder.ShowScreen(screen);
        if (popup is not null)
        {
            _holder.ShowScreen(popup);
        }
        // Forgets the calls made by opening the screen and popup, so the first entry left is the
        // key's doing.
        Calls.Clear();

        InputState.SetKey(Key.Escape, true);
        _host.Step();
        // InputState is static, so the key is let go and stepped once more; a key left down would
        // carry over.
        InputState.SetKey(Key.Escape, false);
        _host.Step();

        if (expected is null)
        {
            Assert.Empty(Calls);
        }
        else
        {
            // Only the first call is compared, since one press can cause several: opening the exit
            // popup gives Init and then FadeIn.
            Assert.Equal(expected, Calls[0]);
        }
    }
}
