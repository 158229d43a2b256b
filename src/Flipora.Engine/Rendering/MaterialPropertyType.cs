/*
 * Tells whether a property's value lies in its vector or texture.
 */
namespace Flipora.Engine.Rendering;

public enum MaterialPropertyType
{
    Float,
    Int,
    Vector,
    Color,
    Texture,
}
