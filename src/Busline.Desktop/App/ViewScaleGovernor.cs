namespace Busline.Desktop.App;

/// <summary>
/// Chooses the share of the window's pixels the 3D views are drawn at, from the RenderScale setting: full, half,
/// or auto. Auto keeps full resolution on a GPU; under a software rasteriser it lowers the views a step at a time,
/// down to half, while the drawn frames take longer than a 60 Hz frame, and raises them again when there is
/// plenty of time left, waiting between steps so that it does not hunt.
/// </summary>
internal sealed class ViewScaleGovernor
{
    public const double FrameBudget = 1.0 / 60.0;
    public const float Step = 0.125f;
    private const int SettleFrames = 45;

    private readonly bool _software;
    private double _average;
    private int _since;

    public ViewScaleGovernor(bool software) => _software = software;

    public float Scale { get; private set; } = 1f;

    /// <summary>Takes the work time of a drawn frame with 3D views (seconds, sleep left out) and returns the scale for the next.</summary>
    public float Update(string setting, double workSeconds)
    {
        switch (setting)
        {
            case "full": return Scale = 1f;
            case "half": return Scale = 0.5f;
        }
        if (!_software) return Scale = 1f;
        if (!double.IsFinite(workSeconds) || workSeconds < 0) return Scale;
        _average = _since == 0 ? workSeconds : _average * 0.9 + workSeconds * 0.1;
        if (++_since < SettleFrames) return Scale;
        if (_average > FrameBudget && Scale > 0.5f) Change(-Step);
        else if (_average < FrameBudget * 0.55 && Scale < 1f) Change(+Step);
        return Scale;
    }

    private void Change(float by)
    {
        Scale = Math.Clamp(Scale + by, 0.5f, 1f);
        _since = 0;
    }
}
