using Flipora.Engine.Core;

namespace Flipora.Engine.Audio;

/// <summary>
/// The backend that makes audio sources heard. Registered as an engine system; without one (or without a device behind it) sources keep
/// their state and nothing is heard.
/// </summary>
public interface IAudioOutput : IEngineSystem
{
    /// <summary>Starts the source's clip from the beginning, looping when the source loops.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source's volume or mute changed.</summary>
    void Refresh(AudioSource source);
}
