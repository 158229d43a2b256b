namespace Flipora.Engine.Audio.Synthesis;

internal enum SweepCurve
{
    /// <summary>Equal ratios in equal times: sounds even to the ear, the usual choice for pitch.</summary>
    Exponential,
    Linear,
}
