using System.Runtime.CompilerServices;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Brings a float mix to its final level: normalise, optional soft clip, then 16-bit PCM.</summary>
internal static class Mastering
{
    /// <summary>Below this peak a render counts as silent.</summary>
    public const float SilenceThreshold = 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] mix, int length)
    {
        float peak = 0;
        for (int i = 0; i < length; i++)
        {
            float a = Math.Abs(mix[i]);
            if (a > peak)
            {
                peak = a;
            }
        }

        return peak;
    }

    /// <summary>
    /// Scales the first <paramref name="length"/> samples so the peak is 1, applies soft saturation when
    /// <paramref name="drive"/> is positive (which keeps the peak at 1), then sets the peak to <paramref name="volume"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm(float[] mix, int length, double volume, double drive)
    {
        var pcm = new short[length];
        float peak = Peak(mix, length);
        if (peak < SilenceThreshold)
        {
            return pcm;
        }

        double gain = 1.0 / peak;
        double norm = drive > 0 ? 1.0 / SoftClip(drive) : 1;
        for (int i = 0; i < length; i++)
        {
            double x = mix[i] * gain;
            if (drive > 0)
            {
                x = SoftClip(drive * x) * norm;
            }

            x = Math.Clamp(x * volume, -1.0, 1.0);
            pcm[i] = (short)Math.Round(x * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A smooth, odd, monotonic saturation close to tanh (a Pade form), flat at 1 from |x| = 3 on.</summary>
    public static double SoftClip(double x)
    {
        if (x >= 3)
        {
            return 1;
        }

        if (x <= -3)
        {
            return -1;
        }

        double x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }
}
