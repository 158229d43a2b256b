/*
 * Places one object relative to another on every update, and on demand through Refresh. The offset
 * and the optional size are worked out against the moving object's parent, so a scaled parent is
 * taken into account.
 */
using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>Pins one object to another at an offset, kept below the top of the screen, optionally at a wanted world size.</summary>
public sealed class MovingWithObject : Behaviour
{
    public GameObject? _Target;
    public GameObject? _Moving;
    public Vector2 _Offset;
    public bool _TopBorder = true;
    public int _DefaultResolution = 480;
    public float _HeightBordersOffset = 25f;
    public bool _GlobalScale;
    public float _TargetGlobalScale = 1f;
    public float _TargetGlobalScaleOffset;

    public void SetTarget(GameObject? target) => _Target = target;

    public void SetMoving(GameObject? moving) => _Moving = moving;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (_Target is null || _Moving is null)
        {
            return;
        }
        var moving = _Moving.Transform;
        var parent = moving.Parent;
        // The parent's world x scale stands for both axes; with a scale of 2, an offset of (10, 5)
        // becomes (20, 10) in world units.
        var f = parent?.LossyScale.X ?? 1f;
        var offset = parent is null ? _Offset : _Offset * f;
        var target = _Target.Transform.Position;
        var y = target.Y + offset.Y;
        if (_TopBorder)
        {
            // With the defaults the cap is 480 / 2 - 25 = 215; a lower y is left alone.
            y = MathF.Min(y, _DefaultResolution / 2f - _HeightBordersOffset);
        }
        moving.Position = new Vector3(target.X + offset.X, y, 0);
        if (_GlobalScale)
        {
            // Dividing by the parent's scale cancels it: a wanted 1 under a parent of 2 gives a
            // local 0.5.
            var s = parent is null ? _TargetGlobalScale : _TargetGlobalScale / f + _TargetGlobalScaleOffset * f;
            moving.LocalScale = new Vector3(s, s, 1);
        }
    }
}
