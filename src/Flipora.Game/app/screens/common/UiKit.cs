using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Builds the interface pieces every view is made of: the view's root canvas, panels, texts, glossy buttons, toggles and popup
/// frames. Positions are in canvas units (540 x 960, origin at the parent's centre, y up). Pictures come from the "Sprites/ui"
/// resources; a picture that is not registered leaves a plain coloured rectangle, so views build without the art too.
/// </summary>
public static class UiKit
{
    public const float Width = 540f;
    public const float Height = 960f;

    public const int SmallSize = 20;
    public const int BodySize = 26;
    public const int ButtonSize = 30;
    public const int TitleSize = 44;

    /// <summary>The button pictures are 220 x 76 with the face in the top 70: texts and icons sit on the face, not on the lip.</summary>
    private const float ButtonLip = 6f / 76f;

    /// <summary>The round pictures are 76 x 82 with the face in the top 76.</summary>
    private const float RoundLip = 6f / 82f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The sprite resource "Sprites/&lt;name&gt;" ("ui/icon_close"), or none when it is not registered.</summary>
    public static Sprite? Sprite(string name) => Resources.Load<Sprite>("Sprites/" + name);

    /// <summary>The resource of the heavy face used by titles and button labels.</summary>
    public const string BoldFontResource = "Fonts/Bold";

    /// <summary>The bold face of the interface font when the system has one next to it, else the interface font itself; loaded once a run.</summary>
    public static Font BoldFont()
    {
        if (!Resources.Exists(BoldFontResource))
        {
            Resources.Register(BoldFontResource, LoadBoldFont);
        }
        return Resources.Load<Font>(BoldFontResource) ?? FontLocator.Default;
    }

    private static Font LoadBoldFont()
    {
        var regular = FontLocator.Default;
        if (regular.Path is not { } path)
        {
            return regular;
        }
        var bold = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-Bold" + Path.GetExtension(path));
        if (!File.Exists(bold))
        {
            return regular;
        }
        try
        {
            return Font.Load(bold);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            Log.Warning($"the bold font {bold} cannot be read ({e.Message}); titles use the regular face");
            return regular;
        }
    }

    /// <summary>The nine-slice margin of the stretchable interface pictures (panels, pills, rectangular buttons), none for the rest.</summary>
    public static float SliceMargin(string sprite)
    {
        if (sprite.StartsWith("ui/panel_pill", StringComparison.Ordinal))
        {
            return 24f;
        }
        if (sprite.StartsWith("ui/progress_", StringComparison.Ordinal))
        {
            return 14f;
        }
        if (sprite.StartsWith("ui/panel_", StringComparison.Ordinal) && sprite != "ui/panel_arrow" ||
            sprite.StartsWith("ui/button_", StringComparison.Ordinal) && !sprite.StartsWith("ui/button_round_", StringComparison.Ordinal))
        {
            return 32f;
        }
        return 0f;
    }

    /// <summary>Shows the picture in nine slices, so its rounded corners and rim keep their size however the image is stretched.</summary>
    public static void Slice(Image image, string sprite)
    {
        var margin = SliceMargin(sprite);
        if (margin <= 0)
        {
            return;
        }
        image.Type = ImageType.Sliced;
        SetBorder(image.Sprite, margin);
        // The pressed and disabled pictures of a button are drawn through the same image.
        if (image.GetComponent<Button>() is { } button)
        {
            SetBorder(button.PressedSprite, margin);
            SetBorder(button.DisabledSprite, margin);
        }
    }

    private static void SetBorder(Sprite? sprite, float margin)
    {
        if (sprite is not null && sprite.Border == Vector4.Zero)
        {
            sprite.Border = new Vector4(margin, margin, margin, margin);
        }
    }

