using Flipora.Engine.Core;

namespace Flipora.Game.Services;

/// <summary>Opens nothing: the stand-in when a run wires no opener.</summary>
public sealed class NullUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        Log.Warning($"No page opener in this run; not opening {url}");
        return false;
    }
}
