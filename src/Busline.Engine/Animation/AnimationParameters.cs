namespace Busline.Engine;

/// <summary>
/// Named boolean parameters of a figure's animation (created on first set; names are case-sensitive), and the
/// walk-cycle phase the renderer poses the figure with.
/// </summary>
public sealed class AnimationParameters : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>The parameter that makes the renderer play the walk cycle.</summary>
    public string WalkParameter { get; set; } = "isWalking";

    /// <summary>Walk-cycle phase in cycles, advanced while the figure walks.</summary>
    public float WalkPhase { get; internal set; }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;
    public bool Has(string name) => _bools.ContainsKey(name);
    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public bool IsWalking => GetBool(WalkParameter);

    /// <summary>Advances the walk cycle for the distance walked this frame.</summary>
    public void AdvanceWalk(float metres, float strideLength = 1.2f)
    {
        if (strideLength > 0) WalkPhase = (WalkPhase + metres / strideLength) % 1f;
    }
}
