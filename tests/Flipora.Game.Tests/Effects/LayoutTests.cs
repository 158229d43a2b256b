/*
 * Checks where the row and column layouts place a panel's children and what total width or height
 * they report. Each test builds a panel under the stage's canvas with Container, fills it through
 * Child, attaches a layout with Layout, and then has the children placed by calling
 * RefreshPosition or by stepping frames. Expected positions run from the panel's top-left corner
 * to a child's centre, so Y is negative going down. The stage holds the scene that the helpers
 * build in, and it is disposed after the test.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Utils;

namespace Flipora.Game.Tests.Effects;

public sealed class LayoutTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The fixed size matters because centred and far-end alignments are worked out from the space
    /// the children leave free in the panel.
    /// </summary>
    private RectTransform Container(float width, float height)
    {
        var go = GameObject.CreateWith<RectTransform>("panel");
        go.Transform.SetParent(_stage.Canvas.Transform);
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>
    /// Putting both anchors at (0, 1) makes SizeDelta the child's real size and ties
    /// AnchoredPosition to the parent's top-left corner. With stretched anchors the expected
    /// numbers in these tests would not hold.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float width, float height = 20)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        go.Transform.SetParent(parent);
        var rect = (RectTransform)go.Transform;
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>
    /// Attaches the layout first and fills its fields afterwards, so tests that need work done from
    /// those settings, such as adding markers to children, call Init themselves.
    /// </summary>
    private static T Layout<T>(RectTransform container, List<RectTransform> children, Action<T> settings) where T : UpdateInEditor, new()
    {
        var layout = container.GameObject.AddComponent<T>();
        // Each layout type has to be matched to reach its _Transforms field. A type without a case
        // here would be returned with no child list.
        switch (layout)
        {
            case AlignFormater row:
                row._Transforms = children;
                break;
            case AlignFormaterVertical column:
                column._Transforms = children;
                break;
        }
        settings(layout);
        return layout;
    }

    /// <summary>
    /// The visible row is 20 + 30 + 20 = 70 wide in a panel of 200. Alignment 0 starts at 0, 1 at
    /// (200 - 70) / 2 = 65 and 2 at 200 - 70 = 130. Adding half a child's width gives the first
    /// centre, 10, 75 or 140, and the second lies 20 + 30 = 50 further on.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 60f)]
    [InlineData(1, 75f, 125f)]
    [InlineData(2, 140f, 190f)]
    public void A_row_skips_hidden_children_and_their_gaps_and_aligns_the_rest(int align, float firstX, float lastX)
    {
        var panel = Container(200, 50);
        var a = Child(panel, "a", 20);
        var hidden = Child(panel, "hidden", 100);
        var b = Child(panel, "b", 20);
        hidden.GameObject.SetActive(false);
        var row = Layout<AlignFormater>(panel, [a, hidden, b], r =>
        {
            r._Space = 30;
            r._Align = align;
        });
        row.RefreshPosition();

        Assert.Equal(70f, row.GetTotalWidth());
        Assert.Equal(firstX, a.AnchoredPosition.X);
        Assert.Equal(lastX, b.AnchoredPosition.X);
    }

    [Fact]
    public void One_visible_child_is_centred_on_its_own_width_and_an_unknown_alignment_places_nothing()
    {
        var panel = Container(200, 50);
        var only = Child(panel, "only", 40);
        // An odd starting position shows that alignment 7 leaves the child untouched; a child left
        // at zero could not be told from one placed there.
        only.AnchoredPosition = new Vector2(-5, -9);
        var row = Layout<AlignFormater>(panel, [only], r => r._Align = 7);
        row.RefreshPosition();
        Assert.Equal(new Vector2(-5, -9), only.AnchoredPosition);

        // Centred, the child starts at (200 - 40) / 2 = 80 and its centre is at 80 + 20 = 100. Y
        // comes straight from _ShiftY.
        row._Align = 1;
        row._CenterAlign = true;
        row._ShiftY = -25;
        row.RefreshPosition();
        Assert.Equal(new Vector2(100, -25), only.AnchoredPosition);
    }

    [Fact]
    public void An_icon_stays_snug_against_a_number_of_any_length_and_a_text_never_counts_wider_than_its_rectangle()
    {
        var panel = Container(300, 50);
        var icon = Child(panel, "icon", 30);
        var number = Child(panel, "number", 200);
        var text = number.GameObject.AddComponent<Text>();
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var row = Layout<AlignFormater>(panel, [icon, number], r =>
        {
            r._DynamicText = true;
            r._Space = 4;
            r._Align = 0;
        });
        // With _DynamicText set, Init puts the marker only on the child that carries a Text, which
        // is why the text is added before this call.
        row.Init();
        Assert.NotNull(number.GameObject.GetComponent<DynamicTextFormater>());
        Assert.Null(icon.GameObject.GetComponent<DynamicTextFormater>());

        text.Value = "7";
        row.RefreshPosition();
        var narrow = row.GetTotalWidth();
        text.Value = "1,234,567";
        row.RefreshPosition();
        var wide = row.GetTotalWidth();
        Assert.True(wide > narrow + 40, $"the row did not grow with the number ({narrow} -> {wide})");
        Assert.Equal(30 + 4 + text.PreferredWidth, wide, 2);
        // A left-aligned text's rectangle starts where the icon and the gap end.
        Assert.Equal(34f + 100f, number.AnchoredPosition.X, 2);

        // Eighty digits prefer more than the 200 of the rectangle, so the width is capped there:
        // 30 + 4 + 200 = 234.
        text.Value = new string('8', 80);
        row.RefreshPosition();
        Assert.Equal(234f, row.GetTotalWidth(), 2);

        // With the marker's flag off, the rectangle's 200 counts even for a single digit. The
        // total is measured on each call, so no refresh is needed in between.
        number.GameObject.GetComponent<DynamicTextFormater>()!._DynamicTextSize = false;
        text.Value = "7";
        Assert.Equal(234f, row.GetTotalWidth(), 2);
    }

    [Fact]
    public void Without_a_child_list_the_layouts_do_nothing_and_an_auto_refresh_of_zero_runs_every_frame()
    {
        var panel = Container(100, 100);
        var row = panel.GameObject.AddComponent<AlignFormater>();
        row.RefreshPosition();
        Assert.Equal(0f, row.GetTotalWidth());
        var column = Container(100, 100).GameObject.AddComponent<AlignFormaterVertical>();
        Assert.Equal(0f, column.RefreshPosition());

        // From here the frames do the placing: RefreshPosition is not called again. The centre
        // follows the child's width, 10 / 2 = 5 and then 30 / 2 = 15 one frame after the resize.
        var child = Child(panel, "c", 10);
        row._Transforms = [child];
        row._AutoRefresh = true;
        row._RefreshTime = 0;
        row._Align = 0;
        _stage.Step();
        Assert.Equal(5f, child.AnchoredPosition.X);
        child.SizeDelta = new Vector2(30, 20);
        _stage.Step();
        Assert.Equal(15f, child.AnchoredPosition.X);
        Assert.Equal(0f, child.AnchoredPosition.Y);
    }

    /// <summary>
    /// The column is 5 + 30 + 10 + 20 + 15 = 80 high in a panel of 200, so it starts 0, 60 or 120
    /// below the top. At the top, the first centre is 5 + 15 = 20 down and the second 5 + 30 + 10 +
    /// 10 = 55 down. Aligned right, the centres are at 100 - 20 = 80 and 100 - 30 = 70.
    /// </summary>
    [Theory]
    [InlineData(0, -20f, -55f)]
    [InlineData(1, -80f, -115f)]
    [InlineData(2, -140f, -175f)]
    public void A_column_stacks_visible_children_with_margins_and_returns_its_height(int align, float firstY, float lastY)
    {
        var panel = Container(100, 200);
        var a = Child(panel, "a", 40, 30);
        var hidden = Child(panel, "hidden", 40, 500);
        var b = Child(panel, "b", 60, 20);
        hidden.GameObject.SetActive(false);
        var column = Layout<AlignFormaterVertical>(panel, [a, hidden, b], c =>
        {
            c._Space = 10;
            c._MarginFormat = true;
            c._AlignVertical = align;
            c._AlignHorizontal = 2;
        });
        // Init adds the MarginVertical markers, so it must run before the margins are set on them.
        column.Init();
        a.GameObject.GetComponent<MarginVertical>()!._Top = 5;
        b.GameObject.GetComponent<MarginVertical>()!._Bottom = 15;

        Assert.Equal(80f, column.RefreshPosition());
        Assert.Equal(new Vector2(80, firstY), a.AnchoredPosition);
        Assert.Equal(new Vector2(70, lastY), b.AnchoredPosition);
    }

    [Fact]
    public void Destroying_a_layout_takes_the_markers_it_added_off_its_children()
    {
        var panel = Container(100, 100);
        var child = Child(panel, "c", 10);
        var row = Layout<AlignFormater>(panel, [child], r => r._MarginFormat = true);
        row.Init();
        Assert.NotNull(child.GameObject.GetComponent<MarginFormater>());
        EngineObject.Destroy(row);
        // The removal is checked only after a frame has run, which gives the destruction time to
        // be carried out.
        _stage.Step();
        Assert.Null(child.GameObject.GetComponent<MarginFormater>());
    }
}
