/*
 * Turns the JSON text of an effect or a music loop into preset objects whose values were checked
 * against fixed ranges. LoadEffect and LoadMusic parse the text, wrap its root in a PresetReader
 * and hand nested objects to the Read methods, which finish with RejectUnknown. Both paths meet in
 * ReadLayer, whose rules change when the layer belongs to an instrument. Music adds a stage:
 * patterns become steps, a track joins steps into a sequence, and BuildNotes lays that over the
 * loop as timed notes. No state is kept between calls, and the first fault ends the load.
 */
using System.Globalization;
using System.Text.Json;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// Reads and validates effect and music presets. Every fault is a <see cref="SoundPresetException"/>
/// naming the file, the field and what is wrong, so a bad preset is found at load and not heard at play.
/// </summary>
internal static class SoundPresetLoader
{
    /// <summary>An effect that sounds longer than this is a mistake (a runaway release or echo).</summary>
    public const double MaxEffectSeconds = 6;

    /// <summary>
    /// Upper limit for bars * beatsPerBar * 60 / bpm; a loop of exactly this length still passes.
    /// </summary>
    public const double MaxLoopSeconds = 60;

    // Presets are written by hand: comments and a trailing comma are forgiven.
    private static JsonDocumentOptions DocumentOptions => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // In the order of the enums they stand for.
    private static string[] Waves => ["sine", "square", "saw", "triangle", "noise"];
    /// <summary>
    /// The index found here is cast to SweepCurve, and a sweep without a curve gets index 0, so the
    /// first name must stay the default.
    /// </summary>
    private static string[] Curves => ["exp", "linear"];
    /// <summary>
    /// The index is cast to FilterType, so a name added or moved here needs the same change in that
    /// enum.
    /// </summary>
    private static string[] FilterTypes => ["lowpass", "highpass", "svf-lowpass", "svf-highpass", "svf-bandpass"];

    /// <summary>
    /// Builds an effect from its layers; the name comes from the caller and is not read from the
    /// document.
    /// </summary>
    public static EffectPreset LoadEffect(string json, string file, string name)
    {
        // Elements read from the document are views into it and die with it when the method
        // returns, so the preset may hold only plain values and strings taken out of it.
        using var document = Parse(json, file);
        var root = PresetReader.Root(file, document.RootElement);
        // The text is not kept. Asking for it makes it a known field by the time RejectUnknown
        // runs, which is given no list of names.
        root.OptionalString("description");
        int channels = root.Integer("channels", 1, 1, 2);
        double volume = root.Number("volume", 0.9, 0, 1, minExclusive: true);
        double drive = root.Number("drive", 0, 0, 20);
        int seed = root.Integer("seed", 1, 0, int.MaxValue);
        var items = root.Array("layers", required: true, minCount: 1);
        var layers = new List<LayerPreset>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            layers.Add(ReadLayer(root.Item("layers", i, items[i]), instrumentRoot: null));
        }

        var delay = ReadDelay(root.OptionalObject("delay"));
        var reverb = ReadReverb(root.OptionalObject("reverb"));
        root.RejectUnknown();

        // Layers play over one another, so the effect lasts as long as the layer that ends last,
        // not as long as their sum. The gate of -1 selects each layer's own length, as no note
        // holds it.
        int frames = 0;
        foreach (var layer in layers)
        {
            frames = Math.Max(frames, LayerRenderer.Span(layer, -1));
        }

        // The cast keeps the fraction: 66150 frames at 44100 per second are 1.5 s, where integer
        // division would give 1.
        double seconds = (double)frames / SynthesisFormat.SampleRate;
        if (seconds > MaxEffectSeconds)
        {
            throw root.Fail("layers", $"sound for {seconds:0.##} s; an effect may last at most {MaxEffectSeconds} s");
        }

