using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Asks for three letters to keep with a score that entered the table's ten best. A letter is typed, or chosen with Up and Down
/// on the current one; Enter moves on (and on the third confirms), Backspace goes back, the back key keeps the initials offered
/// (the last entered). On a pad the D-pad chooses and moves, A moves on, B keeps. The flipper and plunger actions are never read
/// here, and no key acts in the first half second, so a key still held from play does nothing.
/// </summary>
public sealed class InitialsPopupView : PopupView, IKeyCapturing
{
    public const int Letters = 3;

    /// <summary>Seconds of real time after opening in which no key acts.</summary>
    public const float KeyDelay = 0.5f;

    public const string Heading = "NEW HIGH SCORE";
    /// <summary>The keys, the initials the back key keeps ending the second line.</summary>
    public const string Hint = "A-Z or Up/Down choose a letter, Enter moves on\nBackspace goes back, Esc keeps ";

    // The keys of the letters, A to Z; the key enum is not in alphabetical order.
    private static readonly Key[] LetterKeys = BuildLetterKeys();

    public Text? PlayerText;
    public Text? ScoreText;
    public Text? PlaceText;
    public List<Image> Slots = new();
    public List<Text> LetterTexts = new();
    public RectTransform? Cursor;
    public Text? HintText;
    public Button? OkButton;

    private readonly char[] _letters = new char[Letters];
    private string _offered = HighScoreTable.FirstInitials;
    private int _current;

    /// <summary>The initials as they stand.</summary>
    public string Initials => new(_letters);

    /// <summary>The letter being chosen, from 0.</summary>
    public int Current => _current;

    protected override float KeyGuard => KeyDelay;

    /// <summary>Keys are the popup's own while it is open: the ring of buttons is not worked from them.</summary>
    public bool IsCapturing => true;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<InitialsPopupView>(ScreenIds.InitialsPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(460, 500), Heading);
        var panel = frame.Panel;
        view.Panel = panel;
        view.PlayerText = UiKit.Label(nameof(PlayerText), panel, "", UiKit.BodySize, new Vector2(0, 180), new Vector2(400, 34));
        view.PlayerText.Color = UiPalette.TextDim;
        view.ScoreText = UiKit.Label(nameof(ScoreText), panel, "", 48, new Vector2(0, 140), new Vector2(400, 60));
        view.ScoreText.Font = UiKit.BoldFont();
        view.ScoreText.Color = UiPalette.Gold;
        view.PlaceText = UiKit.Label(nameof(PlaceText), panel, "", UiKit.BodySize, new Vector2(0, 96), new Vector2(400, 34));
        view.PlaceText.Color = UiPalette.TextDim;

