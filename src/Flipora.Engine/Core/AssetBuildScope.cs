namespace Flipora.Engine.Core;

/// <summary>Ends an asset build started by <see cref="Runtime.BeginAssetBuild"/>.</summary>
public readonly struct AssetBuildScope(bool active) : IDisposable
{
    public void Dispose()
    {
        if (active)
        {
            Runtime.EndAssetBuild();
        }
    }
}
