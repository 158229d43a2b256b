using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;
using Flipora.Game.Effects;

namespace Flipora.Game.Features;

/// <summary>
/// The table's flash overlay: hidden, except for a short flicker when the ball is swallowed. It lights the element that swallowed
/// the ball: a round glow laid over that element alone, sized to its picture and added to the colours beneath, so the rest of the
/// table keeps its look.
/// </summary>
public sealed class BlinkerScript : Behaviour
{
    public const float BlinkAlpha = 0.5f;
    public const float BlinkTime = 0.08f;
    public const int BlinkLoops = 10;

    /// <summary>The glow's width over the width of the element's picture.</summary>
    public float GlowScale = 1.6f;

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

    /// <summary>The table's blinker; a table without one lights nothing.</summary>
    public static bool TryGet(out BlinkerScript blinker) => Runtime.Services.TryGet(out blinker);

    public bool IsBlinking => _blink.IsActive;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _restAlpha = _sprite?.Alpha ?? 1f;
        if (_sprite is not null)
        {
            // Added light brightens the element under it; it never greys out what is dark.
            _sprite.Material = SharedMST.Instance.MATERIAL_DEFAULT_ADD;
        }
    }

    protected override void Start()
    {
        if (!IsBlinking)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Lays the glow over <paramref name="element"/>, shows it and flickers it 10 times towards half its alpha (0.8 s), then hides it.
    /// </summary>
    public void BlinkBlackHole(Transform element)
    {
        CoverElement(element);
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

    private void CoverElement(Transform element)
    {
        if (_sprite?.Sprite is not { } glow)
        {
            return;
        }
        Transform.Position = new Vector3(element.Position.X, element.Position.Y, Transform.Position.Z);
        var picture = element.GetComponentInChildren<SpriteRenderer>();
        if (picture?.Sprite is not { } shown)
        {
            return;
        }
        var width = GlowScale * MathF.Max(shown.Size.X * picture.Transform.LossyScale.X, shown.Size.Y * picture.Transform.LossyScale.Y);
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;
        var scale = width / glow.Size.X;
        Transform.LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, 1);
    }

    public void OnTweenComplete()
    {
        _setAlpha(_restAlpha);
        GameObject.SetActive(false);
    }
}
