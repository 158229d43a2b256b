using Flipora.Engine.Core;

namespace Flipora.Game.Utils;

/// <summary>A row child's left and right margins.</summary>
public sealed class MarginFormater : Component
{
    public float _Left;
    public float _Right;
}
