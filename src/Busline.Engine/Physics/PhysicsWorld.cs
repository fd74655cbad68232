namespace Busline.Engine;

/// <summary>The physics of one scene, in the ground plane.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>One physics step: simulation, then trigger enter/stay/leave and first contacts.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
