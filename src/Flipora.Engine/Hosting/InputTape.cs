using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Hosting;

/// <summary>
/// What decides a stretch of play from a frame's boundary on: the random seed, the clocks and the input state at its start,
/// then every frame's real duration and the input that changed before it, each change marked with the fixed step it met.
/// Played back from the same start in the same program, the frames run the same to the bit.
/// </summary>
public sealed class InputTape
{
    // 3 knows the digit keys. 2 keeps keys and pad buttons apart. 1 kept only keys, a pad's buttons folded into the keys they
    // stood for; those keys still drive the same actions by default, so a game kept then plays back as the keyboard.
    private const int FormatVersion = 3;
    private const int BeforeDigitsVersion = 2;
    private const int KeysOnlyVersion = 1;

    // The keys of formats 1 and 2, all before the digits: their pad buttons' slots move up by the keys added since.
    private const int KeysBeforeDigits = (int)Key.One;

    [Flags]
    private enum FrameParts : byte
    {
        Duration = 1,
        Keys = 2,
        Touches = 4,
        Screen = 8,
    }

    private readonly InputSources _start = new();

    // Recording: the sources the previous frame read. Playback: the sources being rebuilt frame by frame.
    private readonly InputSources _current = new();
    private readonly InputSources _next = new();
    private readonly MemoryStream _frames;
    private ClockState _clocks;
    private float _duration;
    private BinaryReader? _reader;
    private int _played;

    private InputTape(int seed, MemoryStream frames)
    {
        Seed = seed;
        _frames = frames;
    }

    public int Seed { get; }

    /// <summary>Frames recorded (or read from a file).</summary>
    public int FrameCount { get; private set; }

    /// <summary>The window's size in pixels when the recording began.</summary>
    public Vector2 StartScreenSize => _start.ScreenSize;

    /// <summary>Frames played back so far.</summary>
    public int FramesPlayed => _played;

    /// <summary>Why a playback stopped before its end: it went out of step with the recording. None while it keeps in step.</summary>
    public string? Fault { get; private set; }

    /// <summary>Starts recording at the boundary of the coming frame: keeps the clocks and input as they stand and reseeds the random source.</summary>
    public static InputTape Begin(int seed)
    {
        var tape = new InputTape(seed, new MemoryStream(64 * 1024));
        tape._clocks = GameTime.Capture();
        InputState.Read(tape._start);
        tape._start.CopyTo(tape._current);
        tape._duration = float.NaN;
        Runtime.Reseed(seed);
        return tape;
    }

    /// <summary>Keeps the coming frame: its real duration and the input that changed since the frame before.</summary>
    public void Record(float realDelta)
    {
        InputState.Read(_next);
        var parts = default(FrameParts);
        if (BitConverter.SingleToInt32Bits(realDelta) != BitConverter.SingleToInt32Bits(_duration))
        {
            parts |= FrameParts.Duration;
        }
        var keys = CountChangedKeys();
        if (keys > 0)
        {
            parts |= FrameParts.Keys;
        }
        var touches = CountChangedTouches();
        if (touches > 0)
        {
            parts |= FrameParts.Touches;
        }
        if (_next.ScreenSize != _current.ScreenSize)
        {
            parts |= FrameParts.Screen;
        }
        _frames.WriteByte((byte)parts);
        if ((parts & FrameParts.Duration) != 0)
        {
            WriteSingle(realDelta);
            _duration = realDelta;
        }
        if ((parts & (FrameParts.Keys | FrameParts.Touches)) != 0)
        {
            WriteCount(GameTime.FixedStepCount - _clocks.FixedStepCount);
        }
        if (keys > 0)
        {
            _frames.WriteByte((byte)keys);
            for (var k = 0; k < _next.Held.Length; k++)
            {
                if (_next.Held[k] != _current.Held[k] || _next.Queued[k] != _current.Queued[k])
                {
                    _frames.WriteByte((byte)k);
                    _frames.WriteByte((byte)((_next.Held[k] ? 1 : 0) | (_next.Queued[k] ? 2 : 0)));
                }
            }
        }
        if (touches > 0)
        {
            _frames.WriteByte((byte)touches);
            for (var i = 0; i < _next.Touches.Length; i++)
            {
                if (_next.Touches[i] != _current.Touches[i] || _next.Taps[i] != _current.Taps[i])
                {
                    _frames.WriteByte((byte)i);
                    _frames.WriteByte((byte)((_next.Touches[i] is null ? 0 : 1) | (_next.Taps[i] is null ? 0 : 2)));
                    WritePoint(_next.Touches[i]);
                    WritePoint(_next.Taps[i]);
                }
            }
        }
        if ((parts & FrameParts.Screen) != 0)
        {
            WriteSingle(_next.ScreenSize.X);
            WriteSingle(_next.ScreenSize.Y);
        }
        _next.CopyTo(_current);
        FrameCount++;
    }

