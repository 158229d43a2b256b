using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Controls;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// The player's options: the music and effects volumes, full screen, frame pacing and the keys of the table's actions, each
/// key re-bound by pressing it after "press a key". Every change is applied at once and written to the settings file.
/// </summary>
public sealed class OptionsPopupView : PopupView, IKeyCapturing
{
    public const string PressAKey = "press a key";

    /// <summary>Shown while a key is awaited: the back key is never bound, it cancels.</summary>
    public const string KeyHintText = "Escape is the back key: it keeps the old key";

    public VolumeSlider? MusicVolume;
    public VolumeSlider? EffectsVolume;
    public Button? FullscreenButton;
    public Button? VsyncButton;
    public Button? LeftFlipperButton;
    public Button? RightFlipperButton;
    public Button? PlungerButton;
    public Button? MenuButton;
    public Button? ResetKeysButton;
    public Button? CloseButton;
    public Text? KeyHint;

    private bool _captureArmed;
    private string? _refused;
    private bool _fullscreen;
    /// <summary>
    /// Without a window this starting value is what the button shows and what Save writes, until
    /// the player switches it.
    /// </summary>
    private bool _vsync = true;

    /// <summary>The action whose key is being captured, or none.</summary>
    public Button? Capturing { get; private set; }

    public bool IsCapturing => Capturing is not null;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<OptionsPopupView>(ScreenIds.OptionsPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(500, 820), "Options", closeButton: true);
        var panel = frame.Panel;
        view.Panel = panel;
        view.CloseButton = frame.CloseButton;
        view.MusicVolume = VolumeSlider.Build(nameof(MusicVolume), panel, "Music", new Vector2(0, 300));
        view.EffectsVolume = VolumeSlider.Build(nameof(EffectsVolume), panel, "Effects", new Vector2(0, 215));
        view.FullscreenButton = UiKit.Button(nameof(FullscreenButton), panel, "", ButtonColor.Blue, new Vector2(-110, 125), new Vector2(210, 64), 22);
        view.VsyncButton = UiKit.Button(nameof(VsyncButton), panel, "", ButtonColor.Blue, new Vector2(110, 125), new Vector2(210, 64), 22);
        UiKit.Label("KeysHeading", panel, "Keys", 26, new Vector2(0, 62), new Vector2(420, 36)).Color = UiPalette.TextDim;
        view.LeftFlipperButton = KeyRow(nameof(LeftFlipperButton), panel, "Left flipper", 8);
        view.RightFlipperButton = KeyRow(nameof(RightFlipperButton), panel, "Right flipper", -68);
        view.PlungerButton = KeyRow(nameof(PlungerButton), panel, "Plunger", -144);
        view.MenuButton = KeyRow(nameof(MenuButton), panel, "Menu", -220);
        view.KeyHint = UiKit.Label(nameof(KeyHint), panel, "", 18, new Vector2(0, -268), new Vector2(440, 26));
        view.KeyHint.Color = UiPalette.TextDim;
        view.ResetKeysButton = UiKit.Button(nameof(ResetKeysButton), panel, "RESET KEYS", ButtonColor.Red, new Vector2(0, -320), new Vector2(260, 72), 28);
        return view.GameObject;
    }

    /// <summary>
    /// Makes one row: the action's name on the left and the button with its key on the right. The
    /// callers place the rows 76 units apart, from 8 down to -220.
    /// </summary>
    private static Button KeyRow(string name, Transform panel, string action, float y)
    {
        UiKit.Label(name + "Action", panel, action, 24, new Vector2(-130, y), new Vector2(180, 40)).Color = UiPalette.TextDim;
        return UiKit.Button(name, panel, "", ButtonColor.Green, new Vector2(95, y), new Vector2(250, 62), 20);
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, CloseButtonClick);
        UiKit.Bind(FullscreenButton, FullscreenButtonClick);
        UiKit.Bind(VsyncButton, VsyncButtonClick);
        UiKit.Bind(ResetKeysButton, ResetKeysButtonClick);
        // The button itself is passed on as the mark of the action: Bind and ShowAll compare it
        // with the four button fields to tell which keys are meant.
        UiKit.Bind(LeftFlipperButton, () => StartCapture(LeftFlipperButton));
        UiKit.Bind(RightFlipperButton, () => StartCapture(RightFlipperButton));
        UiKit.Bind(PlungerButton, () => StartCapture(PlungerButton));
        UiKit.Bind(MenuButton, () => StartCapture(MenuButton));
        // Each step of a slider reaches the sound model first and the settings file right after,
        // so there is no separate confirm step.
        MusicVolume?.OnValueChanged.AddListener(v => { SoundModel.Instance.SetMusicVolume(v); Save(); });
        EffectsVolume?.OnValueChanged.AddListener(v => { SoundModel.Instance.SetEffectsVolume(v); Save(); });
    }

    public override void Init()
    {
        base.Init();
        // Drops a capture left from an earlier showing, so the popup does not open waiting for a
        // key.
        Capturing = null;
        // Loading must not raise the change event, or merely opening the options would set the
        // volumes again and save, before the display modes below have been read.
        MusicVolume?.SetValueWithoutNotify(SoundModel.Instance.MusicVolume);
        EffectsVolume?.SetValueWithoutNotify(SoundModel.Instance.EffectsVolume);
        // Only a run with a window has display modes; headless the choices are kept and saved.
        if (Runtime.Services.Find<IWindowControl>() is { } window)
        {
            _fullscreen = window.Fullscreen;
            _vsync = window.Vsync;
        }
        ShowAll();
    }

    protected override void PlayEntrance() => SlideIn();

    /// <summary>The back key cancels a capture, else closes the options.</summary>
    public override void NavigationBack()
    {
        if (IsCapturing)
        {
            // Capturing is cleared before the redraw, since ShowAll shows the prompt for as long
            // as it is set. The action keeps the keys it had.
            Capturing = null;
            ShowAll();
            return;
        }
        CloseButtonClick();
    }

    protected override void Update()
    {
        // The back control cancels (ScreenHolder's back closes the capture); it is never bound.
        if (Capturing is not { } target || Runtime.Services.Get<ActionMap>().Pressed(GameAction.Back))
        {
            return;
        }
        // The key that pressed the button (Enter, Space) is not the key being bound.
        if (!_captureArmed)
        {
            _captureArmed = true;
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // F11 and F12 stay the window's (full screen, screenshot) and are passed over.
            if (k is not (Key.F11 or Key.F12) && InputState.GetKeyDown(k))
            {
                Bind(target, k);
                return;
            }
        }
    }

    private void StartCapture(Button? button)
    {
        UiKit.PlayButtonClick();
        Capturing = button;
        _captureArmed = false;
        _refused = null;
        ShowAll();
    }

    /// <summary>
    /// The pressed key becomes the action's only key; its pad buttons stay bound. A key of the card game's is refused and the
    /// capture goes on: a flipper on it would guess there by reflex.
    /// </summary>
    private void Bind(Button target, Key key)
    {
        if (ActionOf(target) is { } action)
        {
            var keys = Runtime.Services.Get<ActionMap>();
            if (keys.ClashOf(action, key) is { } clash)
            {
                _refused = $"{key} is the card game's {CardKeyName(clash)} key: press another";
                ShowAll();
                return;
            }
            keys.SetKeys(action, [key]);
        }
        Capturing = null;
        ShowAll();
        Save();
    }

    public void ResetKeysButtonClick()
    {
        UiKit.PlayButtonClick();
        var keys = Runtime.Services.Get<ActionMap>();
        foreach (var action in RebindableActions)
        {
            keys.SetKeys(action, ActionMap.DefaultKeys(action));
        }
        Capturing = null;
        ShowAll();
        Save();
    }

    public void FullscreenButtonClick()
    {
        UiKit.PlayButtonClick();
        // The remembered choice is flipped and then passed to the window; the window's own state
        // is read back only by Init.
        _fullscreen = !_fullscreen;
        if (Runtime.Services.Find<IWindowControl>() is { } window)
        {
            window.Fullscreen = _fullscreen;
        }
        ShowAll();
        Save();
    }

    public void VsyncButtonClick()
    {
        UiKit.PlayButtonClick();
        _vsync = !_vsync;
        if (Runtime.Services.Find<IWindowControl>() is { } window)
        {
            window.Vsync = _vsync;
        }
        ShowAll();
        Save();
    }

    public void CloseButtonClick()
    {
        UiKit.PlayButtonClick();
        // Closing in the middle of a capture abandons it, and the action keeps its keys.
        Capturing = null;
        ScreenHolder.Instance.CloseLastPopup();
    }

    private void ShowAll()
    {
        var keys = Runtime.Services.Get<ActionMap>();
        SetLabel(FullscreenButton, _fullscreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF");
        SetLabel(VsyncButton, _vsync ? "VSYNC: ON" : "VSYNC: OFF");
        SetLabel(LeftFlipperButton, Capturing == LeftFlipperButton ? PressAKey : Names(keys.LeftFlipper));
        SetLabel(RightFlipperButton, Capturing == RightFlipperButton ? PressAKey : Names(keys.RightFlipper));
        SetLabel(PlungerButton, Capturing == PlungerButton ? PressAKey : Names(keys.Plunger));
        SetLabel(MenuButton, Capturing == MenuButton ? PressAKey : Names(keys.Menu));
        if (KeyHint is not null)
        {
            KeyHint.Value = IsCapturing ? _refused ?? KeyHintText : "";
        }
    }

    private static string CardKeyName(GameAction action) => action switch
    {
        GameAction.CardRed => "RED",
        GameAction.CardBlack => "BLACK",
        _ => "TAKE",
    };


    private static string Names(Key[] keys) => string.Join(", ", keys);

    private static readonly GameAction[] RebindableActions = [GameAction.LeftFlipper, GameAction.RightFlipper, GameAction.Plunger, GameAction.Menu];

    private GameAction? ActionOf(Button target) =>
        target == LeftFlipperButton ? GameAction.LeftFlipper
        : target == RightFlipperButton ? GameAction.RightFlipper
        : target == PlungerButton ? GameAction.Plunger
        : target == MenuButton ? GameAction.Menu
        : null;

    private static void SetLabel(Button? button, string value)
    {
        // A button without a child named "Label" that carries a Text is left as it is, so renaming
        // that child would leave the captions empty.
        if (button?.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }

    /// <summary>Writes the options to the settings file.</summary>
    private void Save()
    {
        var music = (int)MathF.Round((MusicVolume?.Value ?? 1f) * 100);
        var effects = (int)MathF.Round((EffectsVolume?.Value ?? 1f) * 100);
        // The run's own copy too, so the next scene of this run (a new start screen, a table) plays at the new volumes.
        var levels = Runtime.Services.Get<SoundLevels>();
        levels.MusicVolume = music;
        levels.EffectsVolume = effects;
        Runtime.Services.Get<IOptionsStore>().Save(new OptionsSnapshot
        {
            MusicVolume = music,
            EffectsVolume = effects,
            Fullscreen = _fullscreen,
            Vsync = _vsync,
        }, Runtime.Services.Get<ActionMap>());
    }
}
