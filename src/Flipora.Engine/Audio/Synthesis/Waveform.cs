/*
 * Wave shapes, declared in the order of SoundPresetLoader's wave names.
 */
namespace Flipora.Engine.Audio.Synthesis;

internal enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
