using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Economy;

/// <summary>
/// Reveals a row of coin sprites one after another, each over-bright at first and settling to full opacity.
/// A renderer's colour is its material colour here: it is per renderer, so no shared material is changed.
/// </summary>
public sealed class CoinShowAnimation : Behaviour
{
    public const float RevealAlpha = 2.5f;

    /// <summary>Frames to wait between two reveals, minus one.</summary>
    public int speed = 5;

    /// <summary>The sprites to reveal, in order.</summary>
    public SpriteRenderer[] sprites = [];

    private SpriteRenderer?[] spritesToAnimate = [];
    private int m_currentSpeed;
    private int m_currentIndex;
    private bool m_show;

    public void Show()
    {
        m_show = true;
        m_currentSpeed = 0;
        m_currentIndex = 0;
        ResetSprites();
    }

    public void Hide()
    {
        m_show = false;
        ResetSprites();
    }

    protected override void Update()
    {
        if (!m_show)
        {
            return;
        }
        if (m_currentIndex < sprites.Length && m_currentSpeed == speed)
        {
            var sprite = sprites[m_currentIndex];
            if (sprite is not null)
            {
                sprite.Enabled = true;
                sprite.Color = new Color(1, 1, 1, RevealAlpha);
            }
            spritesToAnimate[m_currentIndex] = sprite;
            m_currentSpeed = 0;
            m_currentIndex++;
        }
        else
        {
            m_currentSpeed++;
        }
        for (var i = 0; i < spritesToAnimate.Length; i++)
        {
            if (spritesToAnimate[i] is { } shown)
            {
                var a = shown.Color.A;
                shown.Color = new Color(1, 1, 1, a + (1 - a) * 0.5f);
            }
        }
    }

    private void ResetSprites()
    {
        spritesToAnimate = new SpriteRenderer?[sprites.Length];
        for (var i = 0; i < sprites.Length; i++)
        {
            if (sprites[i] is { } sprite)
            {
                sprite.Enabled = false;
            }
        }
    }
}
