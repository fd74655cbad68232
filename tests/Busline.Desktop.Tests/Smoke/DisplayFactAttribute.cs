namespace Busline.Desktop.Tests.Smoke;

/// <summary>
/// A test that needs a window: it runs when there is a display or xvfb-run can make one, and is reported as
/// skipped, with the reason, when neither exists; it never passes without having run.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!ProgramRunner.CanOpenWindow)
            Skip = "no display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb), so the window tests cannot run";
    }
}
