using System.Collections;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Signals;
using Flipora.Engine.Timing;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>A brick of the brick wall (pooled): takes as many hits as its level, each scoring its points times the level left.</summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class BrickScript : Behaviour
{
    public const int MaxLevel = 4;
    public const float FlashTime = 0.1f;

    [NotCopied]
    public readonly Signal<BrickScript> SignalBrickDestroyed = new();

    public int _addScore;
    public GameObject? Image;
    public Sprite? Level1;
    public Sprite? Level2;
    public Sprite? Level3;
    public Sprite? Level4;

    /// <summary>The pictures of levels 1 to 4 flashed for a moment after a hit.</summary>
    public Sprite? ActiveLevel1;
    public Sprite? ActiveLevel2;
    public Sprite? ActiveLevel3;
    public Sprite? ActiveLevel4;

    public int Level = 1;

    private readonly WaitForSeconds _flash = new(FlashTime);

    private SpriteRenderer? _image;
    private BoxCollider2D? _collider;

    protected override void Awake()
    {
        _image = Image?.GetComponent<SpriteRenderer>();
        _collider = GetComponent<BoxCollider2D>();
    }

    public void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }

    /// <summary>Whether a point (the ball's centre) lies within the margin of the brick's box.</summary>
    public bool Overlaps(System.Numerics.Vector2? point, float margin)
    {
        if (point is not { } p || _collider is null)
        {
            return false;
        }
        var local = Transform.InverseTransformPoint(p) - _collider.Offset;
        var half = _collider.Size / 2 + new System.Numerics.Vector2(margin, margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y;
    }

    /// <summary>Sets the hits left, within 1 to 4, and shows its picture.</summary>
    public void SetLevel(int level)
    {
        Level = Math.Clamp(level, 1, MaxLevel);
        Show(LevelPictures.Pick(Level, Level1, Level2, Level3, Level4));
    }

    private void Show(Sprite? sprite)
    {
        if (_image is not null && sprite is not null)
        {
            _image.Sprite = sprite;
        }
    }

    private IEnumerator ShowNormalGraphics()
    {
        yield return _flash;
        SetLevel(Level);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._activeBall is null || collision.GameObject != engine._activeBall)
        {
            return;
        }
        ElementSounds.Play(ElementSounds.Bump);
        var score = _addScore * Level;
        var parent = Transform.Parent;
        var at = Transform.Position;
        // The text stays with the wall: a brick that breaks goes back to the pool at once and would take it along.
        if (parent is not null)
        {
            HitText.ShowAt(parent, at, score);
            Bubbles.Burst(parent, at);
        }
        engine.ReportCombo(score, false);
        if (Level > 1)
        {
            SetLevel(Level - 1);
            Show(LevelPictures.Pick(Level, ActiveLevel1, ActiveLevel2, ActiveLevel3, ActiveLevel4));
            StartCoroutine(ShowNormalGraphics());
            return;
        }
        SetColliderEnabled(false);
        SignalBrickDestroyed.Dispatch(this);
        GetComponent<PoolableItem>()!._destroy();
    }
}
