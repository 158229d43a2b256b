using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>The sound lists of the scoring elements, kept so that playing one allocates nothing.</summary>
internal static class ElementSounds
{
    public static readonly SoundEnum[] Bump = [SoundEnum.Bump1, SoundEnum.Bump2, SoundEnum.Bump3];
    public static readonly SoundEnum[] BumpBonus = [SoundEnum.BumpBonus1, SoundEnum.BumpBonus2, SoundEnum.BumpBonus3];

    public static void Play(SoundEnum[] sounds) => SoundModel.Instance.PlaySound(sounds);
}
