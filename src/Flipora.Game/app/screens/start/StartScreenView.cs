/*
 * Builds the main menu and sends each of its buttons to a screen, a popup or a web page. Build
 * creates the decorations and buttons and keeps the buttons in fields, and Awake binds their
 * handlers. Init brings the view in line with the rest of the game: it shows the saved sound
 * setting and gives FloatCashScript this screen's currency panels. FadeIn starts the delayed
 * welcome sound the first time this instance appears. Most handlers play the click sound and then
 * pass a screen id to ScreenHolder, which takes popups and full screens alike.
 */
using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Effects;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The first screen and hub of the menus: play, how to play, sound, credits, rating, the publisher's other games and exit.</summary>
public sealed class StartScreenView : ScreenView
{
    public const float WelcomeDelay = 0.8f;

    public Button? PlayButton;
    public Button? OptionsButton;
    public Button? ExitButton;
    public Button? CreditsButton;
    public Button? RateButton;
    public Button? SoundButton;
    /// <summary>
    /// This button and the gem one are not bound in Awake; the view keeps them for their game
    /// objects, which Init passes on as the currency panels.
    /// </summary>
    public Button? SoftCurrencyButton;
    public Button? HardCurrencyButton;
    public Button? MoreGamesButton;
    public Button? HowToPlayButton;

    /// <summary>
    /// Set by the first FadeIn and not cleared in this class, so coming back to the same instance
    /// of the menu stays quiet.
    /// </summary>
    public bool _welcomeSoundPlayed;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<StartScreenView>(ScreenIds.StartScreen);
        var root = view.Transform;
        UiKit.Background(root);

        // The currency panels need a RectTransform, so the view's root must be one or this cast
        // throws.
        var canvas = (RectTransform)root;
        view.SoftCurrencyButton = CurrencyPanels.BuildCoinPanel(canvas, new Vector2(-160, 436)).GetComponent<Button>();
        view.HardCurrencyButton = CurrencyPanels.BuildGemPanel(canvas, new Vector2(160, 436)).GetComponent<Button>();

        // The logo: the name between two lit bumpers, a ball above; a pair of flippers below the buttons, as at the foot of a table.
        var bumperLeft = UiKit.Decoration("BumperLeft", root, "table1/bumper_3_lit", new Vector2(-196, 336), new Vector2(104, 104));
        var bumperRight = UiKit.Decoration("BumperRight", root, "table1/bumper_5_lit", new Vector2(196, 336), new Vector2(104, 104));
        ScreenEffects.Glow(bumperLeft.GameObject, speed: 2.6f);
        ScreenEffects.Glow(bumperRight.GameObject, speed: 2.6f).LightIterator(1.57f);
        var ball = UiKit.Decoration("Ball", root, "common/ball", new Vector2(0, 352), new Vector2(44, 44));
        ScreenEffects.Bob(ball.GameObject, 7, 2.2f);
        ScreenEffects.Stars(root, "Stars", "ui/particle_star", 34, new Vector2(-120, 318), new Vector2(118, 304), new Vector2(-40, 400), new Vector2(60, 396));
        UiKit.Title("Logo", root, "FLIPORA", new Vector2(0, 250), new Vector2(500, 120), 88);
        UiKit.Label("Tagline", root, "Pinball in the deep", UiKit.BodySize, new Vector2(0, 172), new Vector2(420, 40)).Color = UiPalette.TextDim;
        var left = UiKit.Decoration("FlipperLeft", root, "common/flipper", new Vector2(-120, -392), new Vector2(174, 72));
        left.Transform.LocalAngle = -18;
        var right = UiKit.Decoration("FlipperRight", root, "common/flipper", new Vector2(120, -392), new Vector2(174, 72));
        // Mirrors the flipper picture by a negative x scale. Its angle is therefore the opposite
        // of the left one's, 18 against -18, which makes the pair symmetrical about the middle.
        right.Transform.LocalScale = new Vector3(-1, 1, 1);
        right.Transform.LocalAngle = 18;

