using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Controls;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The double-or-nothing card game over a paused table: the banked score is the pot, a right guess of the next card's colour
/// doubles it, a wrong one loses it; collecting banks the pot and lets the double-up hole give the ball back or drop it.
/// </summary>
public sealed class DoubleWinCardsPopup : PopupView
{
    public const int OpenCards = 5;
    public const float HalfTurnTime = 0.3f;
    public const float ShiftTime = 0.5f;
    /// <summary>
    /// Timed from the guess: the two half turns end at 0.6 and the row shift at 1.1, so the result
    /// is heard after the card is face up and while the row is still moving.
    /// </summary>
    public const float ResultSoundDelay = 0.8f;
    public const float LeaveOffset = 150f;
    public const string Take = "TAKE";
    public const string Continue = "CONTINUE";
    public const string Won = "Congratulations you win!";
    public const string Lost = "Too bad.";

    /// <summary>Seconds of real time after opening in which no key acts: a flipper press meant for the table never lands here.</summary>
    public const float KeyDelay = 0.5f;

    /// <summary>The child of each button that names its key.</summary>
    public const string KeyCapName = "KeyCap";

    private static readonly SoundEnum[] TeleportStart = [SoundEnum.TeleportStart];
    private static readonly SoundEnum[] Good1 = [SoundEnum.Good1];
    private static readonly SoundEnum[] Wrong1 = [SoundEnum.Wrong1];

    public Button? RedButton;
    public Button? BlackButton;
    public Button? CollectButton;
    public Text? CollectButtonText;
    public Text? GambleAmoutText;
    public Text? DoubleBetText;
    public Text? PokusText;
    /// <summary>
    /// Empty slots that only lend their position and scale: 0 to 4 are the open row, and the last
    /// is the large face-down place.
    /// </summary>
    public List<GameObject> CardsPrototypesList = new();
    /// <summary>
    /// The live card objects, oldest first and the face-down card last. The tween steps rely on
    /// this order: they take the leaving card from index 0 and the drawn card from the end.
    /// </summary>
    public List<GameObject> CardsList = new();
    public GameObject? CardsHolder;

    /// <summary>
    /// Values drawn so far, newest last. These are plain numbers; the objects that show them are in
    /// CardsList.
    /// </summary>
    public List<int> _prewCards = new();
    /// <summary>
    /// The pot. The starting 100 lasts only until Init finds a running table and puts its score
    /// here.
    /// </summary>
    public long _vyhra = 100;
    /// <summary>
    /// True from an accepted guess until the round is over; guessing and collecting are refused
    /// meanwhile.
    /// </summary>
    public bool _isTweening;
    /// <summary>
    /// Number of the guess about to be made, counted from 1, so it passes _maxPokusov once all the
    /// guesses are used.
    /// </summary>
    public int _pokusNumber = 1;
    public int _maxPokusov = 1;

    /// <summary>
    /// These callbacks are created once in the constructor and reused for each guess.
    /// </summary>
    private readonly Action _losujSequenceOtocComplete;
    private readonly Action _odstranPrvuKartuTweenComplete;
    private readonly Action _playGood;
    private readonly Action _playWrong;
    private bool _dealt;

