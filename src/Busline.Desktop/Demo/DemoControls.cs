/*
 * Passes button presses on to the bus driver and the camera, and reads the driver's speed back
 * each frame to refresh the bar and the label.
 */
using Busline.Engine;

namespace Busline.Desktop.Demo;

/// <summary>The demo's buttons: doors, camera, pause, quit; and the speed readout.</summary>
public sealed class DemoControls : Behaviour
{
    public DemoBusDriver Bus { get; set; } = null!;
    public DemoCamera Camera { get; set; } = null!;
    public Label? SpeedLabel { get; set; }
    public Slider? SpeedBar { get; set; }
    public AudioSource? Tap { get; set; }

    /// <summary>
    /// Last figure written to the label, so the text is rebuilt only when the rounded speed
    /// changes; -1 differs from the 0 of a standing bus, so the first frame writes too.
    /// </summary>
    private int _shownKmh = -1;

    public void Doors() { Tap?.Play(); Bus.ToggleDoors(); }
    public void SwitchCamera() { Tap?.Play(); Camera.NextMode(); }
    public void Pause() { Tap?.Play(); Bus.Paused = !Bus.Paused; }
    public void Quit() => Device.Quit();

    protected override void OnFrame()
    {
        int kmh = (int)MathF.Round(Bus.Speed * 3.6f);
        if (SpeedBar != null) SpeedBar.Value = Bus.Speed / DemoBusDriver.CruiseSpeed;
        if (SpeedLabel != null && kmh != _shownKmh)
        {
            _shownKmh = kmh;
            SpeedLabel.Text = $"{kmh} km/h";
        }
        if (Input.BackWentDown) Quit();
    }
}
