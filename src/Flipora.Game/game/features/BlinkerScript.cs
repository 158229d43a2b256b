using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Features;

/// <summary>The table's flash overlay: hidden, except for a short flicker when the ball is swallowed.</summary>
public sealed class BlinkerScript : Behaviour
{
    public const float BlinkAlpha = 0.5f;
    public const float BlinkTime = 0.08f;
    public const int BlinkLoops = 10;

    private readonly Func<float> _getAlpha;
    private readonly Action<float> _setAlpha;
    private readonly Action _onComplete;
    private SpriteRenderer? _sprite;
    private float _restAlpha = 1f;
    private Tween _blink;

    public BlinkerScript()
    {
        _getAlpha = () => _sprite?.Alpha ?? _restAlpha;
        _setAlpha = a =>
        {
            if (_sprite is not null)
            {
                _sprite.Alpha = a;
            }
        };
        _onComplete = OnTweenComplete;
    }

    /// <summary>The flash overlay created last.</summary>
    public static BlinkerScript? Instance => Runtime.Services.Find<BlinkerScript>();

    public bool IsBlinking => _blink.IsActive;

    protected override void Awake()
    {
        Runtime.Services.Add(this);
        _sprite = GetComponent<SpriteRenderer>();
        _restAlpha = _sprite?.Alpha ?? 1f;
    }

    protected override void Start()
    {
        if (!IsBlinking)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        Runtime.Services.Remove(this);
    }

    /// <summary>Shows the overlay and flickers it 10 times towards half its alpha (0.8 s), then hides it.</summary>
    public void BlinkBlackHole()
    {
        // A swallow during a flash starts the flash again rather than leaving two fades fighting over the alpha.
        if (_blink.IsActive)
        {
            _blink.Kill();
        }
        _setAlpha(_restAlpha);
        GameObject.SetActive(true);
        _blink = TransformTweens.Fade(GameObject, _getAlpha, _setAlpha, BlinkAlpha, BlinkTime)
            .SetEase(Ease.InQuad)
            .SetLoops(BlinkLoops, LoopType.Yoyo)
            .OnComplete(_onComplete);
    }

    public void OnTweenComplete()
    {
        _setAlpha(_restAlpha);
        GameObject.SetActive(false);
    }
}
