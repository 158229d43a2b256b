/*
 * Holds a volume between 0 and 1 and draws it as a bar and a percentage. The minus and plus
 * buttons go through SetValue, which stores and draws the value by way of SetValueWithoutNotify
 * and then tells the listeners. An owner that loads a saved value calls SetValueWithoutNotify
 * directly, so its own listeners do not run.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>A volume from 0 to 100 % in steps of 10, shown as a filled bar and moved by its minus and plus buttons (or the keys that focus them).</summary>
public sealed class VolumeSlider : Behaviour
{
    public const float Step = 0.1f;
    private const float TrackWidth = 220;

    public Button? MinusButton;
    public Button? PlusButton;
    public Image? Fill;
    public Text? ValueText;

    /// <summary>
    /// Matches the full bar and the "100 %" text that Build draws, so the slider is consistent
    /// before a value is set.
    /// </summary>
    private float _value = 1f;

    public Signal<float> OnValueChanged { get; } = new();

    public float Value => _value;

    public static VolumeSlider Build(string name, Transform parent, string label, Vector2 position)
    {
        var root = UiKit.Rect(name, parent, position, new Vector2(460, 70));
        var slider = root.GameObject.AddComponent<VolumeSlider>();
        UiKit.Label("Name", root, label, 26, new Vector2(-170, 0), new Vector2(120, 40)).Color = UiPalette.TextDim;
        slider.MinusButton = UiKit.Button(nameof(MinusButton), root, "-", ButtonColor.Blue, new Vector2(-80, 0), new Vector2(56, 56), 32);
        UiKit.Panel("Track", root, new Vector2(60, 0), new Vector2(TrackWidth, 24)).RaycastTarget = false;
        slider.Fill = UiKit.Image("Fill", root, null, new Vector2(60 - TrackWidth / 2, 0), new Vector2(TrackWidth, 16));
        slider.Fill.Color = UiPalette.Gold;
        slider.Fill.RaycastTarget = false;
        // With the pivot on the left edge a change of width moves only the right end. The position
        // then means that edge: 60 - 110 = -50, where the track begins.
        slider.Fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        slider.Fill.RectTransform.AnchoredPosition = new Vector2(60 - TrackWidth / 2, 0);
        slider.ValueText = UiKit.Label("Value", root, "100 %", 22, new Vector2(60, 30), new Vector2(120, 30));
        slider.PlusButton = UiKit.Button(nameof(PlusButton), root, "+", ButtonColor.Blue, new Vector2(200, 0), new Vector2(56, 56), 32);
        return slider;
    }

    protected override void Awake()
    {
        UiKit.Bind(MinusButton, () => SetValue(_value - Step));
        UiKit.Bind(PlusButton, () => SetValue(_value + Step));
    }

    /// <summary>Sets the value (rounded to a step), shows it and tells the listeners.</summary>
    public void SetValue(float value)
    {
        SetValueWithoutNotify(value);
        // Listeners get the stored value, not the argument, and are told even when it did not
        // change, as when plus is pressed at 100 %.
        OnValueChanged.Dispatch(_value);
    }

    public void SetValueWithoutNotify(float value)
    {
        // Rounds to the nearest step and then limits the range: 0.34 becomes 3 steps, so 0.3, and
        // 1.1 becomes 1.
        _value = Math.Clamp(MathF.Round(value / Step) * Step, 0f, 1f);
        if (Fill is not null)
        {
            // The width follows the value, so 0.5 gives 110 of 220 units; at 0 a sliver of 0.01 is
            // kept in place of a zero width.
            Fill.RectTransform.SizeDelta = new Vector2(MathF.Max(TrackWidth * _value, 0.01f), 16);
        }
        if (ValueText is not null)
        {
            ValueText.Value = $"{MathF.Round(_value * 100):0} %";
        }
    }
}
