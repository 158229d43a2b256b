using System.Numerics;

namespace Flipora.Engine.Rendering;

/// <summary>One named value of a material; colours and vectors use all four components, numbers only X.</summary>
public readonly record struct MaterialProperty(string Name, MaterialPropertyType Type, Vector4 Value, Texture2D? Texture);
