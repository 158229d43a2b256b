using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>One page dot of the table carousel.</summary>
public sealed class SelectorGulickaScript : Behaviour
{
    public Sprite? NormalSprite;
    public Sprite? SelectedSprite;

    /// <summary>Puts the selected or the normal picture on the dot's own image.</summary>
    public void SetIsSelected(bool isSelected)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = isSelected ? SelectedSprite : NormalSprite;
        }
    }
}
