/*
 * Builds a popup of six rule pages laid over each other and turns through them with two buttons
 * that wrap at both ends. Build creates the pages, dots and buttons once; the texts that name keys
 * stay empty until Init writes them from the ActionMap, then shows page 0. ShowPage is the one
 * place that changes the page, and it keeps the active page, the lit dot and the heading in step
 * through a shared index, so Pages, PageDots and HowToPlayTexts.Headings must agree in length and
 * order. Init holds the game under its own pause reason when a table exists, and FadeOut releases
 * it.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Controls;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>
/// The rules in a few pages: the controls as bound, the launch, scoring, upgrades and tilt, the card game. Opened from the start
/// screen and from the in-game menu; over a table the game stays still while it is open.
/// </summary>
public sealed class HowToPlayPopupView : PopupView
{
    public const string TitleText = "How to play";

    /// <summary>
    /// Row i sits at 250 - i * 50, so the eight rows run from 250 down to -100.
    /// </summary>
    private const float RowTop = 250f;
    private const float RowStep = 50f;

    public Button? CloseButton;
    public Button? PreviousButton;
    public Button? NextButton;
    public Text? Heading;
    /// <summary>
    /// This text and the three after it name bound keys, so ShowKeys rewrites them at each showing.
    /// The scoring page names no key and needs no field.
    /// </summary>
    public Text? LaunchText;
    public Text? UpgradesText;
    public Text? CardGameText;
    public Text? ClassicText;

    /// <summary>One object per page, in reading order; only the current one is active.</summary>
    public GameObject[] Pages = [];

    /// <summary>The keys shown on the controls page, one per row of <see cref="HowToPlayTexts.ControlRows"/>.</summary>
    public Text[] ControlKeys = [];

    /// <summary>
    /// One dot per page at the same index as Pages, since ShowPage walks both arrays with one
    /// counter.
    /// </summary>
    public Image[] PageDots = [];

    /// <summary>The page shown, from 0.</summary>
    private int _page;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<HowToPlayPopupView>(ScreenIds.HowToPlayPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(500, 820), TitleText, closeButton: true);
        var panel = frame.Panel;
        view.Panel = panel;
        view.CloseButton = frame.CloseButton;
        view.Heading = UiKit.Title(nameof(Heading), panel, HowToPlayTexts.Headings[0], new Vector2(0, 318), new Vector2(420, 50), 34);

        var controls = NewPage("ControlsPage", panel);
        var rows = HowToPlayTexts.ControlRows;
        // Sized from the same table that ShowKeys walks, so a row added there gets its label and
        // keys without a change here. A ninth row would land at 250 - 8 * 50 = -150, where the
        // 120-high text placed at -200 already reaches.
        view.ControlKeys = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = RowTop - i * RowStep;
            UiKit.Label(rows[i].Name + "Action", controls, rows[i].Label, 22, new Vector2(-140, y), new Vector2(160, 46), TextAnchor.MiddleLeft)
                .Color = UiPalette.TextDim;
            // Left empty because the bindings can change between showings; ShowKeys fills it by
            // the same index.
            view.ControlKeys[i] = UiKit.Label(rows[i].Name + "Keys", controls, "", 22, new Vector2(80, y), new Vector2(280, 46), TextAnchor.MiddleLeft);
        }
        UiKit.Label("OtherControls", controls, HowToPlayTexts.OtherControls, 19, new Vector2(0, -200), new Vector2(440, 120), TextAnchor.MiddleLeft)
            .Color = UiPalette.TextDim;

        var launch = NewPage("LaunchPage", panel);
        var scoring = NewPage("ScoringPage", panel);
        var upgrades = NewPage("UpgradesPage", panel);
        var cards = NewPage("CardGamePage", panel);
        var classic = NewPage("ClassicPage", panel);
        view.LaunchText = Body(launch, "");
        Body(scoring, HowToPlayTexts.Scoring);
        view.UpgradesText = Body(upgrades, "");
        view.CardGameText = Body(cards, "");
        view.ClassicText = Body(classic, "");
        // In the order of the headings.
        view.Pages = [controls.GameObject, launch.GameObject, scoring.GameObject, upgrades.GameObject, cards.GameObject, classic.GameObject];

        view.PageDots = new Image[view.Pages.Length];
        for (var i = 0; i < view.PageDots.Length; i++)
        {
            // Spreads the dots evenly about the middle: with six, (0 - 2.5) * 30 = -75 for the
            // first and 75 for the last. The 2f matters, as whole-number division would give 2 for
            // the half and push the row 15 to the right.
            var x = (i - (view.PageDots.Length - 1) / 2f) * 30;
            view.PageDots[i] = UiKit.Decoration("PageDot" + (i + 1), panel, "ui/page_dot_normal", new Vector2(x, -300), new Vector2(18, 18));
        }
        view.PreviousButton = UiKit.Button(nameof(PreviousButton), panel, "PREVIOUS", ButtonColor.Blue, new Vector2(-118, -352), new Vector2(190, 68), 26);
        view.NextButton = UiKit.Button(nameof(NextButton), panel, "NEXT", ButtonColor.Green, new Vector2(112, -352), new Vector2(210, 74), 32);
        return view.GameObject;
    }

    /// <summary>
    /// Every page gets the same place and size, so two active at once would draw over each other.
    /// </summary>
    private static Transform NewPage(string name, Transform panel) => UiKit.Rect(name, panel, new Vector2(0, 10), new Vector2(440, 560));

    private static Text Body(Transform page, string value) =>
        UiKit.Label("Body", page, value, 24, Vector2.Zero, new Vector2(440, 540), TextAnchor.UpperLeft);

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, CloseButtonClick);
        UiKit.Bind(PreviousButton, PreviousButtonClick);
        UiKit.Bind(NextButton, NextButtonClick);
    }

    /// <summary>Each showing starts on the first page with the keys as they are bound now.</summary>
    public override void Init()
    {
        base.Init();
        // With no table there is no game to keep still. The hold has its own reason, apart from
        // the Menu hold that LevelScreenView takes, so closing these pages over the in-game menu
        // does not resume play.
        if (LevelEngine.Instance is not null)
        {
            Runtime.Services.Get<GamePause>().Hold(PauseReason.HowToPlay);
        }
        // Writes the keys of all pages at once, so turning a page never reads the bindings again.
        ShowKeys(Runtime.Services.Get<ActionMap>());
        ShowPage(0);
    }

    protected override void PlayEntrance() => SlideIn();

    public override void FadeOut()
    {
        base.FadeOut();
        // Released whether or not a table is still there, so a table left meanwhile cannot leave the next one still.
        Runtime.Services.Get<GamePause>().Release(PauseReason.HowToPlay);
    }

    public void CloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
    }

    public void NextButtonClick()
    {
        UiKit.PlayButtonClick();
        // Wraps past the end: from page 5 of 6, (5 + 1) % 6 = 0.
        ShowPage((_page + 1) % Pages.Length);
    }

    public void PreviousButtonClick()
    {
        UiKit.PlayButtonClick();
        // Pages.Length is added first because the remainder of a negative number is negative in
        // C#: from page 0, (0 + 6 - 1) % 6 = 5, where -1 % 6 would give -1 and fall outside the
        // array.
        ShowPage((_page + Pages.Length - 1) % Pages.Length);
    }

    private void ShowKeys(ActionMap keys)
    {
        var rows = HowToPlayTexts.ControlRows;
        for (var i = 0; i < rows.Length; i++)
        {
            // ControlKeys must have been built from these same rows, as the index is not checked.
            ControlKeys[i].Value = KeyLabels.Of(keys.KeysOf(rows[i].Action));
        }
        LaunchText!.Value = HowToPlayTexts.Launch(keys.Plunger);
        UpgradesText!.Value = HowToPlayTexts.UpgradesAndTilt(keys.NudgeLeft, keys.NudgeUp, keys.NudgeRight);
        CardGameText!.Value = HowToPlayTexts.CardGame(keys.CardRed, keys.CardBlack, keys.CardCollect);
        ClassicText!.Value = HowToPlayTexts.Classic(keys.Players1, keys.Players2, keys.Players3, keys.Players4);
    }

    /// <summary>
    /// Expects a page from 0 to Pages.Length - 1; the callers ensure it by the remainder or by
    /// passing 0.
    /// </summary>
    private void ShowPage(int page)
    {
        _page = page;
        for (var i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == page);
            PageDots[i].Sprite = UiKit.Sprite(i == page ? "ui/page_dot_selected" : "ui/page_dot_normal");
        }
        Heading!.Value = HowToPlayTexts.Headings[page];
    }
}
