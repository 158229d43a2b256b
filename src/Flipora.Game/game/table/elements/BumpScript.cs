/*
 * Answers collisions with the level engine's active ball and ignores those of other objects. A hit
 * reports its score to the engine, plays a sound, shows the score text and the lit sprite, and
 * starts a countdown that Update runs down to restore the normal sprite. With _spawnCoins set, it
 * also takes a coin from the pool and hangs it on this object.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>A bumper: every hit of the ball scores, flashes the bumper and may throw out a coin beside it.</summary>
public sealed class BumpScript : Behaviour
{
    public const float HighlightTime = 0.1f;
    public const float CoinDistance = 40f;
    public const float CoinScale = 0.8f;

    public int _addScore;
    public bool _spawnCoins;
    public int _coinValue = 1;
    public GameObject? Image;
    public Sprite? StateNormal;
    public Sprite? StateHighLigt;

    private SpriteRenderer? _image;
    private float _highlightTimer;

    protected override void Awake() => _image = Image?.GetComponent<SpriteRenderer>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._activeBall is null || collision.GameObject != engine._activeBall)
        {
            return;
        }
        ElementSounds.Play(ElementSounds.Bump);
        HitText.Show(Transform, _addScore);
        Show(StateHighLigt);
        // A hit during the flash restarts the full 0.1 s instead of adding to it.
        _highlightTimer = HighlightTime;
        engine.ReportCombo(_addScore, false);
        if (_spawnCoins)
        {
            ThrowCoin();
        }
    }

    protected override void Update()
    {
        if (_highlightTimer <= 0)
        {
            return;
        }
        _highlightTimer -= GameTime.DeltaTime;
        if (_highlightTimer <= 0)
        {
            Show(StateNormal);
        }
    }

    /// <summary>Puts a pooled coin on a random point of a circle around the bumper.</summary>
    private void ThrowCoin()
    {
        var item = ObjectFactory._getNewObject(Prefabs.CoinPoolable);
        if (item is null)
        {
            return;
        }
        var coin = item.GetComponent<CoinItemPoolableScript>();
        if (coin is not null)
        {
            // Set on each throw, since a pooled coin may still hold the value of an earlier use.
            coin._addCash = _coinValue;
        }
        var t = item.Transform;
        t.SetParent(Transform, false);
        t.LocalScale = new Vector3(CoinScale, CoinScale, CoinScale);
        // A coin switches its collider off when it pays and ignores touches while it is off, so a
        // reused one must be switched on here.
        coin?.SetColliderEnabled(true);
        var angle = 2 * MathF.PI * Runtime.Random.Value;
        // Angle 0 puts the coin at (0, -40), a quarter turn at (40, 0), in the bumper's local
        // units.
        t.LocalPosition = new Vector3(CoinDistance * MathF.Sin(angle), -CoinDistance * MathF.Cos(angle), 0);
        item.GameObject.SetActive(true);
    }

    private void Show(Sprite? sprite)
    {
        if (_image is not null && sprite is not null)
        {
            _image.Sprite = sprite;
        }
    }
}
