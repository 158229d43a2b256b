using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>
/// The upgrade mode of table 1: shows, for every upgradeable element, the prepared variant of the highest level owned,
/// gives the table its two balls, and decides whether the first-time tutorial of the upgrade view is offered.
/// </summary>
public sealed class Level1UpgradeModeScript : Behaviour, IUpgradeModeScript
{
    public const int Table = 1;
    public const string WormFirstLevelId = "Table1CervikStav1_ID";
    public const int LivesPerGame = 2;
    public const float TutorialSlideTime = 0.5f;
    public const float TutorialSlideFrom = 800f;

    public Button? UpgradeAllButton;
    public Button? CloseUIButton;
    public GameObject? UpgradePanel;

    // The element buttons of the upgrade view, in the order of the upgrade panel's list.
    public Button? GulickaHore1Button;
    public Button? GulickaHore2Button;
    public Button? GulickaHore3Button;
    public Button? GulickaHore4Button;
    public Button? GulickaNaMoste1Button;
    public Button? GulickaNaMoste2Button;
    public Button? GulickaNaMoste3Button;
    public Button? ZvonecButton;
    public Button? CervikButton;
    public Button? FiveSipkaButton;
    public Button? Trampolina1Button;
    public Button? Trampolina2Button;
    public Button? Trampolina3Button;
    public Button? Trampolina4Button;
    public Button? TrojuholnikLeftButton;
    public Button? TrojuholnikRightButton;

    // The state objects: <element>StavN when not upgraded (where the element has one), <element>Stav1.. for the levels.
    public GameObject? GulickaHore1StavN;
    public GameObject? GulickaHore1Stav1;
    public GameObject? GulickaHore1Stav2;
    public GameObject? GulickaHore1Stav3;
    public GameObject? GulickaHore1Stav4;
    public GameObject? GulickaHore1Stav5;

    public GameObject? GulickaHore2StavN;
    public GameObject? GulickaHore2Stav1;
    public GameObject? GulickaHore2Stav2;
    public GameObject? GulickaHore2Stav3;
    public GameObject? GulickaHore2Stav4;
    public GameObject? GulickaHore2Stav5;

    public GameObject? GulickaHore3StavN;
    public GameObject? GulickaHore3Stav1;
    public GameObject? GulickaHore3Stav2;
    public GameObject? GulickaHore3Stav3;
    public GameObject? GulickaHore3Stav4;
    public GameObject? GulickaHore3Stav5;

    public GameObject? GulickaHore4StavN;
    public GameObject? GulickaHore4Stav1;
    public GameObject? GulickaHore4Stav2;
    public GameObject? GulickaHore4Stav3;
    public GameObject? GulickaHore4Stav4;
    public GameObject? GulickaHore4Stav5;

    public GameObject? GulickaNaMoste1StavN;
    public GameObject? GulickaNaMoste1Stav1;
    public GameObject? GulickaNaMoste1Stav2;
    public GameObject? GulickaNaMoste1Stav3;
    public GameObject? GulickaNaMoste1Stav4;
    public GameObject? GulickaNaMoste1Stav5;

    public GameObject? GulickaNaMoste2StavN;
    public GameObject? GulickaNaMoste2Stav1;
    public GameObject? GulickaNaMoste2Stav2;
    public GameObject? GulickaNaMoste2Stav3;
    public GameObject? GulickaNaMoste2Stav4;
    public GameObject? GulickaNaMoste2Stav5;

    public GameObject? GulickaNaMoste3StavN;
    public GameObject? GulickaNaMoste3Stav1;
    public GameObject? GulickaNaMoste3Stav2;
    public GameObject? GulickaNaMoste3Stav3;
    public GameObject? GulickaNaMoste3Stav4;
    public GameObject? GulickaNaMoste3Stav5;

    public GameObject? ZvonecStavN;
    public GameObject? ZvonecStav1;
    public GameObject? ZvonecStav2;
    public GameObject? ZvonecStav3;
    public GameObject? ZvonecStav4;
    public GameObject? ZvonecStav5;

    public GameObject? CervikStavN;
    public GameObject? CervikStav1;
    public GameObject? CervikStav2;
    public GameObject? CervikStav3;
    public GameObject? CervikStav4;
    public GameObject? CervikStav5;

    public GameObject? FiceSipkaStav1;
    public GameObject? FiceSipkaStav2;
    public GameObject? FiceSipkaStav3;
    public GameObject? FiceSipkaStav4;

    public GameObject? Trampolina1StavN;
    public GameObject? Trampolina1Stav1;
    public GameObject? Trampolina1Stav2;
    public GameObject? Trampolina1Stav3;
    public GameObject? Trampolina1Stav4;
    public GameObject? Trampolina1Stav5;

    public GameObject? Trampolina2StavN;
    public GameObject? Trampolina2Stav1;
    public GameObject? Trampolina2Stav2;
    public GameObject? Trampolina2Stav3;
    public GameObject? Trampolina2Stav4;
    public GameObject? Trampolina2Stav5;

