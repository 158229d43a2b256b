using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Audio;

/// <summary>
/// One voice for music and effects: a clip that plays (and loops), effects played once over it, a volume and a mute that apply to both.
/// Muted effects still "play" silently, so muting never changes what the game does.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Copied] private float _volume = 1f;
    [Copied] private bool _mute;
    private bool _playing;
    private double _startedAt;

    [field: Copied]
    public AudioClip? Clip { get; set; }

    [field: Copied]
    public bool Loop { get; set; }

    /// <summary>Starts the clip when the object becomes active.</summary>
    [field: Copied]
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (value != _volume)
            {
                _volume = value;
                Output?.Refresh(this);
            }
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (value != _mute)
            {
                _mute = value;
                Output?.Refresh(this);
            }
        }
    }

    /// <summary>The volume the listener hears: 0 while muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>The clip is playing: always while looping, until its end otherwise.</summary>
    public bool IsPlaying =>
        _playing && Clip is { } clip && (Loop || GameTime.UnscaledTime - _startedAt < clip.Length);

    private static IAudioOutput? Output => Runtime.GetSystem<IAudioOutput>();

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        _playing = true;
        _startedAt = GameTime.UnscaledTime;
        Output?.Play(this);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        Output?.Stop(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }
        Output?.PlayOneShot(this, clip, Math.Max(0, volumeScale));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