        view.PlayButton = UiKit.Button(nameof(PlayButton), root, "PLAY", ButtonColor.Green, new Vector2(0, 20), new Vector2(330, 114), 46);
        view.HowToPlayButton = UiKit.Button(nameof(HowToPlayButton), root, "HOW TO PLAY", ButtonColor.Green, new Vector2(-118, -112),
            new Vector2(226, 84), 24);
        view.MoreGamesButton = UiKit.Button(nameof(MoreGamesButton), root, "MORE GAMES", ButtonColor.Blue, new Vector2(118, -112),
            new Vector2(226, 84), 24);
        ScreenEffects.Sheen(view.PlayButton.GameObject);
        ScreenEffects.Sheen(view.MoreGamesButton.GameObject, startDelay: 0.9f);

        // The height shared by the four round buttons. Their centres are 112 apart, from -168 to
        // 168, which leaves 24 between buttons 88 wide; a fifth at that spacing would need the
        // whole row moved to stay centred.
        const float row = -250;
        view.SoundButton = UiKit.Toggle(nameof(SoundButton), root, "ui/icon_sound_on", "ui/icon_sound_off", ButtonColor.Blue,
            new Vector2(-168, row), 88).GetComponent<Button>();
        view.RateButton = UiKit.RoundButton(nameof(RateButton), root, "ui/icon_star", ButtonColor.Green, new Vector2(-56, row), 88);
        view.CreditsButton = UiKit.RoundButton(nameof(CreditsButton), root, "ui/icon_info", ButtonColor.Blue, new Vector2(56, row), 88);
        view.ExitButton = UiKit.RoundButton(nameof(ExitButton), root, "ui/icon_exit", ButtonColor.Red, new Vector2(168, row), 88);
        view.OptionsButton = UiKit.RoundButton(nameof(OptionsButton), root, "ui/icon_menu", ButtonColor.Blue, new Vector2(0, 436), 64);
        return view.GameObject;
    }

    /// <summary>
    /// A button added in Build needs its line here too, or pressing it calls no handler of this
    /// view.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(PlayButton, PlayButtonClick);
        UiKit.Bind(OptionsButton, OptionsButtonClick);
        UiKit.Bind(ExitButton, ExitButtonClick);
        UiKit.Bind(CreditsButton, CreditsButtonClick);
        UiKit.Bind(RateButton, RateButtonClick);
        UiKit.Bind(SoundButton, SoundButtonClick);
        UiKit.Bind(MoreGamesButton, MoreGamesButtonClick);
        UiKit.Bind(HowToPlayButton, HowToPlayButtonClick);
    }

    public override void Init()
    {
        base.Init();
        var model = GameModel.Instance;
        // At start-up this runs before the sound model applies the saved setting on its first frame, so read the setting it will apply.
        SoundSwitch.Show(SoundButton, model.gameState.IsSoundEnabled);
        var cash = FloatCashScript.Instance;
        // FloatCashScript is shared, so each Init points it at the panels of this screen,
        // replacing whatever it referred to before. A missing button passes null.
        cash.CurrencyPanel = SoftCurrencyButton?.GameObject;
        cash.HardCurrencyPanel = HardCurrencyButton?.GameObject;
    }

    public override void FadeIn()
    {
        base.FadeIn();
        if (!_welcomeSoundPlayed)
        {
            // Set before the coroutine starts, not when the sound plays, so a second FadeIn within
            // the 0.8 second delay can't queue the sound twice.
            _welcomeSoundPlayed = true;
            StartCoroutine(WelcomeSound());
        }
    }

    /// <summary>
    /// Runs as a coroutine: it yields for WelcomeDelay and then resumes to play the sound, so
    /// calling it without StartCoroutine plays nothing.
    /// </summary>
    public IEnumerator WelcomeSound()
    {
        yield return new WaitForSeconds(WelcomeDelay);
        SoundModel.Instance.PlaySound([SoundEnum.Welcome]);
    }

    /// <summary>
    /// The play button's handler; the UiKit method of the same name that it calls is the click
    /// sound shared by the menu buttons.
    /// </summary>
    public void PlayButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
    }

    public void ExitButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.ExitGamePopup);
    }

    public void CreditsButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.CreditsPopup);
    }

    public void HowToPlayButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.HowToPlayPopup);
    }

    /// <summary>
    /// Goes straight to the store without the rating popup and leaves RateUsState as it was.
    /// </summary>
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

    /// <summary>
    /// Leaves everything to SoundSwitch, including any click sound, and passes the button so that
    /// its picture can follow the setting.
    /// </summary>
    public void SoundButtonClick() => SoundSwitch.Click(SoundButton);

    public void OptionsButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.OptionsPopup);
    }
}
