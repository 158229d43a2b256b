using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>
/// Table 1's upgrade mode. Its upgrade view also leads a first-time player to the first purchase: panel 1 points at the worm,
/// whose button alone reacts, and once the worm's first level is bought panel 2 says what comes next.
/// </summary>
public sealed class Level1UpgradeModeScript : UpgradeModeScript
{
    public const string WormElement = "Cervik";
    public static readonly string WormFirstLevelId = ItemIds.Upgrade(1, WormElement, 1);
    public const float TutorialSlideTime = 0.5f;
    public const float TutorialSlideFrom = 800f;

    public GameObject? Tutorial;
    public GameObject? TutorialPanel1;
    public GameObject? TutorialPanel2;
    public Button? TutorialPanelButton;
    public SpriteRenderer? BackgroundImage;
    public Sprite? NormalBgSprite;
    public Sprite? TutorialBgSprite;

    private Vector3 _panel1Place;
    private Vector3 _panel2Place;

    public override int Table => 1;

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(TutorialPanelButton, TutorialPanelButtonClick);
        if (TutorialPanel1 is not null)
        {
            _panel1Place = TutorialPanel1.Transform.LocalPosition;
        }
        if (TutorialPanel2 is not null)
        {
            _panel2Place = TutorialPanel2.Transform.LocalPosition;
        }
    }

    /// <summary>The worm's button first takes panel 1 away, then opens the upgrade panel like every element button.</summary>
    public override void ElementButtonClick(int index)
    {
        if (ElementId(index) == WormElement)
        {
            TutorialPanel1?.SetActive(false);
        }
        base.ElementButtonClick(index);
    }

    public void TutorialPanelButtonClick()
    {
        UiKit.PlayButtonClick();
        HideTutorial();
    }

    /// <summary>Step 1: the tutorial background, panel 1 slides in and, of the element buttons, only the worm's reacts.</summary>
    public void ShowTutorial()
    {
        if (BackgroundImage is not null)
        {
            BackgroundImage.Sprite = TutorialBgSprite;
        }
        Tutorial?.SetActive(true);
        TutorialPanel2?.SetActive(false);
        if (TutorialPanel1 is not null)
        {
            TutorialPanel1.SetActive(true);
            SlideIn(TutorialPanel1.Transform, _panel1Place, horizontal: true);
        }
        SetButtonsInteractable(false);
        UpgradeAllButton?.GameObject.SetActive(false);
        if (Element(WormElement)?.Button is { } worm)
        {
            worm.Interactable = true;
        }
    }

    /// <summary>Step 2, after the worm's first level was bought: panel 2 rises into view.</summary>
    public void ShowTutorial2()
    {
        Tutorial?.SetActive(true);
        TutorialPanel1?.SetActive(false);
        if (TutorialPanel2 is not null)
        {
            TutorialPanel2.SetActive(true);
            SlideIn(TutorialPanel2.Transform, _panel2Place, horizontal: false);
        }
    }

    public void HideTutorial()
    {
        if (BackgroundImage is not null)
        {
            BackgroundImage.Sprite = NormalBgSprite;
        }
        Tutorial?.SetActive(false);
        TutorialPanel1?.SetActive(false);
        SetButtonsInteractable(true);
        UpgradeAllButton?.GameObject.SetActive(OffersUpgradeAll());
    }

    protected override bool OffersUpgradeAll()
    {
        var progress = Progress;
        return progress > 0f && progress < 1f;
    }

    /// <summary>
    /// The tutorial is offered in the upgrade view while at most one game has ended and the worm's first level is not owned.
    /// Play never shows it: its dimmed background would darken the table a new player learns on.
    /// </summary>
    protected override void OnInit()
    {
        var inUpgradeView = LevelEngine.Instance is { _isUpgradeMode: true };
        var gamesPlayed = GameModel.Instance.gameState.GamePlayedCout;
        if (!inUpgradeView || gamesPlayed > 1 || Wallet.IsItemOwned(WormFirstLevelId))
        {
            HideTutorial();
        }
        else
        {
            ShowTutorial();
        }
    }

    protected override void OnRecounted()
    {
        if (Element(WormElement)?.HighestOwnedLevel(Wallet) == 1)
        {
            HideTutorial();
        }
    }

    protected override void OnGoodChanged(string vgId)
    {
        if (vgId == WormFirstLevelId)
        {
            ShowTutorial2();
        }
    }

    /// <summary>Closing the panel without the worm's first level goes back to step 1.</summary>
    protected override void OnPanelClosed()
    {
        if (Wallet.IsItemOwned(WormFirstLevelId))
        {
            HideTutorial();
        }
        else
        {
            ShowTutorial();
        }
    }

    /// <summary>Moves a tutorial panel from outside the view (world x 800, or world y -800) to its place.</summary>
    private static void SlideIn(Transform panel, Vector3 place, bool horizontal)
    {
        Runtime.Tweens.Kill(panel);
        var world = panel.Position;
        panel.Position = horizontal
            ? new Vector3(TutorialSlideFrom, world.Y, world.Z)
            : new Vector3(world.X, -TutorialSlideFrom, world.Z);
        panel.LocalMoveTo(place, TutorialSlideTime).SetEase(Ease.OutBack).SetTarget(panel);
    }
}
