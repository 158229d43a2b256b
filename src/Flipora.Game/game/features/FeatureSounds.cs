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

    public static void Play(SoundEnum[] sounds) => SoundModel.Instance.PlaySound(sounds);
}
