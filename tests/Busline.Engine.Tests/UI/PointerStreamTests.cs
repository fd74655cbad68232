/*
 * Checks the press, drag and release events that a listening behaviour gets from the pointer,
 * whether mouse or first finger, and a slider that follows the same pointer. Events are worked out
 * when Host.Frame() runs, so what happens between two frames is merged and a frame without change
 * adds nothing. Clicks stores the events in order, which lets the tests check kinds, positions and
 * deltas afterwards.
 */
using System.Numerics;

namespace Busline.Engine.Tests.UI;

public class PointerStreamTests
{
    [Fact]
    public void A_listening_behaviour_gets_press_drag_with_delta_and_release_wherever_the_pointer_is()
    {
        var f = new UiFixture(new Vector2(1920, 1080));
        var b = f.Button("b", 0, 0, 0, 0, 200, 200);
        var input = f.Input;
        input.SetMousePosition(new Vector2(900, 500));
        input.SetMouseButton(0, true);
        f.Host.Frame();
        f.Host.Frame(); // held still: nothing
        input.SetMousePosition(new Vector2(910, 495));
        input.SetMousePosition(new Vector2(930, 480)); // two moves in one frame: one drag
        f.Host.Frame();
        // In canvas units this is (40, 40) at scale 1.5, inside the 200 by 200 button. The delta
        // is taken from the last frame's position: 60 - 930 = -870 and 60 - 480 = -420.
        input.SetMousePosition(new Vector2(60, 60)); // over the button, still the same drag
        f.Host.Frame();
        input.SetMouseButton(0, false);
        f.Host.Frame();
        f.Host.Frame();

        var e = f.Target.Events;
        Assert.Equal(new[] { UiEventKind.Press, UiEventKind.Drag, UiEventKind.Drag, UiEventKind.Release }, e.Select(x => x.Kind));
        Assert.Equal(new Vector2(900, 500), e[0].ScreenPosition);
        // 900 / 1.5 = 600 and 500 / 1.5 = 333.33; the tolerance absorbs the rounding.
        Assert.True(Vector2.Distance(new Vector2(600, 333.3333f), e[0].CanvasPosition) < 1e-3f);
        Assert.Null(e[0].Target);
        Assert.Equal(new Vector2(30, -20), e[1].Delta);
        Assert.Equal(new Vector2(-870, -420), e[2].Delta);
        // Target is the widget under the pointer at that event, not the one where the press began,
        // which was none.
        Assert.Same(b, e[3].Target);
        Assert.Equal(0, b.ClickCount); // the press was not on it
    }

    [Fact]
    public void Listeners_that_are_inactive_or_not_started_get_nothing()
    {
        var f = new UiFixture();
        var late = f.Scene.CreateObject("late").AddComponent<Clicks>();
        // The fixture's own listener is switched off and the new one is left on, so the same press
        // must reach only the latter.
        f.Target.Owner.SetActive(false);
        f.Input.SetMousePosition(new Vector2(10, 10));
        f.Input.SetMouseButton(0, true);
        // The late listener starts in this frame's first steps, before the UI events.
        f.Host.Frame();
        Assert.Empty(f.Target.Events);
        // A single event, the press, because the mouse button is still down when the frame ends.
        Assert.Single(late.Events);
    }

    [Fact]
    public void On_a_phone_the_first_finger_is_the_pointer()
    {
        var f = new UiFixture();
        f.Runtime.Device.IsMobilePlatform = true;
        var b = f.Button("b", 0, 0, 100, 100, 200, 100);
        f.Input.SetMousePosition(new Vector2(150, 150)); // a stray mouse means nothing here
        f.Input.SetTouches(new[] { new Touch(3, new Vector2(150, 150), Vector2.Zero) });
        f.Host.Frame();
        // The second finger lands far away and must neither move the pointer nor end the drag of
        // finger 3.
        f.Input.SetTouches(new[] { new Touch(3, new Vector2(160, 150), new Vector2(10, 0)), new Touch(4, new Vector2(900, 600), Vector2.Zero) });
        f.Host.Frame();
        // Lifting the fingers brings no new position, so the release is reported at the last one,
        // (160, 150). That is still on the button and makes the click count.
        f.Input.ClearTouches();
        f.Host.Frame();
        Assert.Equal(new[] { UiEventKind.Press, UiEventKind.Drag, UiEventKind.Release }, f.Target.Events.Select(x => x.Kind));
        Assert.Equal(new Vector2(160, 150), f.Target.Events[2].ScreenPosition);
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void Dragging_an_interactable_slider_sets_its_value_from_the_pointer()
    {
        var f = new UiFixture();
        var s = f.Scene.CreateObject("volume").AddComponent<Slider>();
        s.At(0, 0, 100, 100, 400, 40);
        s.Interactable = true;
        var seen = new List<float>();
        s.Changed = v => seen.Add(v);
        f.Input.SetMousePosition(new Vector2(200, 120));
        f.Input.SetMouseButton(0, true);
        f.Host.Frame();
        // The bar runs from x 100 to 500, so the pointer at 200 gives (200 - 100) / 400 = 0.25.
        Assert.Equal(0.25f, s.Value, 4);
        f.Input.SetMousePosition(new Vector2(700, 300)); // far past the end, off the bar: still dragging
        f.Host.Frame();
        // (700 - 100) / 400 would be 1.5, which is held to 1.
        Assert.Equal(1f, s.Value);
        f.Input.SetMouseButton(0, false);
        f.Host.Frame();
        // The left end would mean 0, but the mouse button is up, so the value must stay.
        f.Input.SetMousePosition(new Vector2(100, 120));
        f.Host.Frame();
        Assert.Equal(1f, s.Value);
        Assert.Equal(new[] { 0.25f, 1f }, seen);

        var bar = f.Scene.CreateObject("progress").AddComponent<Slider>();
        bar.At(0, 0, 100, 300, 400, 40);
        bar.Value = 0.5f;
        // This slider is not made interactable: the click at 450 would otherwise set (450 - 100) /
        // 400 = 0.875.
        f.Click(new Vector2(450, 320));
        Assert.Equal(0.5f, bar.Value);
        // NaN needs a rule of its own, since Math.Clamp would return it unchanged; here it becomes
        // 0.
        bar.Value = float.NaN;
        Assert.Equal(0f, bar.Value);
        bar.Value = 3;
        Assert.Equal(1f, bar.Value);
    }
}
