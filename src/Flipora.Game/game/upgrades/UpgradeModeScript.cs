using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>
/// The upgrade mode of a table: shows, for every upgradeable element its document lists, the prepared variant of the highest
/// level owned, fills the magazine with the game's balls, and in the upgrade view opens the upgrade panel beside the element tapped.
/// The members differ in their table, in when they offer the upgrade-all popup and, on table 1, in the tutorial.
/// </summary>
public abstract class UpgradeModeScript : Behaviour, IUpgradeModeScript
{
    public const string DoubleUpElement = "DoubleCards";
    public const string JellyfishElement = "Medusa";
    public const int DoubleUpScorePerLevel = 10_000;
    public const float HighlightScale = 1.35f;
    public const float HighlightTime = 0.45f;

    private static readonly SoundEnum[] UpgradeSound = [SoundEnum.Good1, SoundEnum.Good2];

    public Button? UpgradeAllButton;
    public Button? CloseUIButton;
    public GameObject? UpgradePanel;

    /// <summary>The longest line a level may give: two short lines on the panel at a readable size.</summary>
    public const int MaxGivesLength = 40;

    [Copied] private List<UpgradeElementRow> _upgrades = new();

    /// <summary>
    /// The table's upgradeable elements, in the order of their buttons. Each row of an element of this table says what every
    /// level gives, so a document that leaves a level unsaid is refused when it loads.
    /// </summary>
    public List<UpgradeElementRow> Upgrades
    {
        get => _upgrades;
        set
        {
            CheckGives(value);
            _upgrades = value;
        }
    }

    /// <summary>Every state object of the table; built by <see cref="Init"/>.</summary>
    public List<GameObject> _allUpgradesList = new();

    /// <summary>Every element button, in the order of <see cref="Upgrades"/>; built by <see cref="Init"/>.</summary>
    public List<Button> _allButtonsList = new();

    private readonly Action<string> _goodBalanceHandler;
    private ElementStates[] _elements = [];
    private PaymentsScript? _subscribedWallet;

    /// <summary>The frame of the last purchase sound: buying everything at once sounds once, not once per good.</summary>
    private long _soundFrame = -1;

    protected UpgradeModeScript() => _goodBalanceHandler = HandlerSignalGoddBallanceChanged;

    /// <summary>The table (1 to 5) whose item ids the elements use.</summary>
    public abstract int Table { get; }

    /// <summary>The double-up hole's top level and its stake bonus as the last recount set them; 0 on tables without it.</summary>
    public int DoubleUpMaxLevel { get; private set; }

    public int DoubleUpAddScore { get; private set; }

    /// <summary>The jellyfish's level as the last recount set it; 0 on tables without one.</summary>
    public int JellyfishLevel { get; private set; }

    public UpgradePanelScript? Panel => UpgradePanel?.GetComponent<UpgradePanelScript>();

    protected static PaymentsScript Wallet => PaymentsScript.Instance;

    protected override void Awake()
    {
        var root = Transform.Root;
        var elements = new List<ElementStates>(Upgrades.Count);
        for (var i = 0; i < Upgrades.Count; i++)
        {
            var row = Upgrades[i];
            var levels = LevelCount(row.Id);
            if (levels == 0)
            {
                Log.Error($"the upgrade mode of \"{root.Name}\" lists \"{row.Id}\", which table {Table} has no goods for");
                continue;
            }
            var button = Transform.FindDeep(row.Button)?.GameObject.GetComponent<Button>();
            if (button is null)
            {
                Log.Error($"the upgrade mode of \"{root.Name}\" has no button \"{row.Button}\"");
            }
            else if (button.GetComponent<UpgradeModeButton>() is null)
            {
                Log.Error($"the upgrade mode of \"{root.Name}\" has no tick (UpgradeModeButton) on button \"{row.Button}\"");
            }
            var element = new ElementStates(Table, row, levels, button, root);
            var index = elements.Count;
            button?.OnClick.AddListener(() => ElementButtonClick(index));
            elements.Add(element);
        }
        _elements = elements.ToArray();
        UiKit.Bind(UpgradeAllButton, UpgradeAllButtonClick);
        UiKit.Bind(CloseUIButton, CloseUIButtonClick);
    }

