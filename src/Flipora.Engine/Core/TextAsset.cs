namespace Flipora.Engine.Core;

/// <summary>A text resource, such as a shipped default configuration.</summary>
public sealed class TextAsset(string text) : IAsset
{
    public string Text { get; } = text;
}
