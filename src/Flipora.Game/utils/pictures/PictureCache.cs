using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Utils;

/// <summary>The pictures downloaded in this run, by address, and the addresses whose download was no picture.</summary>
public sealed class PictureCache
{
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>Addresses that answered with something that does not decode: asking again would bring the same bytes.</summary>
    public HashSet<string> Undecodable { get; } = new(StringComparer.Ordinal);

    public static PictureCache Instance => Runtime.Services.Get<PictureCache>();
}
