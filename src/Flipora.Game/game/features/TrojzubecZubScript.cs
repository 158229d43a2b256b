using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Features;

/// <summary>One prong lamp of the trident: dark until a hit lights it, dark again when the trident levels up.</summary>
public sealed class TrojzubecZubScript : Behaviour
{
    public Sprite? NormalState;
    public Sprite? ActiveState;
    public bool _isActivated;

    private SpriteRenderer? _image;

    protected override void Awake() => _image = GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public void Activate()
    {
        _isActivated = true;
        Show(ActiveState);
    }

    public void Deactivate()
    {
        _isActivated = false;
        Show(NormalState);
    }

    private void Show(Sprite? sprite)
    {
        if (_image is not null && sprite is not null)
        {
            _image.Sprite = sprite;
        }
    }
}
