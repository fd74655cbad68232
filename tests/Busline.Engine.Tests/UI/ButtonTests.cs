/*
 * Drives buttons and panels through a UiFixture with simulated mouse and keys, and checks which
 * button acted. Input calls only set the state; the UI acts on it when Host.Frame() runs, while
 * Ui.Click(b) goes to a button directly without a pointer position. Buttons made by the fixture
 * report to f.Target, a Clicks behaviour whose Hits list collects their names in order. The tests
 * go from hit testing by layer and sibling order, through press and release rules and shortcuts,
 * to binding, script errors and the list of visible widgets.
 */
using System.Numerics;

namespace Busline.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Both points are at y 300, within the button's 250 to 350 and the panel's 200 to 400, so x
    /// decides: 300 lies in both, 150 is left of the panel's edge at 200.
    /// </summary>
    private static readonly Vector2 Overlap = new(300, 300), Clear = new(150, 300);

    /// <summary>A button from x 100 to 400, and a panel from x 200 to 550 over it on the layer above.</summary>
    private static (UiFixture f, Button b, Panel p) Covered()
    {
        var f = new UiFixture();
        var b = f.Button("below", 0, 0, 100, 250, 300, 100);
        var p = f.Panel("above", 0, 0, 200, 200, 350, 200, layer: 10);
        return (f, b, p);
    }

    [Fact]
    public void A_panel_on_top_takes_the_press_where_it_covers_the_button()
    {
        var (f, b, p) = Covered();
        f.Click(Overlap);
        // The panel has no action of its own, yet it swallows the press instead of passing it
        // down.
        Assert.Empty(f.Target.Hits);
        f.Click(Clear);
        Assert.Equal(new[] { "below" }, f.Target.Hits);

        p.Owner.SetActive(false);
        f.Click(Overlap);
        Assert.Equal(new[] { "below", "below" }, f.Target.Hits);

        // A label does not take presses: the button under it still gets them.
        p.Owner.SetActive(true);
        p.BlocksPointer = false;
        f.Click(Overlap);
        Assert.Equal(3, f.Target.Hits.Count);
        // The three clicks are the clear one, the one with the panel inactive and the one with the
        // panel letting presses through.
        Assert.Equal(3, b.ClickCount);
    }

    [Fact]
    public void Among_root_widgets_the_higher_layer_wins_whatever_the_order_of_building_and_a_later_layer_change_counts()
    {
        var f = new UiFixture();
        var p = f.Panel("over", 0, 0, 0, 0, 600, 600, layer: 5);
        // Built after the panel but on a lower layer: if building order decided, this button would
        // win.
        var b = f.Button("under", 0, 0, 100, 100, 200, 100);
        f.Click(new Vector2(150, 150));
        Assert.Empty(f.Target.Hits);
        Assert.Same(p, f.Runtime.Ui.HitTest(new Vector2(150, 150)));

        b.Layer = 6;
        f.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "under" }, f.Target.Hits);

        // Within one root the children lie over their parent, later siblings over earlier ones.
        var first = f.Button("first", 0, 0, 0, 0, 100, 100, p);
        var second = f.Button("second", 0, 0, 50, 0, 100, 100, p);
        b.Layer = 0;
        // The first button spans x 0 to 100 and the second 50 to 150. At 75 they overlap and the
        // later sibling wins; at 25 only the first is there.
        f.Click(new Vector2(75, 50));
        Assert.Equal("second", f.Target.Hits[^1]);
        f.Click(new Vector2(25, 50));
        Assert.Equal("first", f.Target.Hits[^1]);
        Assert.Equal(1, second.ClickCount);
        Assert.Equal(1, first.ClickCount);
    }

    [Fact]
    public void Inactive_and_not_interactable_buttons_take_no_press()
    {
        var f = new UiFixture();
        var holder = f.Panel("holder", 0, 0, 0, 0, 1280, 720);
        // The holder covers the whole canvas, so it has to let presses through for the button's
        // own state to decide the outcome.
        holder.BlocksPointer = false;
        var b = f.Button("b", 0, 0, 100, 100, 200, 100, holder);
        var at = new Vector2(150, 150);

        b.Interactable = false;
        // Pressed by hand instead of through f.Click, so that IsPressed can be read while the
        // mouse button is still down.
        f.Input.SetMousePosition(at);
        f.Input.SetMouseButton(0, true);
        f.Host.Frame();
        Assert.False(b.IsPressed);
        f.Input.SetMouseButton(0, false);
        f.Host.Frame();
        // The direct call must respect Interactable too, not only the pointer path.
        f.Runtime.Ui.Click(b);
        b.Interactable = true;

        b.Owner.SetActive(false);
        f.Click(at);
        f.Runtime.Ui.Click(b);
        b.Owner.SetActive(true);
        // The button's own object is active again here; only its parent is off, and that must be
        // enough to stop it.
        holder.Owner.SetActive(false);
        f.Click(at);
        Assert.False(b.CanPress);
        // One check for all five attempts above: three with the pointer and two direct calls.
        Assert.Empty(f.Target.Hits);

        // The same point works once everything is on, so the silence before was not caused by a
        // missed position.
        holder.Owner.SetActive(true);
        f.Click(at);
        Assert.Equal(new[] { "b" }, f.Target.Hits);
    }

    [Fact]
    public void A_button_acts_on_a_release_inside_it_after_a_press_on_it_and_on_nothing_else()
    {
        var f = new UiFixture();
        var b = f.Button("b", 0, 0, 100, 100, 200, 100);
        var inside = new Vector2(150, 150);
        var outside = new Vector2(600, 600);

        f.Input.SetMousePosition(inside);
        f.Input.SetMouseButton(0, true);
        f.Host.Frame();
        Assert.True(b.IsPressed);
        Assert.Empty(f.Target.Hits);
        // The pointer leaves while the mouse button is down, and the release outside cancels the
        // press without an action.
        f.Input.SetMousePosition(outside);
        f.Host.Frame();
        f.Input.SetMouseButton(0, false);
        f.Host.Frame();
        Assert.False(b.IsPressed);
        Assert.Empty(f.Target.Hits);

        // With two points f.Click presses at the first and releases at the second.
        f.Click(outside, inside);
        Assert.Empty(f.Target.Hits);

        f.Click(inside, outside);
        Assert.Empty(f.Target.Hits);

        // The button spans 100 to 300 by 100 to 200, so this release is 10 units inside its far
        // corner.
        f.Click(inside, new Vector2(290, 190)); // moved, but released still inside
        Assert.Equal(new[] { "b" }, f.Target.Hits);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_still_counts_and_so_do_a_release_and_press_between_frames()
    {
        var f = new UiFixture();
        var b = f.Button("b", 0, 0, 100, 100, 200, 100);
        f.Input.SetMousePosition(new Vector2(150, 150));
        // Press and release both come before the frame. Reading only the state at frame time would
        // find the mouse button up and miss the click.
        f.Input.SetMouseButton(0, true);
        f.Input.SetMouseButton(0, false);
        f.Host.Frame();
        Assert.Equal(1, b.ClickCount);

        f.Input.SetMouseButton(0, true);
        f.Host.Frame();
        // The release completes the press from the frame before, giving click 2, and the new press
        // leaves the button held. Its release below gives click 3.
        f.Input.SetMouseButton(0, false);
        f.Input.SetMouseButton(0, true);
        f.Host.Frame();
        Assert.Equal(2, b.ClickCount);
        Assert.True(b.IsPressed);
        f.Input.SetMouseButton(0, false);
        f.Host.Frame();
        Assert.Equal(3, b.ClickCount);
    }

    [Fact]
    public void A_press_on_a_picture_inside_a_button_presses_the_button()
    {
        var f = new UiFixture();
        var b = f.Button("b", 0, 0, 100, 100, 200, 100);
        // Centred in the button, the icon covers 180 to 220 by 130 to 170. The click at (200, 150)
        // hits the icon first and has to be passed up to its parent.
        var icon = f.Panel("icon", 0.5f, 0.5f, 0, 0, 40, 40, b);
        f.Click(new Vector2(200, 150));
        Assert.Equal(new[] { "b" }, f.Target.Hits);
        Assert.Same(icon, f.Runtime.Ui.HitTest(new Vector2(200, 150)));
    }

    [Fact]
    public void A_shortcut_presses_the_topmost_visible_button_with_that_key_unless_a_panel_covers_it()
    {
        var (f, b, p) = Covered();
        b.Shortcut = Key.P;
        // Shares its key with "below" but stands clear of the panel, so one tap must choose
        // between the two.
        var other = f.Button("other", 0, 0, 700, 500, 100, 60);
        other.Shortcut = Key.P;
        var upper = f.Button("upper", 0, 0, 700, 100, 100, 60, layer: 20);
        upper.Shortcut = Key.Enter;

        f.Input.TapKey(Key.P);
        f.Host.Frame();
        Assert.Equal(new[] { "other" }, f.Target.Hits);

        // That leaves "below" as the only active button with the key; its middle is (250, 300),
        // inside the panel's 200 to 550 by 200 to 400.
        other.Owner.SetActive(false);
        f.Input.TapKey(Key.P);
        f.Host.Frame();
        // "below" has its middle under the panel: the key does not reach it.
        Assert.Equal(new[] { "other" }, f.Target.Hits);

        p.Owner.SetActive(false);
        // The key stays down over two frames but must give one hit, since a shortcut acts on the
        // press and not on the held state.
        f.Input.SetKey(Key.P, true);
        f.Host.Frame();
        f.Host.Frame(); // held, not pressed again
        f.Input.SetKey(Key.P, false);
        f.Input.TapKey(Key.Enter);
        f.Host.Frame();
        Assert.Equal(new[] { "other", "below", "upper" }, f.Target.Hits);
    }

    [Fact]
    public void Buttons_bind_to_public_methods_with_their_argument_and_a_wrong_binding_fails_at_once()
    {
        var f = new UiFixture();
        // Made without the fixture's helper, so this button has no rectangle set. That does not
        // matter, because the clicks here are direct calls.
        var b = f.Scene.CreateObject("level").AddComponent<Button>();
        b.Bind(f.Target, nameof(Clicks.LevelSelction), 7);
        Assert.Equal(nameof(Clicks.LevelSelction), b.Method);
        Assert.Equal(7, b.Argument);
        Assert.Same(f.Target, b.Target);
        f.Runtime.Ui.Click(b);
        Assert.Equal(7, f.Target.Level);

        // The four refusals are an unknown name, an argument of the wrong type, an argument for a
        // method that takes none, and a method that is not public. They come from Bind itself,
        // before any click.
        Assert.Throws<MissingMethodException>(() => b.Bind(f.Target, "NoSuchAction"));
        Assert.Throws<MissingMethodException>(() => b.Bind(f.Target, nameof(Clicks.LevelSelction), "7"));
        Assert.Throws<MissingMethodException>(() => b.Bind(f.Target, nameof(Clicks.Plain), 1));
        Assert.Throws<MissingMethodException>(() => b.Bind(f.Target, "OnUiEvent"));

        // Later is an iterator, whose body does not run from a plain call. The hit appears only if
        // the runtime steps it past its 0.1 second wait, for which 0.2 seconds are allowed.
        b.Bind(f.Target, nameof(Clicks.Later));
        f.Runtime.Ui.Click(b);
        f.Host.Seconds(0.2f);
        Assert.Equal(new[] { "later" }, f.Target.Hits);
    }

    [Fact]
    public void A_button_bound_to_a_destroyed_behaviour_does_nothing()
    {
        var f = new UiFixture();
        var b = f.Button("b", 0, 0, 100, 100, 200, 100);
        // Destroys the object that carries the bound behaviour; the button itself remains in the
        // scene.
        f.Runtime.DestroyNow(f.Target.Owner);
        Assert.False(b.CanPress);
        f.Click(new Vector2(150, 150));
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void A_faulty_action_is_reported_and_the_game_goes_on_when_asked_to()
    {
        var f = new UiFixture(options: new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        var bound = f.Button("bound", 0, 0, 100, 100, 200, 100);
        bound.Bind(f.Target, nameof(Clicks.Boom));
        var plain = f.Button("plain", 0, 0, 400, 100, 200, 100);
        plain.OnClick(() => throw new InvalidOperationException("engine-side"));
        f.Click(new Vector2(150, 150));
        f.Click(new Vector2(450, 150));
        // A bound method is reported by behaviour and object, a plain delegate by its button. The
        // second line also shows that the first error did not stop the runtime.
        Assert.Equal(new[]
        {
            "script error in Clicks on target: InvalidOperationException: boom",
            "script error in button plain: InvalidOperationException: engine-side",
        }, f.Runtime.Log.Lines);

        // Without the option the exception reaches the caller, so a direct click can be checked
        // with Throws.
        var strict = new UiFixture();
        var b = strict.Button("b", 0, 0, 100, 100, 200, 100);
        b.Bind(strict.Target, nameof(Clicks.Boom));
        Assert.Throws<InvalidOperationException>(() => strict.Runtime.Ui.Click(b));
    }

    [Fact]
    public void The_visible_widgets_are_current_right_after_a_frame_that_changed_them()
    {
        var f = new UiFixture();
        var p = f.Panel("dialog", 0.5f, 0.5f, 0, 0, 400, 300, layer: 10);
        p.Owner.SetActive(false);
        var shower = f.Scene.CreateObject("shower").AddComponent<Shower>();
        shower.Dialog = p.Owner;
        // If the list is kept between reads, this read fills it without the dialog, and a stale
        // copy would show up below.
        Assert.DoesNotContain(p, f.Runtime.Ui.VisibleWidgets());
        // A press early in the frame reads the widgets before the per-frame step shows the dialog.
        f.Input.SetMousePosition(new Vector2(5, 5));
        f.Input.SetMouseButton(0, true);
        f.Host.Frame();
        Assert.True(p.IsActive);
        Assert.Contains(p, f.Runtime.Ui.VisibleWidgets());
        // The removal has to be visible at once, with no frame in between.
        f.Runtime.DestroyNow(p.Owner);
        Assert.DoesNotContain(p, f.Runtime.Ui.VisibleWidgets());
    }

    private sealed class Shower : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, because OnFrame uses it without a null check.
        /// </summary>
        public SceneObject? Dialog;
        protected internal override void OnFrame() => Dialog!.SetActive(true);
    }
}
