/*
 * Music and effects go out through two audio sources that share one mute setting but have separate
 * volumes. SoundClips.Assign fills the clip fields, and Start then applies the stored volumes,
 * starts the music and applies the saved mute. An effect goes from PlaySound through ClipOf to a
 * one-shot, while PlaySountrack fades the music out, swaps the clip and fades it in. Changes of
 * volume and steps of the fade all end in ApplyVolumes, which works out the sources' volumes from
 * the fields here.
 */
using Flipora.Game.Services;
using Flipora.Engine.Audio;
using Flipora.Engine.Core;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Shell;

/// <summary>Plays the music and every effect through one audio source; the mute of that source is the sound setting.</summary>
public sealed class SoundModel : Behaviour
{
    /// <summary>
    /// Seconds for one direction of the fade; a change of soundtrack uses it twice, so 0.5 down and
    /// 0.5 up take about a second.
    /// </summary>
    public const float MusicFadeTime = 0.5f;

    public static SoundModel Instance => Runtime.Services.Get<SoundModel>();

    public bool _isSoundEnabled = true;
    public AudioSource? AudioSource;

    /// <summary>The effects play through a source of their own, so their volume is set apart from the music's.</summary>
    public AudioSource? EffectsSource;

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>How far the soundtrack's cross-fade has come back up, 0 to 1; the music plays at this times its volume.</summary>
    private float _musicFade = 1f;
    /// <summary>
    /// SoundClips.Assign sets both soundtracks by name in code, and to null when the library has no
    /// such music.
    /// </summary>
    public AudioClip? Sountrack1;
    public AudioClip? Sountrack2;

    /// <summary>
    /// SoundClips.Assign finds the effect fields by reflection, matching the effect's name to a
    /// public instance field of type AudioClip. Renaming one, or making it a property, leaves it
    /// null with no error. A new effect also needs its case in ClipOf.
    /// </summary>
    public AudioClip? Wrong1;
    public AudioClip? Wrong2;
    public AudioClip? Good1;
    public AudioClip? Good2;
    public AudioClip? Fliper;
    public AudioClip? Fliper2;
    public AudioClip? Bump1;
    public AudioClip? Bump2;
    public AudioClip? Bump3;
    public AudioClip? BumpBonus1;
    public AudioClip? BumpBonus2;
    public AudioClip? BumpBonus3;
    public AudioClip? RedHole;
    public AudioClip? RedHoleShot;
    public AudioClip? TeleportStart;
    public AudioClip? TeleportEnd;
    public AudioClip? FiveSipkaStart;
    public AudioClip? FiveSipkaEnd;
    public AudioClip? GoldAdd;
    public AudioClip? Fireworks;
    public AudioClip? StartovacStart;
    public AudioClip? StartovacEnd;
    public AudioClip? ButtonClick;
    public AudioClip? Nehehe;
    public AudioClip? Fish1;
    public AudioClip? Fish2;
    public AudioClip? SiZabil;
    public AudioClip? Nudge;
    public AudioClip? BallSaved;
    public AudioClip? NewBest;

    protected override void Start()
    {
        var levels = Runtime.Services.Get<SoundLevels>();
        // The stored levels are percentages: 80 becomes 0.8, and 150 would be clamped to 1 by the
        // setter.
        SetMusicVolume(levels.MusicVolume / 100f);
        SetEffectsVolume(levels.EffectsVolume / 100f);
        ApplyVolumes();
        AudioSource?.Play();
        // Going through the setter mutes both sources in one place; it also means that the game
        // state is saved at every start.
        SetIsSoundEnabled(GameModel.Instance.gameState.IsSoundEnabled);
    }

    /// <summary>
    /// Mutes rather than stops, so the music keeps its clip and volume for when sound is turned on
    /// again. The choice is written to the game state and saved at once.
    /// </summary>
    public void SetIsSoundEnabled(bool isSoundEnabled)
    {
        if (AudioSource is not null)
        {
            AudioSource.Mute = !isSoundEnabled;
        }
        if (EffectsSource is not null)
        {
            EffectsSource.Mute = !isSoundEnabled;
        }
        _isSoundEnabled = isSoundEnabled;
        var model = GameModel.Instance;
        model.gameState.IsSoundEnabled = isSoundEnabled;
        model.Save();
    }

    public bool GetIsSoundEnabled() => _isSoundEnabled;

    /// <summary>Silences the music while the attract mode's own sound plays over the screens, without touching the setting.</summary>
    public void HoldMusic(bool held)
    {
        if (AudioSource is not null)
        {
            // Releasing the hold falls back to the setting: with sound turned off the music stays
            // muted. EffectsSource is not touched.
            AudioSource.Mute = held || !_isSoundEnabled;
        }
    }

