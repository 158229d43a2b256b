using System.Reflection;
using Flipora.Engine.Audio;
using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Game.Shell;

/// <summary>
/// Hands the synthesised clips to the sound model: each effect to the field of its id, the two soundtracks to theirs. A preset
/// left out at load (a damaged file, already reported) leaves its field silent.
/// </summary>
public static class SoundClips
{
    public const string MenuMusic = "menu";
    public const string TableMusic = "ingame";

    public static void Assign(SoundModel model, SoundLibrary sounds)
    {
        foreach (var name in sounds.EffectNames)
        {
            var field = typeof(SoundModel).GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (field?.FieldType == typeof(AudioClip) && sounds.TryGetEffect(name, out var effect))
            {
                field.SetValue(model, ToClip(effect));
            }
        }
        model.Sountrack1 = sounds.TryGetMusic(MenuMusic, out var menu) ? ToClip(menu) : null;
        model.Sountrack2 = sounds.TryGetMusic(TableMusic, out var table) ? ToClip(table) : null;
    }

    private static AudioClip ToClip(SynthesizedClip clip)
    {
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // The float divisor avoids integer division: 16384 becomes 0.5 and -32768 becomes -1.
            samples[i] = clip.Samples[i] / 32768f;
        }
        return new AudioClip(clip.Name, samples, clip.Channels, clip.SampleRate);
    }
}
