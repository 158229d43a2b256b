using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Utils;

/// <summary>The pictures downloaded in this run, by address; made at the first loader that asks.</summary>
internal sealed class PictureCache
{
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    public static PictureCache Instance
    {
        get
        {
            var cache = Runtime.Services.Find<PictureCache>();
            if (cache is null)
            {
                cache = new PictureCache();
                Runtime.Services.Add(cache);
            }
            return cache;
        }
    }
}
