using Flipora.Engine.Rendering;

namespace Flipora.Game.Table;

/// <summary>The picture of a numbered level or state (1-based) out of a set of up to five; none for a number outside the set.</summary>
internal static class LevelPictures
{
    public static Sprite? Pick(int level, Sprite? one, Sprite? two, Sprite? three, Sprite? four, Sprite? five = null) => level switch
    {
        1 => one,
        2 => two,
        3 => three,
        4 => four,
        5 => five,
        _ => null,
    };
}