        view.Cursor = UiKit.Rect(nameof(Cursor), panel, new Vector2(-110, 0), new Vector2(96, 180));
        var up = UiKit.Decoration("Up", view.Cursor, "ui/icon_next", new Vector2(0, 72), new Vector2(30, 30));
        up.RectTransform.LocalAngle = 90;
        up.Color = UiPalette.Gold;
        var down = UiKit.Decoration("Down", view.Cursor, "ui/icon_next", new Vector2(0, -72), new Vector2(30, 30));
        down.RectTransform.LocalAngle = -90;
        down.Color = UiPalette.Gold;
        for (var i = 0; i < Letters; i++)
        {
            var slot = UiKit.Panel("Letter" + (i + 1), panel, new Vector2(-110 + i * 110, 0), new Vector2(90, 110));
            slot.RaycastTarget = false;
            var letter = UiKit.Label("Text", slot.Transform, "A", 72, Vector2.Zero, new Vector2(80, 100));
            letter.Font = UiKit.BoldFont();
            view.Slots.Add(slot);
            view.LetterTexts.Add(letter);
        }
        view.OkButton = UiKit.Button(nameof(OkButton), panel, "OK", ButtonColor.Green, new Vector2(0, -130), new Vector2(220, 80), UiKit.ButtonSize);
        view.HintText = UiKit.Label(nameof(HintText), panel, Hint, UiKit.SmallSize, new Vector2(0, -202), new Vector2(420, 56));
        view.HintText.Color = UiPalette.TextDim;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(OkButton, OnOkButtonClick);
    }

    public override void Init()
    {
        base.Init();
        _offered = Runtime.Services.Get<HighScoreTable>().OfferedInitials;
        _offered.CopyTo(_letters);
        SetText(HintText, Hint + _offered);
        _current = 0;
        var finished = Runtime.Services.Get<FinishedGame>();
        if (finished.Asking is { } entry)
        {
            SetText(ScoreText, entry.Score.ToString("N0", CultureInfo.InvariantCulture));
            SetText(PlaceText, Ordinal(entry.Place) + " BEST ON THIS TABLE");
            // Several players take turns at the keys: each is told whose score it is.
            SetText(PlayerText, finished.Scores.Count > 1 ? "PLAYER " + entry.Player.ToString(CultureInfo.InvariantCulture) : "");
        }
        ShowLetters();
    }

    /// <summary>The back key keeps the offered initials, once keys act.</summary>
    public override void NavigationBack()
    {
        if (KeysAwake)
        {
            Confirm(_offered);
        }
    }

    /// <summary>OK keeps the initials as they stand.</summary>
    public void OnOkButtonClick()
    {
        UiKit.PlayButtonClick();
        Confirm(Initials);
    }

    protected override void Update()
    {
        if (ScreenHolder.Instance.TopItem.Screen != GameObject || !KeysAwake)
        {
            return;
        }
        for (var i = 0; i < LetterKeys.Length; i++)
        {
            if (InputState.GetKeyDown(LetterKeys[i]))
            {
                _letters[_current] = (char)('A' + i);
                Move(+1);
                return;
            }
        }
        if (InputState.GetKeyDown(Key.Up) || InputState.GetPadButtonDown(PadButton.DpadUp))
        {
            Turn(+1);
        }
        else if (InputState.GetKeyDown(Key.Down) || InputState.GetPadButtonDown(PadButton.DpadDown))
        {
            Turn(-1);
        }
        else if (InputState.GetKeyDown(Key.Enter) || InputState.GetPadButtonDown(PadButton.A))
        {
            if (_current == Letters - 1)
            {
                Confirm(Initials);
                return;
            }
            Move(+1);
        }
        else if (InputState.GetKeyDown(Key.Backspace) || InputState.GetPadButtonDown(PadButton.DpadLeft))
        {
            Move(-1);
        }
        else if (InputState.GetPadButtonDown(PadButton.DpadRight))
        {
            Move(+1);
        }
    }

    private void Turn(int step)
    {
        _letters[_current] = (char)('A' + ((_letters[_current] - 'A' + step + 26) % 26));
        ShowLetters();
    }

    private void Move(int step)
    {
        _current = Math.Clamp(_current + step, 0, Letters - 1);
        ShowLetters();
    }

    private void Confirm(string initials)
    {
        // Closed the same frame by the back key and a letter: the first wins.
        if (ScreenHolder.Instance.TopItem.Screen != GameObject)
        {
            return;
        }
        Runtime.Services.Get<FinishedGame>().Entered(initials);
    }

    private void ShowLetters()
    {
        for (var i = 0; i < Letters && i < LetterTexts.Count; i++)
        {
            var letter = _letters[i].ToString();
            if (LetterTexts[i].Value != letter)
            {
                LetterTexts[i].Value = letter;
            }
            LetterTexts[i].Color = i == _current ? UiPalette.Gold : UiPalette.Text;
        }
        if (Cursor is not null && _current < Slots.Count)
        {
            Cursor.AnchoredPosition = Slots[_current].RectTransform.AnchoredPosition;
        }
    }

    /// <summary>1ST, 2ND, 3RD, 4TH ... 10TH.</summary>
    public static string Ordinal(int place) => place.ToString(CultureInfo.InvariantCulture) + place switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    };

    private static Key[] BuildLetterKeys()
    {
        var keys = new Key[26];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = Enum.Parse<Key>(((char)('A' + i)).ToString());
        }
        return keys;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
