namespace Flipora.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A sprite stretched over the local rectangle.</summary>
    Sprite,

    /// <summary>A plain rectangle of the colour.</summary>
    Quad,

    /// <summary>The glyphs of a text, each placed by the local-to-screen transform.</summary>
    Text,
}
