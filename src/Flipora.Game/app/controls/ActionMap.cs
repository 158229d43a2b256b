using Flipora.Engine.Input;

namespace Flipora.Game.Controls;

/// <summary>
/// The keys and pad buttons of each player action; any of an action's controls triggers it. Keys and pad buttons are bound
/// apart, so binding an action to another key leaves its pad buttons as they were. The settings file and a kept game's header
/// keep the keys of the rebindable actions under the names below; one written before an action existed gets its default keys.
/// The pad buttons are the defaults.
/// </summary>
public sealed class ActionMap
{
    private readonly Key[][] _keys = new Key[(int)GameAction.Count][];
    private readonly PadButton[][] _pads = new PadButton[(int)GameAction.Count][];

    public ActionMap()
    {
        for (var a = GameAction.LeftFlipper; a < GameAction.Count; a++)
        {
            _keys[(int)a] = DefaultKeys(a);
            _pads[(int)a] = DefaultPadButtons(a);
        }
    }

    public Key[] LeftFlipper
    {
        get => KeysOf(GameAction.LeftFlipper);
        set => SetKeys(GameAction.LeftFlipper, value);
    }

    public Key[] RightFlipper
    {
        get => KeysOf(GameAction.RightFlipper);
        set => SetKeys(GameAction.RightFlipper, value);
    }

    public Key[] Plunger
    {
        get => KeysOf(GameAction.Plunger);
        set => SetKeys(GameAction.Plunger, value);
    }

    public Key[] Back
    {
        get => KeysOf(GameAction.Back);
        set => SetKeys(GameAction.Back, value);
    }

    public Key[] Menu
    {
        get => KeysOf(GameAction.Menu);
        set => SetKeys(GameAction.Menu, value);
    }

    public Key[] NudgeLeft
    {
        get => KeysOf(GameAction.NudgeLeft);
        set => SetKeys(GameAction.NudgeLeft, value);
    }

    public Key[] NudgeUp
    {
        get => KeysOf(GameAction.NudgeUp);
        set => SetKeys(GameAction.NudgeUp, value);
    }

    public Key[] NudgeRight
    {
        get => KeysOf(GameAction.NudgeRight);
        set => SetKeys(GameAction.NudgeRight, value);
    }

    public Key[] CardRed
    {
        get => KeysOf(GameAction.CardRed);
        set => SetKeys(GameAction.CardRed, value);
    }

    public Key[] CardBlack
    {
        get => KeysOf(GameAction.CardBlack);
        set => SetKeys(GameAction.CardBlack, value);
    }

    public Key[] CardCollect
    {
        get => KeysOf(GameAction.CardCollect);
        set => SetKeys(GameAction.CardCollect, value);
    }

    public Key[] Players1
    {
        get => KeysOf(GameAction.Players1);
        set => SetKeys(GameAction.Players1, value);
    }

    public Key[] Players2
    {
        get => KeysOf(GameAction.Players2);
        set => SetKeys(GameAction.Players2, value);
    }

    public Key[] Players3
    {
        get => KeysOf(GameAction.Players3);
        set => SetKeys(GameAction.Players3, value);
    }

    public Key[] Players4
    {
        get => KeysOf(GameAction.Players4);
        set => SetKeys(GameAction.Players4, value);
    }

    /// <summary>The actions that set the players of a game, for one to four players in order.</summary>
    public static readonly GameAction[] PlayerCountActions = [GameAction.Players1, GameAction.Players2, GameAction.Players3, GameAction.Players4];

    /// <summary>A copy that later rebinding leaves as it is (a kept game's header holds the keys its game began with).</summary>
    public ActionMap Copy()
    {
        var copy = new ActionMap();
        // Binding replaces an action's array and never changes one in place, so the arrays can be shared.
        _keys.CopyTo(copy._keys, 0);
        _pads.CopyTo(copy._pads, 0);
        return copy;
    }

    public Key[] KeysOf(GameAction action) => _keys[(int)action];

    public PadButton[] PadButtonsOf(GameAction action) => _pads[(int)action];

    /// <summary>Binds the action's keys; its pad buttons stay.</summary>
    public void SetKeys(GameAction action, Key[] keys) => _keys[(int)action] = keys;

    /// <summary>The actions of play on the table; no key of the card game's actions may be one of theirs.</summary>
    public static readonly GameAction[] TableActions = [GameAction.LeftFlipper, GameAction.RightFlipper, GameAction.Plunger];

    /// <summary>The card game's actions, whose keys stay apart from the table's so a reflex on the table never guesses.</summary>
    public static readonly GameAction[] CardActions = [GameAction.CardRed, GameAction.CardBlack, GameAction.CardCollect];