    /// <summary>Puts the run back at the recording's start: clocks, input state and random source.</summary>
    public void Rewind()
    {
        GameTime.Restore(_clocks);
        _start.CopyTo(_current);
        InputState.Write(_current, lastFrameToo: true);
        Runtime.Reseed(Seed);
        _duration = float.NaN;
        _played = 0;
        Fault = null;
        _frames.Position = 0;
        _reader = new BinaryReader(_frames);
    }

    /// <summary>
    /// Puts the next recorded frame's input in place and gives its duration; false at the end of the tape, or when the run
    /// has gone out of step with it (then <see cref="Fault"/> says where).
    /// </summary>
    public bool TryPlay(out float realDelta)
    {
        realDelta = 0;
        if (_reader is null || _played >= FrameCount || Fault is not null)
        {
            return false;
        }
        var r = _reader;
        var parts = (FrameParts)r.ReadByte();
        if ((parts & FrameParts.Duration) != 0)
        {
            _duration = r.ReadSingle();
        }
        if ((parts & (FrameParts.Keys | FrameParts.Touches)) != 0)
        {
            var step = r.Read7BitEncodedInt64();
            var now = GameTime.FixedStepCount - _clocks.FixedStepCount;
            if (step != now)
            {
                Fault = $"frame {_played} met fixed step {now}; the recording met step {step}";
                return false;
            }
        }
        if ((parts & FrameParts.Keys) != 0)
        {
            for (int n = r.ReadByte(); n > 0; n--)
            {
                var k = r.ReadByte();
                var bits = r.ReadByte();
                _current.Held[k] = (bits & 1) != 0;
                _current.Queued[k] = (bits & 2) != 0;
            }
        }
        if ((parts & FrameParts.Touches) != 0)
        {
            for (int n = r.ReadByte(); n > 0; n--)
            {
                var i = r.ReadByte();
                var bits = r.ReadByte();
                _current.Touches[i] = (bits & 1) != 0 ? ReadPoint(r) : null;
                _current.Taps[i] = (bits & 2) != 0 ? ReadPoint(r) : null;
            }
        }
        if ((parts & FrameParts.Screen) != 0)
        {
            _current.ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle());
        }
        InputState.Write(_current, lastFrameToo: false);
        realDelta = _duration;
        _played++;
        return true;
    }

    /// <summary>Writes the whole tape: the start, then the frames.</summary>
    public void WriteTo(BinaryWriter w)
    {
        w.Write(FormatVersion);
        w.Write(Seed);
        w.Write(_clocks.TimeScale);
        w.Write(_clocks.FixedAccumulator);
        w.Write(_clocks.Time);
        // The unscaled clock goes in twice: the format has a second slot for it from when it had a second name.
        w.Write(_clocks.UnscaledTime);
        w.Write(_clocks.UnscaledTime);
        w.Write(_clocks.FrameCount);
        w.Write(_clocks.FixedStepCount);
        WriteKeys(w, _start.Held);
        WriteKeys(w, _start.Queued);
        WriteKeys(w, _start.HeldLastFrame);
        WritePoints(w, _start.Touches);
        WritePoints(w, _start.Taps);
        WritePoints(w, _start.TouchLastFrame);
        w.Write(_start.ScreenSize.X);
        w.Write(_start.ScreenSize.Y);
        w.Write(FrameCount);
        w.Write((int)_frames.Length);
        w.Write(_frames.GetBuffer(), 0, (int)_frames.Length);
    }

    /// <summary>
    /// Reads a tape written by <see cref="WriteTo"/> from a seekable stream; a damaged or foreign one throws
    /// <see cref="InvalidDataException"/> naming the byte of the stream where it goes wrong. Every count and length is held
    /// against what the stream has left before anything is made of it, and every frame is checked here, so playback can trust them.
    /// </summary>
    public static InputTape ReadFrom(BinaryReader r)
    {
        var s = r.BaseStream;
        try
        {
            var at = s.Position;
            var version = r.ReadInt32();
            if (version is not (FormatVersion or BeforeDigitsVersion or KeysOnlyVersion))
            {
                throw DamagedAt(at, $"input recorded in format {version}, this program reads formats {KeysOnlyVersion} to {FormatVersion}");
            }
            var seed = r.ReadInt32();
            at = s.Position;
            var (timeScale, accumulator, time, unscaled) = (r.ReadSingle(), r.ReadSingle(), r.ReadDouble(), r.ReadDouble());
            // The second copy of the unscaled clock; every tape holds the same value in both.
            r.ReadDouble();
            var (frame, fixedStep) = (r.ReadInt64(), r.ReadInt64());
            if (!(timeScale >= 0 && float.IsFinite(timeScale) && accumulator >= 0 && float.IsFinite(accumulator)
                && time >= 0 && double.IsFinite(time) && unscaled >= 0 && double.IsFinite(unscaled) && frame >= 0 && fixedStep >= 0))
            {
                throw DamagedAt(at, "the clocks at its start are not times");
            }
            var clocks = new ClockState(timeScale, accumulator, time, unscaled, frame, fixedStep);
            var start = new InputSources();
            var controls = version switch
            {
                KeysOnlyVersion => KeysBeforeDigits,
                BeforeDigitsVersion => KeysBeforeDigits + (int)PadButton.Count,
                _ => InputState.ControlCount,
            };
            // Where the slots of the tape's format stand in this one's: the same, but for the pad buttons of an earlier format.
            var moved = version == FormatVersion ? 0 : (int)Key.Count - KeysBeforeDigits;
            ReadKeys(r, start.Held, controls, moved);
            ReadKeys(r, start.Queued, controls, moved);
            ReadKeys(r, start.HeldLastFrame, controls, moved);
            ReadPoints(r, start.Touches);
            ReadPoints(r, start.Taps);
            ReadPoints(r, start.TouchLastFrame);
            at = s.Position;
            start.ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle());
            if (!IsSize(start.ScreenSize.X) || !IsSize(start.ScreenSize.Y))
            {
                throw DamagedAt(at, "the screen at its start is not a window's size");
            }
            at = s.Position;
            var frameCount = r.ReadInt32();
            var length = r.ReadInt32();
            var left = s.Length - s.Position;
            // Every frame takes a byte at least.
            if (frameCount < 0 || length < frameCount || length > left)
            {
                throw DamagedAt(at, $"{frameCount} frames in {length} bytes, with {left} bytes left");
            }
            var framesAt = s.Position;
            var bytes = r.ReadBytes(length);
            CheckFrames(bytes, frameCount, controls, moved, framesAt);
            var tape = new InputTape(seed, new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true))
            {
                FrameCount = frameCount,
                _clocks = clocks,
            };
            start.CopyTo(tape._start);
            return tape;
        }
        catch (EndOfStreamException)
        {
            throw DamagedAt(s.Position, "the input ends early");
        }
    }

    /// <summary>The fault of damaged input: where it goes wrong, counted in bytes from the start of what was read, and why.</summary>
    public static InvalidDataException DamagedAt(long offset, string why) => new($"damaged at byte {offset} ({why})");

    // A screen's side in pixels as a window can have it; the player sizes its window from the recorded one.
    private static bool IsSize(float value) => value is >= 0 and <= 65536;

    private static bool IsTime(float value) => value >= 0 && float.IsFinite(value);

    private static bool IsPoint(float value) => float.IsFinite(value);

    /// <summary>
    /// Walks the frames as playback reads them: their parts, steps, controls, touch slots and values all within the format. The
    /// slots past the keys of an earlier format (its pad buttons) are moved up by <paramref name="moved"/> on the way.
    /// </summary>
    private static void CheckFrames(Span<byte> f, int frameCount, int controls, int moved, long at)
    {
        var p = 0;
        for (var frame = 0; frame < frameCount; frame++)
        {
            Need(f, p, 1, frame, at);
            var parts = (FrameParts)f[p];
            if ((int)parts > (int)(FrameParts.Duration | FrameParts.Keys | FrameParts.Touches | FrameParts.Screen))
            {
                throw DamagedAt(at + p, $"frame {frame} holds parts 0x{(int)parts:X2}, beyond those of its format");
            }
            p++;
            if ((parts & FrameParts.Duration) != 0)
            {
                Need(f, p, 4, frame, at);
                if (!IsTime(BitConverter.ToSingle(f[p..])))
                {
                    throw DamagedAt(at + p, $"frame {frame} lasts no time");
                }
                p += 4;
            }
            if ((parts & (FrameParts.Keys | FrameParts.Touches)) != 0)
            {
                // A step count: seven bits a byte, low bits first, at most nine bytes for a count that fits a long.
                var start = p;
                for (var shift = 0; ; shift += 7)
                {
                    Need(f, p, 1, frame, at);
                    if (shift > 56)
                    {
                        throw DamagedAt(at + start, $"frame {frame} names a fixed step beyond any count");
                    }
                    if ((f[p++] & 0x80) == 0)
                    {
                        break;
                    }
                }
            }
            if ((parts & FrameParts.Keys) != 0)
            {
                Need(f, p, 1, frame, at);
                int n = f[p++];
                Need(f, p, 2 * n, frame, at);
                for (; n > 0; n--, p += 2)
                {
                    if (f[p] >= controls || f[p + 1] > 3)
                    {
                        throw DamagedAt(at + p, $"frame {frame} names control {f[p]} in state {f[p + 1]}, beyond the {controls} of its format");
                    }
                    if (f[p] >= KeysBeforeDigits)
                    {
                        f[p] += (byte)moved;
                    }
                }
            }
            if ((parts & FrameParts.Touches) != 0)
            {
                Need(f, p, 1, frame, at);
                for (int n = f[p++]; n > 0; n--)
                {
                    Need(f, p, 2, frame, at);
                    var (slot, bits) = (f[p], f[p + 1]);
                    if (slot >= InputState.TouchSlots || bits > 3)
                    {
                        throw DamagedAt(at + p, $"frame {frame} names touch {slot} in state {bits}, beyond the {InputState.TouchSlots} of its format");
                    }
                    p += 2;
                    for (var point = (bits & 1) + (bits >> 1); point > 0; point--)
                    {
                        Need(f, p, 8, frame, at);
                        if (!IsPoint(BitConverter.ToSingle(f[p..])) || !IsPoint(BitConverter.ToSingle(f[(p + 4)..])))
                        {
                            throw DamagedAt(at + p, $"frame {frame} touches no point");
                        }
                        p += 8;
                    }
                }
            }
            if ((parts & FrameParts.Screen) != 0)
            {
                Need(f, p, 8, frame, at);
                if (!IsSize(BitConverter.ToSingle(f[p..])) || !IsSize(BitConverter.ToSingle(f[(p + 4)..])))
                {
                    throw DamagedAt(at + p, $"frame {frame} has a screen of no window's size");
                }
                p += 8;
            }
        }
        if (p != f.Length)
        {
            throw DamagedAt(at + p, $"{f.Length - p} bytes follow the last of its {frameCount} frames");
        }
    }

    private static void Need(ReadOnlySpan<byte> frames, int position, int count, int frame, long at)
    {
        if (count > frames.Length - position)
        {
            throw DamagedAt(at + frames.Length, $"frame {frame} ends early");
        }
    }

    private int CountChangedKeys()
    {
        var n = 0;
        for (var k = 0; k < _next.Held.Length; k++)
        {
            if (_next.Held[k] != _current.Held[k] || _next.Queued[k] != _current.Queued[k])
            {
                n++;
            }
        }
        return n;
    }

    private int CountChangedTouches()
    {
        var n = 0;
        for (var i = 0; i < _next.Touches.Length; i++)
        {
            if (_next.Touches[i] != _current.Touches[i] || _next.Taps[i] != _current.Taps[i])
            {
                n++;
            }
        }
        return n;
    }

    private void WriteSingle(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BitConverter.TryWriteBytes(bytes, value);
        _frames.Write(bytes);
    }

    private void WriteCount(long value)
    {
        var v = (ulong)value;
        while (v >= 0x80)
        {
            _frames.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        _frames.WriteByte((byte)v);
    }

    private void WritePoint(Vector2? point)
    {
        if (point is { } p)
        {
            WriteSingle(p.X);
            WriteSingle(p.Y);
        }
    }

    private static Vector2 ReadPoint(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static void WriteKeys(BinaryWriter w, bool[] keys)
    {
        w.Write(keys.Length);
        foreach (var k in keys)
        {
            w.Write(k);
        }
    }

    private static void ReadKeys(BinaryReader r, bool[] keys, int expected, int moved)
    {
        var at = r.BaseStream.Position;
        var length = r.ReadInt32();
        if (length != expected)
        {
            throw DamagedAt(at, $"input recorded with {length} keys and buttons, this program knows {expected}");
        }
        for (var k = 0; k < length; k++)
        {
            keys[k < KeysBeforeDigits ? k : k + moved] = r.ReadBoolean();
        }
    }

    private static void WritePoints(BinaryWriter w, Vector2?[] points)
    {
        foreach (var p in points)
        {
            w.Write(p is not null);
            if (p is { } v)
            {
                w.Write(v.X);
                w.Write(v.Y);
            }
        }
    }

    private static void ReadPoints(BinaryReader r, Vector2?[] points)
    {
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = r.ReadBoolean() ? ReadPoint(r) : null;
        }
    }
}
