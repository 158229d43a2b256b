using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>Keeps a drop-shadow text in step with the text it sits under, so a view can change its titles freely.</summary>
public sealed class TextShadow : Behaviour
{
    public Text? Source;

    protected override void Update()
    {
        if (Source is null || GetComponent<Text>() is not { } shadow)
        {
            return;
        }
        shadow.Value = Source.Value;
        shadow.FontSize = Source.FontSize;
        shadow.Enabled = Source.Enabled && Source.GameObject.ActiveSelf;
    }
}
