using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>Marks a helper object (a waypoint, a guide) that is never shown in play: it hides itself when created.</summary>
public sealed class VisibleInEditorMode : Behaviour
{
    public bool _OnlyEditorMode = true;

    protected override void Awake() => GameObject.SetActive(false);
}
