/*
 * Checks which UI element a pointer position hits and how presses turn into clicks. The trees come
 * from UiFixture, whose 540×960 screen makes one reference unit half a pixel, so a 200×100 button
 * covers 100×50 pixels. Two tests ask HitTest directly and need no frames. The other three add an
 * EventSystem component, put a ScriptedPointer into rt.PointerSource and then step the runtime,
 * because the pointer script is played only as frames run.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Ui;

public class UiEventSystemTests
{
    private static readonly Vector2 Size = new(200f, 100f);

    /// <summary>
    /// Each value names what is added to, or changed on, a canvas where Front already lies exactly
    /// over Back. Back should therefore not be the answer in any row, even when Front is covered or
    /// disabled.
    /// </summary>
    public enum Cover { Nothing, ShadeOnTop, DecorationOnTop, HigherCanvasShade, ChildLabelImage, ButtonDisabled }

    [Theory]
    [InlineData(Cover.Nothing, "Front", "Front")]
    [InlineData(Cover.ShadeOnTop, "Shade", null)]
    [InlineData(Cover.DecorationOnTop, "Front", "Front")]
    [InlineData(Cover.HigherCanvasShade, "Popup shade", null)]
    [InlineData(Cover.ChildLabelImage, "Icon", "Front")]
    [InlineData(Cover.ButtonDisabled, "Front", "Front")]
    public void The_topmost_press_taker_decides_which_button_is_hit(Cover cover, string target, string? button)
    {
        using var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(rt, canvas, "Back", Vector2.Zero, Size);
        var front = UiFixture.Button(rt, canvas, "Front", Vector2.Zero, Size);
        switch (cover)
        {
            // The shade fills the whole reference screen and has no button on it or above it. It
            // takes the press, so the expected button is null: the search must not fall through to
            // Front.
            case Cover.ShadeOnTop: UiFixture.Image(rt, canvas, "Shade", Vector2.Zero, new Vector2(1080f, 1920f)); break;
            // With raycastTarget off the image is drawn on top but skipped by the hit test, so
            // Front is still both target and button.
            case Cover.DecorationOnTop: UiFixture.Image(rt, canvas, "Sparkle", Vector2.Zero, Size, raycastTarget: false); break;
            case Cover.HigherCanvasShade:
                var popup = UiFixture.Canvas(rt, "Popup", order: 5);
                // Moving the popup canvas to the front of the sibling order leaves its sorting
                // order of 5 as the only reason for it to win over the first canvas, which has 0.
                popup.Transform.SetAsFirstSibling();
                UiFixture.Image(rt, popup, "Popup shade", Vector2.Zero, new Vector2(1080f, 1920f));
                break;
            // The icon is a child of Front, so target and button differ here: the icon takes the
            // press, and the button is found by going up to its parent.
            case Cover.ChildLabelImage: UiFixture.Image(rt, front, "Icon", Vector2.Zero, new Vector2(50f)); break;
            // A disabled button still takes the press and is reported. Otherwise the press would
            // reach Back beneath it.
            case Cover.ButtonDisabled: front.Interactable = false; break;
        }

        var hit = UiEventSystem.Of(rt).HitTest(rt, UiFixture.Pixel(Vector2.Zero));

        Assert.True(hit.OverUi);
        Assert.Equal(target, hit.Target?.Name);
        Assert.Equal(button, hit.Button?.Name);
    }

    [Fact]
    public void Nothing_is_hit_beside_the_elements()
    {
        using var rt = UiFixture.NewRuntime();
        UiFixture.Button(rt, UiFixture.Canvas(rt), "Play", Vector2.Zero, Size);
        // The point is pixel (270, 630), while the button covers y from 455 to 505.
        var hit = UiEventSystem.Of(rt).HitTest(rt, UiFixture.Pixel(new Vector2(0f, 300f)));
        Assert.False(hit.OverUi);
        Assert.Null(hit.Button);
    }

    public enum Gesture { TapOnButton, PressOnButtonReleaseElsewhere, LeaveAndComeBack, PressElsewhereReleaseOnButton, TapOnDisabledButton }

    [Theory]
    [InlineData(Gesture.TapOnButton, 1)]
    [InlineData(Gesture.PressOnButtonReleaseElsewhere, 0)]
    [InlineData(Gesture.LeaveAndComeBack, 1)]
    [InlineData(Gesture.PressElsewhereReleaseOnButton, 0)]
    [InlineData(Gesture.TapOnDisabledButton, 0)]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(Gesture gesture, int clicks)
    {
        using var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.Canvas(rt);
        var button = UiFixture.Button(rt, canvas, "Play", Vector2.Zero, Size);
        rt.CreateObject("EventSystem").AddComponent<EventSystem>();
        int clicked = 0;
        button.AddListener(() => clicked++);
        var on = UiFixture.Pixel(Vector2.Zero);
        var off = UiFixture.Pixel(new Vector2(0f, 400f));
        var pointer = new ScriptedPointer();
        switch (gesture)
        {
            case Gesture.TapOnButton: pointer.Press(on).Hold(2).Release(); break;
            case Gesture.PressOnButtonReleaseElsewhere: pointer.Drag(on, off, 4); break;
            // The press starts on the button, spends two steps away and is back on it before the
            // release. Leaving must therefore not cancel the press for good.
            case Gesture.LeaveAndComeBack: pointer.Press(on).Press(off).Press(off).Press(on).Release(); break;
            case Gesture.PressElsewhereReleaseOnButton: pointer.Drag(off, on, 4); break;
            // The button is disabled before the first frame runs, so the whole tap meets it in
            // that state.
            case Gesture.TapOnDisabledButton: button.Interactable = false; pointer.Press(on).Release(); break;
        }
        rt.PointerSource = pointer;

        rt.RunFrames(12);

        Assert.Equal(clicks, clicked);
        // Holds for all gestures, including the release away from the button: no pressed look may
        // be left behind.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_pressed_look_follows_the_pointer_while_held()
    {
        using var rt = UiFixture.NewRuntime();
        var button = UiFixture.Button(rt, UiFixture.Canvas(rt), "Play", Vector2.Zero, Size);
        rt.CreateObject("EventSystem").AddComponent<EventSystem>();
        var on = UiFixture.Pixel(Vector2.Zero);
        var off = UiFixture.Pixel(new Vector2(0f, 400f));
        rt.PointerSource = new ScriptedPointer().Press(on).Press(off).Press(on);
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // One step plays one entry of the script, so reading IsPressed after each step gives
            // one value per pointer position: on, off, on.
            rt.Step(Runtime.FrameTime);
            seen.Add(button.IsPressed);
        }
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.Equal(button.PressedTint, button.Tint);
    }

    [Fact]
    public void Presses_that_begin_on_the_ui_are_marked_so_the_game_can_ignore_the_drag()
    {
        using var rt = UiFixture.NewRuntime();
        UiFixture.Image(rt, UiFixture.Canvas(rt), "Panel", Vector2.Zero, Size);
        rt.CreateObject("EventSystem").AddComponent<EventSystem>();
        var system = UiEventSystem.Of(rt);
        // The first drag leaves the panel and the second comes back onto it, so only the first may
        // count as begun over the UI.
        rt.PointerSource = new ScriptedPointer().Drag(UiFixture.Pixel(Vector2.Zero), UiFixture.Pixel(new Vector2(0f, 500f)), 3)
            .Drag(UiFixture.Pixel(new Vector2(0f, 500f)), UiFixture.Pixel(Vector2.Zero), 3);

        rt.Step(Runtime.FrameTime);
        Assert.True(system.PressBeganOverUi);
        rt.RunFrames(4);
        // After five frames the pointer is off the panel, which shows that the current position
        // and the place where the press began are answered separately.
        Assert.False(system.IsPointerOverUi(rt));
        rt.Step(Runtime.FrameTime);
        Assert.False(system.PressBeganOverUi);
    }
}
