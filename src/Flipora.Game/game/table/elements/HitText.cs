using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Table;

/// <summary>The small score text over an element that was hit.</summary>
internal static class HitText
{
    /// <summary>Takes a hit text from the pool and lets it drift away from the element's centre.</summary>
    public static void Show(Transform element, int score)
    {
        var item = ObjectFactory._getNewObject(Prefabs.FloatTextScore);
        if (item is null)
        {
            return;
        }
        item.GameObject.SetActive(true);
        if (item.GetComponent<Text>() is { } text)
        {
            text.Value = score.ToString(CultureInfo.InvariantCulture);
        }
        // The drift's target is taken from the idle text's place (the origin), so it ends up relative to the element.
        item.GetComponent<FloatText>()?.Animate();
        item.Transform.SetParent(element, false);
        item.Transform.LocalPosition = Vector3.Zero;
    }
}
