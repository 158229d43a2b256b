/*
 * Sound takes one of two paths. Play gives each source its own Voice, a stream whose buffers Pump
 * refills through LoopReader, while PlayOneShot gives each clip an Effect, a loaded sound played
 * on a few voices in rotation. OnFrameEnd has to run steadily, because after Play it is what keeps
 * streams filled, and it also frees the voices of destroyed sources. Refresh carries a source's
 * changed volume to both paths. Ready gates every public call: the constructor sets it once a
 * device opens and Dispose clears it.
 */
using Flipora.Engine.Audio;
using Flipora.Engine.Core;
using Raylib_cs;

namespace Flipora.Desktop;

/// <summary>
/// Plays audio sources on the sound device. A source's clip is streamed from its PCM samples, wrapping around for a loop, so the loop
/// has no seam; effects are loaded once per clip and played on a few voices so they can overlap. Without a device every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Counted in frames, not floats: a stereo buffer holds 8192 floats. At 44100 Hz one buffer
    /// lasts about 93 ms.
    /// </summary>
    private const int StreamFrames = 4096;
    private const int VoicesPerClip = 4;
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, Effect> _effects = new();
    /// <summary>
    /// Filled while OnFrameEnd walks _voices and emptied after the removals, so the dictionary is
    /// not changed during the walk.
    /// </summary>
    private readonly List<AudioSource> _finished = new();

    public RaylibAudioOutput(bool open)
    {
        if (!open)
        {
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Warning("no audio device could be opened; the game runs without sound");
            return;
        }
        // Raylib applies this default to streams loaded afterwards, so it must come before the
        // first Voice. Pump hands over exactly this many frames each time.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    /// <summary>A device is open and sound is heard.</summary>
    public bool Ready { get; private set; }

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip is not { } clip)
        {
            return;
        }
        // A stream's sample rate and channel count are fixed when it is loaded, so a voice is
        // reused only for a clip of the same format. Going from mono to stereo disposes the old
        // voice and makes a new one.
        if (!_voices.TryGetValue(source, out var voice) || voice.Format != (clip.SampleRate, clip.Channels))
        {
            if (voice is not null)
            {
                voice.Dispose();
            }
            voice = new Voice(clip.SampleRate, clip.Channels);
            _voices[source] = voice;
        }
        voice.Start(clip, source.Loop);
        Raylib.SetAudioStreamVolume(voice.Stream, source.EffectiveVolume);
        // Filling comes before PlayAudioStream, so the clip's first samples are ready when
        // playback begins rather than after the next OnFrameEnd.
        voice.Pump();
        voice.Pump();
        Raylib.PlayAudioStream(voice.Stream);
    }

    /// <summary>
    /// The voice stays in the dictionary for the next Play. One-shots started by the same source
    /// are not stopped.
    /// </summary>
    public void Stop(AudioSource source)
    {
        if (Ready && _voices.TryGetValue(source, out var voice))
        {
            voice.Stop();
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!Ready)
        {
            return;
        }
        // The effect is keyed by clip, not source, so sources share its voices. It stays loaded
        // until Dispose.
        if (!_effects.TryGetValue(clip, out var effect))
        {
            effect = new Effect(clip);
            _effects[clip] = effect;
        }
        // The scale is passed again on its own so that Refresh can work out the volume later: a
        // source at 0.8 with scale 0.5 plays at 0.4, and at 0.2 once the source drops to 0.4.
        effect.Play(source, source.EffectiveVolume * volumeScale, volumeScale);
    }

    public void Refresh(AudioSource source)
    {
        if (!Ready)
        {
            return;
        }
        if (_voices.TryGetValue(source, out var voice))
        {
            Raylib.SetAudioStreamVolume(voice.Stream, source.EffectiveVolume);
        }
        foreach (var effect in _effects.Values)
        {
            effect.Refresh(source);
        }
    }

    /// <summary>Keeps the streams fed; runs at the end of every frame.</summary>
    public void OnFrameEnd()
    {
        if (!Ready)
        {
            return;
        }
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed)
            {
                _finished.Add(source);
                continue;
            }
            voice.Pump();
        }
        foreach (var source in _finished)
        {
            _voices[source].Dispose();
            _voices.Remove(source);
        }
        _finished.Clear();
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }
        // Streams and sounds are unloaded before the device closes. Clearing Ready at the end
        // makes a second Dispose do nothing.
        foreach (var voice in _voices.Values)
        {
            voice.Dispose();
        }
        _voices.Clear();
        foreach (var effect in _effects.Values)
        {
            effect.Dispose();
        }
        _effects.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }

    /// <summary>A stream fed from a clip's samples.</summary>
    private sealed class Voice : IDisposable
    {
        private readonly float[] _buffer;
        private AudioClip? _clip;
        private bool _loop;
        /// <summary>
        /// An index into the interleaved samples, not a frame number; LoopReader moves it on.
        /// </summary>
        private int _position;
        /// <summary>
        /// False after Stop or once a clip that does not loop has run out; Pump then leaves the
        /// stream alone.
        /// </summary>
        private bool _active;

        public Voice(int sampleRate, int channels)
        {
            Format = (sampleRate, channels);
            Stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
            _buffer = new float[StreamFrames * channels];
        }

        public (int SampleRate, int Channels) Format { get; }

        public AudioStream Stream { get; }

        /// <summary>
        /// Rewinds to the first sample but does not start the sound: the caller must pump and then
        /// play the stream.
        /// </summary>
        public void Start(AudioClip clip, bool loop)
        {
            Raylib.StopAudioStream(Stream);
            _clip = clip;
            _loop = loop;
            _position = 0;
            _active = true;
        }

        public void Stop()
        {
            _active = false;
            Raylib.StopAudioStream(Stream);
        }

        /// <summary>Fills every buffer the device has finished with, wrapping a looping clip without a gap.</summary>
        public void Pump()
        {
            if (!_active || _clip is null)
            {
                return;
            }
            while (Raylib.IsAudioStreamProcessed(Stream))
            {
                var samples = _clip.Samples;
                var filled = LoopReader.Fill(samples, ref _position, _buffer, _loop);
                fixed (float* p = _buffer)
                {
                    Raylib.UpdateAudioStream(Stream, p, StreamFrames);
                }
                // The end is declared only when a fill copied nothing. A mono clip of 5000 samples
                // gives fills of 4096, then 904 plus silence, then 0, so the tail is queued before
                // the voice goes idle.
                if (!_loop && _position >= samples.Length && filled == 0)
                {
                    _active = false;
                    break;
                }
            }
        }

        public void Dispose() => Raylib.UnloadAudioStream(Stream);
    }

    /// <summary>A clip loaded as a sound, with aliases so several copies can sound at once.</summary>
    private sealed class Effect : IDisposable
    {
        private readonly Sound _sound;
        private readonly Sound[] _voices = new Sound[VoicesPerClip];
        private readonly AudioSource?[] _owners = new AudioSource?[VoicesPerClip];
        private readonly float[] _scales = new float[VoicesPerClip];
        /// <summary>
        /// The slot the next Play takes, whether or not it is still sounding; a fifth play in a row
        /// therefore restarts the first slot.
        /// </summary>
        private int _next;

        public Effect(AudioClip clip)
        {
            // The array is pinned only while raylib copies the samples into its own buffer.
            fixed (float* p = clip.Samples)
            {
                var wave = new Wave
                {
                    // The binding keeps the old field name; the library reads it as the frame count.
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = p,
                };
                _sound = Raylib.LoadSoundFromWave(wave);
            }
            // Slot 0 is the loaded sound itself and the others are aliases that share its samples.
            _voices[0] = _sound;
            for (var i = 1; i < VoicesPerClip; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(_sound);
            }
        }

        public void Play(AudioSource owner, float volume, float scale)
        {
            var i = _next;
            _next = (_next + 1) % VoicesPerClip;
            _owners[i] = owner;
            _scales[i] = scale;
            Raylib.SetSoundVolume(_voices[i], volume);
            Raylib.PlaySound(_voices[i]);
        }

        public void Refresh(AudioSource source)
        {
            for (var i = 0; i < VoicesPerClip; i++)
            {
                // A slot taken over by another source, or already finished, keeps its volume.
                if (_owners[i] == source && Raylib.IsSoundPlaying(_voices[i]))
                {
                    Raylib.SetSoundVolume(_voices[i], source.EffectiveVolume * _scales[i]);
                }
            }
        }

        public void Dispose()
        {
            // Aliases go before the sound whose samples they share. Slot 0 is that sound, so the
            // loop starts at 1.
            for (var i = 1; i < VoicesPerClip; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }
            Raylib.UnloadSound(_sound);
        }
    }
}
