/*
 * Lays out a clip as a 44-byte header followed by its samples in little-endian order. ToBytes
 * builds the whole file in memory, and Write puts those bytes on disk, replacing an existing file.
 */
using System.Buffers.Binary;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Writes a clip as a canonical PCM WAV file, for backends that load from memory and for inspecting a render.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(SynthesizedClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> span = bytes;
        int blockAlign = clip.Channels * 2;
        "RIFF"u8.CopyTo(span);
        // The size counts what follows this field: the 44 header bytes less the first 8, plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: stereo at 44100 Hz gives 44100 * 4 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[44..];
        // Samples are already interleaved, so they are copied in order, two bytes each.
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], clip.Samples[i]);
        }

        return bytes;
    }

    public static void Write(SynthesizedClip clip, string path)
    {
        File.WriteAllBytes(path, ToBytes(clip));
    }
}
