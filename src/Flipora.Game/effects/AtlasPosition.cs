using System.Numerics;

namespace Flipora.Game.Effects;

/// <summary>One frame's window in a sprite sheet, in texture coordinates.</summary>
public struct AtlasPosition
{
    public Vector2 _Offset;
    public Vector2 _Size;
}
