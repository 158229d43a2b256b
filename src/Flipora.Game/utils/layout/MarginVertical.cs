using Flipora.Engine.Core;

namespace Flipora.Game.Utils;

/// <summary>A column child's top and bottom margins.</summary>
public sealed class MarginVertical : Component
{
    public float _Top;
    public float _Bottom;
}
