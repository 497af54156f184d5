using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A perspective camera looking along its object's forward (+Z). Screen pixels have their origin at the
/// bottom-left corner of the screen, x to the right and y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.1f;

    public float farClipPlane = 500f;

    /// <summary>Background colour.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Width of the screen in pixels.</summary>
    public int PixelWidth => Engine.Screen.Width;

    /// <summary>Height of the screen in pixels.</summary>
    public int PixelHeight => Engine.Screen.Height;

    /// <summary>The ray from the camera through a screen point (pixels).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => throw new NotImplementedException();

    /// <summary>A world point to screen pixels; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();

    /// <summary>The main camera of the engine: the first enabled camera on an active object tagged "MainCamera".</summary>
    internal static Camera? FindMain(Engine engine)
    {
        foreach (var r in engine.Roots)
        {
            foreach (var c in r.GetComponentsInChildren<Camera>())
            {
                if (c.Enabled && c.Object.CompareTag("MainCamera") && !c.IsDestroyed) return c;
            }
        }
        return null;
    }
}
