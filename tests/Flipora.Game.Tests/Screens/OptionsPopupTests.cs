/*
 * Checks the options popup at three levels: the labels the player sees, the live sound and
 * key-binding objects, and settings.json on disk. Each test starts with the popup open, after the
 * constructor has accepted the privacy policy and pressed the options button. Re-binding takes two
 * steps: pressing a key's button puts it in a waiting state, and the next acceptable key tapped
 * becomes the binding.
 */
using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Controls;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Screens;

/// <summary>The options popup from the start screen: volumes apart, keys re-bound by pressing them, all kept in the settings file.</summary>
public sealed class OptionsPopupTests : IDisposable
{
    private readonly GameRun _run = new();

    public OptionsPopupTests()
    {
        _run.View<PrivacyPolicyPopupView>(ScreenIds.PrivacyPolicyPopup).AcceptButtonClick();
        _run.Host.StepSeconds(1);
        _run.Press("StartScreen/OptionsButton");
        _run.Host.StepSeconds(1);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Read and parsed again on every use, so the assertions see what has been written to disk and
    /// not an earlier copy.
    /// </summary>
    private JsonNode SettingsFile =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(_run.Session.Paths.ConfigDirectory, "settings.json")))!;

    /// <summary>
    /// A button keeps its text in a child named Label; with button false the named element holds
    /// the text itself, as KeyHint does.
    /// </summary>
    private string? Label(string name, bool button = true) =>
        _run.Driver.Get(button ? $"OptionsPopup/Panel/{name}/Label" : $"OptionsPopup/Panel/{name}").GetComponent<Text>()!.Value;

    private void Tap(Key key)
    {
        _run.Host.HoldKey(key, _run.Host.FrameTime);
        _run.Host.Step();
    }

    [Fact]
    public void TheMusicAndEffectsVolumesMoveApartAndAreSaved()
    {
        Assert.Equal(ScreenIds.OptionsPopup, _run.TopScreen);

        // Each press takes off 10 %: three bring the music from 100 to 70, while the single
        // effects press gives 90.
        for (var i = 0; i < 3; i++)
        {
            _run.Press("OptionsPopup/Panel/MusicVolume/MinusButton");
        }
        _run.Press("OptionsPopup/Panel/EffectsVolume/MinusButton");

        Assert.Equal(0.7f, SoundModel.Instance.MusicVolume, 3);
        Assert.Equal(0.9f, SoundModel.Instance.EffectsVolume, 3);
        Assert.Equal(0.9f, SoundModel.Instance.EffectsSource!.EffectiveVolume, 3);
        // The file keeps whole percentages, where the model holds fractions: 0.7 is saved as 70.
        Assert.Equal(70, (int)SettingsFile["audio"]!["musicVolume"]!);
        Assert.Equal(90, (int)SettingsFile["audio"]!["effectsVolume"]!);
        Assert.Equal("70 %", _run.Driver.Get("OptionsPopup/Panel/MusicVolume/Value").GetComponent<Text>()!.Value);

        // Boots again on the same session after the runtime is reset, so the new sound model must
        // pick the volumes up from the settings.
        _run.Restart();
        Assert.Equal(0.7f, SoundModel.Instance.MusicVolume, 3);
        Assert.Equal(0.9f, SoundModel.Instance.EffectsVolume, 3);
    }

    [Fact]
    public void AKeyIsBoundByPressingItAndResetBringsBackTheDefaults()
    {
        _run.Press("OptionsPopup/Panel/LeftFlipperButton");
        Assert.Equal(OptionsPopupView.PressAKey, Label("LeftFlipperButton"));
        _run.Host.Step();
        Tap(Key.A);

        // The list holds A alone, so both default keys, Left and Left Shift, have been replaced.
        Assert.Equal([Key.A], Runtime.Services.Get<ActionMap>().LeftFlipper);
        Assert.Equal("A", Label("LeftFlipperButton"));
        Assert.Equal("A", (string?)SettingsFile["keys"]!["leftFlipper"]![0]);

        // While a key is awaited the player is told what Escape does; the window's own keys (a screenshot) bind nothing; Escape
        // cancels the capture and leaves the binding and the popup as they were.
        _run.Press("OptionsPopup/Panel/PlungerButton");
        _run.Host.Step();
        Assert.Equal("Escape is the back key: it keeps the old key", Label("KeyHint", button: false));
        // F12 is passed over without ending the wait, so the Escape that follows still cancels
        // this same capture.
        Tap(Key.F12);
        Assert.Equal(OptionsPopupView.PressAKey, Label("PlungerButton"));
        Tap(Key.Escape);
        Assert.Equal("", Label("KeyHint", button: false));
        Assert.Equal(ScreenIds.OptionsPopup, _run.TopScreen);
        Assert.Equal([Key.Down, Key.Up, Key.Space, Key.Enter], Runtime.Services.Get<ActionMap>().Plunger);
        Assert.Equal("Down, Up, Space, Enter", Label("PlungerButton"));

        _run.Press("OptionsPopup/Panel/ResetKeysButton");
        Assert.Equal([Key.Left, Key.LeftShift], Runtime.Services.Get<ActionMap>().LeftFlipper);
        Assert.Equal("Left", (string?)SettingsFile["keys"]!["leftFlipper"]![0]);

        // With no capture waiting, Escape is the back key again and closes the popup.
        Tap(Key.Escape);
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
    }

    [Fact]
    public void EnterOnAFocusedKeyButtonWaitsForTheNextKeyInsteadOfBindingEnter()
    {
        _run.Host.Step();
        // Tabs until the menu key's button is ringed. The limit of 20 stops an endless walk; if
        // the button is missed, the label check below fails.
        for (var i = 0; i < 20 && _run.Holder.GetComponent<KeyboardFocus>()!.Focused?.Name != "MenuButton"; i++)
        {
            Tap(Key.Tab);
        }
        // This Enter presses the button and starts the wait, so it must not itself be taken as the
        // new key.
        Tap(Key.Enter);
        Assert.Equal(OptionsPopupView.PressAKey, Label("MenuButton"));
        // Tab normally moves the ring, but during the wait it is bound like another key.
        Tap(Key.Tab);
        Assert.Equal([Key.Tab], Runtime.Services.Get<ActionMap>().Menu);
    }

    [Fact]
    public void AFlipperOrThePlungerIsNotBoundToACardKey()
    {
        _run.Press("OptionsPopup/Panel/PlungerButton");
        _run.Host.Step();
        // A refused key changes no binding and leaves the button waiting, which is why V below is
        // accepted without pressing the button again.
        Tap(Key.C);
        Assert.Equal(OptionsPopupView.PressAKey, Label("PlungerButton"));
        Assert.Equal("C is the card game's TAKE key: press another", Label("KeyHint", button: false));
        Assert.Equal([Key.Down, Key.Up, Key.Space, Key.Enter], Runtime.Services.Get<ActionMap>().Plunger);

        Tap(Key.V);
        Assert.Equal([Key.V], Runtime.Services.Get<ActionMap>().Plunger);
        // The refusal message is cleared once a key has been accepted.
        Assert.Equal("", Label("KeyHint", button: false));
    }
}
