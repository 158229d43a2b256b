/*
 * Builds and runs the credits popup: a column of headings and licence rows, a version line and a
 * looping ball. Build creates the objects and stores the ones needed later in the view's fields.
 * Awake then binds the close button, and Init fills in the version, puts the ball at its start and
 * hides the advert banner. While the popup is up, CreditsBall moves the ball and this view's
 * Update only watches its height, sending it back to the top. FadeOut brings the banner back, so
 * it must stay paired with Init.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Utils;

namespace Flipora.Game.Screens;

/// <summary>The credits, the libraries the game is built on with their licences, the application's version and a ball that keeps falling through them.</summary>
public sealed class CreditsPopupView : PopupView
{
    public const string VersionPrefix = "version: ";
    public static readonly Vector3 BallStart = new(57, 333, 0);
    /// <summary>
    /// The local height below which Update restarts the ball. With CreditsBall's default values the
    /// 703 units from BallStart take about 2.1 seconds, and the sideways drift carries the ball
    /// from x 57 to roughly x 3.
    /// </summary>
    public const float BallBottom = -370f;

    public const string GameLicenceText = "Flipora is free software under the MIT licence.";

    /// <summary>What the game is built on, with each one's licence; the native libraries under their bindings included.</summary>
    public static readonly (string Name, string Licence)[] Libraries =
    [
        (".NET", "MIT"),
        ("Raylib-cs", "zlib"),
        ("raylib", "zlib"),
        ("Aether.Physics2D", "Ms-PL"),
        ("SkiaSharp, HarfBuzzSharp", "MIT"),
        ("Skia", "BSD-3-Clause"),
        ("HarfBuzz", "MIT"),
        ("Svg.Skia, ExCSS", "MIT"),
        ("Svg.Custom", "Ms-PL"),
        ("Microsoft.Data.Sqlite", "MIT"),
        ("SQLitePCLRaw", "Apache-2.0"),
        ("SQLite", "public domain"),
        ("System.CommandLine", "MIT"),
    ];

    public Button? CloseButton;
    [RequiresComponent(typeof(CreditsBall))]
    public GameObject? Ball;
    public Text? VersionText;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<CreditsPopupView>(ScreenIds.CreditsPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(480, 860), "Credits", closeButton: true);
        var panel = frame.Panel;
        view.Panel = panel;
        view.CloseButton = frame.CloseButton;

        // The ball falls behind the texts, inside the panel's height (333 down to -370).
        var ball = UiKit.Decoration(nameof(Ball), panel, "common/ball", new Vector2(BallStart.X, BallStart.Y), new Vector2(40, 40));
        ball.GameObject.AddComponent<CreditsBall>();
        ball.Transform.SetAsFirstSibling();
        view.Ball = ball.GameObject;

        // The running height of the column, lowered by each block. Four sections of 64 take it
        // from 360 to 104, and the "Built with" heading then brings it to 74 for the first
        // library.
        var y = 360f;
        Section(panel, "Game", "A Vellumark game", ref y);
        Section(panel, "Design and programming", "The Flipora team", ref y);
        Section(panel, "Art", "The Flipora team", ref y);
        Section(panel, "Sound and music", "The Flipora team", ref y);

        UiKit.Label("LibrariesHeading", panel, "Built with", 22, new Vector2(0, y - 4), new Vector2(420, 30)).Color = UiPalette.TextDim;
        y -= 30;
        for (var i = 0; i < Libraries.Length; i++)
        {
            var (name, licence) = Libraries[i];
            UiKit.Label("Library" + (i + 1), panel, name, 19, new Vector2(-70, y), new Vector2(280, 24), TextAnchor.MiddleLeft);
            UiKit.Label("Licence" + (i + 1), panel, licence, 19, new Vector2(150, y), new Vector2(140, 24), TextAnchor.MiddleRight).Color = UiPalette.Gold;
            y -= 22;
        }
        // Placed by the running height, unlike the lines below it, which have fixed positions.
        // Thirteen library rows of 22 bring y from 74 to -212, so this line sits at -220 and ends
        // at -233, just above the "Thanks" label, whose box starts at -242. One more library would
        // make the two boxes overlap.
        UiKit.Label(nameof(GameLicenceText), panel, GameLicenceText, 19, new Vector2(0, y - 8), new Vector2(440, 26)).Color = UiPalette.TextDim;

        UiKit.Label("Thanks", panel, "Thanks for playing!", 28, new Vector2(0, -262), new Vector2(420, 40)).Color = UiPalette.Gold;
        UiKit.Decoration("Coin", panel, "ui/icon_coin", new Vector2(-80, -322), new Vector2(44, 44));
        // The studio's picture from the web (the settings name it); a star until it has loaded.
        RemotePicture.Build("Star", panel, Runtime.Services.Get<OutsideAddresses>().CreditsPictureUrl, "ui/icon_star", new Vector2(0, -318));
        UiKit.Decoration("Gem", panel, "ui/icon_gem", new Vector2(80, -322), new Vector2(44, 44));
        view.VersionText = UiKit.Label(nameof(VersionText), panel, VersionPrefix, UiKit.SmallSize, new Vector2(0, -392), new Vector2(400, 30));
        view.VersionText.Color = UiPalette.TextDim;
        return view.GameObject;
    }

    /// <summary>
    /// Adds a heading with its names 26 units below and moves y down by 64 for the next block. The
    /// heading text also forms the object names, such as "GameHeading" and "GameNames", so two
    /// sections with equal headings would share names.
    /// </summary>
    private static void Section(Transform panel, string heading, string names, ref float y)
    {
        UiKit.Label(heading + "Heading", panel, heading, 20, new Vector2(0, y), new Vector2(420, 26)).Color = UiPalette.TextDim;
        UiKit.Label(heading + "Names", panel, names, 26, new Vector2(0, y - 26), new Vector2(420, 34));
        y -= 64;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
    }

    public override void Init()
    {
        base.Init();
        if (VersionText is not null)
        {
            // Assigned as a whole rather than appended to the label, so a repeated Init doesn't
            // lengthen the text; version 0.0.0 reads "version: 0.0.0".
            VersionText.Value = VersionPrefix + Runtime.Services.Get<AppIdentity>().Version;
        }
        ResetBall();
        HideBanner();
    }

    protected override void PlayEntrance() => SlideIn();

    /// <summary>
    /// The banner is restored here and not in the close button's handler, so it doesn't depend on
    /// which control started the fade.
    /// </summary>
    public override void FadeOut()
    {
        base.FadeOut();
        ShowBanner();
    }

    protected override void Update()
    {
        if (Ball is not null && Ball.Transform.LocalPosition.Y < BallBottom)
        {
            ResetBall();
        }
    }

    public void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
    }

    /// <summary>
    /// Resets both position and velocity: moving the ball alone would let it start the next fall at
    /// the speed it had reached. A ball that is set must carry a CreditsBall, which Build adds;
    /// without a ball this does nothing.
    /// </summary>
    private void ResetBall()
    {
        if (Ball is null)
        {
            return;
        }
        Ball.Transform.LocalPosition = BallStart;
        Ball.GetComponent<CreditsBall>()!.Restart();
    }

    private static void HideBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.HideBanner();
        }
    }

    private static void ShowBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.ShowBanner();
        }
    }
}
