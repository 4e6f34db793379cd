/*
 * Checks the path from a UI tree to what is drawn. Canvas.ScaleFor gives the screen pixels per
 * reference unit, UiLayout.Collect fills a list of elements with their pixel rectangles in drawing
 * order, and UiDrawListBuilder.Build turns that list into draw commands. UiEventSystem.HitTest can
 * read the same list, so order and rectangles matter to input as well as to drawing. The expected
 * numbers mostly rest on a 540×960 screen, where the scale is 0.5.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// The blend is made on logarithms. For 2160×1920 the width ratio is 2 and the height ratio 1,
    /// so a match of 0.5 gives 2^0.5 = 1.414, where a plain average would give 1.5. At 1080×1080,
    /// match 0 takes the width ratio 1 and match 1 the height ratio 1080/1920 = 0.5625.
    /// </summary>
    [Theory]
    // screen w, h, match, expected screen pixels per reference unit
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void Scaler_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        using var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.Canvas(rt);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Elements_land_in_screen_pixels_from_anchors_pivot_and_scale()
    {
        using var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.Canvas(rt);
        var pill = rt.CreateObject("Pill", canvas.Transform);
        var r = pill.AddComponent<RectTransform>();
        // Anchor and pivot both sit at the top right corner, so the position is the offset from
        // the screen's corner to the pill's own corner.
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 1f);
        r.Pivot = new Vector2(1f, 1f);
        r.AnchoredPosition = new Vector2(-60f, -60f);
        r.SizeDelta = new Vector2(300f, 100f);
        pill.AddComponent<UiImage>();
        var fill = rt.CreateObject("Fill", pill.Transform);
        // A stretched element takes its parent's size plus SizeDelta, so the negative value makes
        // it 20 units smaller each way, which is 5 pixels on each side.
        fill.AddComponent<RectTransform>().Stretch().SizeDelta = new Vector2(-20f, -20f);
        fill.AddComponent<UiImage>();

        var elements = new List<UiElement>();
        UiLayout.Collect(rt, new Vector2(540f, 960f), elements);

        // The corner lies 60 units, or 30 pixels, in from (540, 960), at (510, 930). Taking off
        // the size of 150×50 pixels gives the lower left corner (360, 880).
        Assert.Equal(new Rect(360f, 880f, 150f, 50f), elements.Single(e => e.Object == pill).PixelRect);
        Assert.Equal(new Rect(365f, 885f, 140f, 40f), elements.Single(e => e.Object == fill).PixelRect);
    }

    [Fact]
    public void Drawing_order_is_canvas_order_then_depth_first_sibling_order()
    {
        using var rt = UiFixture.NewRuntime();
        // The canvas with the higher order is created first, so creation order alone would put T
        // at the front of the list and fail the test.
        var top = UiFixture.Canvas(rt, "Top", order: 10);
        var bottom = UiFixture.Canvas(rt, "Bottom", order: 0);
        var a = UiFixture.Image(rt, bottom, "A", Vector2.Zero, new Vector2(10f));
        UiFixture.Image(rt, a.GameObject.GetComponent<RectTransform>()!, "A child", Vector2.Zero, new Vector2(5f));
        var b = UiFixture.Image(rt, bottom, "B", Vector2.Zero, new Vector2(10f));
        UiFixture.Image(rt, top, "T", Vector2.Zero, new Vector2(10f));
        var hidden = UiFixture.Image(rt, bottom, "Hidden", Vector2.Zero, new Vector2(10f));
        // An inactive object must be left out of the list altogether, so its name appears in
        // neither expected string.
        hidden.GameObject.SetActive(false);

        string Order()
        {
            var list = new List<UiElement>();
            UiLayout.Collect(rt, rt.Screen.Size, list);
            return string.Join(",", list.Select(e => e.Object.Name));
        }

        Assert.Equal("A,A child,B,T", Order());
        // Moving B first must carry it past A and A's child together, since a child follows
        // directly after its parent.
        b.Transform.SetAsFirstSibling();
        Assert.Equal("B,A,A child,T", Order());
    }

    [Fact]
    public void Draw_commands_take_the_button_tint_and_scale_sizes_to_pixels()
    {
        using var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.Canvas(rt);
        var button = UiFixture.Button(rt, canvas, "Play", Vector2.Zero, new Vector2(400f, 100f));
        var image = button.GetComponent<UiImage>()!;
        image.Color = new Color(0.2f, 0.8f, 0.4f);
        image.CornerRadius = 30f;
        button.IsPressed = true;
        var label = rt.CreateObject("Label", button.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<UiText>();
        text.Text = "PLAY";
        text.FontSize = 60f;
        text.OutlineWidth = 4f;

        var elements = new List<UiElement>();
        UiLayout.Collect(rt, rt.Screen.Size, elements);
        var commands = new List<UiDrawCommand>();
        UiDrawListBuilder.Build(elements, commands);

        // The parent comes before its child, so index 0 is the button's image and index 1 its
        // label.
        var img = commands[0];
        Assert.Equal(UiDrawKind.Image, img.Kind);
        // The tint is multiplied into the image's own colour at build time. The sizes below are
        // halved by the canvas scale: 30 to 15, 60 to 30 and 4 to 2.
        Assert.Equal(image.Color * button.PressedTint, img.Color);
        Assert.Equal(15f, img.CornerRadius, 3);
        var txt = commands[1];
        Assert.Equal(UiDrawKind.Text, txt.Kind);
        Assert.Equal(30f, txt.FontSize, 3);
        Assert.Equal(2f, txt.OutlineWidth, 3);
        Assert.Equal(img.PixelRect, txt.PixelRect);
    }

    /// <summary>
    /// Horizontal keeps 0.25 of the width 100, vertical 0.5 of the height 40. A radial fill can't
    /// be expressed as a smaller rectangle, so its row expects the whole one back.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Radial360, 0.5f, 0f, 0f, 100f, 40f)]
    public void Linear_fills_show_the_part_from_the_left_or_the_bottom(FillMethod fill, float amount, float x, float y, float w, float h)
    {
        var part = UiDrawListBuilder.FilledPart(new Rect(0f, 0f, 100f, 40f), fill, amount);
        Assert.Equal(new Rect(x, y, w, h), part);
    }
}

public class UiScaleTests
{
    /// <summary>
    /// At scale 1 the child's centre is 40 units, or 20 pixels, below (270, 480), and its size is
    /// 100×50 pixels, so its corner is (220, 435). At 0.5 both offset and size halve, giving (245,
    /// 457.5). At 0 all collapses onto the pivot without an error.
    /// </summary>
    [Theory]
    // scale of the popup, expected pixel rect of its child (x, y, w, h), and of the child's font size in pixels
    [InlineData(1f, 220f, 435f, 100f, 50f, 20f)]
    [InlineData(0.5f, 245f, 457.5f, 50f, 25f, 10f)]
    [InlineData(0f, 270f, 480f, 0f, 0f, 0f)]
    public void A_scaled_element_scales_itself_and_its_children_about_its_pivot(float scale, float x, float y, float w, float h, float font)
    {
        using var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.Canvas(rt);
        var popup = UiFixture.Image(rt, canvas, "Popup", Vector2.Zero, new Vector2(600f, 400f));
        popup.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var child = UiFixture.Element(rt, popup, "Label", new Vector2(0f, -40f), new Vector2(200f, 100f));
        child.AddComponent<UiText>().FontSize = 40f;
        child.GetComponent<UiText>()!.Text = "OK";

        var elements = new List<UiElement>();
        UiLayout.Collect(rt, rt.Screen.Size, elements);
        var commands = new List<UiDrawCommand>();
        UiDrawListBuilder.Build(elements, commands);

        Assert.Equal(new Rect(x, y, w, h), elements.Single(e => e.Object == child).PixelRect);
        Assert.Equal(font, commands.Single(c => c.Kind == UiDrawKind.Text).FontSize, 3);
        // The pointer is at x = 395. The popup reaches 150 pixels from the centre at full size, to
        // 420, but only to 345 at half size.
        bool hit = UiEventSystem.HitTest(elements, UiFixture.Pixel(new Vector2(250f, 0f))).OverUi;
        Assert.Equal(scale >= 1f, hit); // the popup's edge is only under the pointer at full size
    }
}
