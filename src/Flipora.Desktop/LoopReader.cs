namespace Flipora.Desktop;

/// <summary>Copies a clip's samples into stream buffers, wrapping straight from the last sample to the first when looping.</summary>
public static class LoopReader
{
    /// <summary>Fills the buffer from the position on; what a clip that does not loop cannot fill is silence. Returns the samples copied.</summary>
    public static int Fill(float[] samples, ref int position, Span<float> buffer, bool loop)
    {
        var filled = 0;
        while (filled < buffer.Length && samples.Length > 0)
        {
            if (position >= samples.Length)
            {
                if (!loop)
                {
                    break;
                }
                position = 0;
            }
            var n = Math.Min(buffer.Length - filled, samples.Length - position);
            samples.AsSpan(position, n).CopyTo(buffer[filled..]);
            filled += n;
            position += n;
        }
        buffer[filled..].Clear();
        return filled;
    }
}
