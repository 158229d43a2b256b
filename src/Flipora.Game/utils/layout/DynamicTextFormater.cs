using Flipora.Engine.Core;

namespace Flipora.Game.Utils;

/// <summary>Marks a row child whose text is measured (or, with <see cref="_DynamicTextSize"/> off, is not).</summary>
public sealed class DynamicTextFormater : Component
{
    public bool _DynamicTextSize = true;
}
