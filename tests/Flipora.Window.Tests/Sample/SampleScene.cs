/*
 * Builds a fixed scene of sprites and interface elements for tests that draw it in a window. Build
 * is the way in: it loads the sprite sheet, then adds the world and then the interface, both of
 * which take their pictures from that sheet. The properties hand a test the objects it may look at
 * or act on. Clicking the play button raises the count and rewrites the text that shows it.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Window.Tests.Sample;

/// <summary>
/// A small scene that shows what the window draws: sprites with sorting, rotation, scale and flips over a table picture, and an
/// interface with texts (colour tags, best fit), a panel under a canvas group, a button that counts clicks and a scrollbar.
/// Its sprites are placeholders kept next to it and copied beside the tests.
/// </summary>
internal sealed class SampleScene
{
    /// <summary>
    /// Private, so that an instance comes only from Build, which fills the properties declared
    /// null! before it returns.
    /// </summary>
    private SampleScene(SpriteSheet sheet) => Sheet = sheet;

    /// <summary>
    /// The sprites are found beside the test binaries, whatever the working directory is.
    /// </summary>
    private static string SpritesFolder => Path.Combine(AppContext.BaseDirectory, "Sample", "sprites");

    public SpriteSheet Sheet { get; }

    public Camera Camera { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public SpriteRenderer RedSquare { get; private set; } = null!;

    /// <summary>A plain green rectangle in the bottom-left corner of the interface.</summary>
    public Image Marker { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public Text ClicksText { get; private set; } = null!;

    public Text ComboText { get; private set; } = null!;

    public Scrollbar Scrollbar { get; private set; } = null!;

    /// <summary>
    /// Raised only by the play button's listener; starts at 0, as the text built for it says.
    /// </summary>
    public int Clicks { get; private set; }

    /// <summary>Builds the scene into the current runtime.</summary>
    public static SampleScene Build()
    {
        var scene = new SampleScene(SpriteSheet.LoadFolder(SpritesFolder, "sample"));
        scene.BuildWorld();
        scene.BuildInterface();
        return scene;
    }

    /// <summary>
    /// The object gets no parent, so its local position is its place in the world. The one scale
    /// serves both directions; a mirrored sprite sets its own afterwards.
    /// </summary>
    private SpriteRenderer AddSprite(string name, string sprite, Vector2 position, float angle = 0, float scale = 1, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.LocalAngle = angle;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sheet[sprite];
        r.SortingOrder = order;
        return r;
    }

    private void BuildWorld()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 480;
        Camera.BackgroundColor = new Color(0.03f, 0.02f, 0.08f);

        // The lowest order in the scene, since the other sprites use 1 to 5: the table stays
        // behind them all.
        AddSprite("Table", "table", Vector2.Zero, order: -10);
        // The highest order, so no other sprite can cover it.
        RedSquare = AddSprite("RedSquare", "square", new Vector2(-150, 250), order: 5);
        AddSprite("Star", "star", new Vector2(130, 230), angle: 30, scale: 1.6f, order: 1);
        // Same order as the star but later in the hierarchy: drawn over it.
        var orb = AddSprite("Orb", "orb", new Vector2(165, 205), order: 1);
        // Slightly transparent, so that what the orb covers shows through it.
        orb.Color = new Color(1, 1, 1, 0.85f);
        AddSprite("Orb2", "orb", new Vector2(0, 40), scale: 1.4f, order: 2).GameObject.AddComponent<Spin>();
        AddSprite("LeftFlipper", "flipper", new Vector2(-110, -330), angle: -25, order: 3);
        var right = AddSprite("RightFlipper", "flipper", new Vector2(110, -330), angle: 25, order: 3);
        // Replaces the scale AddSprite set. The negative X mirrors the picture, so one flipper
        // sprite serves both sides, with the angle's sign turned to match.
        right.Transform.LocalScale = new Vector3(-1, 1, 1);
    }

    /// <summary>
    /// Both anchors are the same point of the parent, so the size is taken as given and the
    /// position is an offset from that point: anchor (0.5, 1) with (0, -60) lies 60 units below the
    /// middle of the top edge.
    /// </summary>
    private static RectTransform AddRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        // Parented first, because the anchors and offsets set next are measured against the
        // parent.
        rt.SetParent(parent, false);
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Text AddText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize)
    {
        var text = AddRect(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        // Texts do not take the pointer. The label lies over the play button and would otherwise
        // stand between a click and the button.
        text.RaycastTarget = false;
        return text;
    }

    private void BuildInterface()
    {
        var root = GameObject.CreateWith<RectTransform>("Canvas");
        Canvas = root.AddComponent<Canvas>();
        // Anchors are fractions of the parent, with y = 1 at its top edge and y = 0 at its bottom.
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);

        var title = AddText("Title", root.Transform, top, new Vector2(0, -60), new Vector2(500, 80), "Flipora", 56);
        title.Color = new Color(1, 0.95f, 0.8f);
        // Two tagged runs have colours of their own, and the number after the last tag is drawn in
        // the text's own colour. The line break sits inside the first run.
        ComboText = AddText("ComboText", root.Transform, centre, new Vector2(0, 150), new Vector2(460, 110),
            "<color=#ffc208ff> 24 hits \n  </color><color=#40e0ff>x2.4</color> 1,250", 40);

        // The zero anchor is the bottom-left corner. The image gets no sprite, only pure green, a
        // colour that is easy to find in a screenshot.
        var markerRect = AddRect("Marker", root.Transform, Vector2.Zero, new Vector2(40, 40), new Vector2(40, 40));
        Marker = markerRect.GameObject.AddComponent<Image>();
        Marker.Color = new Color(0, 1, 0);
        Marker.RaycastTarget = false;

        var panelRect = AddRect("Panel", root.Transform, centre, new Vector2(0, -170), new Vector2(460, 260));
        var panelImage = panelRect.GameObject.AddComponent<Image>();
        panelImage.Sprite = Sheet["panel"];
        // Sliced drawing needs the border: the 32-wide edges keep their thickness while the middle
        // stretches to the panel's 460 x 260.
        panelImage.Sprite.Border = new Vector4(32, 32, 32, 32);
        panelImage.Type = ImageType.Sliced;
        // The group's alpha also reaches what is parented to the panel: the fitted text, the
        // button with its label and the click count.
        panelRect.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var fit = AddText("FitText", panelRect, top, new Vector2(0, -45), new Vector2(400, 50),
            "Best fit shrinks a long line until it fits its box", 40);
        // Overflow keeps the line from wrapping, so only a smaller font can make it fit the
        // 400-unit box. The size is sought between 8 and 40.
        fit.HorizontalOverflow = HorizontalWrapMode.Overflow;
        fit.ResizeTextForBestFit = true;
        fit.ResizeTextMinSize = 8;
        fit.ResizeTextMaxSize = 40;

        var buttonRect = AddRect("PlayButton", panelRect, centre, new Vector2(0, -10), new Vector2(220, 76));
        buttonRect.GameObject.AddComponent<Image>().Sprite = Sheet["button"];
        PlayButton = buttonRect.GameObject.AddComponent<Button>();
        var label = AddText("Label", buttonRect, centre, new Vector2(0, 3), new Vector2(200, 60), "PLAY", 34);
        label.Color = Color.White;
        ClicksText = AddText("ClicksText", panelRect, new Vector2(0.5f, 0), new Vector2(0, 35), new Vector2(400, 40), "Clicks: 0", 26);
        // Added after ClicksText exists, because the listener writes to it.
        PlayButton.OnClick.AddListener(OnPlayClick);

        var barRect = AddRect("Scrollbar", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 28));
        var barImage = barRect.GameObject.AddComponent<Image>();
        barImage.Color = new Color(0.15f, 0.2f, 0.35f);
        var area = AddRect("SlidingArea", barRect, centre, Vector2.Zero, Vector2.Zero);
        // Spreads the zero-sized area over the whole bar, so the handle's anchors below are
        // fractions of the bar itself.
        area.Stretch();
        var handle = AddRect("Handle", area, centre, Vector2.Zero, Vector2.Zero);
        // Replaces the single anchor point from AddRect by a span, from 0 to 0.2 of the width: 80
        // of the bar's 400 units. With the anchors apart, the size is added to the span, so zero
        // makes the handle exactly fill it.
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0.2f, 1);
        handle.SizeDelta = Vector2.Zero;
        handle.AnchoredPosition = Vector2.Zero;
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Color = new Color(0.9f, 0.9f, 1f);
        Scrollbar = barRect.GameObject.AddComponent<Scrollbar>();
        Scrollbar.TargetGraphic = handleImage;
        // The same fifth of the track that the handle's anchors span.
        Scrollbar.Size = 0.2f;
        Scrollbar.HandleRect = handle;
        Scrollbar.Value = 0.25f;
    }

    private void OnPlayClick()
    {
        // Counted before the text is written, so the first click shows 1.
        Clicks++;
        ClicksText.Value = $"Clicks: {Clicks}";
    }
}