    /// <summary>The root of a view: an object named after the id, covering the 540 x 960 canvas, carrying the view component.</summary>
    public static TView ViewRoot<TView>(string id) where TView : ScreenView, new()
    {
        var root = GameObject.CreateWith<RectTransform>(id);
        var rect = (RectTransform)root.Transform;
        // Each view draws on its own overlay canvas, so the navigator's sibling order is the drawing order of the views.
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(Width, Height);
        rect.SizeDelta = new Vector2(Width, Height);
        return root.AddComponent<TView>();
    }

    /// <summary>An empty rectangle centred on the anchor point of its parent (the centre unless given).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        var a = anchor ?? Centre;
        rect.SetAnchors(a, a);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.Stretch();
        return rect;
    }

    /// <summary>A picture stretched over its rectangle; a plain white rectangle (tint it) when the sprite is missing or none is given.</summary>
    public static Image Image(string name, Transform parent, string? sprite, Vector2 position, Vector2 size)
    {
        var image = Rect(name, parent, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite is null ? null : Sprite(sprite);
        return image;
    }

    /// <summary>A picture that does not catch touches (icons, decorations).</summary>
    public static Image Decoration(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var image = Image(name, parent, sprite, position, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A dark glossy panel (or "ui/panel_blue" for a bright one).</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, string sprite = "ui/panel_dark")
    {
        var image = Image(name, parent, sprite, position, size);
        if (image.Sprite is null)
        {
            image.Color = new Color(0.09f, 0.13f, 0.27f, 0.96f);
        }
        Slice(image, sprite);
        return image;
    }

    /// <summary>A text that does not catch touches; wraps within its rectangle and shrinks to fit down to half its size.</summary>
    public static Text Label(string name, Transform parent, string value, int fontSize, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Rect(name, parent, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = UiPalette.Text;
        text.RaycastTarget = false;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = fontSize;
        text.ResizeTextMinSize = Math.Max(10, fontSize / 2);
        return text;
    }

    /// <summary>A golden heading with a drop shadow that follows its text.</summary>
    public static Text Title(string name, Transform parent, string value, Vector2 position, Vector2 size, int fontSize = TitleSize)
    {
        var shadow = Label(name + "Shadow", parent, value, fontSize, position + new Vector2(2, -3), size);
        shadow.Color = UiPalette.Shadow;
        shadow.Font = BoldFont();
        var title = Label(name, parent, value, fontSize, position, size);
        title.Font = shadow.Font;
        title.Color = UiPalette.Gold;
        shadow.GameObject.AddComponent<TextShadow>().Source = title;
        return title;
    }

    /// <summary>A glossy rectangular button with a label, named as given; the pressed and disabled looks swap its picture.</summary>
    public static Button Button(string name, Transform parent, string label, ButtonColor color, Vector2 position, Vector2 size,
        int fontSize = ButtonSize)
    {
        var button = GlossyButton(name, parent, "ui/button_" + ColorName(color), position, size);
        var face = size.Y * ButtonLip;
        var text = Label("Label", button.Transform, label, fontSize, new Vector2(0, face / 2), new Vector2(size.X - 24, size.Y - face - 8));
        text.Color = Color.White;
        text.Font = BoldFont();
        return button;
    }

    /// <summary>A glossy round button showing an icon ("ui/icon_play"), named as given.</summary>
    public static Button RoundButton(string name, Transform parent, string icon, ButtonColor color, Vector2 position, float diameter = 76f)
    {
        var size = new Vector2(diameter, diameter * 82f / 76f);
        var button = GlossyButton(name, parent, "ui/button_round_" + ColorName(color), position, size);
        Decoration("Icon", button.Transform, icon, new Vector2(0, size.Y * RoundLip / 2), new Vector2(diameter * 0.62f, diameter * 0.62f));
        return button;
    }

    /// <summary>A round button whose icon shows one of two states (first = on); the <see cref="ToggleButton"/> sits on the button's object.</summary>
    public static ToggleButton Toggle(string name, Transform parent, string firstIcon, string secondIcon, ButtonColor color, Vector2 position,
        float diameter = 76f)
    {
        var button = RoundButton(name, parent, firstIcon, color, position, diameter);
        var toggle = button.GameObject.AddComponent<ToggleButton>();
        toggle.FirstSprite = Sprite(firstIcon);
        toggle.SecondSprite = Sprite(secondIcon);
        toggle.Target = button.Transform.GetChild(0).GameObject.GetComponent<Image>();
        return toggle;
    }

    /// <summary>A screen's backdrop: a themed picture over the whole canvas, darkened so the interface reads on it.</summary>
    public static Image Background(Transform root, string sprite = "table1/background")
    {
        var picture = Stretch("Background", root).GameObject.AddComponent<Image>();
        picture.Sprite = Sprite(sprite);
        if (picture.Sprite is null)
        {
            picture.Color = UiPalette.ScreenFallback;
        }
        var tint = Stretch("Tint", root).GameObject.AddComponent<Image>();
        tint.Color = UiPalette.ScreenTint;
        return picture;
    }

    /// <summary>
    /// A popup's frame under the view's root: a dimmed backdrop over the whole canvas that swallows touches meant for the views below,
    /// a centred panel named "Panel", a title ribbon when a title is given, and a round close button at the panel's top-right corner.
    /// </summary>
    public static PopupFrame Popup(Transform root, Vector2 panelSize, string? title = null, bool closeButton = false,
        string closeButtonName = "CloseButton", float panelY = 0f)
    {
        var backdrop = Stretch("Backdrop", root).GameObject.AddComponent<Image>();
        backdrop.Color = UiPalette.Backdrop;
        var panel = Panel("Panel", root, new Vector2(0, panelY), panelSize).RectTransform;
        Text? heading = null;
        if (title is not null)
        {
            // The ribbon keeps clear of the close button at the corner.
            var ribbonWidth = MathF.Min(panelSize.X - (closeButton ? 130 : 40), 420);
            var ribbon = Panel("Ribbon", panel, new Vector2(0, panelSize.Y / 2), new Vector2(ribbonWidth, 76), "ui/panel_blue");
            ribbon.RaycastTarget = false;
            heading = Title("Title", ribbon.Transform, title, Vector2.Zero, new Vector2(ribbonWidth - 40, 60), 38);
        }
        Button? close = null;
        if (closeButton)
        {
            close = RoundButton(closeButtonName, panel, "ui/icon_close", ButtonColor.Red,
                new Vector2(panelSize.X / 2 - 18, panelSize.Y / 2 - 14), 64);
        }
        return new PopupFrame(backdrop, panel, heading, close);
    }

    /// <summary>Plays the button click; every button handler starts with it.</summary>
    public static void PlayButtonClick() => SoundModel.Instance.PlaySound([SoundEnum.ButtonClick]);

    /// <summary>Binds a handler to a button's clicks; a view calls it when it is created (a template's listeners are not copied).</summary>
    public static void Bind(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    /// <summary>Opens an outside page through the run's page opener; a page that cannot be opened leaves the game as it is.</summary>
    public static void OpenPage(string url) => Runtime.Services.Get<Services.IUrlOpener>().Open(url);

    private static Button GlossyButton(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var image = Image(name, parent, sprite + "_normal", position, size);
        if (image.Sprite is null)
        {
            image.Color = new Color(0.2f, 0.45f, 0.85f);
        }
        var button = image.GameObject.AddComponent<Button>();
        button.Transition = SelectionTransition.SpriteSwap;
        button.PressedSprite = Sprite(sprite + "_pressed");
        button.DisabledSprite = Sprite(sprite + "_disabled");
        if (button.PressedSprite is null)
        {
            button.Transition = SelectionTransition.ColorTint;
        }
        Slice(image, sprite + "_normal");
        return button;
    }

    private static string ColorName(ButtonColor color) => color switch
    {
        ButtonColor.Green => "green",
        ButtonColor.Blue => "blue",
        ButtonColor.Red => "red",
        ButtonColor.Black => "black",
        _ => "grey",
    };
}
