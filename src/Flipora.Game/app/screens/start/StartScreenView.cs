using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The first screen and hub of the menus: play, sound, credits, rating, the publisher's other games and exit.</summary>
public sealed class StartScreenView : ScreenView
{
    public const float WelcomeDelay = 0.8f;

    public Button? PlayButton;
    public Button? ExitButton;
    public Button? CreditsButton;
    public Button? RateButton;
    public Button? SoundButton;
    public Button? SoftCurrencyButton;
    public Button? HardCurrencyButton;
    public Button? MoreGamesButton;

    public bool _welcomeSoundPlayed;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<StartScreenView>(ScreenIds.StartScreen);
        var root = view.Transform;
        UiKit.Background(root);

        view.SoftCurrencyButton = UiKit.BalanceButton(nameof(SoftCurrencyButton), root, "ui/icon_coin", new Vector2(-150, 432));
        view.HardCurrencyButton = UiKit.BalanceButton(nameof(HardCurrencyButton), root, "ui/icon_gem", new Vector2(150, 432));

        // The logo: a ball and two lit bumpers around the name.
        UiKit.Decoration("Glow", root, "common/coin_lit", new Vector2(0, 250), new Vector2(520, 520)).Color = new(1, 1, 1, 0.12f);
        UiKit.Decoration("BumperLeft", root, "table1/bumper_3_lit", new Vector2(-185, 300), new Vector2(120, 120));
        UiKit.Decoration("BumperRight", root, "table1/bumper_5_lit", new Vector2(185, 190), new Vector2(110, 110));
        UiKit.Title("Logo", root, "FLIPORA", new Vector2(0, 262), new Vector2(460, 120), 92);
        UiKit.Label("Tagline", root, "Pinball in the deep", UiKit.BodySize, new Vector2(0, 182), new Vector2(420, 40)).Color = UiPalette.TextDim;
        UiKit.Decoration("Ball", root, "common/ball", new Vector2(150, 330), new Vector2(48, 48));

        view.PlayButton = UiKit.Button(nameof(PlayButton), root, "PLAY", ButtonColor.Green, new Vector2(0, 20), new Vector2(330, 114), 46);
        view.MoreGamesButton = UiKit.Button(nameof(MoreGamesButton), root, "MORE GAMES", ButtonColor.Blue, new Vector2(0, -112),
            new Vector2(290, 84));

        const float row = -250;
        view.SoundButton = UiKit.Toggle(nameof(SoundButton), root, "ui/icon_sound_on", "ui/icon_sound_off", ButtonColor.Blue,
            new Vector2(-168, row), 88).GetComponent<Button>();
        view.RateButton = UiKit.RoundButton(nameof(RateButton), root, "ui/icon_star", ButtonColor.Green, new Vector2(-56, row), 88);
        view.CreditsButton = UiKit.RoundButton(nameof(CreditsButton), root, "ui/icon_info", ButtonColor.Blue, new Vector2(56, row), 88);
        view.ExitButton = UiKit.RoundButton(nameof(ExitButton), root, "ui/icon_exit", ButtonColor.Red, new Vector2(168, row), 88);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(PlayButton, PlayButtonClick);
        UiKit.Bind(ExitButton, ExitButtonClick);
        UiKit.Bind(CreditsButton, CreditsButtonClick);
        UiKit.Bind(RateButton, RateButtonClick);
        UiKit.Bind(SoundButton, SoundButtonClick);
        UiKit.Bind(MoreGamesButton, MoreGamesButtonClick);
    }

    public override void Init()
    {
        base.Init();
        var model = GameModel.Instance;
        // At start-up this runs before the sound model applies the saved setting on its first frame, so read the setting it will apply.
        SoundToggle?.SetIsFirstStateActive(model?.gameState.IsSoundEnabled ?? SoundModel.Instance?.GetIsSoundEnabled() ?? true);
        if (model is not null)
        {
            UiKit.SetBalance(SoftCurrencyButton, model.gameState.SoftCurrency);
            UiKit.SetBalance(HardCurrencyButton, model.gameState.HardCurrency);
        }
    }

    public override void FadeIn()
    {
        base.FadeIn();
        if (!_welcomeSoundPlayed)
        {
            _welcomeSoundPlayed = true;
            StartCoroutine(WelcomeSound());
        }
    }

    public IEnumerator WelcomeSound()
    {
        yield return new WaitForSeconds(WelcomeDelay);
        SoundModel.Instance?.PlaySound([SoundEnum.Welcome]);
    }

    public void PlayButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.LevelSelectorScreen);
    }

    public void ExitButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.ExitGamePopup);
    }

    public void CreditsButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.CreditsPopup);
    }

    public void RateButtonClick()
    {
        UiKit.PlayButtonClick();
        UiKit.OpenPage(SettingsConstants.StoreUrl);
    }

    public void MoreGamesButtonClick()
    {
        UiKit.PlayButtonClick();
        UiKit.OpenPage(SettingsConstants.MoreGamesUrl);
    }

    public void SoundButtonClick()
    {
        UiKit.PlayButtonClick();
        SoundToggle?.SwitchState();
        if (SoundModel.Instance is { } sound)
        {
            sound.SetIsSoundEnabled(!sound.GetIsSoundEnabled());
        }
    }

    private ToggleButton? SoundToggle => SoundButton?.GetComponent<ToggleButton>();
}
