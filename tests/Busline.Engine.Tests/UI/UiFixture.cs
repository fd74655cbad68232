/*
 * Starts a runtime whose single "ui" scene holds one Clicks component, then runs a first frame so
 * that widget tests work on a live scene. Tests add widgets through Button and Panel, and drive
 * them with Click, which writes the pointer into Input and steps the host frame by frame. Buttons
 * added here are bound to the shared Target and pass it their own name, so a test can tell which
 * one was hit. Disposing the fixture disposes the host it created.
 */
using System.Numerics;

namespace Busline.Engine.Tests.UI;

/// <summary>A running scene for widget tests, with pointer helpers that go through the real input state.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly Clicks Target;

    public UiFixture(Vector2? screen = null, RuntimeOptions? options = null)
    {
        var rt = new Runtime(options);
        rt.Input.ScreenSize = screen ?? new Vector2(1280, 720);
        rt.Scenes.Add("ui", s => s.CreateObject("target").AddComponent<Clicks>());
        rt.Start();
        Host = new HeadlessHost(rt);
        Host.Frame();
        Scene = rt.ActiveScene!;
        // Roots[0] relies on "target" being the first object created in the scene, so nothing may
        // be created ahead of it in the scene builder.
        Target = Scene.Roots[0].GetComponent<Clicks>()!;
    }

    public Runtime Runtime => Host.Runtime;

    public void Dispose() => Host.Dispose();
    public InputState Input => Host.Runtime.Input;

    public Button Button(string name, float ax, float ay, float x, float y, float w, float h, Widget? parent = null, int layer = 0)
    {
        var o = parent == null ? Scene.CreateObject(name) : parent.Owner.CreateChild(name);
        var b = o.AddComponent<Button>();
        b.At(ax, ay, x, y, w, h);
        b.Layer = layer;
        b.Bind(Target, nameof(Clicks.Hit), name);
        return b;
    }

    public Panel Panel(string name, float ax, float ay, float x, float y, float w, float h, Widget? parent = null, int layer = 0)
    {
        var o = parent == null ? Scene.CreateObject(name) : parent.Owner.CreateChild(name);
        var p = o.AddComponent<Panel>();
        p.At(ax, ay, x, y, w, h);
        p.Layer = layer;
        return p;
    }

    /// <summary>Press in one frame, release in the next, at screen pixels.</summary>
    public void Click(Vector2 at) => Click(at, at);

    /// <summary>
    /// Takes three frames: press, move with the button still down, release. With two different
    /// points the middle frame lets the widgets see the pointer at its new place before the button
    /// goes up.
    /// </summary>
    public void Click(Vector2 pressAt, Vector2 releaseAt)
    {
        Input.SetMousePosition(pressAt);
        Input.SetMouseButton(0, true);
        Host.Frame();
        Input.SetMousePosition(releaseAt);
        Host.Frame();
        Input.SetMouseButton(0, false);
        Host.Frame();
    }

    /// <summary>The screen pixel of a canvas point, at the current window size.</summary>
    public Vector2 Screen(Vector2 canvas) => Runtime.Ui.CanvasToScreen(canvas);
}
