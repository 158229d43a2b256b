using System.Numerics;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>One laid-out character: its baseline origin in the text's rectangle space (y up), its size in pixels of the em, its colour.</summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Origin, float Size, Color Color);
