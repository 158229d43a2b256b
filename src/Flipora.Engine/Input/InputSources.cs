/*
 * Carries one frame's raw input: InputState.Read fills it, InputState.Write restores it, and
 * values are copied into existing arrays, so snapshots share none.
 */
using System.Numerics;

namespace Flipora.Engine.Input;

/// <summary>The input a frame reads, as plain arrays (keys, then pad buttons): what a recording keeps and a playback puts back.</summary>
internal sealed class InputSources
{
    public readonly bool[] Held = new bool[InputState.ControlCount];
    /// <summary>
    /// A key tapped between frames has Held false and only this true.
    /// </summary>
    public readonly bool[] Queued = new bool[InputState.ControlCount];
    public readonly Vector2?[] Touches = new Vector2?[InputState.TouchSlots];
    public readonly Vector2?[] Taps = new Vector2?[InputState.TouchSlots];
    /// <summary>
    /// Write restores this only with lastFrameToo; a key true here but false in Held then reads as
    /// released.
    /// </summary>
    public readonly bool[] HeldLastFrame = new bool[InputState.ControlCount];
    public readonly Vector2?[] TouchLastFrame = new Vector2?[InputState.TouchSlots];
    public Vector2 ScreenSize;

    /// <summary>
    /// Overwrites every slot, nulls included, so no old touch stays in the target.
    /// </summary>
    public void CopyTo(InputSources other)
    {
        Array.Copy(Held, other.Held, Held.Length);
        Array.Copy(Queued, other.Queued, Queued.Length);
        Array.Copy(Touches, other.Touches, Touches.Length);
        Array.Copy(Taps, other.Taps, Taps.Length);
        Array.Copy(HeldLastFrame, other.HeldLastFrame, HeldLastFrame.Length);
        Array.Copy(TouchLastFrame, other.TouchLastFrame, TouchLastFrame.Length);
        other.ScreenSize = ScreenSize;
    }
}
