using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

/// <summary>The music and the effects at volumes of their own, from the settings file; the sound toggle still silences both.</summary>
public sealed class SoundVolumeTests
{
    [Fact]
    public void MusicAndEffectsKeepTheirOwnVolumesAndTheToggleSilencesBoth()
    {
        using var scene = new TableScene(settings: """{ "audio": { "musicVolume": 30, "effectsVolume": 80 } }""");
        var sound = SoundModel.Instance;
        var music = sound.AudioSource!;
        var effects = sound.EffectsSource!;
        Assert.Equal(0.3f, music.EffectiveVolume, 3);
        Assert.Equal(0.8f, effects.EffectiveVolume, 3);

        // A soundtrack change fades the music out and back to its own volume; the effects do not dip with it.
        sound.PlaySountrack(SoundEnum.Sountrack2);
        scene.Host.StepSeconds(0.25f);
        Assert.InRange(music.EffectiveVolume, 0.01f, 0.29f);
        Assert.Equal(0.8f, effects.EffectiveVolume, 3);
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(0.3f, music.EffectiveVolume, 3);

        sound.SetEffectsVolume(0.1f);
        Assert.Equal(0.3f, music.EffectiveVolume, 3);
        Assert.Equal(0.1f, effects.EffectiveVolume, 3);

        sound.SetIsSoundEnabled(false);
        Assert.Equal((0f, 0f), (music.EffectiveVolume, effects.EffectiveVolume));
        sound.SetIsSoundEnabled(true);
        Assert.Equal(0.3f, music.EffectiveVolume, 3);
    }

    [Theory]
    [InlineData("""{ "audio": { "musicVolume": 130 } }""")]
    [InlineData("""{ "audio": { "musicVolume": -5 } }""")]
    public void AVolumeOutOfRangeInTheFileFallsBackToFull(string settings)
    {
        using var scene = new TableScene(settings: settings);
        Assert.Equal(1f, SoundModel.Instance.AudioSource!.EffectiveVolume, 3);
    }
}
