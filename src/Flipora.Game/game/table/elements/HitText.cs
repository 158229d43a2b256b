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
        if (Take(score) is { } item)
        {
            item.SetParent(element, false);
            item.LocalPosition = Vector3.Zero;
            // Upright whatever way the element is turned.
            item.Angle = 0;
            item.GameObject.GetComponent<FloatText>()!.Animate();
        }
    }

    /// <summary>
    /// The same text under another parent, from a world point: for elements that may leave at the hit (a brick that breaks, a fish
    /// that dies), whose text would otherwise go with them into the pool.
    /// </summary>
    public static void ShowAt(Transform parent, Vector3 world, int score)
    {
        if (Take(score) is { } item)
        {
            item.SetParent(parent, false);
            item.LocalPosition = TableFrame.LocalPositionAt(item, world);
            item.Angle = 0;
            item.GameObject.GetComponent<FloatText>()!.Animate();
        }
    }

    /// <summary>A text showing the score; the caller places it and then starts its drift, which is taken from where it stands.</summary>
    private static Transform? Take(int score)
    {
        var item = ObjectFactory._getNewObject(Prefabs.FloatTextScore);
        if (item is null)
        {
            return null;
        }
        item.GameObject.SetActive(true);
        if (item.GetComponent<Text>() is { } text)
        {
            text.Value = score.ToString(CultureInfo.InvariantCulture);
        }
        return item.Transform;
    }
}
