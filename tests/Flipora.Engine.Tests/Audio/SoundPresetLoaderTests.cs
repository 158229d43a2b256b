/*
 * Feeds faulty presets to the loader and checks that the exception names the exact field and the
 * fault. The effect and music cases are tables of JSON text, expected field path and a fragment of
 * the fault; the music cases are built by Music, which swaps one part of a valid loop. These go
 * straight to SoundPresetLoader as strings, while the last test writes files and goes through
 * SoundLibrary to check the path in the message.
 */
using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Engine.Tests.Audio;

public sealed class SoundPresetLoaderTests
{
    /// <summary>
    /// Valid on its own, so that in a case built with it the fault lies elsewhere.
    /// </summary>
    private const string GoodLayer = """{ "wave": "sine", "frequency": 440 }""";

    /// <summary>
    /// The field is the path from the root of the JSON, with list indexes from 0. A fault of the
    /// text itself has no field and is reported under "(document)".
    /// </summary>
    public static TheoryData<string, string, string> BadEffects() => new()
    {
        { """{ "layers": [ { "wave": "sine", "frequency": 440, "envelope": { "attack": -0.1 } } ] }""", "layers[0].envelope.attack", "must be >= 0" },
        { """{ "layers": [ { "wave": "sine", "frequency": 440, "envelope": { "atack": 0.1 } } ] }""", "layers[0].envelope.atack", "is not a known field" },
        { """{ "layers": [ { "wave": "sinus", "frequency": 440 } ] }""", "layers[0].wave", "\"sinus\" is not one of" },
        { """{ "layers": [ { "wave": "sine" } ] }""", "layers[0].frequency", "is required" },
        { """{ "layers": [ { "wave": "sine", "frequency": 30000 } ] }""", "layers[0].frequency", "must be < 22050" },
        { """{ "layers": [ { "wave": "sine", "note": "H4" } ] }""", "layers[0].note", "not a note name" },
        { """{ "layers": [ { "wave": "noise", "sweep": { "semitones": 12 } } ] }""", "layers[0].sweep", "white noise" },
        { """{ "layers": [ { "wave": "sine", "frequency": 440, "filters": [ { "type": "lowpass", "cutoff": 900, "resonance": 0.5 } ] } ] }""", "layers[0].filters[0].resonance", "svf" },
        { """{ "layers": [] }""", "layers", "must not be empty" },
        { """{ "volume": "loud", "layers": [ """ + GoodLayer + " ] }", "volume", "must be a number" },
        { """{ "layers": [ { "wave": "sine", "frequency": 440, "length": 5, "envelope": { "release": 3 } } ] }""", "layers", "at most" },
        { """{ "layers": [ """ + GoodLayer + " ], }, ", "(document)", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadEffects))]
    public void A_bad_effect_names_the_field_and_the_fault(string json, string field, string fault)
    {
        var e = Assert.Throws<SoundPresetException>(() => SoundPresetLoader.LoadEffect(json, "assets/sounds/effects/Bumper.json", "Bumper"));

        // The field must match exactly, the fault only in part, so its wording can grow without
        // breaking the cases.
        Assert.Equal(field, e.Field);
        Assert.Contains(fault, e.Fault);
        Assert.StartsWith($"assets/sounds/effects/Bumper.json: field \"{field}\": ", e.Message);
    }

    /// <summary>
    /// A step that cannot be read is blamed on the pattern, counted from 1; a pattern that reads
    /// well but does not fit the loop is blamed on the track. The default pattern has 4 steps and
    /// fills the 32 steps of the loop 8 times, while 3 steps do not divide them.
    /// </summary>
    public static TheoryData<string, string, string> BadMusic() => new()
    {
        { Music(track: """{ "instrument": "basss", "patterns": [ "a" ] }"""), "tracks[0].instrument", "no instrument is named \"basss\"" },
        { Music(track: """{ "instrument": "bass", "patterns": [ "a", "zz" ] }"""), "tracks[0].patterns[1]", "no pattern is named \"zz\"" },
        { Music(pattern: "C2 . H4 ."), "patterns.a", "step 3 \"H4\"" },
        { Music(pattern: "C2 . C2:1.5 ."), "patterns.a", "step 3 \"C2:1.5\": the velocity" },
        { Music(pattern: "C2 . ."), "tracks[0].patterns", "cover 3 steps, which does not divide the loop's 32 steps" },
        { Music(pattern: "- C2 . ."), "tracks[0].patterns", "no note is sounding" },
        { Music(layer: """{ "wave": "saw", "length": 0.2 }"""), "instruments.bass.layers[0].length", "is set by the note" },
        { Music(extra: "\"bars\": 40,"), "bars", "a loop may last at most 60 s" },
    };

    [Theory]
    [MemberData(nameof(BadMusic))]
    public void A_bad_soundtrack_names_the_field_and_the_fault(string json, string field, string fault)
    {
        var e = Assert.Throws<SoundPresetException>(() => SoundPresetLoader.LoadMusic(json, "assets/sounds/music/menu.json", "menu"));

        Assert.Equal(field, e.Field);
        Assert.Contains(fault, e.Fault);
    }

    [Fact]
    public void Loading_the_library_fails_on_a_bad_file_naming_it_from_the_assets_folder()
    {
        // A new GUID keeps runs at the same time out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "flipora-sounds-" + Guid.NewGuid().ToString("N"));
        // The folder has to be called assets, since the expected message starts with that name and
        // not with the temporary path.
        string assets = Path.Combine(root, "assets");
        string effects = Path.Combine(assets, "sounds", "effects");
        Directory.CreateDirectory(effects);
        try
        {
            // A good file beside the bad one shows that the message picks out the right file.
            File.WriteAllText(Path.Combine(effects, "Bump1.json"), """{ "layers": [ """ + GoodLayer + " ] }");
            File.WriteAllText(Path.Combine(effects, "Bumper.json"),
                """{ "layers": [ { "wave": "sine", "frequency": 440, "envelope": { "attack": -1 } } ] }""");

            var e = Assert.Throws<SoundPresetException>(() => SoundLibrary.Load(assets));

            Assert.Equal("assets/sounds/effects/Bumper.json: field \"layers[0].envelope.attack\": must be >= 0", e.Message);
        }
        finally
        {
            // Deletes the root and not just assets, also when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }

    // A valid two-bar loop in which one part at a time is replaced by a faulty one.
    private static string Music(string? track = null, string? pattern = null, string? layer = null, string extra = "")
    {
        // A part left null gets its valid default, so a case holds only the fault it passes in.
        track ??= """{ "instrument": "bass", "patterns": [ "a" ] }""";
        pattern ??= "C2 . G2 .";
        layer ??= """{ "wave": "saw" }""";
        // With two dollar signs single braces are plain JSON and double ones insert a value. The
        // extra text follows "bars": 2 and brings its own comma; the case with 40 bars thus
        // repeats the key and expects the later value to count.
        return $$"""
        {
          "bpm": 120, "bars": 2, {{extra}}
          "instruments": { "bass": { "root": "C2", "layers": [ {{layer}} ] } },
          "patterns": { "a": "{{pattern}}" },
          "tracks": [ {{track}} ]
        }
        """;
    }
}
