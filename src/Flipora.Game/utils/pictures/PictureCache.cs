using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Utils;

/// <summary>The pictures downloaded in this run, by address.</summary>
public sealed class PictureCache
{
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    public static PictureCache Instance => Runtime.Services.Get<PictureCache>();
}
