using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;
using Flipora.Game.Tests.Support;
using Flipora.Services.Setup;

namespace Flipora.Game.Tests.Effects;

/// <summary>A headless run with the shipped resources (sprites, shaders, gradients) and a canvas, for effects and layouts on their own.</summary>
internal sealed class EffectStage : IDisposable
{
    public EffectStage(GameServices? services = null, Action? scene = null)
    {
        Harness = new ServiceHarness(services ?? new GameServices(), () =>
        {
            Canvas = new GameObject("Canvas").AddComponent<Canvas>();
            scene?.Invoke();
        }, HostParts.Resources);
    }

    public ServiceHarness Harness { get; }

    public Canvas Canvas { get; private set; } = null!;

    public float FrameTime => Harness.Host.FrameTime;

    public void Step(int frames = 1) => Harness.Host.Step(frames);

    public void StepSeconds(float seconds) => Harness.Host.StepSeconds(seconds);

    /// <summary>An object with a sprite renderer showing a sprite of the shipped sheet (packed into the atlas when drawn).</summary>
    public static SpriteRenderer SheetSprite(string name = "common/ball")
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.Load<Sprite>("Sprites/" + name) ?? throw new InvalidOperationException($"no sprite {name}");
        return renderer;
    }

    /// <summary>An object with a sprite renderer showing a whole texture of its own.</summary>
    public static SpriteRenderer TextureSprite()
    {
        var go = new GameObject("picture");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture2D(8, 8, "picture"));
        return renderer;
    }

    public void Dispose() => Harness.Dispose();
}
