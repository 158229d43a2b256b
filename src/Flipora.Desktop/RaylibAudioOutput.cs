using System.Runtime.InteropServices;
using Flipora.Engine.Audio;
using Flipora.Engine.Core;
using Raylib_cs;

namespace Flipora.Desktop;

/// <summary>
/// Plays audio sources on the sound device. A source's clip is streamed from its PCM samples by the sound thread, wrapping around for
/// a loop, so the loop has no seam and the main thread never waits for the sound thread in a frame without a change; effects are
/// loaded once per clip and played on a few voices so they can overlap. Without a device every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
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
        }
    }

    /// <summary>A device is open and sound is heard.</summary>
    public bool Ready { get; private set; }

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip is not { } clip)
        {
            return;
        }
        if (!_voices.TryGetValue(source, out var voice) || voice.Format != (clip.SampleRate, clip.Channels))
        {
            if (voice is not null)
            {
                voice.Dispose();
            }
            voice = new Voice(clip.SampleRate, clip.Channels);
            _voices[source] = voice;
        }
        Raylib.SetAudioStreamVolume(voice.Stream, source.EffectiveVolume);
        voice.Start(clip, source.Loop);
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

    /// <summary>
    /// Lets go of the streams of destroyed sources and stops those whose clip has run out; the streams themselves are filled on the
    /// sound thread, so a frame calls into the sound library only for such a change.
    /// </summary>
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
            voice.StopIfRunOut();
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

    /// <summary>
    /// A stream that the sound thread fills from a clip's samples in its own callback, wrapping a looping clip without a gap. The
    /// main thread changes what it plays only while the stream is stopped: the sound thread fills a stream only while it plays and
    /// only under the library's lock, which the stop and play calls take, so the two threads never share the fields below at once.
    /// </summary>
    private sealed class Voice : IDisposable
    {
        private readonly int _channels;

        // The library holds only the raw function pointer: the delegate must live as long as the stream.
        private readonly FillCallback _fill;
        private AudioClip? _clip;
        private bool _loop;
        private int _position;
        private bool _playing;

        /// <summary>Set by the sound thread once a clip that does not loop has been handed over to its last sample.</summary>
        private volatile bool _ranOut;

        public Voice(int sampleRate, int channels)
        {
            Format = (sampleRate, channels);
            _channels = channels;
            Stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
            _fill = Fill;
            var callback = (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(_fill);
            Raylib.SetAudioStreamCallback(Stream, callback);
        }

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate void FillCallback(void* buffer, uint frames);

        public (int SampleRate, int Channels) Format { get; }

        public AudioStream Stream { get; }

        public void Start(AudioClip clip, bool loop)
        {
            Raylib.StopAudioStream(Stream);
            _clip = clip;
            _loop = loop;
            _position = 0;
            _ranOut = false;
            Raylib.PlayAudioStream(Stream);
            _playing = true;
        }

        public void Stop()
        {
            _playing = false;
            Raylib.StopAudioStream(Stream);
        }

        /// <summary>Stops a stream whose clip has run out, so the sound thread no longer mixes its silence; touches the library only then.</summary>
        public void StopIfRunOut()
        {
            if (_playing && _ranOut)
            {
                Stop();
            }
        }

        /// <summary>Runs on the sound thread: the next frames of the clip, silence past the end of one that does not loop.</summary>
        private void Fill(void* buffer, uint frames)
        {
            var samples = new Span<float>(buffer, (int)frames * _channels);
            if (_clip is not { } clip)
            {
                samples.Clear();
                return;
            }
            var filled = LoopReader.Fill(clip.Samples, ref _position, samples, _loop);
            // Only a fill that found nothing left says so: the one before it still carried the last samples into the mix.
            if (filled == 0 && !_loop)
            {
                _ranOut = true;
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

        // What each copy's volume was last set to: every call into the library waits for the sound thread's lock, so one is saved
        // when an effect plays again at the volume it had.
        private readonly float[] _volumes = new float[VoicesPerClip];
        /// <summary>
        /// The slot the next Play takes, whether or not it is still sounding; a fifth play in a row
        /// therefore restarts the first slot.
        /// </summary>
        private int _next;

        public Effect(AudioClip clip)
        {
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
            _voices[0] = _sound;
            for (var i = 1; i < VoicesPerClip; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(_sound);
            }
            Array.Fill(_volumes, float.NaN);
        }

        public void Play(AudioSource owner, float volume, float scale)
        {
            var i = _next;
            _next = (_next + 1) % VoicesPerClip;
            _owners[i] = owner;
            _scales[i] = scale;
            SetVolume(i, volume);
            Raylib.PlaySound(_voices[i]);
        }

        public void Refresh(AudioSource source)
        {
            for (var i = 0; i < VoicesPerClip; i++)
            {
                // A copy that has finished takes the new volume too, harmlessly: asking whether it still plays would cost a lock.
                if (_owners[i] == source)
                {
                    SetVolume(i, source.EffectiveVolume * _scales[i]);
                }
            }
        }

        private void SetVolume(int voice, float volume)
        {
            if (volume != _volumes[voice])
            {
                Raylib.SetSoundVolume(_voices[voice], volume);
                _volumes[voice] = volume;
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