    /// <summary>The music's volume, 0 to 1, applied at once.</summary>
    public float MusicVolume => _musicVolume;

    public float EffectsVolume => _effectsVolume;

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        ApplyVolumes();
    }

    public void SetEffectsVolume(float volume)
    {
        _effectsVolume = Math.Clamp(volume, 0f, 1f);
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        if (AudioSource is not null)
        {
            // The product lets the volume be changed during a fade without either overwriting the
            // other: fade 0.5 at volume 0.8 plays at 0.4.
            AudioSource.Volume = _musicFade * _musicVolume;
        }
        if (EffectsSource is not null)
        {
            EffectsSource.Volume = _effectsVolume;
        }
    }

    /// <summary>Plays one effect of the list, chosen uniformly; ids without a clip play nothing.</summary>
    public void PlaySound(IReadOnlyList<SoundEnum> sound)
    {
        if (sound.Count == 0)
        {
            return;
        }
        // An id listed twice is twice as likely: Bump1, Bump1, Bump2 gives Bump1 two times in
        // three.
        var id = sound[Runtime.Random.Range(0, sound.Count)];
        // The draw comes before this check, so an id without a clip can be picked and the call is
        // then silent. Without an effects source, the music's source plays the effect at the
        // music's volume.
        if (ClipOf(id) is { } clip)
        {
            (EffectsSource ?? AudioSource)?.PlayOneShot(clip, 1f);
        }
    }

    public void PlaySountrack(SoundEnum sound)
    {
        if (AudioSource is not { } source)
        {
            return;
        }
        // Both fades carry the source as their target, so this ends one still running from an
        // earlier call. Otherwise two tweens would write _musicFade at the same time.
        Runtime.Tweens.Kill(source);
        Runtime.Tweens.To(() => _musicFade, SetMusicFade, 0f, MusicFadeTime).SetTarget(source).OnComplete(() =>
        {
            // The clip is swapped only once the fade has reached 0, so the cut is not heard. Any
            // id other than the two soundtracks keeps the present clip, which is played again and
            // faded in.
            if (sound == SoundEnum.Sountrack2)
            {
                source.Clip = Sountrack2;
            }
            else if (sound == SoundEnum.Sountrack1)
            {
                source.Clip = Sountrack1;
            }
            source.Play();
            Runtime.Tweens.To(() => _musicFade, SetMusicFade, 1f, MusicFadeTime).SetTarget(source);
        });
    }

    /// <summary>
    /// Setter for both tweens; it reapplies the volumes because changing the field alone would not
    /// reach the source.
    /// </summary>
    private void SetMusicFade(float fade)
    {
        _musicFade = fade;
        ApplyVolumes();
    }

    /// <summary>The clip of an effect id; none for the soundtracks, <see cref="SoundEnum.Welcome"/> and unknown values.</summary>
    public AudioClip? ClipOf(SoundEnum id) => id switch
    {
        SoundEnum.Wrong1 => Wrong1,
        SoundEnum.Wrong2 => Wrong2,
        SoundEnum.Good1 => Good1,
        SoundEnum.Good2 => Good2,
        SoundEnum.Fliper => Fliper,
        SoundEnum.Fliper2 => Fliper2,
        SoundEnum.Bump1 => Bump1,
        SoundEnum.Bump2 => Bump2,
        SoundEnum.Bump3 => Bump3,
        SoundEnum.BumpBonus1 => BumpBonus1,
        SoundEnum.BumpBonus2 => BumpBonus2,
        SoundEnum.BumpBonus3 => BumpBonus3,
        SoundEnum.RedHole => RedHole,
        SoundEnum.RedHoleShot => RedHoleShot,
        SoundEnum.TeleportStart => TeleportStart,
        SoundEnum.TeleportEnd => TeleportEnd,
        SoundEnum.FiveSipkaStart => FiveSipkaStart,
        SoundEnum.FiveSipkaEnd => FiveSipkaEnd,
        SoundEnum.GoldAdd => GoldAdd,
        SoundEnum.Fireworks => Fireworks,
        SoundEnum.StartovacStart => StartovacStart,
        SoundEnum.StartovacEnd => StartovacEnd,
        SoundEnum.ButtonClick => ButtonClick,
        SoundEnum.Nehehe => Nehehe,
        SoundEnum.Fish1 => Fish1,
        SoundEnum.Fish2 => Fish2,
        SoundEnum.SiZabil => SiZabil,
        SoundEnum.Nudge => Nudge,
        SoundEnum.BallSaved => BallSaved,
        SoundEnum.NewBest => NewBest,
        _ => null,
    };
}
