/*
 * Assembles the level selector screen as a tree of UI objects and hands the parts that change
 * later to the view component on its root. Build runs once from top to bottom: it makes the root,
 * then has a helper build each region, and the helpers store buttons, texts and sprites in the
 * view's fields or the carousel's SelectorScript. Creation order matters, because later siblings
 * are drawn over earlier ones and because the arrows and dots need the SelectorScript that
 * BuildCarousel returns. Nothing here reacts to input or progress: texts, lock shades and the fill
 * get only their starting state.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Effects;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Builds the selector's view: balances and back at the top, the carousel of table cards between two arrows, the page dots, the
/// progress bar, and below it either the play and upgrade buttons or the lock panel with the unlock button. Everything stays above
/// the bottom 50 units, where the banner goes.
/// </summary>
internal static class LevelSelectorLayout
{
    /// <summary>
    /// Centre of the carousel, shared by the viewport, the arrows and the dots, so these move
    /// together. With the height of 470 it spans y -105 to 365. The progress bar and the buttons
    /// below have their own fixed positions and do not follow a change here.
    /// </summary>
    private const float CarouselY = 130f;
    /// <summary>
    /// Must hold a whole card, since the viewport clips: the frame is 443 + 16 = 459 high, which
    /// leaves 5.5 units free above and below.
    /// </summary>
    private const float CarouselHeight = 470f;
    /// <summary>
    /// Size of the picture alone. The frame adds 16 to both sides, a border of 8 units all round,
    /// and the ribbon and theme plates are placed from half this height.
    /// </summary>
    private static readonly Vector2 CardSize = new(248, 443);
    private static readonly Color BackgroundTint = new(0.02f, 0.03f, 0.1f, 0.78f);
    /// <summary>
    /// The background's colour at a lower alpha, so a locked table's picture still shows through.
    /// </summary>
    private static readonly Color LockShade = new(0.02f, 0.03f, 0.1f, 0.62f);

    /// <summary>
    /// Returns the root object with the view's references filled in. The play buttons and the lock
    /// panel are built over the same area, so the panel starts hidden and only one of the two
    /// should show at a time.
    /// </summary>
    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<LevelSelectorScreenView>(ScreenIds.LevelSelectorScreen);
        var root = view.Transform;
        UiKit.Background(root);
        // Darker than the other screens, so the bright table cards stand out from the same pictures behind them.
        if (root.Find("Tint")?.GameObject.GetComponent<Image>() is { } tint)
        {
            // The tint is a child made by UiKit.Background, so this has to come after that call.
            // If there is no such child, the background simply keeps its standard look.
            tint.Color = BackgroundTint;
        }

        view.BackButton = UiKit.RoundButton(nameof(view.BackButton), root, "ui/icon_back", ButtonColor.Blue, new Vector2(-218, 424), 72);
        var canvas = (RectTransform)root;
        view.SoftCurrencyButton = CurrencyPanels.BuildCoinPanel(canvas, new Vector2(-6, 426)).GetComponent<Button>();
        view.HardCurrencyButton = CurrencyPanels.BuildGemPanel(canvas, new Vector2(176, 426)).GetComponent<Button>();
        view.ClearButton = UiKit.Button(nameof(view.ClearButton), root, "RESET", ButtonColor.Red, new Vector2(190, 360), new Vector2(120, 48), 20);

        var selector = BuildCarousel(view, root);
        // The selector sits on the viewport object itself, so this is the clipped, draggable area
        // and not the row of pages inside it.
        view.Scroller = selector.GameObject;
        // The arrows are children of the root, not of the viewport, so its mask cannot clip them.
        // Being created later, they also lie over it. Their inner edges at 184 stay clear of the
        // card frame, which ends at 132.
        selector.PrewButton = UiKit.RoundButton("PrewButton", root, "ui/icon_back", ButtonColor.Blue, new Vector2(-222, CarouselY), 76);
        selector.NextButton = UiKit.RoundButton("NextButton", root, "ui/icon_next", ButtonColor.Blue, new Vector2(222, CarouselY), 76);
        BuildDots(selector, root);

        BuildProgress(view, root);
        BuildPlayButtons(view, root);
        BuildLockInfo(view, root);
        return view.GameObject;
    }

    /// <summary>
    /// Builds the viewport, the row of pages and the invisible bar, then gives the same bar and
    /// content to both SelectorScript and SelectorScrollView, so the two work on one shared scroll
    /// value.
    /// </summary>
    private static SelectorScript BuildCarousel(LevelSelectorScreenView view, Transform root)
    {
        // The viewport catches the drags (its picture is clear) and clips the row of cards.
        var viewport = UiKit.Image("Scroller", root, null, new Vector2(0, CarouselY), new Vector2(UiKit.Width, CarouselHeight));
        viewport.Color = new Color(0, 0, 0, 0);
        viewport.GameObject.AddComponent<RectMask>();

        // Only one page wide: the pages run out of it to the right, and the viewport's mask hides
        // those outside the window.
        var content = UiKit.Rect("SelectorContent", viewport.Transform, Vector2.Zero, new Vector2(UiKit.Width, CarouselHeight));
        for (var i = 0; i < LevelSelectorScreenView.PageCount; i++)
        {
            // Pages lie one screen width apart, so index 2 becomes Page3 at twice the width, and
            // index 0 is centred at the start.
            var page = UiKit.Rect("Page" + (i + 1), content, new Vector2(i * UiKit.Width, 0), new Vector2(UiKit.Width, CarouselHeight));
            // Added in page order, so entry i is the lock of page i.
            view.CardLocks.Add(BuildCard(page, i));
        }

        // No picture: the dots show where the carousel is; the bar only carries the value the pages are placed by.
        var bar = UiKit.Rect("Scrollbar", viewport.Transform, new Vector2(0, -CarouselHeight / 2), new Vector2(UiKit.Width, 4))
            .GameObject.AddComponent<Scrollbar>();

        var selector = viewport.GameObject.AddComponent<SelectorScript>();
        selector.mainScrollbar = bar;
        selector.SelectorContent = content;
        var scroll = viewport.GameObject.AddComponent<SelectorScrollView>();
        scroll.Content = content;
        scroll.Scrollbar = bar;
        scroll.Selector = selector;
        return selector;
    }

    /// <summary>A table's card: its playfield in a frame, its name on a ribbon, its theme below; returns the lock laid over it.</summary>
    private static GameObject BuildCard(Transform page, int index)
    {
        var frame = UiKit.Panel("Card", page, Vector2.Zero, CardSize + new Vector2(16, 16), "ui/panel_blue");
        frame.Type = ImageType.Sliced;
        // The card's plates and shade take no pointer input, so a drag that starts on a card
        // reaches the viewport behind it.
        frame.RaycastTarget = false;
        var picture = UiKit.Decoration("Picture", frame.Transform, $"table{index + 1}/background", Vector2.Zero, CardSize);
        DecoratePreview(picture.Transform, index);

        // Under the name, so a locked table still reads clearly.
        var shade = UiKit.Image("Lock", frame.Transform, null, Vector2.Zero, CardSize);
        shade.Color = LockShade;
        shade.RaycastTarget = false;
        ScreenEffects.Glow(UiKit.Decoration("Icon", shade.Transform, "ui/icon_lock", new Vector2(0, 10), new Vector2(120, 120)).GameObject,
            speed: 2f, strength: 0.45f);

        // Centred at 221.5 - 18 = 203.5, the ribbon's top edge is at 232.5. It sticks out 3 units
        // above the frame but stays under the viewport's edge at 235; raised by more than 2.5
        // units it would be clipped.
        var ribbon = UiKit.Panel("Ribbon", frame.Transform, new Vector2(0, CardSize.Y / 2 - 18), new Vector2(196, 58), "ui/panel_blue");
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        // The title from the table's document: its number on the ribbon, its theme below.
        var (name, theme) = SelectorTables.LevelResource(index) is { } level && TableTitle.Of(level) is { } title
            ? TableTitle.Split(title)
            : ("Table " + (index + 1), "");
        // Without a level resource or a title, index 2 reads "TABLE 3" and its theme is empty.
        UiKit.Title("Name", ribbon.Transform, name.ToUpperInvariant(), new Vector2(0, 2), new Vector2(176, 46), 34);

        var themePanel = UiKit.Panel("Theme", frame.Transform, new Vector2(0, -CardSize.Y / 2 + 34), new Vector2(180, 44));
        themePanel.Type = ImageType.Sliced;
        themePanel.RaycastTarget = false;
        themePanel.Color = new Color(1, 1, 1, 0.85f);
        // A table without a theme shows no empty plate.
        themePanel.GameObject.SetActive(theme.Length > 0);
        UiKit.Label("Label", themePanel.Transform, theme.ToUpperInvariant(), UiKit.SmallSize + 2, Vector2.Zero, new Vector2(164, 36)).Color = UiPalette.TextDim;

        // The lock icon is a child of the shade, so switching this one object shows or hides both.
        // The ribbon and theme are its siblings and stay visible.
        return shade.GameObject;
    }

    /// <summary>A glimpse of the table on its card: a few of its elements at about half their size and the flippers at the foot.</summary>
    internal static void DecoratePreview(Transform picture, int index)
    {
        // Positions are offsets from the picture's centre. Indexes 0 to 3 have their own
        // arrangement and any other index gets the bricks. The ball and flippers are added after
        // the switch, so every card has them.
        switch (index)
        {
            case 0:
                Piece(picture, "table1/bumper_3_rest", -58, 110, 54);
                Piece(picture, "table1/bumper_1_lit", 52, 132, 54);
                Piece(picture, "table1/bell_2_rest", 0, 40, 54);
                Piece(picture, "table1/bridge_bumper_5_rest", -40, -30, 40);
                break;
            case 1:
                Piece(picture, "table2/worm_3_rest", 4, 140, 50);
                Piece(picture, "table2/bumper_4_rest", -44, 104, 54);
                Piece(picture, "table2/bumper_2_lit", 52, 104, 54);
                Piece(picture, "table2/bell_3_rest", 50, 24, 50);
                Piece(picture, "table2/bridge_bumper_3_rest", -58, 6, 40);
                Piece(picture, "table2/bridge_bumper_5_lit", -44, -44, 40);
                break;
            case 2:
                Piece(picture, "table3/bumper_5_rest", 0, 124, 56);
                Piece(picture, "table3/trident_3_rest", 52, 36, 44, 64);
                Piece(picture, "table3/bridge_bumper_2_rest", -56, 60, 36);
                Piece(picture, "table3/bridge_bumper_4_lit", -46, 14, 36);
                Piece(picture, "table3/double_up_rest", 48, -44, 46);
                break;
            case 3:
                Piece(picture, "table4/jellyfish_rest", 0, 96, 66, 70);
                Piece(picture, "table4/fish_2_rest", -62, 20, 30, 20);
                Piece(picture, "table4/fish_4_rest", 56, -6, 30, 20);
                // Borrowed from another table's folder, so a change to that sprite shows on this
                // card too.
                Piece(picture, "table3/trident_5_rest", -46, -56, 36, 52);
                break;
            default:
                for (var row = 0; row < 2; row++)
                {
                    for (var col = 0; col < 4; col++)
                    {
                        // The sum of row and column shifts the second row by one: bricks 1, 2, 3,
                        // 4 above 2, 3, 4, 1, so no brick repeats in a column. Steps of 38 and 26
                        // leave 2 units between bricks of 36 by 24.
                        Piece(picture, $"table5/brick_{(row + col) % 4 + 1}_rest", -57 + col * 38, 130 - row * 26, 36, 24);
                    }
                }
                Piece(picture, "table1/bumper_5_lit", 0, 30, 54);
                break;
        }
        Piece(picture, "common/ball", 30, -72, 16);
        var left = Piece(picture, "common/flipper", -40, -138, 62, 26);
        left.Transform.LocalAngle = -20;
        var right = Piece(picture, "common/flipper", 40, -138, 62, 26);
        // The same sprite mirrored. The mirror also reverses the slope, so the angle and the x
        // position take the opposite sign of the left flipper's; change both flippers together.
        right.Transform.LocalScale = new Vector3(-1, 1, 1);
        right.Transform.LocalAngle = 20;
    }

    /// <summary>
    /// Without a height the piece is square: a width of 54 gives 54 by 54.
    /// </summary>
    private static Image Piece(Transform parent, string sprite, float x, float y, float width, float? height = null) =>
        UiKit.Decoration("Piece", parent, sprite, new Vector2(x, y), new Vector2(width, height ?? width));

    private static void BuildDots(SelectorScript selector, Transform root)
    {
        const float spacing = 34f;
        // The row's centre is 130 - 235 - 22 = -127, just under the viewport.
        var dots = UiKit.Rect("Dots", root, new Vector2(0, CarouselY - CarouselHeight / 2 - 22), new Vector2(spacing * 5, 28));
        var normal = UiKit.Sprite("ui/page_dot_normal");
        var selected = UiKit.Sprite("ui/page_dot_selected");
        for (var i = 0; i < LevelSelectorScreenView.PageCount; i++)
        {
            // Centres the dots for any page count: five pages give -68 to 68, four give -51 to 51.
            // The float division keeps the half step that an even count needs.
            var x = (i - (LevelSelectorScreenView.PageCount - 1) / 2f) * spacing;
            var image = UiKit.Decoration("Dot" + (i + 1), dots, "ui/page_dot_normal", new Vector2(x, 0), new Vector2(24, 24));
            var dot = image.GameObject.AddComponent<SelectorGulickaScript>();
            dot.NormalSprite = normal;
            dot.SelectedSprite = selected;
            // Added in page order, so entry i is the dot of page i.
            selector.GulickyList.Add(image.GameObject);
        }
    }

    private static void BuildProgress(LevelSelectorScreenView view, Transform root)
    {
        const float y = -196f;
        var size = new Vector2(340, 32);
        UiKit.Label("ProgressTitle", root, "UPGRADED", UiKit.SmallSize, new Vector2(0, y + 34), new Vector2(300, 28)).Color = UiPalette.TextDim;
        var trough = UiKit.Image("ProgressBack", root, "ui/progress_back", new Vector2(0, y), size);
        trough.Type = ImageType.Sliced;
        trough.RaycastTarget = false;

        // The fill grows from the trough's left edge: its horizontal scale is the progress.
        var fill = UiKit.Image("ProgressBar", trough.Transform, "ui/progress_fill", Vector2.Zero, size);
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        var rect = fill.RectTransform;
        // Anchor and pivot both go to the left edge, so scaling keeps that edge in place; with a
        // centred pivot the fill would grow both ways from the middle. The position is zeroed
        // afterwards because it is measured from the anchor.
        rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rect.Pivot = new Vector2(0, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        // Starts empty. A scale of 0.5 would fill 170 of the 340 units.
        rect.LocalScale = new Vector3(0, 1, 1);
        view.ProgressBar = rect;

        var textSize = size - new Vector2(20, 4);
        // Created before the main text so that it is drawn beneath it, 1.5 units to the right and
        // down. Both are children of the trough, not of the fill, whose scale would squash them.
        var shadow = UiKit.Label("ProgressTextShadow", trough.Transform, "0%", UiKit.BodySize - 2, new Vector2(1.5f, -0.5f), textSize);
        shadow.Color = UiPalette.Shadow;
        var text = UiKit.Label("ProgressText", trough.Transform, "0%", UiKit.BodySize - 2, new Vector2(0, 1), textSize);
        text.Color = Color.White;
        shadow.GameObject.AddComponent<TextShadow>().Source = text;
        view.ProgressText = text;

        // Between the balance panels and the card's title, where the page's table is named.
        view.BestText = UiKit.Label(nameof(view.BestText), root, "", 22, new Vector2(0, 381), new Vector2(300, 32));
        view.BestText.Color = UiPalette.Gold;
    }

    private static void BuildPlayButtons(LevelSelectorScreenView view, Transform root)
    {
        // PLAY stays in the middle, straight under the balances, and CLASSIC, the plain game for score, beside it on the left.
        var play = UiKit.Button(nameof(view.PlayButton), root, "PLAY", ButtonColor.Green, new Vector2(0, -282), new Vector2(240, 96), 46);
        view.PlayButton = play;
        ScreenEffects.Sheen(play.GameObject);
        // Taken from the finished button before anything replaces its picture, so the view can put
        // the normal look back after using the coin sprite.
        view.PlayNormalSprite = play.GetComponent<Image>()!.Sprite;
        view.PlayCoinSprite = UiKit.Sprite("ui/button_blue_normal");
        view.PlayCoinIcon = UiKit.Decoration("PriceCoin", play.Transform, "ui/icon_coin", new Vector2(58, 4), new Vector2(30, 30)).GameObject;
        // PLAY starts without a price: the coin is hidden and the text beside it is empty.
        view.PlayCoinIcon.SetActive(false);
        view.PlayButtonText = UiKit.Label(nameof(view.PlayButtonText), play.Transform, "", UiKit.SmallSize, new Vector2(92, 4), new Vector2(40, 30),
            TextAnchor.MiddleLeft);
        view.PlayButtonText.Color = Color.White;
        view.ClassicButton = UiKit.Button(nameof(view.ClassicButton), root, "CLASSIC", ButtonColor.Blue, new Vector2(-196, -282),
            new Vector2(140, 80), 21);

        var upgrade = UiKit.Button(nameof(view.UpgradeButton), root, "UPGRADE", ButtonColor.Blue, new Vector2(0, -378), new Vector2(260, 70), 30);
        ShiftLabel(upgrade, 18);
        UiKit.Decoration("Icon", upgrade.Transform, "ui/icon_upgrade", new Vector2(-90, 3), new Vector2(40, 40));
        view.UpgradeButton = upgrade;

        // Under CLASSIC, the game it counts the players of; the upgrade button moves over to the right while it shows.
        var players = UiKit.Button(nameof(view.PlayersButton), root, LevelSelectorScreenView.PlayersLabel(1), ButtonColor.Blue, new Vector2(-140, -378),
            new Vector2(230, 70), 28);
        view.PlayersButton = players;
        view.PlayersButtonText = players.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        // Its box, x -255 to -25, overlaps the upgrade button's, -130 to 130, so the two only fit
        // once the upgrade button has moved.
        players.GameObject.SetActive(false);
    }

    private static void BuildLockInfo(LevelSelectorScreenView view, Transform root)
    {
        var panel = UiKit.Panel(nameof(view.LockInfo), root, new Vector2(0, -322), new Vector2(440, 196));
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        var lockRoot = panel.Transform;
        UiKit.Decoration("LockIcon", lockRoot, "ui/icon_lock", new Vector2(-168, 44), new Vector2(56, 56));
        view.LockText = UiKit.Label(nameof(view.LockText), lockRoot, "", UiKit.SmallSize + 2, new Vector2(26, 44), new Vector2(320, 76));

        var unlock = UiKit.Button(nameof(view.UnlockButton), lockRoot, "UNLOCK", ButtonColor.Green, new Vector2(0, -44), new Vector2(280, 80), 32);
        // Negative, to the left, because the gem and the price stand on the right.
        ShiftLabel(unlock, -44);
        UiKit.Decoration("Gem", unlock.Transform, "ui/icon_gem", new Vector2(70, 4), new Vector2(38, 38));
        // Left-aligned so the number starts beside the gem whatever its length. The box ends at
        // 138, just inside the button's edge at 140.
        view.UnlockButtonPrice = UiKit.Label(nameof(view.UnlockButtonPrice), unlock.Transform, "0", UiKit.ButtonSize, new Vector2(112, 4),
            new Vector2(52, 44), TextAnchor.MiddleLeft);
        view.UnlockButtonPrice.Color = Color.White;
        view.UnlockButton = unlock;
        view.LockInfo = panel.GameObject;
        view.LockInfo.SetActive(false);
    }

    /// <summary>Moves a button's label sideways to leave room for an icon or a price.</summary>
    private static void ShiftLabel(Button button, float dx)
    {
        if (button.Transform.Find("Label") is RectTransform label)
        {
            label.AnchoredPosition += new Vector2(dx, 0);
            // Narrowing by twice the shift keeps the edge on the side moved towards in place, so
            // the label stays inside the button. A shift of 18 takes 36 units off the left, one of
            // -44 takes 88 off the right.
            label.SizeDelta -= new Vector2(MathF.Abs(dx) * 2, 0);
        }
    }
}
