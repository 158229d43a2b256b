using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Screens;

namespace Flipora.Game.Shell;

/// <summary>
/// Works the buttons of whatever has the focus (the top popup, else the current screen, but never a table in play) from the
/// keyboard: the arrow keys move a visible ring to the nearest button that way, Tab to the next in order (Shift+Tab back), and Enter
/// or Space press the ringed button. The ring shows only once a key has moved it, so mouse players never see it; the card game
/// alone shows it on TAKE from the start.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    /// <summary>
    /// Distance from the button's edge to the middle line of each bar. With a thickness of 5, a bar
    /// covers the band from 5.5 to 10.5 units outside the button.
    /// </summary>
    private const float RingMargin = 8;
    private const float RingThickness = 5;
    private static readonly Color RingColor = new(1f, 0.85f, 0.25f);

    /// <summary>
    /// Scratch list that Collect refills for each Tab or arrow press; its order is the Tab order.
    /// </summary>
    private readonly List<Button> _buttons = [];
    /// <summary>
    /// The ring's edges in fixed order: top, bottom, left, right.
    /// </summary>
    private readonly RectTransform?[] _bars = new RectTransform?[4];
    /// <summary>
    /// Becomes a child of the focused button, so it can be destroyed along with that button;
    /// PlaceRing then builds a new one.
    /// </summary>
    private GameObject? _ring;
    private GameObject? _focusRoot;

    /// <summary>The button the ring is on, if any.</summary>
    public Button? Focused { get; private set; }

    protected override void Update()
    {
        var root = FocusRoot();
        // The card game's ring is shown on TAKE from the start, so a keyboard player sees what a confirm key would do there.
        var cards = ScreenHolder.Instance.TopItem.View as DoubleWinCardsPopup;
        if (root != _focusRoot)
        {
            _focusRoot = root;
            SetFocus(cards?.FirstFocus);
        }
        if (root is null)
        {
            return;
        }
        // A full-screen advert covers the buttons: none of them is worked through it.
        if (Runtime.Services.Get<IAdNetwork>() is { IsFullScreenAdvertOnScreen: true })
        {
            return;
        }
        if (ScreenHolder.Instance.TopItem.View is IKeyCapturing { IsCapturing: true })
        {
            return;
        }
        if (Focused is not null && !Focused.CanBePressed)
        {
            SetFocus(cards?.FirstFocus);
        }
        if (ScreenHolder.Instance.TopItem.View is { KeysAwake: false })
        {
            return;
        }
        // In the card game the arrow keys are the flippers' and the plunger's and move nothing; Tab and the pad's D-pad still do.
        var controls = Runtime.Services.Get<ActionMap>();
        if (controls.Pressed(GameAction.FocusNext))
        {
            Step(root, controls.Held(GameAction.FocusPrevious) ? -1 : 1);
        }
        else if (FocusPressed(controls, GameAction.FocusDown, cards))
        {
            Move(root, new Vector2(0, -1));
        }
        else if (FocusPressed(controls, GameAction.FocusUp, cards))
        {
            Move(root, new Vector2(0, 1));
        }
        else if (FocusPressed(controls, GameAction.FocusLeft, cards))
        {
            Move(root, new Vector2(-1, 0));
        }
        else if (FocusPressed(controls, GameAction.FocusRight, cards))
        {
            Move(root, new Vector2(1, 0));
        }
        else if (Focused is { } button && controls.Pressed(GameAction.Confirm) && cards is not { CardKeyPressed: true })
        {
            button.Press();
        }
        if (Focused is not null)
        {
            PlaceRing(Focused);
        }
    }

    private static bool FocusPressed(ActionMap controls, GameAction action, DoubleWinCardsPopup? cards) =>
        cards is null ? controls.Pressed(action) : controls.PressedOnPad(action);

    private static GameObject? FocusRoot()
    {
        var top = ScreenHolder.Instance.TopItem;
        return top.ScreenId == ScreenIds.LevelScreen ? null : top.Screen is { ActiveInHierarchy: true } screen ? screen : null;
    }

    private void Collect(GameObject root)
    {
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons);
        // Walks backwards so that RemoveAt shifts only entries that were already checked.
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            if (!_buttons[i].CanBePressed)
            {
                _buttons.RemoveAt(i);
            }
        }
    }

    private void Step(GameObject root, int direction)
    {
        Collect(root);
        if (_buttons.Count == 0)
        {
            return;
        }
        // Gives -1 both when nothing is focused and when the focused button is not among the
        // collected ones; either way the focus starts at Primary.
        var index = Focused is null ? -1 : _buttons.IndexOf(Focused);
        // Adding Count keeps the remainder from going negative. With three buttons, going back
        // from index 0 gives (0 - 1 + 3) % 3 = 2, and going forward from 2 gives (2 + 1 + 3) % 3 =
        // 0.
        SetFocus(index < 0 ? Primary() : _buttons[(index + direction + _buttons.Count) % _buttons.Count]);
    }

    private void Move(GameObject root, Vector2 direction)
    {
        Collect(root);
        if (_buttons.Count == 0)
        {
            return;
        }
        if (Focused is null)
        {
            SetFocus(Primary());
            return;
        }
        var from = Centre(Focused);
        // A button counts as that way only past the focused button's own edge: one in the same row a little lower is not below it.
        var edge = MathF.Abs(Vector2.Dot(HalfSize(Focused), direction));
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _buttons)
        {
            if (candidate == Focused)
            {
                continue;
            }
            var offset = Centre(candidate) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= edge)
            {
                continue;
            }
            // Straight ahead wins over a closer button far off to the side.
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null)
        {
            SetFocus(best);
        }
    }

    /// <summary>Where the ring starts: the largest button, which on every screen is its main action (PLAY, CONTINUE, ACCEPT).</summary>
    private Button Primary()
    {
        // Callers check that the list is not empty before calling. The first button is also the
        // answer if no area exceeds 0, and on equal areas the earlier button stays.
        var best = _buttons[0];
        var bestArea = 0f;
        foreach (var button in _buttons)
        {
            var size = ((RectTransform)button.Transform).Rect;
            var area = size.Width * size.Height;
            if (area > bestArea)
            {
                bestArea = area;
                best = button;
            }
        }
        return best;
    }

    private static Vector2 Centre(Button button)
    {
        var rt = (RectTransform)button.Transform;
        var rect = rt.Rect;
        // The rectangle is in the button's own coordinates; transforming its middle makes buttons
        // under different parents comparable.
        return rt.TransformPoint(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
    }

    private static Vector2 HalfSize(Button button)
    {
        var rt = (RectTransform)button.Transform;
        var rect = rt.Rect;
        return rt.TransformPoint(new Vector2(rect.X + rect.Width, rect.Y + rect.Height)) - Centre(button);
    }

    private void SetFocus(Button? button)
    {
        Focused = button;
        if (button is null)
        {
            _ring?.SetActive(false);
            return;
        }
        PlaceRing(button);
    }

    private void PlaceRing(Button button)
    {
        if (_ring.IsNullOrDestroyed())
        {
            _ring = GameObject.CreateWith<RectTransform>("KeyboardFocusRing");
            for (var i = 0; i < _bars.Length; i++)
            {
                var bar = GameObject.CreateWith<RectTransform>($"Edge{i}");
                bar.Transform.SetParent(_ring.Transform, false);
                var image = bar.AddComponent<Image>();
                image.Color = RingColor;
                // Keeps the bars from catching pointer hits meant for the button beneath them.
                image.RaycastTarget = false;
                _bars[i] = (RectTransform)bar.Transform;
            }
        }
        var ring = _ring!;
        if (ring.Transform.Parent != button.Transform)
        {
            ring.Transform.SetParent(button.Transform, false);
        }
        // Last among the button's children, so the ring is drawn over its label and images.
        ring.Transform.SetAsLastSibling();
        ring.SetActive(true);
        var rect = ((RectTransform)button.Transform).Rect;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // The margin is added on both sides: a 200 by 80 button gets w = 216 and h = 96, so the
        // top bar sits 48 above the centre.
        var w = rect.Width + 2 * RingMargin;
        var h = rect.Height + 2 * RingMargin;
        if (ring.Transform.LocalPosition != Vector3.Zero)
        {
            ring.Transform.LocalPosition = Vector3.Zero;
        }
        SetBar(0, new Vector2(centre.X, centre.Y + h / 2), new Vector2(w, RingThickness));
        SetBar(1, new Vector2(centre.X, centre.Y - h / 2), new Vector2(w, RingThickness));
        SetBar(2, new Vector2(centre.X - w / 2, centre.Y), new Vector2(RingThickness, h));
        SetBar(3, new Vector2(centre.X + w / 2, centre.Y), new Vector2(RingThickness, h));
    }

    /// <summary>
    /// Writes a value only when it differs, since this runs for four bars on every frame with a
    /// focus.
    /// </summary>
    private void SetBar(int index, Vector2 localCentre, Vector2 size)
    {
        var bar = _bars[index]!;
        if (bar.SizeDelta != size)
        {
            bar.SizeDelta = size;
        }
        var position = new Vector3(localCentre, 0);
        if (bar.LocalPosition != position)
        {
            bar.LocalPosition = position;
        }
    }

    protected override void OnDestroy()
    {
        // The ring hangs under a button and not under this object, so it has to be removed
        // explicitly.
        if (!_ring.IsNullOrDestroyed())
        {
            Destroy(_ring!);
        }
    }
}