        return new EffectPreset
        {
            Name = name,
            Channels = channels,
            Volume = volume,
            Drive = drive,
            Seed = seed,
            Layers = layers,
            Delay = delay,
            Reverb = reverb,
        };
    }

    /// <summary>
    /// Reads instruments and patterns before tracks, because a track names both and is resolved
    /// against the finished dictionaries. The tempo fields come first, as the loop length and the
    /// step count depend on them.
    /// </summary>
    public static MusicPreset LoadMusic(string json, string file, string name)
    {
        using var document = Parse(json, file);
        var root = PresetReader.Root(file, document.RootElement);
        root.OptionalString("description");
        double bpm = root.RequiredNumber("bpm", 30, 300);
        int beatsPerBar = root.Integer("beatsPerBar", 4, 1, 16);
        int stepsPerBeat = root.Integer("stepsPerBeat", 4, 1, 16);
        int bars = root.Integer("bars", 8, 1, 64);
        // Beats times seconds per beat: 8 bars of 4 beats at 120 bpm are 32 * 60 / 120 = 16 s,
        // while the same bars at 30 bpm make 64 s and are refused. stepsPerBeat only divides the
        // beat and does not change the time.
        double loopSeconds = bars * beatsPerBar * 60.0 / bpm;
        if (loopSeconds > MaxLoopSeconds)
        {
            throw root.Fail("bars", $"make a loop of {loopSeconds:0.#} s; a loop may last at most {MaxLoopSeconds} s");
        }

        int channels = root.Integer("channels", 2, 1, 2);
        double volume = root.Number("volume", 0.85, 0, 1, minExclusive: true);
        double drive = root.Number("drive", 0, 0, 20);
        int seed = root.Integer("seed", 1, 0, int.MaxValue);

        // Ordinal comparison makes names case-sensitive, so a track must spell "Bass" just as the
        // instrument does. The same holds for patterns below.
        var instruments = new Dictionary<string, InstrumentPreset>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Entries("instruments", required: true))
        {
            instruments[key] = ReadInstrument(root.Entry("instruments", key, value), key);
        }

        var patterns = new Dictionary<string, List<PatternStep>>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Entries("patterns", required: true))
        {
            // The path is put together by hand because ParsePattern reports faults by file and
            // field and has no reader to ask.
            string field = $"patterns.{key}";
            if (value.ValueKind != JsonValueKind.String)
            {
                throw new SoundPresetException(file, field, "must be a string of steps");
            }

            patterns[key] = ParsePattern(value.GetString()!, file, field);
        }

        // With 8 bars, 4 beats and 4 steps this is 128. The ranges above cap it at 64 * 16 * 16 =
        // 16384, so the product cannot overflow.
        int totalSteps = bars * beatsPerBar * stepsPerBeat;
        var items = root.Array("tracks", required: true, minCount: 1);
        var tracks = new List<TrackPreset>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            tracks.Add(ReadTrack(root.Item("tracks", i, items[i]), instruments, patterns, totalSteps));
        }

        var delay = ReadDelay(root.OptionalObject("delay"));
        var reverb = ReadReverb(root.OptionalObject("reverb"));
        root.RejectUnknown();
        return new MusicPreset
        {
            Name = name,
            Bpm = bpm,
            BeatsPerBar = beatsPerBar,
            StepsPerBeat = stepsPerBeat,
            Bars = bars,
            Channels = channels,
            Volume = volume,
            Drive = drive,
            Seed = seed,
            Tracks = tracks,
            Delay = delay,
            Reverb = reverb,
        };
    }

    /// <summary>
    /// Turns a syntax error into the exception type the loader uses for its other faults, keeping
    /// the JsonException as the inner one. The caller owns the returned document and must dispose
    /// it.
    /// </summary>
    private static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SoundPresetException(file, "(document)", $"is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads a layer; <paramref name="instrumentRoot"/> is the root pitch when the layer belongs to an instrument.</summary>
    private static LayerPreset ReadLayer(PresetReader r, double? instrumentRoot)
    {
        // The choice comes back as an index into Waves, which is also the value of the Waveform
        // member. There is no default wave, so a missing one is a fault.
        var wave = (Waveform)(r.OptionalChoice("wave", Waves) ?? throw r.Fail("wave", "is required"));
        bool isNoise = wave == Waveform.Noise;
        // Noise may give 0, which stands for white noise without a pitch; other waves need a value
        // above 0.
        double? frequency = r.OptionalNumber("frequency", 0, SynthesisFormat.Nyquist, minExclusive: !isNoise, maxExclusive: true);
        string pitchField = "frequency";
        string? note = r.OptionalString("note");
        if (note is not null)
        {
            if (frequency is not null)
            {
                throw r.Fail("note", "give either \"frequency\" or \"note\", not both");
            }

            if (!NoteName.TryParse(note, out double noteFrequency))
            {
                throw r.Fail("note", $"\"{note}\" is not a note name like \"A4\", \"C#3\" or \"Bb2\"");
            }

            frequency = noteFrequency;
            // Remembered so that the range check on the final pitch blames the field the pitch was
            // written in.
            pitchField = "note";
        }

        // Without "frequency" or "note", a tonal layer of an instrument takes the root pitch, and
        // noise takes 0 even inside an instrument. A tonal effect layer has nothing to fall back
        // on and fails.
        if (frequency is null)
        {
            if (instrumentRoot is not null && !isNoise)
            {
                frequency = instrumentRoot;
            }
            else if (isNoise)
            {
                frequency = 0;
            }
            else
            {
                throw r.Fail("frequency", $"is required for a {Waves[(int)wave]} layer (or give \"note\")");
            }
        }

        double ratio = r.Number("ratio", 1, 0, 64, minExclusive: true);
        double detune = r.Number("detune", 0, -1200, 1200);
        // Detune is in cents, 1200 to the octave: 440 Hz with ratio 2 and detune 100 gives 880 *
        // 2^(1/12), about 932 Hz. The preset stores only this product, so the sweep and ring below
        // also start from it.
        double pitch = frequency.Value * ratio * Math.Pow(2, detune / 1200);
        // The product needs a check of its own, since ratio can lift a valid frequency too far:
        // 440 Hz * 64 is 28160 Hz, above the limit of 22050 Hz.
        if (pitch >= SynthesisFormat.Nyquist)
        {
            throw r.Fail(pitchField, $"gives {pitch:0} Hz; must be below {SynthesisFormat.Nyquist:0} Hz (half the sample rate)");
        }

        double duty = r.Number("duty", 0.5, 0, 1, minExclusive: true, maxExclusive: true);
        double start = r.Number("start", 0, 0, 5);
        double length = 0;
        // The notes of a track decide how long an instrument layer is held, so "length" is refused
        // there and stays 0.
        if (instrumentRoot is not null)
        {
            if (r.Has("length"))
            {
                throw r.Fail("length", "is set by the note in an instrument");
            }
        }
        else
        {
            length = r.Number("length", 0, 0, 5);
        }

        double gain = r.Number("gain", 1, 0, 4);
        double pan = r.Number("pan", 0, -1, 1);
        var envelopeReader = r.OptionalObject("envelope");
        var envelope = envelopeReader is null ? new EnvelopePreset() : ReadEnvelope(envelopeReader);

        SweepPreset? sweep = null;
        var sweepReader = r.OptionalObject("sweep");
        if (sweepReader is not null)
        {
            // ReadSweep divides by the pitch, so this check must come first. Only noise can get
            // here with a pitch of 0.
            if (pitch <= 0)
            {
                throw r.Fail("sweep", "needs a pitch; white noise has none (give the noise a \"frequency\")");
            }

            sweep = ReadSweep(sweepReader, pitch);
        }

        var vibratoReader = r.OptionalObject("vibrato");
        var vibrato = vibratoReader is null ? null : ReadVibrato(vibratoReader);
        var fmReader = r.OptionalObject("fm");
        // Checked before ReadFm, so noise with an "fm" object fails on that and not on some value
        // inside it.
        if (fmReader is not null && isNoise)
        {
            throw r.Fail("fm", "does not apply to noise");
        }

        var fm = fmReader is null ? null : ReadFm(fmReader);
        var ringReader = r.OptionalObject("ring");
        var ring = ringReader is null ? null : ReadRing(ringReader, pitch);

        var filterItems = r.Array("filters", required: false);
        var filters = new List<FilterPreset>(filterItems.Count);
        for (int i = 0; i < filterItems.Count; i++)
        {
            filters.Add(ReadFilter(r.Item("filters", i, filterItems[i])));
        }

        // Must stay after the last read of this reader; a field first asked for below this line
        // would be reported as unknown.
        r.RejectUnknown();
        return new LayerPreset
        {
            Wave = wave,
            Frequency = pitch,
            Duty = duty,
            Start = start,
            Length = length,
            Gain = gain,
            Pan = pan,
            Envelope = envelope,
            Sweep = sweep,
            Vibrato = vibrato,
            Fm = fm,
            Ring = ring,
            Filters = filters,
        };
    }

    /// <summary>
    /// The initializer reads the fields from top to bottom, so with several bad values the first in
    /// this order is the one reported. Curve is held at 0.1 or more and so cannot be 0.
    /// </summary>
    private static EnvelopePreset ReadEnvelope(PresetReader r)
    {
        var envelope = new EnvelopePreset
        {
            Attack = r.Number("attack", 0.002, 0, 10),
            Decay = r.Number("decay", 0.1, 0, 10),
            Sustain = r.Number("sustain", 0, 0, 1),
            Release = r.Number("release", 0.05, 0, 10),
            Curve = r.Number("curve", 2, 0.1, 8),
        };
        r.RejectUnknown();
        return envelope;
    }

    /// <summary>
    /// Takes the target either as a frequency or as a distance in semitones and stores both as one
    /// ratio to the layer's pitch, which must be above 0.
    /// </summary>
    private static SweepPreset ReadSweep(PresetReader r, double pitch)
    {
        double? to = r.OptionalNumber("to", 0, SynthesisFormat.Nyquist, minExclusive: true, maxExclusive: true);
        double? semitones = r.OptionalNumber("semitones", -96, 96);
        if (to is not null && semitones is not null)
        {
            throw r.Fail("semitones", "give either \"to\" or \"semitones\", not both");
        }

        if (to is null && semitones is null)
        {
            throw r.Fail("to", "is required (or give \"semitones\")");
        }

        // From 440 Hz, "to": 880 and "semitones": 12 both give 2, and -12 semitones give 0.5.
        double ratio = to is not null ? to.Value / pitch : Math.Pow(2, semitones!.Value / 12);
        // The range of "to" already keeps it below the limit, so this check is for semitones and
        // names that field.
        if (pitch * ratio >= SynthesisFormat.Nyquist)
        {
            throw r.Fail("semitones", $"end at {pitch * ratio:0} Hz; must stay below {SynthesisFormat.Nyquist:0} Hz");
        }

        var sweep = new SweepPreset
        {
            TargetRatio = ratio,
            Time = r.Number("time", 0.1, 0, 10, minExclusive: true),
            Delay = r.Number("delay", 0, 0, 10),
            Curve = (SweepCurve)(r.OptionalChoice("curve", Curves) ?? 0),
        };
        r.RejectUnknown();
        return sweep;
    }

    /// <summary>
    /// Rate, depth and delay may each be 0; an empty "vibrato" object still yields a vibrato with
    /// the defaults below.
    /// </summary>
    private static VibratoPreset ReadVibrato(PresetReader r)
    {
        var vibrato = new VibratoPreset
        {
            Rate = r.Number("rate", 5, 0, 50),
            Depth = r.Number("depth", 0.3, 0, 12),
            Delay = r.Number("delay", 0, 0, 10),
        };
        r.RejectUnknown();
        return vibrato;
    }

    /// <summary>
    /// ReadLayer calls this only for tonal waves. Ratio must be above 0, while index and decay may
    /// be 0.
    /// </summary>
    private static FmPreset ReadFm(PresetReader r)
    {
        var fm = new FmPreset
        {
            Ratio = r.Number("ratio", 1, 0, 32, minExclusive: true),
            Index = r.Number("index", 1, 0, 50),
            Decay = r.Number("decay", 0, 0, 10),
        };
        r.RejectUnknown();
        return fm;
    }

    /// <summary>
    /// Reads a ring modulator that either follows the layer's pitch by a ratio or stays at a fixed
    /// frequency.
    /// </summary>
    private static RingPreset ReadRing(PresetReader r, double pitch)
    {
        double? ratio = r.OptionalNumber("ratio", 0, 64, minExclusive: true);
        double? frequency = r.OptionalNumber("frequency", 0, SynthesisFormat.Nyquist, minExclusive: true, maxExclusive: true);
        if (ratio is not null && frequency is not null)
        {
            throw r.Fail("frequency", "give either \"ratio\" or \"frequency\", not both");
        }

        // A ratio alone does not help here, because a multiple of a pitch of 0 is still 0.
        if (frequency is null && pitch <= 0)
        {
            throw r.Fail("frequency", "is required on white noise, which has no pitch to follow");
        }

        // Frequency 0 means none was given, since a written one must be above 0. Ratio is filled
        // with 1.5 even beside a fixed frequency, so test Frequency first when reading the result.
        var ring = new RingPreset
        {
            Ratio = ratio ?? 1.5,
            Frequency = frequency ?? 0,
            Mix = r.Number("mix", 1, 0, 1),
        };
        r.RejectUnknown();
        return ring;
    }

    private static FilterPreset ReadFilter(PresetReader r)
    {
        var type = (FilterType)(r.OptionalChoice("type", FilterTypes) ?? throw r.Fail("type", "is required"));
        double cutoff = r.RequiredNumber("cutoff", 0, SynthesisFormat.Nyquist, minExclusive: true, maxExclusive: true);
        // A target of 0 means the cutoff stays put; it cannot clash with a written value, which
        // must be above 0.
        double to = r.OptionalNumber("to", 0, SynthesisFormat.Nyquist, minExclusive: true, maxExclusive: true) ?? 0;
        // With a target, time defaults to 0.1 s and must be above 0; without one, it defaults to 0
        // and 0 is accepted.
        double time = r.Number("time", to > 0 ? 0.1 : 0, 0, 10, minExclusive: to > 0);
        double resonance = 0;
        // Presence is tested before the value, so a plain lowpass or highpass may not carry the
        // field even with its default of 0.
        if (r.Has("resonance"))
        {
            if (type is FilterType.Lowpass or FilterType.Highpass)
            {
                throw r.Fail("resonance", "applies only to the svf filter types");
            }

            resonance = r.Number("resonance", 0, 0, 0.99);
        }

        r.RejectUnknown();
        return new FilterPreset { Type = type, Cutoff = cutoff, TargetCutoff = to, Time = time, Resonance = resonance };
    }

    /// <summary>
    /// An absent object gives null, meaning no echo, while an empty one gives an echo with the
    /// defaults. Feedback stops at 0.9, below 1, so each repeat is weaker than the last.
    /// </summary>
    private static DelayPreset? ReadDelay(PresetReader? r)
    {
        if (r is null)
        {
            return null;
        }

        var delay = new DelayPreset
        {
            Time = r.Number("time", 0.15, 0, 2, minExclusive: true),
            Feedback = r.Number("feedback", 0.3, 0, 0.9),
            Mix = r.Number("mix", 0.25, 0, 1),
        };
        r.RejectUnknown();
        return delay;
    }

    /// <summary>
    /// Follows the same rule as ReadDelay: null when the object is absent, default values when it
    /// is there but empty.
    /// </summary>
    private static ReverbPreset? ReadReverb(PresetReader? r)
    {
        if (r is null)
        {
            return null;
        }

        var reverb = new ReverbPreset
        {
            Size = r.Number("size", 0.5, 0, 1),
            Damping = r.Number("damping", 0.5, 0, 1),
            Mix = r.Number("mix", 0.2, 0, 1),
        };
        r.RejectUnknown();
        return reverb;
    }

    /// <summary>
    /// Reads the root note, A4 unless given, before the layers, because they may take their pitch
    /// from it.
    /// </summary>
    private static InstrumentPreset ReadInstrument(PresetReader r, string name)
    {
        r.OptionalString("description");
        string rootName = r.OptionalString("root") ?? "A4";
        if (!NoteName.TryParse(rootName, out double root))
        {
            throw r.Fail("root", $"\"{rootName}\" is not a note name like \"A4\", \"C#3\" or \"Bb2\"");
        }

        var items = r.Array("layers", required: true, minCount: 1);
        var layers = new List<LayerPreset>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            // Passing a root also tells ReadLayer that this is an instrument layer, which makes it
            // refuse "length".
            layers.Add(ReadLayer(r.Item("layers", i, items[i]), root));
        }

        r.RejectUnknown();
        return new InstrumentPreset { Name = name, RootFrequency = root, Layers = layers };
    }

    /// <summary>
    /// Joins the named patterns into one sequence, checks that it fits the loop and expands it into
    /// notes. Tracks naming the same instrument share one InstrumentPreset object.
    /// </summary>
    private static TrackPreset ReadTrack(
        PresetReader r,
        Dictionary<string, InstrumentPreset> instruments,
        Dictionary<string, List<PatternStep>> patterns,
        int totalSteps)
    {
        r.OptionalString("description");
        string instrumentName = r.RequiredString("instrument");
        if (!instruments.TryGetValue(instrumentName, out var instrument))
        {
            throw r.Fail("instrument", $"no instrument is named \"{instrumentName}\"");
        }

        var names = r.Array("patterns", required: true, minCount: 1);
        var sequence = new List<PatternStep>();
        for (int i = 0; i < names.Count; i++)
        {
            string patternName = r.ItemString("patterns", i, names[i]);
            if (!patterns.TryGetValue(patternName, out var steps))
            {
                throw new SoundPresetException(r.File, $"{r.FieldPath("patterns")}[{i}]", $"no pattern is named \"{patternName}\"");
            }

            // Patterns are joined before holds are resolved, so a "-" at the start of one pattern
            // lengthens the last note of the pattern before it.
            sequence.AddRange(steps);
        }

        // The sequence must fill the loop in whole repeats: in 128 steps, 32 fit four times and 48
        // do not fit. The count is at least 1, because a track needs a pattern and ParsePattern
        // refuses empty ones.
        if (totalSteps % sequence.Count != 0)
        {
            throw r.Fail("patterns", $"cover {sequence.Count} steps, which does not divide the loop's {totalSteps} steps");
        }

        if (sequence[0].Kind == StepKind.Tie)
        {
            throw r.Fail("patterns", "begin with \"-\" (hold), but no note is sounding at the start of the loop");
        }

        int transpose = r.Integer("transpose", 0, -48, 48);
        // Twelve semitones double the frequency, so 12 gives 2 and -12 gives 0.5. The 12.0
        // matters: with integers, 7 / 12 would be 0.
        double shift = Math.Pow(2, transpose / 12.0);
        var track = new TrackPreset
        {
            Instrument = instrument,
            Gain = r.Number("gain", 1, 0, 4),
            Pan = r.Number("pan", 0, -1, 1),
            Send = r.Number("send", 0.3, 0, 1),
            SequenceSteps = sequence.Count,
            Notes = BuildNotes(sequence, totalSteps, instrument.RootFrequency, shift),
        };
        r.RejectUnknown();
        return track;
    }

    /// <summary>Repeats the sequence over the loop and turns notes and holds into timed events.</summary>
    private static List<NoteEvent> BuildNotes(List<PatternStep> sequence, int totalSteps, double root, double shift)
    {
        var notes = new List<NoteEvent>();
        // These three variables describe the note now sounding and are shared with Close; open is
        // null during silence. For "x - . x" over 4 steps the result is a note at step 0 of length
        // 2 and one at step 3 of length 1.
        int openStep = -1;
        int openLength = 0;
        PatternStep? open = null;
        for (int step = 0; step < totalSteps; step++)
        {
            var s = sequence[step % sequence.Count];
            // A hold after a rest finds no open note and falls through, so it stays silent.
            if (s.Kind == StepKind.Tie && open is not null)
            {
                openLength++;
                continue;
            }

            // A rest or a new note ends the sounding one, which must be stored before its step and
            // length are overwritten.
            Close();
            if (s.Kind == StepKind.Note)
            {
                open = s;
                openStep = step;
                openLength = 1;
            }
        }

        // A note still sounding at the last step is stored here, cut at the loop's end and not
        // carried into the next round.
        Close();
        return notes;

        void Close()
        {
            if (open is null)
            {
                return;
            }

            // An empty list marks "x" or "o" and becomes the instrument's root as a single pitch.
            // The transpose factor applies to the root and to written notes alike.
            var frequencies = new double[open.Frequencies.Count == 0 ? 1 : open.Frequencies.Count];
            for (int i = 0; i < frequencies.Length; i++)
            {
                frequencies[i] = (open.Frequencies.Count == 0 ? root : open.Frequencies[i]) * shift;
            }

            notes.Add(new NoteEvent { Step = openStep, Length = openLength, Frequencies = frequencies, Velocity = open.Velocity });
            open = null;
        }
    }

    /// <summary>
    /// Steps are separated by spaces; "|" marks bars for the reader and is skipped. A step is "." (silence),
    /// "-" (hold the sounding note), "x" (the instrument's root note) or "o" (the root, softly), a note name
    /// or a chord of names joined by "+", optionally followed by ":velocity".
    /// </summary>
    private static List<PatternStep> ParsePattern(string text, string file, string field)
    {
        // The bar sign separates steps just as a space does, so "C4|E4" is two steps.
        var steps = new List<PatternStep>();
        var tokens = text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);
        for (int t = 0; t < tokens.Length; t++)
        {
            // Positions in messages count from 1 and skip the bar signs.
            steps.Add(ParseStep(tokens[t], file, field, t + 1));
        }

        if (steps.Count == 0)
        {
            throw new SoundPresetException(file, field, "holds no steps");
        }

        return steps;
    }

    private static PatternStep ParseStep(string token, string file, string field, int position)
    {
        // Only builds the exception; the caller throws it, which lets the compiler see that the
        // path ends there.
        SoundPresetException Bad(string why) => new(file, field, $"step {position} \"{token}\": {why}");

        if (token == ".")
        {
            return new PatternStep(StepKind.Rest, [], 0);
        }

        if (token == "-")
        {
            return new PatternStep(StepKind.Tie, [], 0);
        }

        string body = token;
        double velocity = 1;
        // The first colon splits the token, so "x:0.5:1" fails because "0.5:1" is not a number.
        // The invariant culture keeps the point as decimal sign on any machine.
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            body = token[..colon];
            if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity)
                || velocity <= 0 || velocity > 1)
            {
                throw Bad("the velocity after \":\" must be a number > 0 and <= 1");
            }
        }

        if (body == "x" || body == "o")
        {
            // A written velocity wins over the soft default: "o" is 0.5, but "o:0.8" is 0.8. The
            // pitch is left empty because the instrument is not known until a track uses the
            // pattern.
            return new PatternStep(StepKind.Note, [], body == "o" && colon < 0 ? 0.5 : velocity);
        }

        // A chord such as "C4+E4+G4:0.7" gives three frequencies in one step, sharing a single
        // velocity and length.
        var parts = body.Split('+');
        var frequencies = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!NoteName.TryParse(parts[i], out frequencies[i]))
            {
                throw Bad($"\"{parts[i]}\" is not a note; use names like \"C4\", \"F#3\", \"Bb2\", or \"x\", \"o\", \"-\", \".\"");
            }
        }

        return new PatternStep(StepKind.Note, frequencies, velocity);
    }

    private enum StepKind
    {
        Rest,
        Tie,
        Note,
    }

    /// <summary>
    /// For a note, empty Frequencies stand for the instrument's root. Rests and ties carry velocity
    /// 0, which BuildNotes does not read.
    /// </summary>
    private sealed record PatternStep(StepKind Kind, IReadOnlyList<double> Frequencies, double Velocity);
}