    protected override void OnEnable() => SubscribeToWallet();

    public void Init()
    {
        // A wallet started after the table was built (a development scene) is listened to from here on.
        SubscribeToWallet();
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
        OnInit();
    }

    public void RecountUpgrades()
    {
        DeactivateAllItems();
        UpgradeAllButton?.GameObject.SetActive(OffersUpgradeAll());
        if (LevelEngine.Instance is { } engine)
        {
            engine.FillMagazine();
        }
        var wallet = Wallet;
        for (var i = 0; i < _elements.Length; i++)
        {
            var element = _elements[i];
            var level = element.HighestOwnedLevel(wallet);
            if (element.HasStates)
            {
                element.StateFor(level)?.SetActive(true);
            }
            else
            {
                // The elements set by parameters always have their free level 1.
                level = Math.Max(level, 1);
                SetParameters(element.Row.Id, level);
            }
            if (level == element.LevelCount)
            {
                element.Tick?.SetFajkaActive(true);
            }
        }
        OnRecounted();
    }

    /// <summary>Hides every state object and every tick.</summary>
    public void DeactivateAllItems()
    {
        for (var i = 0; i < _allUpgradesList.Count; i++)
        {
            _allUpgradesList[i].SetActive(false);
        }
        // Every element button carries its tick; one without was reported when the rows were read.
        for (var i = 0; i < _elements.Length; i++)
        {
            if (_elements[i].Tick is { } tick)
            {
                tick.SetFajkaActive(false);
            }
        }
    }

    public void HandlerSignalGoddBallanceChanged(string vgId)
    {
        RecountUpgrades();
        Highlight(vgId);
        OnGoodChanged(vgId);
    }

    /// <summary>Opens the upgrade panel beside the element of that index (see <see cref="ElementIndex"/>), for its next level.</summary>
    public virtual void ElementButtonClick(int index)
    {
        UiKit.PlayButtonClick();
        var element = _elements[index];
        if (UpgradePanel is null || Panel is not { } panel)
        {
            return;
        }
        UpgradePanel.SetActive(true);
        panel.CurrentFirstUpgradeId = element.LevelId(1);
        panel.Redraw();
        var at = element.Button?.Transform.Position ?? Vector3.Zero;
        var offset = element.Row.PanelOffset;
        UpgradePanel.Transform.Position = at + new Vector3(offset.X, offset.Y, 0);
        panel.ShowArrow(element.Row.Arrow);
        panel.KeepInView(at);
    }

    /// <summary>The index of the element with that id part among the table's elements (the rows of <see cref="Upgrades"/> that name one), or -1.</summary>
    public int ElementIndex(string idPart)
    {
        for (var i = 0; i < _elements.Length; i++)
        {
            if (_elements[i].Row.Id == idPart)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>What each level of the element with that level-1 id gives, level 1 first; none for an element the table does not list.</summary>
    public IReadOnlyList<string>? GivesOf(string firstLevelId)
    {
        for (var i = 0; i < _elements.Length; i++)
        {
            if (_elements[i].LevelId(1) == firstLevelId)
            {
                return _elements[i].Row.Gives;
            }
        }
        return null;
    }

    public void UpgradeAllButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.UpgradeAllPopup);
    }

    public void CloseUIButtonClick()
    {
        UiKit.PlayButtonClick();
        UpgradePanel?.SetActive(false);
        OnPanelClosed();
    }

    /// <summary>Whether the upgrade-all button is shown; the rule differs from member to member.</summary>
    protected virtual bool OffersUpgradeAll() => Progress < 1f;

    /// <summary>The table's progress, 0 to 1.</summary>
    protected float Progress => Wallet.GetTableProgress(Table);