    /// <summary>
    /// The action on the other side of the table/cards divide that already holds the key (a card action for a table action, a table
    /// action for a card action), or none: binding the key to the action would let one press do both.
    /// </summary>
    public GameAction? ClashOf(GameAction action, Key key)
    {
        var others = Array.IndexOf(TableActions, action) >= 0 ? CardActions : Array.IndexOf(CardActions, action) >= 0 ? TableActions : [];
        foreach (var other in others)
        {
            if (Array.IndexOf(_keys[(int)other], key) >= 0)
            {
                return other;
            }
        }
        return null;
    }

    /// <summary>Whether any of the action's keys or pad buttons is held this frame.</summary>
    public bool Held(GameAction action)
    {
        var keys = _keys[(int)action];
        for (var i = 0; i < keys.Length; i++)
        {
            if (InputState.GetKey(keys[i]))
            {
                return true;
            }
        }
        var pads = _pads[(int)action];
        for (var i = 0; i < pads.Length; i++)
        {
            if (InputState.GetPadButton(pads[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether any of the action's keys or pad buttons went down this frame.</summary>
    public bool Pressed(GameAction action)
    {
        var keys = _keys[(int)action];
        for (var i = 0; i < keys.Length; i++)
        {
            if (InputState.GetKeyDown(keys[i]))
            {
                return true;
            }
        }
        return PressedOnPad(action);
    }

    /// <summary>Whether any of the action's pad buttons went down this frame, its keys left out.</summary>
    public bool PressedOnPad(GameAction action)
    {
        var pads = _pads[(int)action];
        for (var i = 0; i < pads.Length; i++)
        {
            if (InputState.GetPadButtonDown(pads[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The desktop pinball convention: arrows and Shift flip, the arrows, Space and Enter draw the plunger.</summary>
    public static Key[] DefaultKeys(GameAction action) => action switch
    {
        GameAction.LeftFlipper => [Key.Left, Key.LeftShift],
        GameAction.RightFlipper => [Key.Right, Key.RightShift],
        GameAction.Plunger => [Key.Down, Key.Up, Key.Space, Key.Enter],
        GameAction.NudgeLeft => [Key.Z],
        GameAction.NudgeUp => [Key.X],
        GameAction.NudgeRight => [Key.Slash],
        GameAction.Menu => [Key.P],
        GameAction.Back => [Key.Escape],
        GameAction.Confirm => [Key.Space, Key.Enter],
        GameAction.FocusUp => [Key.Up],
        GameAction.FocusDown => [Key.Down],
        GameAction.FocusLeft => [Key.Left],
        GameAction.FocusRight => [Key.Right],
        GameAction.FocusNext => [Key.Tab],
        GameAction.FocusPrevious => [Key.LeftShift, Key.RightShift],
        GameAction.CardRed => [Key.R],
        GameAction.CardBlack => [Key.B],
        GameAction.CardCollect => [Key.C],
        GameAction.Players1 => [Key.One],
        GameAction.Players2 => [Key.Two],
        GameAction.Players3 => [Key.Three],
        GameAction.Players4 => [Key.Four],
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>
    /// The shoulders and triggers flip (the D-pad's sides too, as the arrow keys do), A and the stick pulled down draw the plunger,
    /// A presses the focused button, B goes back, Start opens the menu, the D-pad moves the focus and the stick pushed left, up or
    /// right nudges the table. The pad has no spare buttons for the card game: there the D-pad and A work its buttons.
    /// </summary>
    public static PadButton[] DefaultPadButtons(GameAction action) => action switch
    {
        GameAction.LeftFlipper => [PadButton.LeftShoulder, PadButton.LeftTrigger, PadButton.DpadLeft],
        GameAction.RightFlipper => [PadButton.RightShoulder, PadButton.RightTrigger, PadButton.DpadRight],
        GameAction.Plunger => [PadButton.A, PadButton.StickDown, PadButton.DpadDown, PadButton.DpadUp],
        GameAction.NudgeLeft => [PadButton.StickLeft],
        GameAction.NudgeUp => [PadButton.StickUp],
        GameAction.NudgeRight => [PadButton.StickRight],
        GameAction.Menu => [PadButton.Start],
        GameAction.Back => [PadButton.B],
        GameAction.Confirm => [PadButton.A],
        GameAction.FocusUp => [PadButton.DpadUp],
        GameAction.FocusDown => [PadButton.DpadDown, PadButton.StickDown],
        GameAction.FocusLeft => [PadButton.DpadLeft],
        GameAction.FocusRight => [PadButton.DpadRight],
        GameAction.FocusNext => [],
        GameAction.FocusPrevious => [PadButton.LeftShoulder, PadButton.RightShoulder, PadButton.LeftTrigger, PadButton.RightTrigger],
        GameAction.CardRed => [],
        GameAction.CardBlack => [],
        GameAction.CardCollect => [],
        GameAction.Players1 or GameAction.Players2 or GameAction.Players3 or GameAction.Players4 => [],
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };
}
