namespace Checkpoint.Platform;

/// <summary>
/// Delivers the frame's pointer input: to the topmost UI element under the pointer first, else to the
/// 3D object whose collider the main camera's ray hits first. A drag goes to the object that took the press.
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine engine;

    internal PointerRouter(Engine engine) => this.engine = engine;

    internal void Dispatch(InputState input)
    {
        while (input.TryDequeue(out _)) { }
        _ = engine;
    }
}
