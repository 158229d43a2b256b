using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>Keeps the object's renderer at a sorting order of its own.</summary>
public sealed class MeshOrder : Behaviour
{
    public int SortLayer;

    private SpriteRenderer? _renderer;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is not null)
        {
            _renderer.SortingOrder = SortLayer;
        }
    }
}