    public GameObject? Trampolina3StavN;
    public GameObject? Trampolina3Stav1;
    public GameObject? Trampolina3Stav2;
    public GameObject? Trampolina3Stav3;
    public GameObject? Trampolina3Stav4;
    public GameObject? Trampolina3Stav5;

    public GameObject? Trampolina4StavN;
    public GameObject? Trampolina4Stav1;
    public GameObject? Trampolina4Stav2;
    public GameObject? Trampolina4Stav3;
    public GameObject? Trampolina4Stav4;
    public GameObject? Trampolina4Stav5;

    public GameObject? TrojuholnikLeftStav1;
    public GameObject? TrojuholnikLeftStav2;
    public GameObject? TrojuholnikLeftStav3;
    public GameObject? TrojuholnikLeftStav4;
    public GameObject? TrojuholnikLeftStav5;

    public GameObject? TrojuholnikRightStav1;
    public GameObject? TrojuholnikRightStav2;
    public GameObject? TrojuholnikRightStav3;
    public GameObject? TrojuholnikRightStav4;
    public GameObject? TrojuholnikRightStav5;

    public GameObject? Tutorial;
    public GameObject? TutorialPanel1;
    public GameObject? TutorialPanel2;
    public Button? TutorialPanelButton;
    public SpriteRenderer? BackgroundImage;
    public Sprite? NormalBgSprite;
    public Sprite? TutorialBgSprite;

    /// <summary>Every state object of the table; built by <see cref="Init"/>.</summary>
    public List<GameObject> _allUpgradesList = new();

    /// <summary>Every element button, in the order of the elements; built by <see cref="Init"/>.</summary>
    public List<Button> _allButtonsList = new();

    private readonly Action<string> _goodBalanceHandler;
    private ElementStates[] _elements = [];
    private ElementStates? _worm;
    private PaymentsScript? _subscribedWallet;
    private Vector3 _panel1Place;
    private Vector3 _panel2Place;

    public Level1UpgradeModeScript() => _goodBalanceHandler = HandlerSignalGoddBallanceChanged;

    protected override void Awake()
    {
        if (TutorialPanel1 is not null)
        {
            _panel1Place = TutorialPanel1.Transform.LocalPosition;
        }
        if (TutorialPanel2 is not null)
        {
            _panel2Place = TutorialPanel2.Transform.LocalPosition;
        }
    }

    protected override void OnEnable() => SubscribeToWallet();

