/*
 * Drives a `ReplayViewer` by its key methods and checks how many recorded frames pass and what the
 * on-screen mark says. The constructor boots the sandbox's scene on a headless host and waits for
 * the recorded table to start, so each test begins with the playback under way. `Picture` then
 * stands in for the window's loop: it asks the viewer for a number of frames and steps the host by
 * it. `PlayToTheEnd` repeats that until the player is done.
 */
using Flipora.Engine.Hosting;
using Flipora.Engine.Timing;
using Flipora.Game.Replay;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Game.Tests.Replay;

/// <summary>
/// The viewer's keys over the committed keyboard game on table 1, picture by picture as the window runs them: each picture runs
/// the frames the viewer asks for, then shows the scene.
/// </summary>
public sealed class ReplayViewerTests : IDisposable
{
    /// <summary>
    /// The same score as `KeptRecording.Score`, here as a number to compare with the player's.
    /// </summary>
    private const long RecordedScore = 18966;
    private readonly ReplaySandbox _sandbox = ReplaySandbox.Create(ReplayFile.Read(KeptRecording.Path));
    private readonly HeadlessHost _host = new();
    private readonly ReplayViewer _viewer;

    public ReplayViewerTests()
    {
        // The viewer is made before the boot because the callback uses it; the mark is shown only
        // after the scene has been built.
        _viewer = new ReplayViewer(_sandbox.Player!);
        _host.Boot(() =>
        {
            _sandbox.BuildScene(GameSession.Setup(withSound: false));
            _viewer.ShowMark();
        });
        // Frames are counted from here on, so the start-up of the table must be over first.
        Assert.True(_host.StepUntil(() => _sandbox.Player!.Started, ReplaySandbox.StartAllowance), "the recorded table did not start");
    }

    private ReplayPlayer Player => _sandbox.Player!;

    /// <summary>
    /// A missing mark reads as "(no mark)", so a failed comparison says so.
    /// </summary>
    private string ShownMark => new AutomationDriver(_host).ReadText("ReplayMark/Panel/Text") ?? "(no mark)";

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void Right_doubles_the_speed_up_to_eight_and_left_halves_it_down_to_real_time()
    {
        Assert.Equal(("REPLAY 1x", 1), (ShownMark, Picture()));
        (string Key, int Frames, string Mark)[] presses =
        [
            ("Right", 2, "REPLAY 2x"), ("Right", 4, "REPLAY 4x"), ("Right", 8, "REPLAY 8x"), ("Right", 8, "REPLAY 8x"),
            ("Left", 4, "REPLAY 4x"), ("Left", 2, "REPLAY 2x"), ("Left", 1, "REPLAY 1x"), ("Left", 1, "REPLAY 1x"),
        ];
        // The fourth press each way goes past a limit and must change nothing: still 8 frames to
        // the right, still 1 to the left.
        foreach (var (key, frames, mark) in presses)
        {
            if (key == "Right")
            {
                _viewer.Faster();
            }
            else
            {
                _viewer.Slower();
            }
            // Read after the key and before the picture, so the difference is what this one
            // picture ran.
            var before = Player.FramesLeft;
            Picture();
            Assert.True((before - Player.FramesLeft, ShownMark) == (frames, mark),
                $"after {key} a picture ran {before - Player.FramesLeft} recorded frames under \"{ShownMark}\"; expected {frames} under \"{mark}\"");
        }
    }

    [Fact]
    public void Space_holds_the_picture_still_until_pressed_again()
    {
        // At 1x this plays 600 recorded frames, so the pause falls in the middle of the game.
        for (var i = 0; i < 600; i++)
        {
            Picture();
        }
        // The speed is raised before the pause to show that it outlasts it: the first picture
        // afterwards runs 2 frames.
        _viewer.Faster();
        _viewer.TogglePause();
        // Recording position, game clock and score are all held, as any of them could move on
        // without the others.
        var held = (Player.FramesLeft, GameTime.FrameCount, LevelEngine.Instance!._scoreInstant);
        for (var i = 0; i < 120; i++)
        {
            Assert.Equal(0, Picture());
        }
        Assert.Equal(held, (Player.FramesLeft, GameTime.FrameCount, LevelEngine.Instance!._scoreInstant));
        Assert.Equal("REPLAY PAUSED", ShownMark);

        _viewer.TogglePause();
        Picture();
        Assert.Equal((held.FramesLeft - 2, "REPLAY 2x"), (Player.FramesLeft, ShownMark));
    }

    [Fact]
    public void At_four_times_the_speed_the_game_ends_with_the_recorded_score_in_a_quarter_of_the_pictures()
    {
        var frames = Player.FramesLeft;
        _viewer.Faster();
        _viewer.Faster();
        var pictures = PlayToTheEnd();
        Assert.True(Player.Fault is null && Player.Score == RecordedScore, $"at 4x the game ended with {Player.Score:N0}: {Player.Fault}");
        // Division rounds down, so 1,002 frames give 250 but need 251 pictures; the 2 on top
        // leaves room for that last partial picture and one more.
        Assert.InRange(pictures, frames / 4, frames / 4 + 2);
    }

    [Fact]
    public void End_runs_the_rest_unseen_to_the_result_screen_as_recorded()
    {
        for (var i = 0; i < 60; i++)
        {
            Picture();
        }
        // Skipping must override a pause. If it did not, pictures would go on running 0 frames and
        // `PlayToTheEnd` would hit its limit.
        _viewer.TogglePause();
        _viewer.SkipToEnd();
        Assert.Equal("REPLAY >> END", ShownMark);
        var frames = Player.FramesLeft;
        var pictures = PlayToTheEnd();
        Assert.True(Player.Fault is null && Player.Score == RecordedScore, $"skipped to the end, the game ended with {Player.Score:N0}: {Player.Fault}");
        // At least one picture must be needed, so the skip is spread over pictures and not done
        // inside `SkipToEnd`.
        Assert.InRange(pictures, 1, frames / ReplayViewer.SkipFramesPerPicture + 2);
        Assert.Equal(ScreenIds.GameOverPopup, ScreenHolder.Instance.TopItem.ScreenId);
        Assert.Equal("REPLAY END", ShownMark);
        // After the recording the viewer's own time runs at the window's pace again.
        Assert.Equal(1, Picture());
    }

    /// <summary>One picture of the window: the frames the viewer asks for. Returns how many ran.</summary>
    private int Picture()
    {
        // This is 0 while paused, and the host is then stepped by nothing.
        var frames = _viewer.FramesBeforePicture();
        _host.Step(frames);
        return frames;
    }

    private int PlayToTheEnd()
    {
        var pictures = 0;
        while (!Player.Done)
        {
            // Stops a playback that no longer advances, which would otherwise loop without end.
            Assert.True(pictures++ < 100_000, "the playback never ended");
            Picture();
        }
        return pictures;
    }
}
