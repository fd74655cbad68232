/*
 * Drives RedrawGate.ShouldDraw frame by frame over a small menu and checks when it asks for a
 * picture. The gate keeps state between calls, so each expected answer depends on the calls before
 * it. Time is passed in as an argument, which lets the tests run without waiting.
 */
using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

/// <summary>A still menu is drawn again only when something on it changed, and never left stale for long.</summary>
public class RedrawGateTests
{
    /// <summary>
    /// The scene builder fills the captured variables, so the null! values are only replaced once
    /// the runtime has started and built the menu; the tuple must be returned after that.
    /// </summary>
    private static (Runtime Runtime, Label Label, Button Button, Slider Slider) Menu()
    {
        Label label = null!;
        Button button = null!;
        Slider slider = null!;
        var runtime = new Runtime();
        runtime.Scenes.Add("menu", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            label = canvas.CreateChild("Title").AddComponent<Label>();
            label.Text = "Busline";
            button = canvas.CreateChild("Play").AddComponent<Button>();
            slider = canvas.CreateChild("Bar").AddComponent<Slider>();
        });
        runtime.Start();
        runtime.Step(1f / 60f);
        return (runtime, label, button, slider);
    }

    [Fact]
    public void A_still_menu_is_drawn_once_then_only_for_a_change_an_input_a_new_size_or_the_half_second_refresh()
    {
        var (runtime, label, button, slider) = Menu();
        var gate = new RedrawGate();
        double t = 10;
        // Each call is one frame and moves the clock 1/60 s. The 20 calls before the counting loop
        // take about 0.33 s, too short for the half-second refresh to blur their answers.
        bool Draw(bool moving = false, bool input = false, long overlay = 0, int width = 1280) =>
            gate.ShouldDraw(runtime, moving, input, overlay, width, 720, t += 1.0 / 60);

        Assert.True(Draw());
        Assert.False(Draw());

        var changes = new (string What, Action Change)[]
        {
            ("text", () => label.Text = "Busline!"),
            ("colour", () => label.Color = new Rgba(1, 2, 3)),
            ("slider", () => slider.Value = 0.5f),
            ("interactable", () => button.Interactable = false),
            ("hidden", () => button.Owner.SetActive(false)),
            ("moved", () => label.Position += new System.Numerics.Vector2(4, 0)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(Draw(), $"a {what} change was not drawn");
            Assert.False(Draw(), $"after a {what} change the menu kept drawing");
        }

        Assert.True(Draw(input: true));
        Assert.True(Draw(moving: true));
        // A new overlay value counts as a change, so the later calls keep passing 42, and then
        // 1000 for the width, to hold everything else still.
        Assert.True(Draw(overlay: 42));
        Assert.False(Draw(overlay: 42));
        Assert.True(Draw(overlay: 42, width: 1000));
        Assert.False(Draw(overlay: 42, width: 1000));

        int drawn = 0;
        // 120 calls cover 2 s, so a refresh each half second gives about 4; the range leaves one
        // either way for where the first one falls.
        for (int i = 0; i < 120; i++) if (Draw(overlay: 42, width: 1000)) drawn++;
        Assert.InRange(drawn, 3, 5); // two seconds of a still menu: about twice a second
    }

    [Fact]
    public void A_new_scene_is_always_drawn()
    {
        var (runtime, _, _, _) = Menu();
        // The label has the same text as the menu's, and the calls are only 10 ms apart, so
        // neither new text nor the timed refresh can explain the second draw.
        runtime.Scenes.Add("other", scene => scene.CreateObject("Canvas").CreateChild("Title").AddComponent<Label>().Text = "Busline");
        var gate = new RedrawGate();
        Assert.True(gate.ShouldDraw(runtime, false, false, 0, 1280, 720, 1));
        Assert.False(gate.ShouldDraw(runtime, false, false, 0, 1280, 720, 1.01));
        runtime.Scenes.Load("other");
        runtime.Step(1f / 60f);
        Assert.True(gate.ShouldDraw(runtime, false, false, 0, 1280, 720, 1.02));
    }
}
