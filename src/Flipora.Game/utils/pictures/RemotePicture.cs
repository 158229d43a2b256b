using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>Builds an interface picture that shows a web picture once it has loaded, and the default sprite until then.</summary>
public static class RemotePicture
{
    public static LoadExternalTexture Build(string name, Transform parent, string url, string defaultSprite, Vector2 position)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        var loader = go.AddComponent<LoadExternalTexture>();
        loader.SpriteDefault = Resources.Load<Flipora.Engine.Rendering.Sprite>("Sprites/" + defaultSprite);
        image.Sprite = loader.SpriteDefault;
        image.SetNativeSize();
        loader.URL = url;
        return loader;
    }
}
