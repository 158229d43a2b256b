/*
 * Keeps one single-element array per sound, built once with the class, and hands them to the sound
 * model through one shared method.
 */
using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>The sound lists of the play pieces, kept so that playing one allocates nothing.</summary>
internal static class Sounds
{
    /// <summary>
    /// Callers share these arrays, and readonly fixes only the reference, so overwriting an element
    /// would change that sound for all of them.
    /// </summary>
    public static readonly SoundEnum[] Fliper = [SoundEnum.Fliper];
    public static readonly SoundEnum[] StartovacStart = [SoundEnum.StartovacStart];
    public static readonly SoundEnum[] StartovacEnd = [SoundEnum.StartovacEnd];
    public static readonly SoundEnum[] Wrong1 = [SoundEnum.Wrong1];
    public static readonly SoundEnum[] Wrong2 = [SoundEnum.Wrong2];
    public static readonly SoundEnum[] Nudge = [SoundEnum.Nudge];
    public static readonly SoundEnum[] BallSaved = [SoundEnum.BallSaved];

    public static void Play(SoundEnum[] sounds) => SoundModel.Instance.PlaySound(sounds);
}
