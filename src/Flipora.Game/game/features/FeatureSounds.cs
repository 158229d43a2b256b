/*
 * Keeps one fixed array of sounds per feature event and hands it to the shared SoundModel, so
 * callers name an event instead of building a list.
 */
using Flipora.Game.Shell;

namespace Flipora.Game.Features;

/// <summary>The sound lists of the table features, kept so that playing one allocates nothing.</summary>
internal static class FeatureSounds
{
    public static readonly SoundEnum[] RedHole = [SoundEnum.RedHole];
    public static readonly SoundEnum[] RedHoleShot = [SoundEnum.RedHoleShot];
    public static readonly SoundEnum[] TeleportStart = [SoundEnum.TeleportStart];
    public static readonly SoundEnum[] TeleportEnd = [SoundEnum.TeleportEnd];
    public static readonly SoundEnum[] FiveSipkaStart = [SoundEnum.FiveSipkaStart];
    public static readonly SoundEnum[] FiveSipkaEnd = [SoundEnum.FiveSipkaEnd];
    /// <summary>
    /// Readonly guards only the reference: writing to an element would change the sounds of later
    /// hits too.
    /// </summary>
    public static readonly SoundEnum[] BumpBonus = [SoundEnum.BumpBonus1, SoundEnum.BumpBonus2, SoundEnum.BumpBonus3];
    public static readonly SoundEnum[] Fireworks = [SoundEnum.Fireworks];
    public static readonly SoundEnum[] Nehehe = [SoundEnum.Nehehe];
    /// <summary>
    /// For a hit the fish survives; the hit at level 1 plays SiZabil instead.
    /// </summary>
    public static readonly SoundEnum[] Fish = [SoundEnum.Fish1, SoundEnum.Fish2];
    public static readonly SoundEnum[] SiZabil = [SoundEnum.SiZabil];

    /// <summary>
    /// Passes the whole array, so handling several entries is left to PlaySound.
    /// </summary>
    public static void Play(SoundEnum[] sounds) => SoundModel.Instance.PlaySound(sounds);
}