    public void Init()
    {
        // A wallet started after the table was built (a development scene) is listened to from here on.
        SubscribeToWallet();
        var worm = new ElementStates(Table, "Cervik", CervikButton, CervikStavN, CervikStav1, CervikStav2, CervikStav3, CervikStav4, CervikStav5);
        _elements =
        [
            new ElementStates(Table, "GulickaHore1", GulickaHore1Button, GulickaHore1StavN, GulickaHore1Stav1, GulickaHore1Stav2, GulickaHore1Stav3, GulickaHore1Stav4, GulickaHore1Stav5),
            new ElementStates(Table, "GulickaHore2", GulickaHore2Button, GulickaHore2StavN, GulickaHore2Stav1, GulickaHore2Stav2, GulickaHore2Stav3, GulickaHore2Stav4, GulickaHore2Stav5),
            new ElementStates(Table, "GulickaHore3", GulickaHore3Button, GulickaHore3StavN, GulickaHore3Stav1, GulickaHore3Stav2, GulickaHore3Stav3, GulickaHore3Stav4, GulickaHore3Stav5),
            new ElementStates(Table, "GulickaHore4", GulickaHore4Button, GulickaHore4StavN, GulickaHore4Stav1, GulickaHore4Stav2, GulickaHore4Stav3, GulickaHore4Stav4, GulickaHore4Stav5),
            new ElementStates(Table, "GulickaNaMoste1", GulickaNaMoste1Button, GulickaNaMoste1StavN, GulickaNaMoste1Stav1, GulickaNaMoste1Stav2, GulickaNaMoste1Stav3, GulickaNaMoste1Stav4, GulickaNaMoste1Stav5),
            new ElementStates(Table, "GulickaNaMoste2", GulickaNaMoste2Button, GulickaNaMoste2StavN, GulickaNaMoste2Stav1, GulickaNaMoste2Stav2, GulickaNaMoste2Stav3, GulickaNaMoste2Stav4, GulickaNaMoste2Stav5),
            new ElementStates(Table, "GulickaNaMoste3", GulickaNaMoste3Button, GulickaNaMoste3StavN, GulickaNaMoste3Stav1, GulickaNaMoste3Stav2, GulickaNaMoste3Stav3, GulickaNaMoste3Stav4, GulickaNaMoste3Stav5),
            new ElementStates(Table, "Zvonec", ZvonecButton, ZvonecStavN, ZvonecStav1, ZvonecStav2, ZvonecStav3, ZvonecStav4, ZvonecStav5),
            worm,
            new ElementStates(Table, "FiveSipka", FiveSipkaButton, null, FiceSipkaStav1, FiceSipkaStav2, FiceSipkaStav3, FiceSipkaStav4),
            new ElementStates(Table, "Trampolina1", Trampolina1Button, Trampolina1StavN, Trampolina1Stav1, Trampolina1Stav2, Trampolina1Stav3, Trampolina1Stav4, Trampolina1Stav5),
            new ElementStates(Table, "Trampolina2", Trampolina2Button, Trampolina2StavN, Trampolina2Stav1, Trampolina2Stav2, Trampolina2Stav3, Trampolina2Stav4, Trampolina2Stav5),
            new ElementStates(Table, "Trampolina3", Trampolina3Button, Trampolina3StavN, Trampolina3Stav1, Trampolina3Stav2, Trampolina3Stav3, Trampolina3Stav4, Trampolina3Stav5),
            new ElementStates(Table, "Trampolina4", Trampolina4Button, Trampolina4StavN, Trampolina4Stav1, Trampolina4Stav2, Trampolina4Stav3, Trampolina4Stav4, Trampolina4Stav5),
            new ElementStates(Table, "TriangleLeft", TrojuholnikLeftButton, null, TrojuholnikLeftStav1, TrojuholnikLeftStav2, TrojuholnikLeftStav3, TrojuholnikLeftStav4, TrojuholnikLeftStav5),
            new ElementStates(Table, "TriangleRight", TrojuholnikRightButton, null, TrojuholnikRightStav1, TrojuholnikRightStav2, TrojuholnikRightStav3, TrojuholnikRightStav4, TrojuholnikRightStav5),
        ];
        _worm = worm;
        _allUpgradesList.Clear();
        _allButtonsList.Clear();
        for (var i = 0; i < _elements.Length; i++)
        {
            _elements[i].AddStatesTo(_allUpgradesList);
            if (_elements[i].Button is { } button)
            {
                _allButtonsList.Add(button);
            }
        }
        var gamesPlayed = GameModel.Instance.gameState.GamePlayedCout;
        if (gamesPlayed > 1 || Wallet?.IsItemOwned(WormFirstLevelId) == true)
        {
            HideTutorial();
        }
        else
        {
            ShowTutorial();
        }
    }

    public void RecountUpgrades()
    {
        DeactivateAllItems();
        UpgradeAllButton?.GameObject.SetActive(OffersUpgradeAll());
        if (LevelEngine.Instance is { } engine)
        {
            engine._livesCount = LivesPerGame;
            engine.RefreshZasobnik();
        }
        var wallet = Wallet;
        for (var i = 0; i < _elements.Length; i++)
        {
            var element = _elements[i];
            element.StateFor(element.HighestOwnedLevel(wallet))?.SetActive(true);
        }
        if (_worm?.HighestOwnedLevel(wallet) == 1)
        {
            HideTutorial();
        }
    }

    /// <summary>Hides every state object.</summary>
    public void DeactivateAllItems()
    {
        for (var i = 0; i < _allUpgradesList.Count; i++)
        {
            _allUpgradesList[i].SetActive(false);
        }
    }

    public void HandlerSignalGoddBallanceChanged(string vgId)
    {
        RecountUpgrades();
        if (vgId == WormFirstLevelId)
        {
            ShowTutorial2();
        }
    }

    /// <summary>Step 1 of the tutorial: panel 1 slides in and, of the element buttons, only the worm's reacts.</summary>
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
        if (CervikButton is not null)
        {
            CervikButton.Interactable = true;
        }
    }

    /// <summary>Step 2 of the tutorial, after the worm's first level was bought: panel 2 rises into view.</summary>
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

    // A bare table has no wallet: it shows the levels every player owns.
    private static PaymentsScript? Wallet => Runtime.Services.Find<PaymentsScript>();

    private static bool OffersUpgradeAll()
    {
        var progress = Wallet?.GetTable1Progress() ?? 0f;
        return progress > 0f && progress < 1f;
    }

    private void SubscribeToWallet()
    {
        var wallet = Wallet;
        if (wallet is null || wallet == _subscribedWallet)
        {
            return;
        }
        if (_subscribedWallet is not null)
        {
            StopListening(_subscribedWallet.SignalGoddBallanceChanged, _goodBalanceHandler);
        }
        Listen(wallet.SignalGoddBallanceChanged, _goodBalanceHandler);
        _subscribedWallet = wallet;
    }

    private void SetButtonsInteractable(bool interactable)
    {
        for (var i = 0; i < _allButtonsList.Count; i++)
        {
            _allButtonsList[i].Interactable = interactable;
        }
    }

    /// <summary>Moves a tutorial panel from outside the view (world x or y of 800 away) to its place.</summary>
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
