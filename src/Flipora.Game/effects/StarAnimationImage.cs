/*
 * Each image has its own frame counter, and Update advances them all by one step per call,
 * deriving scale, alpha and the BrightnessAnimator's state from it. Show sizes the timer and
 * animator arrays to sprites and resets the counters; Update indexes the three arrays together, so
 * changing the number of sprites needs a Show before the next Update. Hide stops the counting and
 * switches the animators off, but leaves scale and colour as last drawn.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Game.Effects;

/// <summary>
/// Makes a row of images twinkle one after another: each pulses over 30 frames and rests 100, the first after 30 frames and
/// each next one 10 frames later. Counts frames, not seconds.
/// </summary>
public sealed class StarAnimationImage : Behaviour
{
    public Image[] sprites = [];
    public int speed = 5;

    private DelayTime2[] _timers = [];
    private BrightnessAnimator?[] _animators = [];
    private bool _shown;

    public bool IsShown => _shown;

    internal ReadOnlySpan<DelayTime2> Timers => _timers;

    protected override void Start() => Show();

    protected override void OnEnable() => Show();

    public void Show()
    {
        if (_timers.Length != sprites.Length)
        {
            _timers = new DelayTime2[sprites.Length];
            _animators = new BrightnessAnimator?[sprites.Length];
        }
        for (var i = 0; i < sprites.Length; i++)
        {
            // Image 0 waits 30 frames and image 3 waits 60; calling Show again restarts the whole
            // stagger.
            _timers[i] = new DelayTime2 { time = 30, currentTime = 0, delay = 100, currentDelay = 30 + 10 * i };
            if (sprites[i] is { } image)
            {
                _animators[i] ??= image.GameObject.GetComponent<BrightnessAnimator>() ?? image.GameObject.AddComponent<BrightnessAnimator>();
                _animators[i]!.SetOn(false);
            }
        }
        _shown = true;
    }

    public void Hide()
    {
        _shown = false;
        for (var i = 0; i < _timers.Length; i++)
        {
            _timers[i] = default;
            _animators[i]?.SetOn(false);
        }
    }

    protected override void Update()
    {
        if (!_shown)
        {
            return;
        }
        for (var i = 0; i < sprites.Length; i++)
        {
            ref var t = ref _timers[i];
            if (t.currentDelay > 0)
            {
                t.currentDelay--;
                continue;
            }
            // At currentTime 30 the counter wraps and the 100-frame rest is loaded, yet this frame
            // still draws with a = 0, so the image rests at scale 1 and alpha 1.
            if (t.currentTime == t.time)
            {
                t.currentTime = 0;
                t.currentDelay = t.delay;
            }
            // Half a sine wave: step 15 of 30 gives a close to 1, hence scale 1.1 and alpha 2.5.
            var a = MathF.Sin(t.currentTime / (float)t.time * 3.14f);
            var image = sprites[i];
            if (image is not null)
            {
                image.Transform.LocalScale = new Vector3(1 + 0.1f * a, 1 + 0.1f * a, 0);
                image.Color = new Color(1, 1, 1, 1 + 1.5f * a);
                if (t.currentDelay == 0 && _animators[i] is { } animator)
                {
                    animator.SetOn(true);
                    if (t.currentTime == 0)
                    {
                        animator.Restart();
                    }
                }
            }
            t.currentTime += 1;
        }
    }
}
