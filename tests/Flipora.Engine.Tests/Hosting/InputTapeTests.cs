using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Tests.Hosting;

public sealed class InputTapeTests : IDisposable
{
    /// <summary>
    /// There is no reset before a test, so a test that runs frames resets the runtime itself.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    /// <summary>Writes down what every frame saw: its clocks, keys, touches and random numbers.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<string> Seen = [];

        protected internal override void Update()
        {
            var touch = InputState.TouchCount > 0 ? $"{InputState.GetTouch(0).Phase}@{InputState.GetTouch(0).Position}" : "-";
            Seen.Add($"dt={GameTime.UnscaledDeltaTime} t={GameTime.Time:R} real={GameTime.UnscaledTime:R} steps={GameTime.FixedStepCount} " +
                $"down={InputState.GetKeyDown(Key.Left)} held={InputState.GetKey(Key.Left)} up={InputState.GetKeyUp(Key.Left)} " +
                $"enter={InputState.GetKeyDown(Key.Enter)} shoulder={InputState.GetPadButton(PadButton.LeftShoulder)} " +
                $"a={InputState.GetPadButtonDown(PadButton.A)} stick={InputState.GetPadButton(PadButton.StickRight)} touch={touch} random={Runtime.Random.Range(0, 1000)} screen={InputState.ScreenSize}");
        }
    }

    private sealed class Recorder(InputTape tape) : IFrameTap
    {
        public float BeforeFrame(float realDelta)
        {
            tape.Record(realDelta);
            return realDelta;
        }
    }

    private sealed class Player(InputTape tape) : IFrameTap
    {
        /// <summary>
        /// When the tape has ended or stopped on a fault, the frame runs on its real duration.
        /// </summary>
        public float BeforeFrame(float realDelta) => tape.TryPlay(out var recorded) ? recorded : realDelta;
    }

    // Each frame's real duration and what the player did before it: keys held and let go, a press shorter than a frame, a
    // touch that moves and lifts, a tap between two frames, pad buttons held and let go apart from the keys, and a resized window.
    private static readonly (float Duration, Action Input)[] Frames =
    [
        (1 / 60f, () => { }),
        (1 / 60f, () => InputState.SetKey(Key.Left, true)),
        (1 / 30f, () => { }),
        (0.004f, () => InputState.SetKey(Key.Left, false)),
        (1 / 60f, () => InputState.QueuePress(Key.Enter)),
        (1 / 60f, () => InputState.SetTouch(0, new Vector2(100, 200))),
        (1 / 60f, () => InputState.SetTouch(0, new Vector2(120, 210))),
        (0.2f, () => InputState.SetTouch(0, null)),
        (1 / 60f, () => InputState.QueueTap(0, new Vector2(300, 40))),
        (1 / 60f, () => InputState.SetPadButton(PadButton.LeftShoulder, true)),
        (1 / 60f, () => { InputState.SetPadButton(PadButton.A, true); InputState.SetPadButton(PadButton.StickRight, false); }),
        (1 / 60f, () => InputState.SetPadButton(PadButton.LeftShoulder, false)),
        (1 / 60f, () => InputState.ScreenSize = new Vector2(800, 600)),
        (1 / 60f, () => { }),
    ];

    private static (InputTape Tape, List<string> Seen) Record(int warmUpFrames)
    {
        Runtime.Reset(seed: 3);
        var witness = new GameObject("Witness").AddComponent<Witness>();
        for (var i = 0; i < warmUpFrames; i++)
        {
            FrameLoop.RunFrame(1 / 50f);
        }
        // Held into the recording: the tape must know the key was down before it began.
        InputState.SetKey(Key.Right, true);
        InputState.SetPadButton(PadButton.StickRight, true);
        witness.Seen.Clear();
        var tape = InputTape.Begin(seed: 99);
        Runtime.Frame.SetTap(new Recorder(tape));
        foreach (var (duration, input) in Frames)
        {
            input();
            FrameLoop.RunFrame(duration);
        }
        Runtime.Frame.RemoveTap();
        return (tape, witness.Seen);
    }

    private static InputTape WrittenAndRead(InputTape tape)
    {
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the reader.
        // Without going back to position 0 the reader would start at the end.
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            tape.WriteTo(w);
        }
        bytes.Position = 0;
        using var r = new BinaryReader(bytes);
        return InputTape.ReadFrom(r);
    }

    [Fact]
    public void A_recorded_stretch_plays_back_frame_for_frame_in_another_run_whatever_came_before_it()
    {
        var (tape, recorded) = Record(warmUpFrames: 7);
        var read = WrittenAndRead(tape);
        Assert.Equal(Frames.Length, read.FrameCount);

        // Another run, other clocks, other keys held, and a backend setting its own input every frame.
        Runtime.Reset(seed: 5);
        var witness = new GameObject("Witness").AddComponent<Witness>();
        InputState.SetKey(Key.Left, true);
        FrameLoop.RunFrame(0.05f);
        witness.Seen.Clear();
        read.Rewind();
        Runtime.Frame.SetTap(new Player(read));
        for (var i = 0; i < Frames.Length; i++)
        {
            InputState.SetTouch(1, new Vector2(5, 5));
            FrameLoop.RunFrame(1 / 144f);
        }
        Assert.Equal(recorded, witness.Seen);
        Assert.Null(read.Fault);
        Assert.False(read.TryPlay(out _), "the tape played past its end");
    }

    [Fact]
    public void A_playback_that_meets_its_input_at_another_fixed_step_stops_and_says_where()
    {
        var (tape, _) = Record(warmUpFrames: 0);
        Runtime.Reset();
        tape.Rewind();
        // Twice the steps per frame: the key recorded at step 16 now comes at step 32.
        GameTime.FixedDeltaTime = 1 / 2000f;
        Runtime.Frame.SetTap(new Player(tape));
        for (var i = 0; i < Frames.Length; i++)
        {
            FrameLoop.RunFrame(1 / 60f);
        }
        Assert.Equal("frame 1 met fixed step 33; the recording met step 16", tape.Fault);
        Assert.Equal(1, tape.FramesPlayed);
    }

    /// <summary>
    /// A tape of format 2, from before the digit keys: its pad buttons stood in the slots right after the letters and Ctrl, where
    /// the digits are now. Played back, the stick held from its start and the A button pressed in its first frame are pad buttons
    /// still, and no digit key is held.
    /// </summary>
    [Fact]
    public void A_tape_of_the_format_before_the_digit_keys_plays_its_pad_buttons_as_pad_buttons()
    {
        const int keysThen = 43;
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(2);
            w.Write(99);
            w.Write(1f);
            w.Write(0f);
            w.Write(0d);
            w.Write(0d);
            w.Write(0d);
            w.Write(0L);
            w.Write(0L);
            for (var array = 0; array < 3; array++)
            {
                w.Write(keysThen + (int)PadButton.Count);
                for (var slot = 0; slot < keysThen + (int)PadButton.Count; slot++)
                {
                    w.Write(array == 0 && slot == keysThen + (int)PadButton.StickRight);
                }
            }
            for (var touch = 0; touch < 3 * InputState.TouchSlots; touch++)
            {
                w.Write(false);
            }
            w.Write(540f);
            w.Write(960f);
            w.Write(2);
            // Frame 1: its duration, fixed step 0, one control: the A button held. Frame 2: nothing changes.
            byte[] frames = [3, .. BitConverter.GetBytes(1 / 60f), 0, 1, keysThen + (byte)PadButton.A, 1, 0];
            w.Write(frames.Length);
            w.Write(frames);
        }
        bytes.Position = 0;
        using var r = new BinaryReader(bytes);
        var tape = InputTape.ReadFrom(r);

        Runtime.Reset();
        var seen = new List<string>();
        new GameObject("Pad").AddComponent<PadWitness>().Seen = seen;
        tape.Rewind();
        Runtime.Frame.SetTap(new Player(tape));
        FrameLoop.RunFrame(1 / 60f);
        FrameLoop.RunFrame(1 / 60f);
        Assert.Null(tape.Fault);
        Assert.Equal(["a=True stick=True digit=False", "a=True stick=True digit=False"], seen);
    }

    private sealed class PadWitness : Behaviour
    {
        public List<string> Seen = [];

        protected internal override void Update() =>
            Seen.Add($"a={InputState.GetPadButton(PadButton.A)} stick={InputState.GetPadButton(PadButton.StickRight)} " +
                $"digit={InputState.GetKey(Key.One) || InputState.GetKey(Key.Two) || InputState.GetKey(Key.Three) || InputState.GetKey(Key.Four)}");
    }

    [Theory]
    [InlineData(new byte[0], "damaged at byte 0 (the input ends early)")]
    [InlineData(new byte[] { 7, 0, 0, 0 }, "damaged at byte 0 (input recorded in format 7, this program reads formats 1 to 3)")]
    public void A_damaged_tape_is_refused_saying_why(byte[] bytes, string message)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => InputTape.ReadFrom(r)).Message);
    }
}
