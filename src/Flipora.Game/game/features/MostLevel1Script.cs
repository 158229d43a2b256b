using Flipora.Engine.Core;

namespace Flipora.Game.Features;

/// <summary>Marks the bridge object of table 1; the bridge's areas do the switching.</summary>
public sealed class MostLevel1Script : Behaviour
{
}
