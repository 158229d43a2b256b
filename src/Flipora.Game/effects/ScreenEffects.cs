using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Effects;

/// <summary>The effects the screens put on their pictures, with the house settings: one sheen, one glow, one bob, one row of stars.</summary>
public static class ScreenEffects
{
    /// <summary>A sheen sweeping left to right over the picture every few seconds; <paramref name="startDelay"/> staggers neighbours.</summary>
    public static ColorOverride Sheen(GameObject picture, float startDelay = 0f)
    {
        var effect = picture.GetComponent<ColorOverride>() ?? picture.AddComponent<ColorOverride>();
        effect.ShinyEffect = true;
        effect.AutoAnimationShiny = true;
        effect.AutoShinySpeed = 1.2f;
        effect.ShinyDelay = 2.2f;
        effect.ShinyStartDelay = startDelay;
        effect.DistortionV = new Vector2(0, 1);
        effect.Distortion = 0;
        effect.LightSize = 0.16f;
        effect.Intensity = 0.55f;
        effect.LightBump = 0.3f;
        return effect;
    }

    /// <summary>A glow that pulses for ever (or <paramref name="pulses"/> times, then stays).</summary>
    public static ColorOverride Glow(GameObject picture, float speed = 3f, int pulses = -1, float strength = 0.6f)
    {
        var effect = picture.GetComponent<ColorOverride>() ?? picture.AddComponent<ColorOverride>();
        effect.HighlightEffect = true;
        effect.AutoAnimationHighlight = true;
        effect.AutoHighLightSpeed = speed;
        effect.HighlightRepeatTimes = pulses;
        effect.HighLightStrong = strength;
        effect.LightV = new Vector2(0.15f, 1);
        return effect;
    }

    /// <summary>Bobs the object up and down about where it stands.</summary>
    public static SinMove Bob(GameObject go, float distance, float speed, float angle = 0f)
    {
        var move = go.AddComponent<SinMove>();
        var rest = go.Transform.LocalPosition;
        move._Distance = distance;
        move._Speed = speed;
        move._Angle = angle;
        move._ShiftX = rest.X;
        move._ShiftY = rest.Y;
        return move;
    }

    /// <summary>A row of stars that twinkle one after another, each a picture of <paramref name="size"/> at its place.</summary>
    public static StarAnimationImage Stars(Transform parent, string name, string sprite, float size, params Vector2[] places)
    {
        var row = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)row.Transform;
        rect.SetParent(parent, false);
        rect.SizeDelta = Vector2.Zero;
        var images = new Image[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            var star = GameObject.CreateWith<RectTransform>($"Star{i + 1}");
            var starRect = (RectTransform)star.Transform;
            starRect.SetParent(rect, false);
            starRect.SizeDelta = new Vector2(size, size);
            starRect.AnchoredPosition = places[i];
            images[i] = star.AddComponent<Image>();
            images[i].Sprite = Resources.Load<Flipora.Engine.Rendering.Sprite>("Sprites/" + sprite);
            images[i].RaycastTarget = false;
            images[i].Color = images[i].Color with { A = 0 };
        }
        var twinkle = row.AddComponent<StarAnimationImage>();
        twinkle.sprites = images;
        return twinkle;
    }
}
