/*
 * Builds a temporary assets folder with one good effect preset and one copy spoiled by an unknown
 * key, then loads it twice. The first load is given a callback that collects what was skipped and
 * carries on; the second has no callback, and the same fault throws.
 */
using System.Text.Json.Nodes;
using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Engine.Tests.Audio;

/// <summary>A shipped sound preset that cannot be read leaves its sound out, named, instead of stopping the game.</summary>
public sealed class BrokenPresetTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("flipora-presets-").FullName;

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void A_preset_with_an_unknown_field_is_left_out_and_named_with_its_field()
    {
        var effects = Directory.CreateDirectory(Path.Combine(_assets, "sounds", "effects")).FullName;
        Directory.CreateDirectory(Path.Combine(_assets, "sounds", "music"));
        var good = File.ReadAllText(Path.Combine(AssetsFolder.Path, "sounds", "effects", "Bump1.json"));
        File.WriteAllText(Path.Combine(effects, "Bump1.json"), good);
        var broken = JsonNode.Parse(good)!.AsObject();
        // The JSON stays well formed and every other field stays valid, so nothing but this
        // unknown key can get the preset rejected.
        broken["loudnes"] = 3;
        File.WriteAllText(Path.Combine(effects, "Bump2.json"), broken.ToJsonString());
        var skipped = new List<string>();

        var library = SoundLibrary.Load(_assets, skipped.Add);

        Assert.Equal(["Bump1"], library.EffectNames);
        var message = Assert.Single(skipped);
        Assert.Contains("Bump2.json", message);
        Assert.Contains("loudnes", message);
        Assert.EndsWith("; the sound is left out", message);
        Assert.Throws<SoundPresetException>(() => SoundLibrary.Load(_assets));
    }
}
