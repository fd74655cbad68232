using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using NativeWorld = nkast.Aether.Physics2D.Dynamics.World;
using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Engine;

/// <summary>
/// The physics of one scene, in the ground plane. Bodies and volumes register themselves while active. Each step:
/// kinematic and static bodies (and dynamic ones a script moved) take their object's placement; the simulation
/// runs; dynamic bodies write position and yaw back; then trigger contacts and first body contacts go out.
/// Trigger overlaps are the engine's own, found every step whatever the bodies' kinds: a trigger meets a volume
/// when at least one of the two can move (it belongs to a body, or to a walker with an agent), their categories
/// accept each other and their shapes overlap; volumes of one body never meet each other. The first step of an
/// overlap sends "enter" and then "stay"; every later step while it lasts sends "stay"; moving apart sends
/// "leave". A volume deactivated or destroyed while overlapping ends its overlaps with no leave for anyone.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private const float Same = 1e-4f;
    // Up to this many moving volumes, a static trigger tests each of them directly: cheaper than a tree query.
    private const int DirectTestLimit = 96;

    private readonly Scene _scene;
    private readonly NativeWorld _world = new(PlaneVector.Zero);
    private readonly List<Body> _bodies = new();
    private readonly List<Volume> _volumes = new();
    private readonly List<Volume> _triggers = new();
    // Volumes that may move on their own; scenery (static objects on no body) is left out of the per-step checks.
    private readonly List<Volume> _watched = new();
    private NativeBody? _scenery;
    private readonly List<Volume> _mobile = new();
    private readonly List<Volume> _pendingBuild = new();
    private readonly List<Body> _pendingMass = new();
    private readonly List<NativeBody> _pendingRemoval = new();
    private readonly TriggerTracker _tracker = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<(Volume A, Volume B)> _begun = new();
    private readonly List<(SceneObject Target, Volume Other)> _contactsSent = new();
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private RayHit _rayHit;
    private bool _rayFound;
    private Vector3 _rayFrom;
    private Vector3 _rayTo;
    private Volume? _querying;
    private PlaneVector _queryPoint;
    private List<Volume>? _queryResults;
    private bool _queryTriggers;
    private int _stamp;
    private int _epoch;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world.ContactManager.BeginContact = OnBeginContact;
        _triggerQuery = OnTriggerCandidate;
        _pointQuery = OnPointCandidate;
        _rayQuery = OnRayCandidate;
    }

    public Scene Scene => _scene;
    public int BodyCount => _bodies.Count;
    public int VolumeCount => _volumes.Count;
    public int TriggerCount => _triggers.Count;
    /// <summary>Volume pairs overlapping at the last step.</summary>
    public int OverlapCount => _tracker.PairCount;
    /// <summary>Physics steps taken.</summary>
    public int StepCount => _stamp;

    /// <summary>True when the two volumes overlapped at the last step.</summary>
    public bool AreOverlapping(Volume a, Volume b) => _tracker.Overlaps(a, b);

    /// <summary>One physics step: placements in, simulation, placements out, then trigger contacts and first contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed) return;
        Flush();
        PullPlacements();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeginBlendStep();
        _world.Step(dt);
        PushPlacements();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].EndBlendStep();
        FindOverlaps();
        SendTriggers();
        SendContacts();
    }

    /// <summary>
    /// Makes the pending bodies and volumes and finds their first contacts now, as the first step would: a scene
    /// built behind a loading screen does this there rather than in its first frame.
    /// </summary>
    public void Prepare()
    {
        foreach (var _ in PrepareInBatches()) { }
    }

    /// <summary>Volumes built between two yields of <see cref="PrepareInBatches"/>: a millisecond or two of work.</summary>
    internal const int PrepareBatch = 200;

    /// <summary>
    /// <see cref="Prepare"/> in pieces, yielding between them: the pending volumes a batch at a time, then the rest
    /// (removals, body masses) and the first contacts. Anything that flushes in between (a step, a query) just
    /// builds the rest at once.
    /// </summary>
    internal IEnumerable<int> PrepareInBatches()
    {
        while (BuildSome(PrepareBatch)) yield return 0;
        if (_disposed) yield break;
        Flush();
        // A step of no time finds the new fixtures' pairs and touching contacts but moves nothing; the contacts
        // it begins are sent by the first real step, as they would have been.
        if (!_world.IsLocked) _world.Step(0f);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies) { b.World = null; b.Native = null; b.Carried.Clear(); }
        foreach (var v in _volumes) { v.World = null; v.Native = null; v.Carrier = null; v.OwnStatic = null; v.OnScenery = false; v.Watched = false; }
        _watched.Clear();
        _mobile.Clear();
        _bodies.Clear();
        _volumes.Clear();
        _triggers.Clear();
        _pendingBuild.Clear();
        _builtUpTo = 0;
        _pendingMass.Clear();
        _tracker.Clear();
        _world.Clear();
    }
}
