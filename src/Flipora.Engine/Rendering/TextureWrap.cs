/*
 * Lists the wrap modes; Clamp is zero, hence the enum's default.
 */
namespace Flipora.Engine.Rendering;

public enum TextureWrap
{
    Clamp,
    Repeat,
}
