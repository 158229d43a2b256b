using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>A two-state image button: the first state shows <see cref="FirstSprite"/> (for sound: on), the second <see cref="SecondSprite"/>.</summary>
public sealed class ToggleButton : Behaviour
{
    public Sprite? FirstSprite;
    public Sprite? SecondSprite;

    /// <summary>The image that shows the state; none uses the image on the toggle's own object.</summary>
    public Image? Target;

    public bool _firstStateActive = true;

    public bool IsFirstStateActive => _firstStateActive;

    public void SwitchState()
    {
        var wasFirst = _firstStateActive;
        _firstStateActive = !_firstStateActive;
        Show(wasFirst ? SecondSprite : FirstSprite);
    }

    public void SetIsFirstStateActive(bool isFirstStateActive)
    {
        _firstStateActive = isFirstStateActive;
        Show(isFirstStateActive ? FirstSprite : SecondSprite);
    }

    private void Show(Sprite? sprite)
    {
        if ((Target ?? GetComponent<Image>()) is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
