/*
 * Keeps a two-state flag and puts the matching sprite on Image. Both public methods return without
 * effect while _isToggleEnabled is false, which is its default, so it must be set before even the
 * starting state is given.
 */
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Utils;

namespace Flipora.Game.Screens;

/// <summary>A two-picture toggle on a collider touch button; it changes only while <see cref="_isToggleEnabled"/> is set.</summary>
public sealed class ToggleButtonSettings : ButtonCollider2DScript
{
    public Text? Text;
    public Image? Image;
    public Sprite? FirstSprite;
    public Sprite? SecondSprite;
    public bool _isFirstStateActive = true;
    public Button? Button;
    public bool _isToggleEnabled;

    public void SwitchState()
    {
        if (!_isToggleEnabled)
        {
            return;
        }
        var wasFirst = _isFirstStateActive;
        _isFirstStateActive = !_isFirstStateActive;
        Show(wasFirst ? SecondSprite : FirstSprite);
    }

    public void SetIsFirstStateActive(bool isFirstStateActive)
    {
        if (!_isToggleEnabled)
        {
            return;
        }
        _isFirstStateActive = isFirstStateActive;
        Show(isFirstStateActive ? FirstSprite : SecondSprite);
    }

    private void Show(Sprite? sprite)
    {
        // Without an Image the flag has still changed in the caller; only the picture is skipped.
        if (Image is not null)
        {
            Image.Sprite = sprite;
        }
    }
}
