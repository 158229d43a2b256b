namespace Flipora.Engine.Core;

/// <summary>Marks shared, immutable-in-play data (sprites, clips, fonts, texts): copies of objects share it by reference.</summary>
public interface IAsset
{
}
