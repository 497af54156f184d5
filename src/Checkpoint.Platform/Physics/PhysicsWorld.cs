namespace Checkpoint.Platform;

/// <summary>The colliders and joints of the scene; steps every 0.02 s of game time.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>Every hit of the ray up to <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, in no particular order.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask = ~0) => throw new NotImplementedException();

    internal void Step(float dt) { _ = engine; }
}
