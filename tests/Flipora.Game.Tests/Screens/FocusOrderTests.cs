using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Screens;

/// <summary>
/// Where the keyboard's ring goes on each screen: Tab forwards through the buttons in their order and round, Shift+Tab back, and
/// an arrow to the button straight that way rather than a nearer one off to the side. Each step is a key and the button it rings,
/// named by its path in the screen.
/// </summary>
public sealed class FocusOrderTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(ScreenIds.PrivacyPolicyPopup,
        "Tab Panel/AcceptButton, Tab Panel/PrivacyPolicyButton, ShiftTab Panel/AcceptButton, ShiftTab Panel/TermsAndConditionsButton, " +
        // Straight to the left, past the nearer button below.
        "Left Panel/PrivacyPolicyButton, Right Panel/TermsAndConditionsButton, Down Panel/AcceptButton")]
    [InlineData(ScreenIds.StartScreen,
        "Tab PlayButton, Tab HowToPlayButton, Tab MoreGamesButton, ShiftTab HowToPlayButton, ShiftTab PlayButton, " +
        "ShiftTab HardCurrencyButton, ShiftTab SoftCurrencyButton, ShiftTab OptionsButton, Tab SoftCurrencyButton, " +
        "Right OptionsButton, Right HardCurrencyButton, " +
        "Down MoreGamesButton, Down ExitButton, Left CreditsButton, Up MoreGamesButton, Left HowToPlayButton, Up PlayButton, Up OptionsButton")]
    [InlineData(ScreenIds.OptionsPopup,
        "Tab Panel/ResetKeysButton, Tab Panel/CloseButton, Tab Panel/MusicVolume/MinusButton, ShiftTab Panel/CloseButton, " +
        "ShiftTab Panel/ResetKeysButton, ShiftTab Panel/MenuButton, Up Panel/PlungerButton, Up Panel/RightFlipperButton, " +
        "Up Panel/LeftFlipperButton, Up Panel/VsyncButton, Left Panel/FullscreenButton, Up Panel/EffectsVolume/MinusButton, " +
        "Up Panel/MusicVolume/MinusButton, Right Panel/MusicVolume/PlusButton, Up Panel/CloseButton, Down Panel/MusicVolume/PlusButton")]
    [InlineData(ScreenIds.LevelSelectorScreen,
        "Tab PlayButton, Tab ClassicButton, Tab UpgradeButton, Tab PlayersButton, Tab BackButton, ShiftTab PlayersButton, " +
        "ShiftTab UpgradeButton, ShiftTab ClassicButton, ShiftTab PlayButton, ShiftTab NextButton, Up HardCurrencyButton, Left SoftCurrencyButton, " +
        // Straight down to PLAY and back up to the coin panel, past the nearer arrow to the next table; CLASSIC beside PLAY, the
        // players under CLASSIC and UPGRADE beside them.
        "Down PlayButton, Left ClassicButton, Down PlayersButton, Right UpgradeButton, Up PlayButton, Up SoftCurrencyButton, Left BackButton")]
    [InlineData(ScreenIds.IngameMenuPopup,
        "Tab Panel/ContinueButton, Tab Panel/SoundButton, Tab Panel/OptionsButton, Tab Panel/HowToPlayButton, Tab Panel/ExitButton, " +
        "Tab Panel/ContinueButton, " +
        // CONTINUE, HOW TO PLAY and EXIT are straight above each other, past the two round buttons nearer between them.
        "ShiftTab Panel/ExitButton, Up Panel/HowToPlayButton, Up Panel/ContinueButton, Down Panel/HowToPlayButton, Down Panel/ExitButton, " +
        "ShiftTab Panel/HowToPlayButton, ShiftTab Panel/OptionsButton, " +
        "Left Panel/SoundButton, Right Panel/OptionsButton")]
    [InlineData(ScreenIds.GameOverPopup,
        "Tab Panel/RestartButton, Tab Panel/UpgradeTableButton, Tab Panel/MenuButton, Tab Panel/RestartButton, " +
        "ShiftTab Panel/MenuButton, Left Panel/UpgradeTableButton, Up Panel/RestartButton, Down Panel/UpgradeTableButton, " +
        // Straight right to the home button, past REPLAY above.
        "Right Panel/MenuButton, Up Panel/RestartButton")]
    [InlineData(ScreenIds.UpgradeScreen,
        "Tab SoftCurrencyButton, Tab HardCurrencyButton, Tab BackButton, ShiftTab HardCurrencyButton, Left SoftCurrencyButton, " +
        "Left BackButton, Right SoftCurrencyButton")]
    public void TheRingMovesInOrderWithTabAndStraightWithTheArrows(string screen, string steps)
    {
        Open(screen);
        Assert.Equal(screen, _run.TopScreen);
        var walked = new List<string>();
        foreach (var step in steps.Split(", "))
        {
            var (key, ringed) = (step.Split(' ')[0], step.Split(' ')[1]);
            Tap(key);
            walked.Add($"{key} {Ringed()}");
            Assert.True(ringed == Ringed(), $"on {screen}, after {string.Join(", ", walked)} the ring should be on {ringed}");
        }
    }

    private void Open(string screen)
    {
        if (screen == ScreenIds.PrivacyPolicyPopup)
        {
            return;
        }
        _run.View<PrivacyPolicyPopupView>(ScreenIds.PrivacyPolicyPopup).AcceptButtonClick();
        // A player past the first game: the game over offers a replay and the way home, the selector the upgrades.
        _run.State.GamePlayedCout = 3;
        _run.Host.StepSeconds(1);
        switch (screen)
        {
            case ScreenIds.OptionsPopup:
                _run.Press("StartScreen/OptionsButton");
                break;
            case ScreenIds.LevelSelectorScreen:
                _run.Press("StartScreen/PlayButton");
                break;
            case ScreenIds.IngameMenuPopup:
            case ScreenIds.GameOverPopup:
            case ScreenIds.UpgradeScreen:
                _run.Press("StartScreen/PlayButton");
                _run.Press("LevelSelectorScreen/PlayButton");
                _run.Host.StepSeconds(1);
                if (screen == ScreenIds.IngameMenuPopup)
                {
                    _run.Back();
                    break;
                }
                LevelEngine.Instance!.ForceGameOver();
                _run.Host.StepSeconds(4);
                if (screen == ScreenIds.UpgradeScreen)
                {
                    _run.Press("GameOverPopup/Panel/UpgradeTableButton");
                }
                break;
        }
        _run.Host.StepSeconds(1);
    }

    private void Tap(string key)
    {
        var shift = key == "ShiftTab";
        InputState.SetKey(Key.LeftShift, shift);
        _run.Host.HoldKey(key switch
        {
            "Tab" or "ShiftTab" => Key.Tab,
            "Up" => Key.Up,
            "Down" => Key.Down,
            "Left" => Key.Left,
            "Right" => Key.Right,
            _ => throw new ArgumentException($"no key {key}"),
        }, _run.Host.FrameTime);
        _run.Host.Step();
        InputState.SetKey(Key.LeftShift, false);
    }

    /// <summary>The ringed button's path below the top screen, or "none".</summary>
    private string Ringed()
    {
        var button = _run.Holder.GetComponent<KeyboardFocus>()!.Focused;
        if (button is null)
        {
            return "none";
        }
        var screen = _run.Holder.TopItem.Screen!.Transform;
        var path = button.Name;
        for (var t = button.Transform.Parent; t is not null && t != screen; t = t.Parent)
        {
            path = t.GameObject.Name + "/" + path;
        }
        return path;
    }
}
