namespace Busline.Engine;

/// <summary>
/// How much of a frame a background scene load may spend building: it goes on with the next stretch while there
/// is time left. The engine keeps no clock of its own, so the host that paces frames in real time brings it; a
/// runtime without one builds one stretch a frame.
/// </summary>
public interface ILoadBudget
{
    /// <summary>
    /// Yielded by a scene builder (or a preparation step) between slices of one stretch: a budget may end the
    /// frame's share there; a runtime with no budget, which builds one stretch a frame, goes on, so the number of
    /// frames a load takes without a budget does not change with how finely its work is cut.
    /// </summary>
    const float Slice = float.NegativeInfinity;

    /// <summary>The load begins this frame's share of work.</summary>
    void Begin();

    /// <summary>
    /// A background scene load begins this frame's share. A budget may first collect what the load allocated in
    /// the frames before, so that no collection lands in the middle of a share; by default the same as
    /// <see cref="Begin"/>.
    /// </summary>
    void BeginSceneLoad() => Begin();

    /// <summary>True while another stretch fits in this frame's share.</summary>
    bool HasTimeLeft { get; }

    /// <summary>
    /// A background load of the scene with this build index begins, before its first share: a budget may learn how
    /// long each of its stretches took, for the next load of the same scene.
    /// </summary>
    void SceneLoadStarted(int buildIndex) { }

    /// <summary>
    /// Asked once a scene load's share has begun, before its first stretch: false when what the share began with
    /// (a collection) left no room for one, and the load waits for the next frame. A share that began with nothing
    /// must answer true, so that every load goes on.
    /// </summary>
    bool HasTimeForFirstStretch => true;
}
