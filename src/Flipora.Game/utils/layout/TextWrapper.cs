using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>A layout child's text, measured by the width it needs.</summary>
public sealed class TextWrapper(Text? text)
{
    public Text? Text { get; } = text;

    /// <summary>The text's preferred width, 0 without a text.</summary>
    public float GetPreferredWidth() => Text?.PreferredWidth ?? 0f;
}
