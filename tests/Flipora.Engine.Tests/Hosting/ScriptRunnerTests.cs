/*
 * Feeds scripts of text steps to the runner and checks its exit code, what it writes and how many
 * frames pass. The code is 0 when the steps succeed, 1 when a step fails while running, and 2 when
 * the script is refused before its first step. The constructor boots a headless host and puts a
 * driver on it, and each call of the Run helper builds a new runner over that same driver and
 * output. Small behaviours stand in the scene as buttons, labels and counters for the steps to
 * press and read. Runtime state is static, so it is reset after each test.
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

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test starts with a freshly
    /// booted host, no frames run and an empty output.
    /// </summary>
    public ScriptRunnerTests()
    {
        _host.Boot(() => { });
        _driver = new AutomationDriver(_host) { Screens = _screens };
    }

    public void Dispose() => Runtime.Reset();

    private sealed class FakeButton : Behaviour, IPressable
    {
        public int Presses;
        public bool Interactable = true;

        /// <summary>
        /// Two separate ways to refuse a press: an inactive object, or Interactable switched off
        /// while the object stays active and can still be found.
        /// </summary>
        public bool CanBePressed => IsActiveAndEnabled && Interactable;

        public void Press() => Presses++;
    }

    private sealed class Label : Behaviour, IReadableText
    {
        public string Value { get; set; } = "";
    }

    private sealed class KeyCounter : Behaviour, IReadableText
    {
        private int _frames;

        /// <summary>
        /// The count is offered as readable text so that a script can check it itself with "expect
        /// text".
        /// </summary>
        public string Value => _frames.ToString();

        protected internal override void Update()
        {
            // Asks whether the key is held, not whether it went down, so a key held for 30 frames
            // counts 30 and not 1.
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

        public void Show(string id) => TopId = id;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>
    /// The output is shared between calls, so a second run in the same test appends to what the
    /// first wrote. "play.txt" is only the name put before the line number in messages; the lines
    /// come from the array.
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

        // Both buttons are called YesButton. The bare name must find the popup's first, and the
        // path picks it by its parent Panel, so the popup's button gets both presses and the
        // screen's none.
        Assert.Equal(0, Run("press YesButton", "press Panel/YesButton"));
        Assert.Equal(2, popupYes.Presses);
        Assert.Equal(0, screenYes.Presses);

        // A button that can't be pressed doesn't end the search: the same step now falls through
        // to the screen behind the popup.
        popupYes.Interactable = false;
        Assert.Equal(0, Run("press YesButton"));
        Assert.Equal(1, screenYes.Presses);
    }

    /// <summary>
    /// These steps are well formed and fail only when they run against the scene, hence exit code
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("press Missing", "no object \"Missing\"")]
    [InlineData("press Twin", "2 active buttons match \"Twin\"")]
    [InlineData("press Hidden", "\"Hidden\" is inactive")]
    [InlineData("expect text Score 10", "the text is \"7\"")]
    [InlineData("expect screen LevelScreen", "the screen on top is \"StartScreen\"")]
    [InlineData("expect inactive Score", "\"Score\" is active")]
    [InlineData("until text Score 8 0.5", "not met within 0.5 s: the text is \"7\"")]
    [InlineData("angle Missing", "no object \"Missing\"")]
    [InlineData("angle Twin", "2 objects match \"Twin\"")]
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

    /// <summary>
    /// These lines are refused as the script is read. The frame and second limits are tried just
    /// outside the range, as 1000001 and -1. PadCount, Pad3 and "PadA,B" matter because .NET enum
    /// parsing takes member names, bare numbers and comma lists alike, so a plain parse would let
    /// them through as buttons.
    /// </summary>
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
    [InlineData("down Sideways", "unknown key \"Sideways\"")]
    [InlineData("up PadX", "unknown pad button \"PadX\"")]
    [InlineData("down PadCount", "unknown pad button \"PadCount\"")]
    [InlineData("down Pad3", "unknown pad button \"Pad3\"")]
    [InlineData("down PadA,B", "unknown pad button \"PadA,B\"")]
    [InlineData("down", "\"down\" needs 1 argument(s)")]
    [InlineData("angle", "\"angle\" needs 1 argument(s)")]
    [InlineData("tilt Flipper", "unknown step \"tilt\"")]
    public void AScriptWithABadLineRunsNothingAndNamesTheLine(string step, string problem)
    {
        var counter = new GameObject("Counter");
        counter.AddComponent<KeyCounter>();

        // The good line before the bad one must not run either; a frame count of 0 below proves
        // that the whole script is checked first.
        var code = Run("frames 5", "# the bad line comes next", step, "frames 5");

        Assert.Equal(2, code);
        Assert.Equal($"play.txt:3: {step}: {problem}", _output.ToString().Trim());
        Assert.Equal(0, Engine.Timing.GameTime.FrameCount);
    }

    [Fact]
    public void AQuotedTextMayHoldTheCommentSign()
    {
        // The value holds a comment sign and two spaces in a row. Both must survive the splitting
        // into words, while the comment sign after the closing quote still starts a comment.
        new GameObject("Score").AddComponent<Label>().Value = "No. #1  of 2";

        Assert.Equal(0, Run("expect text Score \"No. #1  of 2\"  # a comment after it", "until text Score \"No. #1  of 2\" 1"));
    }

    [Fact]
    public void StepsDriveTimeKeysShowAndState()
    {
        var counter = new GameObject("Counter");
        counter.AddComponent<KeyCounter>();

        var code = Run("key Down 0.5", "expect text Counter 30", "wait 1", "show LevelScreen", "until screen LevelScreen 1", "state");

        Assert.Equal(0, code);
        // Only the "state" step wrote anything, so steps that succeed here print nothing of their
        // own.
        Assert.Equal("{\"state\":1}", _output.ToString().Trim());
        // 30 held frames and one to release, 60 waited, one after the show.
        Assert.Equal(92, Engine.Timing.GameTime.FrameCount);
    }

    /// <summary>Counts the frames the Down key and, apart from it, the pad's pulled stick are held.</summary>
    private sealed class DeviceCounter : Behaviour, IReadableText
    {
        private int _key;
        private int _pad;

        public string Value => $"key {_key} pad {_pad}";

        protected internal override void Update()
        {
            _key += InputState.GetKey(Key.Down) ? 1 : 0;
            _pad += InputState.GetPadButton(PadButton.StickDown) ? 1 : 0;
        }
    }

    [Fact]
    public void DownAndUpHoldAKeyOrAPadButtonWithoutTakingAFrame()
    {
        new GameObject("Devices").AddComponent<DeviceCounter>();

        // Frames come only from the "frames" steps: 10 + 4 + 3 = 17. The last 3 run with nothing
        // held, so a button that was not let go would read 7 instead of 4.
        var code = Run("down Down", "frames 10", "up Down", "down PadStickDown", "frames 4", "up PadStickDown", "frames 3",
            "expect text Devices \"key 10 pad 4\"");

        // On failure this shows the runner's own message rather than just a wrong code.
        Assert.True(code == 0, _output.ToString());
        Assert.Equal(17, Engine.Timing.GameTime.FrameCount);
    }

    /// <summary>
    /// Angles are brought into the range above -180 up to 180: 190 becomes -170, and 1234.56 less
    /// three turns is 154.56, written 154.6. Rounding can land on the excluded end, so -179.97 is
    /// written as 180.0, and -0.04 must not come out as a negative zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(55.04f, "55.0")]
    [InlineData(-0.04f, "0.0")]
    [InlineData(180f, "180.0")]
    [InlineData(-180f, "180.0")]
    [InlineData(-179.97f, "180.0")]
    [InlineData(-179.9f, "-179.9")]
    [InlineData(190f, "-170.0")]
    [InlineData(-725.5f, "-5.5")]
    [InlineData(1234.56f, "154.6")]
    public void AngleWritesTheWorldTurnInDegreesWithOneDecimal(float degrees, string written)
    {
        var parent = new GameObject("Table");
        // The turned parent makes the local angle differ from the world angle by 30 degrees, so a
        // step that wrote the local one would fail.
        parent.Transform.LocalAngle = 30;
        Child(parent, "Flipper").Transform.Angle = degrees;
        Assert.Equal(0, Run("angle Table/Flipper"));

        Assert.Equal($"angle: {written}\n", _output.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void UntilWaitsForAChangeWithinItsTime()
    {
        var label = new GameObject("Score").AddComponent<Label>();
        label.Value = "0";
        var changer = new GameObject("changer").AddComponent<Changer>();
        changer.Target = label;

        // The text needs no quotes here: the last word, 2, is the time limit and the words before
        // it are the text. The label changes just after 1 second, inside that limit.
        Assert.Equal(0, Run("until text Score 100 points 2", "expect active Score"));
    }

    private sealed class Changer : Behaviour
    {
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
