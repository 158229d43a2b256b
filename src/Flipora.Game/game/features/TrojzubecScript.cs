using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// The trident: every hit scores, flashes it and lights the next prong; with all prongs lit it levels up, bursting a fan of coins
/// worth 5 times its level onto fixed spots and taking the pictures of the next level, up to its maximum.
/// </summary>
public sealed class TrojzubecScript : Behaviour
{
    public const float FlashTime = 0.1f;
    public const int CoinValuePerLevel = 5;
    public const float CoinScale = 0.8f;
    public const float CoinDelay = 0.08f;
    public const float CoinFlightTime = 0.5f;

    /// <summary>The trident created last.</summary>
    public static TrojzubecScript? Instance => Runtime.Services.Find<TrojzubecScript>();

    public int MaxLevel = 5;
    public int _addScore;
    public int _currentLevel = 1;
    public Sprite? _currentNormalState;
    public Sprite? _currentActiveState;
    public Sprite? NormalState1;
    public Sprite? NormalState2;
    public Sprite? NormalState3;
    public Sprite? NormalState4;
    public Sprite? NormalState5;
    public Sprite? ActiveState1;
    public Sprite? ActiveState2;
    public Sprite? ActiveState3;
    public Sprite? ActiveState4;
    public Sprite? ActiveState5;
    [RequiresComponent(typeof(TrojzubecZubScript))]
    public List<GameObject> Zuby = new();
    public List<GameObject> SpawnPositions = new();
    public GameObject? SpawnHolder;
    public int _activatedCount;

    private readonly WaitForSeconds _flash = new(FlashTime);
    private SpriteRenderer? _image;

    /// <summary>Coin bursts since the trident was set up.</summary>
    public int Bursts { get; private set; }

    protected override void Awake()
    {
        _image = GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        _currentLevel = 1;
        SetPictures(1);
        Show(_currentNormalState);
        _activatedCount = 0;
        if (LevelEngine.Instance is { _isUpgradeMode: true })
        {
            // The upgrade view shows the level the upgrade buys; play would still start at level 1.
            SetPictures(MaxLevel);
            Show(_currentNormalState);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._activeBall is null || collision.GameObject != engine._activeBall)
        {
            return;
        }
        FeatureSounds.Play(FeatureSounds.BumpBonus);
        if (_addScore > 0)
        {
            HitText.Show(Transform, _addScore);
        }
        Show(_currentActiveState);
        StartCoroutine(ShowNormalGraphics());
        engine.ReportCombo(_addScore, false);
        _activatedCount += 1;
        RecountZuby();
    }

    public IEnumerator ShowNormalGraphics()
    {
        yield return _flash;
        Show(_currentNormalState);
    }

    public void RecountZuby()
    {
        var index = _activatedCount - 1;
        if ((uint)index < (uint)Zuby.Count)
        {
            Zuby[index].GetComponent<TrojzubecZubScript>()!.Activate();
        }
        if (_activatedCount >= Zuby.Count)
        {
            LevelUp();
        }
    }

    public void LevelUp()
    {
        for (var i = 0; i < Zuby.Count; i++)
        {
            Zuby[i].GetComponent<TrojzubecZubScript>()!.Deactivate();
        }
        _activatedCount = 0;
        SpawnCoins(CoinValuePerLevel * _currentLevel);
        var previous = _currentLevel;
        _currentLevel += 1;
        if (_currentLevel > MaxLevel)
        {
            _currentLevel = MaxLevel;
        }
        else
        {
            SetPictures(previous switch
            {
                1 => 2,
                2 => 3,
                3 => 4,
                _ => 5,
            });
        }
        Show(_currentNormalState);
    }

    /// <summary>Throws one coin of the value onto each landing spot, one after another; a coin can be picked up once it has landed.</summary>
    public void SpawnCoins(int coinValue)
    {
        Bursts++;
        FeatureSounds.Play(FeatureSounds.Fireworks);
        for (var i = 0; i < SpawnPositions.Count; i++)
        {
            if (ObjectFactory._getNewObject(Prefabs.CoinPoolable) is not { } item || item.GetComponent<CoinItemPoolableScript>() is not { } coin)
            {
                continue;
            }
            coin._addCash = coinValue;
            var t = item.Transform;
            t.SetParent(SpawnHolder?.Transform ?? Transform.Parent, false);
            t.LocalScale = new Vector3(CoinScale, CoinScale, CoinScale);
            t.LocalPosition = TableFrame.LocalPositionAt(t, Transform);
            coin.SetColliderEnabled(false);
            item.GameObject.SetActive(true);
            t.LocalMoveTo(TableFrame.LocalPositionAt(t, SpawnPositions[i].Transform), CoinFlightTime)
                .SetDelay(CoinDelay * i)
                .OnComplete(() => SpawnTweenComplete(coin));
        }
    }

    public void SpawnTweenComplete(CoinItemPoolableScript coin) => coin.SetColliderEnabled(true);

    /// <summary>Takes the rest and hit pictures of a level: 1 to 4 pick that level's pair, anything else level 5.</summary>
    private void SetPictures(int level)
    {
        (_currentNormalState, _currentActiveState) = level switch
        {
            1 => (NormalState1, ActiveState1),
            2 => (NormalState2, ActiveState2),
            3 => (NormalState3, ActiveState3),
            4 => (NormalState4, ActiveState4),
            _ => (NormalState5, ActiveState5),
        };
    }

    private void Show(Sprite? sprite)
    {
        if (_image is not null && sprite is not null)
        {
            _image.Sprite = sprite;
        }
    }
}