    protected virtual void OnInit()
    {
    }

    protected virtual void OnRecounted()
    {
    }

    protected virtual void OnGoodChanged(string vgId)
    {
    }

    protected virtual void OnPanelClosed()
    {
    }

    /// <summary>The id part of the element at the index.</summary>
    protected string ElementId(int index) => _elements[index].Row.Id;

    private protected ElementStates? Element(string idPart)
    {
        var index = ElementIndex(idPart);
        return index < 0 ? null : _elements[index];
    }

    protected void SetButtonsInteractable(bool interactable)
    {
        for (var i = 0; i < _allButtonsList.Count; i++)
        {
            _allButtonsList[i].Interactable = interactable;
        }
    }

    /// <summary>Hands the double-up hole of the table its top level and stake bonus (10,000 per level).</summary>
    private void SetDoubleUpParameters(int maxLevel, int addScore)
    {
        DoubleUpMaxLevel = maxLevel;
        DoubleUpAddScore = addScore;
        if (DoubleUpDiera.Instance is { } hole)
        {
            hole._maxLevel = maxLevel;
            hole._addScore = addScore;
        }
    }

    /// <summary>Hands the jellyfish of the table its level.</summary>
    private void SetJellyfishLevel(int level)
    {
        JellyfishLevel = level;
        if (MedusaScript.Instance is { } jellyfish)
        {
            jellyfish._medusaLevel = level;
        }
    }

    private void SetParameters(string idPart, int level)
    {
        switch (idPart)
        {
            case DoubleUpElement:
                SetDoubleUpParameters(level, DoubleUpScorePerLevel * level);
                break;
            case JellyfishElement:
                SetJellyfishLevel(level);
                break;
        }
    }

    /// <summary>In the upgrade view, the variant a purchase brought in grows and settles with a sound, so the purchase is seen.</summary>
    private void Highlight(string vgId)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        for (var i = 0; i < _elements.Length; i++)
        {
            var element = _elements[i];
            if (!element.HasLevelId(vgId))
            {
                continue;
            }
            if (_soundFrame != GameTime.FrameCount)
            {
                _soundFrame = GameTime.FrameCount;
                SoundModel.Instance.PlaySound(UpgradeSound);
            }
            var shown = element.HasStates ? element.StateFor(element.HighestOwnedLevel(Wallet)) : element.Button?.GameObject;
            if (shown is not null)
            {
                var t = shown.Transform;
                Runtime.Tweens.Kill(t);
                t.LocalScale = new Vector3(HighlightScale, HighlightScale, 1);
                t.ScaleTo(new Vector3(1, 1, 1), HighlightTime).SetEase(Ease.OutBack);
            }
            return;
        }
    }

    private void CheckGives(List<UpgradeElementRow> rows)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var levels = LevelCount(row.Id);
            // A row naming no element of the table is reported when the buttons are bound.
            if (levels == 0)
            {
                continue;
            }
            var count = row.Gives?.Count ?? 0;
            if (count != levels)
            {
                throw new ArgumentException($"item {i} (\"{row.Id}\"): Gives needs one line for each of its {levels} levels, not {count}");
            }
            for (var k = 0; k < count; k++)
            {
                var line = row.Gives![k];
                if (string.IsNullOrWhiteSpace(line) || line.Length > MaxGivesLength)
                {
                    throw new ArgumentException($"item {i} (\"{row.Id}\"): Gives[{k}] must be a line of 1 to {MaxGivesLength} characters");
                }
            }
        }
    }

    private int LevelCount(string idPart)
    {
        var elements = PaymentAssets.UpgradeElementsOf(Table);
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].Element == idPart)
            {
                return elements[i].LevelCount;
            }
        }
        return 0;
    }

    private void SubscribeToWallet()
    {
        // A table built before its scene placed the wallet (a development scene) is subscribed again from Init.
        if (!Runtime.Services.TryGet<PaymentsScript>(out var wallet) || wallet == _subscribedWallet)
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
}
