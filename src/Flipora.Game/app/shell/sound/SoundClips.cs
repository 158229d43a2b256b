/*
 * Fills a SoundModel's clip fields from the sound library, converting each synthesised clip to
 * float samples on the way.
 */
using System.Reflection;
using Flipora.Engine.Audio;
using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Game.Shell;

/// <summary>Hands the synthesised clips to the sound model: each effect to the field of its id, the two soundtracks to theirs.</summary>
public static class SoundClips
{
    public const string MenuMusic = "menu";
    public const string TableMusic = "ingame";

    public static void Assign(SoundModel model, SoundLibrary sounds)
    {
        foreach (var name in sounds.EffectNames)
        {
            // Matches by exact, case-sensitive field name. A name without a public AudioClip field
            // is skipped silently, so renaming a field in SoundModel leaves it null and PlaySound
            // plays nothing for it.
            var field = typeof(SoundModel).GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (field?.FieldType == typeof(AudioClip))
            {
                field.SetValue(model, ToClip(sounds.GetEffect(name)));
            }
        }
        model.Sountrack1 = ToClip(sounds.GetMusic(MenuMusic));
        model.Sountrack2 = ToClip(sounds.GetMusic(TableMusic));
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
