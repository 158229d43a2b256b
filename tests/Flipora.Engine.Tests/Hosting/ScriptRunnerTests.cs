/*
 * Checks the text scripts that drive a game without a window: pressing buttons, holding keys,
 * waiting, and checking texts and screens. Each test builds a few objects with fake buttons and
 * labels, runs lines through a ScriptRunner and looks at the exit code and the output. The code is
 * 0 when every step passes, 1 when a step fails while running and 2 when the script cannot be
 * read. Host, driver, output and screen probe are shared by the Run calls within one test.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;

namespace Flipora.Engine.Tests.Hosting;

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AutomationDriver _driver;
    private readonly StringWriter _output = new();
    private readonly Screens _screens = new();

    public ScriptRunnerTests()
    {
        // The host must be booted before the tests create objects; the boot action builds nothing,
        // so each test starts with an empty scene.
        _host.Boot(() => { });
        _driver = new AutomationDriver(_host) { Screens = _screens };
    }

    public void Dispose() => Runtime.Reset();

    private sealed class FakeButton : Behaviour, IPressable
    {
        public int Presses;
        public bool Interactable = true;

        /// <summary>
        /// A button is refused when its object is inactive or when it is switched off itself, and
        /// the press search relies on this to pass over it.
        /// </summary>
        public bool CanBePressed => IsActiveAndEnabled && Interactable;

        public void Press() => Presses++;
    }

    private sealed class Label : Behaviour, IReadableText
    {
        public string Value { get; set; } = "";
    }

    /// <summary>
    /// Counts the frames in which Down is held and shows the count as text, so a script can check
    /// it with "expect text".
    /// </summary>
    private sealed class KeyCounter : Behaviour, IReadableText
    {
        private int _frames;

        public string Value => _frames.ToString();

        protected internal override void Update()
        {
            if (InputState.GetKey(Key.Down))
            {
                _frames++;
            }
        }
    }

    private sealed class Screens : IScreenProbe
    {
        public string? TopId { get; set; }

        public GameObject? TopPopup { get; set; }

        public GameObject? CurrentScreen { get; set; }

        /// <summary>
        /// Only the id changes and no object is made, which is enough for the steps that ask which
        /// screen is on top.
        /// </summary>
        public void Show(string id) => TopId = id;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>
    /// Each call makes a new runner, but game time and output carry on from the last call. The name
    /// "play.txt" only appears in messages, and the function supplies what the "state" step prints.
    /// </summary>
    private int Run(params string[] lines) => new ScriptRunner(_driver, _output, () => "{\"state\":1}").Run(lines, "play.txt");

    [Fact]
    public void PressLooksInTheTopPopupFirstAndNarrowsByPath()
    {
        var screen = new GameObject("StartScreen");
        var popup = new GameObject("ExitPopup");
        var screenYes = Child(screen, "YesButton").AddComponent<FakeButton>();
        var popupYes = Child(Child(popup, "Panel"), "YesButton").AddComponent<FakeButton>();
        _screens.CurrentScreen = screen;
        _screens.TopPopup = popup;

        // Both the bare name and the path find the popup's button, although the screen has a
        // YesButton too.
        Assert.Equal(0, Run("press YesButton", "press Panel/YesButton"));
        Assert.Equal(2, popupYes.Presses);
        Assert.Equal(0, screenYes.Presses);

        // With the popup's button switched off, the search goes on to the screen behind it.
        popupYes.Interactable = false;
        Assert.Equal(0, Run("press YesButton"));
        Assert.Equal(1, screenYes.Presses);
    }

    /// <summary>
    /// In the "until" row the last word is the time limit, so the awaited text is "8" and the limit
    /// 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("press Missing", "no object \"Missing\"")]
    [InlineData("press Twin", "2 active buttons match \"Twin\"")]
    [InlineData("press Hidden", "\"Hidden\" is inactive")]
    [InlineData("expect text Score 10", "the text is \"7\"")]
    [InlineData("expect screen LevelScreen", "the screen on top is \"StartScreen\"")]
    [InlineData("expect inactive Score", "\"Score\" is active")]
    [InlineData("until text Score 8 0.5", "not met within 0.5 s: the text is \"7\"")]
    public void AFailedStepNamesItsLineAndWhatWasFound(string step, string found)
    {
        var root = new GameObject("root");
        Child(root, "Twin").AddComponent<FakeButton>();
        Child(root, "Twin").AddComponent<FakeButton>();
        var hidden = Child(root, "Hidden");
        hidden.AddComponent<FakeButton>();
        hidden.SetActive(false);
        Child(root, "Score").AddComponent<Label>().Value = "7";
        _screens.TopId = "StartScreen";

        var code = Run("# a comment line", "", "frames 1  # trailing comment", step);

        Assert.Equal(1, code);
        Assert.Equal($"play.txt:4: {step}: {found}", _output.ToString().Trim());
    }

    [Theory]
    [InlineData("key Sideways 1", "unknown key \"Sideways\"")]
    [InlineData("wait soon", "\"soon\" is not a number")]
    [InlineData("jump 3", "unknown step \"jump\"")]
    [InlineData("wait 1000000", "1000000 is out of range: seconds from 0 to 3600")]
    [InlineData("wait -1", "-1 is out of range: seconds from 0 to 3600")]
    [InlineData("frames 2.5", "\"2.5\" is not a whole number of frames from 0 to 1000000")]
    [InlineData("frames 1000001", "\"1000001\" is not a whole number of frames from 0 to 1000000")]
    [InlineData("frames -3", "\"-3\" is not a whole number of frames from 0 to 1000000")]
    [InlineData("expect text Score", "\"expect\" needs 3 argument(s)")]
    [InlineData("expect colour Score red", "unknown expectation \"colour\"")]
    [InlineData("expect text Score \"7 # open", "a quoted value is not closed")]
    public void AScriptWithABadLineRunsNothingAndNamesTheLine(string step, string problem)
    {
        var counter = new GameObject("Counter");
        counter.AddComponent<KeyCounter>();

        var code = Run("frames 5", "# the bad line comes next", step, "frames 5");

        Assert.Equal(2, code);
        Assert.Equal($"play.txt:3: {step}: {problem}", _output.ToString().Trim());
        // The valid "frames 5" before the bad line has not run either, so the whole script is
        // checked before its first step.
        Assert.Equal(0, Engine.Timing.GameTime.FrameCount);
    }

    [Fact]
    public void AQuotedTextMayHoldTheCommentSign()
    {
        new GameObject("Score").AddComponent<Label>().Value = "No. #1  of 2";

        // The double space inside the quotes must be kept too, or the text would not match.
        Assert.Equal(0, Run("expect text Score \"No. #1  of 2\"  # a comment after it", "until text Score \"No. #1  of 2\" 1"));
    }

    [Fact]
    public void StepsDriveTimeKeysShowAndState()
    {
        var counter = new GameObject("Counter");
        counter.AddComponent<KeyCounter>();

        // Half a second at 60 frames a second holds the key for 30 frames. The frame that releases
        // it is not counted by the counter, so the text is 30 and not 31.
        var code = Run("key Down 0.5", "expect text Counter 30", "wait 1", "show LevelScreen", "until screen LevelScreen 1", "state");

        Assert.Equal(0, code);
        Assert.Equal("{\"state\":1}", _output.ToString().Trim());
        // 30 held frames and one to release, 60 waited, one after the show.
        Assert.Equal(92, Engine.Timing.GameTime.FrameCount);
    }

    [Fact]
    public void UntilWaitsForAChangeWithinItsTime()
    {
        var label = new GameObject("Score").AddComponent<Label>();
        label.Value = "0";
        var changer = new GameObject("changer").AddComponent<Changer>();
        changer.Target = label;

        // The text needs no quotes: the last word, 2, is the limit in seconds and "100 points" is
        // the text. The label changes just after 1 s, within the limit.
        Assert.Equal(0, Run("until text Score 100 points 2", "expect active Score"));
    }

    private sealed class Changer : Behaviour
    {
        /// <summary>
        /// Assigned right after AddComponent, before any frame runs, so Update can rely on it.
        /// </summary>
        public Label? Target;

        protected internal override void Update()
        {
            if (Engine.Timing.GameTime.Time > 1)
            {
                Target!.Value = "100 points";
            }
        }
    }
}