    public DoubleWinCardsPopup()
    {
        _losujSequenceOtocComplete = LosujSequenceOtocComplete;
        _odstranPrvuKartuTweenComplete = OdstranPrvuKartuTweenComplete;
        _playGood = static () => SoundModel.Instance.PlaySound(Good1);
        _playWrong = static () => SoundModel.Instance.PlaySound(Wrong1);
    }

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<DoubleWinCardsPopup>(ScreenIds.DoubleWinCardsPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(500, 760), "DOUBLE UP");
        var panel = frame.Panel;
        view.Panel = panel;
        view.GambleAmoutText = UiKit.Title(nameof(GambleAmoutText), panel, "0", new Vector2(0, 282), new Vector2(440, 64), 52);
        view.DoubleBetText = UiKit.Label(nameof(DoubleBetText), panel, "", UiKit.BodySize, new Vector2(0, 232), new Vector2(440, 40));
        view.DoubleBetText.Color = UiPalette.TextDim;
        var holder = UiKit.Rect(nameof(CardsHolder), panel, new Vector2(0, 50), new Vector2(460, 320));
        view.CardsHolder = holder.GameObject;
        // Five open cards in a row, the oldest on the left, and the face-down card large beneath them.
        for (var i = 0; i < OpenCards; i++)
        {
            view.CardsPrototypesList.Add(Slot(holder, i, new Vector2(-184 + 92 * i, 80), 0.62f));
        }
        view.CardsPrototypesList.Add(Slot(holder, OpenCards, new Vector2(0, -80), 1f));
        view.PokusText = UiKit.Label(nameof(PokusText), panel, "", 30, new Vector2(0, -140), new Vector2(440, 48));
        view.RedButton = UiKit.Button(nameof(RedButton), panel, "RED", ButtonColor.Red, new Vector2(-112, -218), new Vector2(200, 84), 30);
        view.BlackButton = UiKit.Button(nameof(BlackButton), panel, "BLACK", ButtonColor.Black, new Vector2(112, -218), new Vector2(200, 84), 30);
        view.CollectButton = UiKit.Button(nameof(CollectButton), panel, Take, ButtonColor.Green, new Vector2(0, -314), new Vector2(300, 88), 36);
        view.CollectButtonText = view.CollectButton.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        KeyCap(view.RedButton, new Vector2(200, 84));
        KeyCap(view.BlackButton, new Vector2(200, 84));
        KeyCap(view.CollectButton, new Vector2(300, 88));
        return view.GameObject;
    }

    /// <summary>The key that works the button, on a small cap at its right end; the label moves over to make room.</summary>
    private static void KeyCap(Button button, Vector2 size)
    {
        if (button.Transform.Find("Label") is { } label)
        {
            label.LocalPosition -= new Vector3(18, 0, 0);
        }
        var cap = UiKit.Panel(KeyCapName, button.Transform, new Vector2(size.X / 2 - 28, size.Y * 0.06f), new Vector2(38, 34), "ui/panel_pill");
        cap.RaycastTarget = false;
        UiKit.Label("Key", cap.Transform, "", 20, Vector2.Zero, new Vector2(34, 30)).Font = UiKit.BoldFont();
    }

    private static GameObject Slot(RectTransform holder, int index, Vector2 position, float scale)
    {
        var slot = UiKit.Rect("Slot" + index, holder, position, new Vector2(100, 140));
        slot.LocalScale = new Vector3(scale, scale, 1);
        return slot.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(RedButton, RedButtonClick);
        UiKit.Bind(BlackButton, BlackButtonClick);
        UiKit.Bind(CollectButton, CollectButtonClick);
    }

    /// <summary>
    /// The view can be enabled many times but is dealt only once, so the row left by one game is
    /// still there at the next opening.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_dealt)
        {
            _dealt = true;
            Deal();
        }
    }

    /// <summary>Once a run: five random cards already drawn, then the card objects on their slots, the last face down.</summary>
    private void Deal()
    {
        while (_prewCards.Count < OpenCards)
        {
            _prewCards.Add(GetRandomCard());
        }
        for (var i = 0; i < CardsPrototypesList.Count; i++)
        {
            if (NewCard(CardsPrototypesList[i]) is not { } card)
            {
                continue;
            }
            CardsList.Add(card.GameObject);
            if (i < OpenCards)
            {
                // Picks from the last five values: with five drawn, slot 0 takes index 0 and slot
                // 4 takes index 4, so the newest is on the right.
                card.SetItemType(_prewCards[_prewCards.Count - OpenCards + i]);
            }
        }
    }

    public override void Init()
    {
        ShowKeys();
        _pokusNumber = 1;
        _maxPokusov = DoubleUpDiera.TryGet(out var hole) ? hole._maxLevel : 1;
        if (LevelEngine.Instance is { } engine)
        {
            _vyhra = engine._scoreInstant;
            Runtime.Services.Get<GamePause>().Hold(PauseReason.CardGame);
            FloatCashScript.Instance.GameObject.SetActive(false);
        }
        RedrawText();
        base.Init();
    }

    public override void FadeIn()
    {
        SlideIn();
        SignalFadeInComplete.Dispatch();
    }

    /// <summary>The back key collects, as TAKE does, once the keys are awake.</summary>
    public override void NavigationBack()
    {
        if (KeysAwake)
        {
            CollectButtonClick();
        }
    }

    /// <summary>Where the keyboard's ring starts: TAKE, so a confirm key pressed by habit keeps the pot.</summary>
    public Button? FirstFocus => CollectButton;

    protected override float KeyGuard => KeyDelay;

    /// <summary>One of the card game's own keys went down this frame; the ring's confirm then stays out of it.</summary>
    public bool CardKeyPressed
    {
        get
        {
            var controls = Runtime.Services.Get<ActionMap>();
            return controls.Pressed(GameAction.CardRed) || controls.Pressed(GameAction.CardBlack) || controls.Pressed(GameAction.CardCollect);
        }
    }

    /// <summary>The card game's own keys guess and collect; the flipper and plunger keys are never read here.</summary>
    protected override void Update()
    {
        if (ScreenHolder.Instance.TopItem.Screen != GameObject || !KeysAwake)
        {
            return;
        }
        var controls = Runtime.Services.Get<ActionMap>();
        if (controls.Pressed(GameAction.CardRed))
        {
            PressIfInteractable(RedButton);
        }
        else if (controls.Pressed(GameAction.CardBlack))
        {
            PressIfInteractable(BlackButton);
        }
        else if (controls.Pressed(GameAction.CardCollect))
        {
            PressIfInteractable(CollectButton);
        }
    }

    /// <summary>Names the bound keys on the buttons' caps; a rebinding in the settings shows at the next opening.</summary>
    private void ShowKeys()
    {
        var controls = Runtime.Services.Get<ActionMap>();
        ShowKey(RedButton, controls.CardRed);
        ShowKey(BlackButton, controls.CardBlack);
        ShowKey(CollectButton, controls.CardCollect);
    }

    private static void ShowKey(Button? button, Key[] keys)
    {
        var name = keys.Length > 0 ? keys[0].ToString() : "";
        if (button?.Transform.Find(KeyCapName) is { } cap)
        {
            cap.GameObject.SetActive(name.Length > 0);
            if (cap.Find("Key")?.GameObject.GetComponent<Text>() is { } text && text.Value != name)
            {
                text.Value = name;
            }
        }
    }

    private static void PressIfInteractable(Button? button)
    {
        if (button is { CanBePressed: true })
        {
            button.Press();
        }
    }

    /// <summary>
    /// The bounds are 1 and 5, so this relies on Range leaving out its upper bound: 5 is the card
    /// back, not a colour. Two of the four values are red and two black.
    /// </summary>
    public static int GetRandomCard() => Runtime.Random.Range(CardItemScript.RED1, CardItemScript.BLACK2 + 1);

    public void RedButtonClick() => Guess(red: true);

    public void BlackButtonClick() => Guess(red: false);

    private void Guess(bool red)
    {
        UiKit.PlayButtonClick();
        // An empty pot has nothing to double, and a running round must finish first. The click is
        // still heard.
        if (_vyhra <= 0 || _isTweening)
        {
            return;
        }
        // Set before the draw, because VylosujKartu clears it again when there is no card to turn.
        _isTweening = true;
        VylosujKartu();
        SoundModel.Instance.PlaySound(TeleportStart);
        // The last value is the one VylosujKartu has just added. A pot of 5,000 becomes 10,000 or
        // 0 here, but the text changes only when the tweens end, so it does not give the result
        // away.
        var right = CardItemScript.IsRed(_prewCards[^1]) == red;
        _vyhra = right ? _vyhra * 2 : 0;
        Runtime.Tweens.Sequence().AppendInterval(ResultSoundDelay).AppendCallback(right ? _playGood : _playWrong).SetTarget(this);
    }

    /// <summary>Draws the next card at once and turns the face-down card over to show it.</summary>
    public void VylosujKartu()
    {
        _pokusNumber += 1;
        var drawn = GetRandomCard();
        _prewCards.Add(drawn);
        if (CardsList.Count == 0 || CardsList[^1].GetComponent<CardItemScript>() is not { } card)
        {
            _isTweening = false;
            RedrawText();
            return;
        }
        // The card narrows to its edge, changes face while it cannot be seen, then widens again.
        // The row moves only after the second half.
        Runtime.Tweens.Sequence()
            .Append(Runtime.Tweens.ToValue(0, 90, HalfTurnTime, card.SetTurn))
            .AppendCallback(() => LosujSequenceOtocPolovica(drawn))
            .Append(Runtime.Tweens.ToValue(90, 0, HalfTurnTime, card.SetTurn))
            .OnComplete(_losujSequenceOtocComplete)
            .SetTarget(card.Transform);
    }

    /// <summary>The card is edge on: its face changes to the value drawn.</summary>
    public void LosujSequenceOtocPolovica(int randomCard) => CardsList[^1].GetComponent<CardItemScript>()!.SetItemType(randomCard);

    /// <summary>The row moves one place left: the oldest card slides off and fades, the drawn card joins the row.</summary>
    public void LosujSequenceOtocComplete()
    {
        var oldest = CardsList[0].Transform;
        var first = CardsPrototypesList[0].Transform;
        var card = oldest.GameObject.GetComponent<CardItemScript>();
        Runtime.Tweens.Sequence()
            .Append(oldest.LocalMoveTo(first.LocalPosition + new Vector3(LeaveOffset, 0, 0), ShiftTime))
            .Join(oldest.ScaleTo(Vector3.Zero, ShiftTime))
            .Join(Runtime.Tweens.ToValue(1, 0, ShiftTime, a => card?.SetAlpha(a)))
            .OnComplete(_odstranPrvuKartuTweenComplete)
            .SetTarget(oldest);
        // Card i moves to slot i - 1, so the large drawn card shrinks into the right end of the
        // row and leaves the last slot free. These moves last as long as the oldest card's exit.
        for (var i = 1; i < CardsList.Count && i - 1 < CardsPrototypesList.Count; i++)
        {
            var t = CardsList[i].Transform;
            var slot = CardsPrototypesList[i - 1].Transform;
            t.LocalMoveTo(slot.LocalPosition, ShiftTime);
            t.ScaleTo(slot.LocalScale, ShiftTime);
        }
    }

    /// <summary>The oldest card has left: back to the pool, and a new face-down card takes the last slot.</summary>
    public void OdstranPrvuKartuTweenComplete()
    {
        CardsList[0].GetComponent<PoolableItem>()!._destroy();
        CardsList.RemoveAt(0);
        if (NewCard(CardsPrototypesList[^1]) is { } card)
        {
            card.SetAlpha(1);
            card.SetItemType(CardItemScript.BACK);
            CardsList.Add(card.GameObject);
        }
        _isTweening = false;
        RedrawText();
    }

    /// <summary>A card from the pool on the slot's place and scale, turned face up.</summary>
    private CardItemScript? NewCard(GameObject slot)
    {
        // Gives null when no item comes or it has no CardItemScript; callers then go on without
        // that card.
        if (ObjectFactory._getNewObject(Prefabs.CardItem) is not { } item || item.GetComponent<CardItemScript>() is not { } card)
        {
            return null;
        }
        var t = item.Transform;
        t.SetParent(CardsHolder?.Transform ?? Transform, false);
        t.LocalPosition = slot.Transform.LocalPosition;
        t.LocalScale = slot.Transform.LocalScale;
        // A pooled card may have left the row faded out and shrunk to nothing, so turn, alpha and
        // scale are all set anew before it is shown.
        card.SetTurn(0);
        card.SetAlpha(1);
        item.GameObject.SetActive(true);
        return card;
    }

    public void RedrawText()
    {
        var invariant = CultureInfo.InvariantCulture;
        SetText(GambleAmoutText, _vyhra.ToString("N0", invariant));
        SetText(DoubleBetText, "2x Bet " + (2 * _vyhra).ToString("N0", invariant));
        // With three guesses allowed, numbers 1 to 3 can be played; after the third right one the
        // number is 4, the buttons lock and the win text replaces the count.
        var canGuess = _pokusNumber <= _maxPokusov;
        SetText(PokusText, canGuess ? $"{_pokusNumber} / {_maxPokusov}" : Won);
        // An empty pot overrides the count or win text set above and locks guessing, even if
        // guesses remain.
        if (_vyhra != 0)
        {
            SetText(CollectButtonText, Take);
        }
        else
        {
            SetText(CollectButtonText, Continue);
            SetText(PokusText, Lost);
            canGuess = false;
        }
        SetInteractable(RedButton, canGuess);
        SetInteractable(BlackButton, canGuess);
    }

    public void CollectButtonClick()
    {
        UiKit.PlayButtonClick();
        if (_isTweening)
        {
            return;
        }
        FloatCashScript.Instance.GameObject.SetActive(true);
        if (LevelEngine.Instance is { } engine)
        {
            engine.ReportCombo(Math.Max(_vyhra, 0) - engine._scoreInstant, true);
        }
        // Play resumes only if nothing else (a save failure) still holds it.
        Runtime.Services.Get<GamePause>().Release(PauseReason.CardGame);
        if (DoubleUpDiera.TryGet(out var hole))
        {
            hole.Shoot(_vyhra > 0);
        }
        ScreenHolder.Instance.CloseLastPopup();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    /// <summary>A disabled guess is greyed and its label and key dimmed, so an enabled one never reads as off.</summary>
    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is null)
        {
            return;
        }
        button.Interactable = interactable;
        var tint = interactable ? Color.White : UiPalette.TextDim with { A = 0.6f };
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label && label.Color != tint)
        {
            label.Color = tint;
        }
        if (button.Transform.Find(KeyCapName) is { } cap && cap.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = interactable ? Color.White : new Color(1, 1, 1, 0.4f);
        }
    }
}
