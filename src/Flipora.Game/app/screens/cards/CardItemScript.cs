using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>One card of the card game (pooled): shows the face of its value, or its back, on its image.</summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class CardItemScript : Behaviour
{
    public const int RED1 = 1;
    public const int RED2 = 2;
    public const int BLACK1 = 3;
    public const int BLACK2 = 4;
    public const int BACK = 5;

    public Sprite? CardRed1Sprite;
    public Sprite? CardRed2Sprite;
    public Sprite? CardBlack1Sprite;
    public Sprite? CardBlack2Sprite;
    public Sprite? CardBackSprite;

    /// <summary>The card's picture; a child, so that the half turn can narrow it while the card keeps its slot's scale.</summary>
    public Image? Face;

    /// <summary>The value shown: 1 and 2 red, 3 and 4 black, 5 the back.</summary>
    public int ItemType { get; private set; } = BACK;

    public static bool IsRed(int itemType) => itemType is RED1 or RED2;

    public void SetItemType(int itemType)
    {
        var sprite = itemType switch
        {
            RED1 => CardRed1Sprite,
            RED2 => CardRed2Sprite,
            BLACK1 => CardBlack1Sprite,
            BLACK2 => CardBlack2Sprite,
            BACK => CardBackSprite,
            _ => null,
        };
        if (sprite is null || Face is null)
        {
            return;
        }
        Face.Sprite = sprite;
        ItemType = itemType;
    }

    public void SetAlpha(float alpha)
    {
        if (Face is not null)
        {
            Face.Alpha = alpha;
        }
    }

    /// <summary>Turns the card about its upright axis (degrees): at 90 it is seen edge on.</summary>
    public void SetTurn(float degrees)
    {
        if (Face is not null)
        {
            Face.Transform.LocalScale = new Vector3(MathF.Cos(degrees * MathF.PI / 180f), 1, 1);
        }
    }
}
