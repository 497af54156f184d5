using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A perspective camera looking along its object's forward (+Z), with its up along the object's +Y.
/// Screen pixels have their origin at the bottom-left corner of the screen, x to the right and y up; the
/// screen is <see cref="PixelWidth"/> by <see cref="PixelHeight"/> pixels of <see cref="Engine.Screen"/>.
/// <para>Matrices follow System.Numerics (row vectors: <c>clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix)</c>).
/// View space is the camera's own axes: +X right, +Y up, +Z forward, left-handed like the world. The projection
/// maps it to OpenGL clip space: after the divide by w (the view depth), x, y and z lie in -1..1, the near plane
/// at z = -1 and the far plane at +1; pixel = (ndc + 1) / 2 × screen size, y up as in a GL viewport.
/// An API that takes column-vector matrices (OpenGL-style shader uniforms) takes the transpose of each.
/// As nothing in the chain mirrors, a triangle keeps its on-screen winding as seen in the world; meshes built
/// for a right-handed world therefore show their front faces clockwise: cull the other side, or not at all.</para>
/// <see cref="ScreenPointToRay"/> and <see cref="WorldToScreenPoint"/> use exactly these matrices, so what is drawn
/// is what a press picks.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float nearClipPlane = 0.1f;

    /// <summary>Farthest distance drawn.</summary>
    public float farClipPlane = 500f;

    /// <summary>Background colour: the sky at the horizon, and the colour of the distance fog.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>The sky straight overhead; the sky shades from <see cref="backgroundColor"/> at the horizon up to it.</summary>
    public Color skyColor = new(0.3f, 0.5f, 0.85f, 1f);

    /// <summary>How quickly distance fades things into <see cref="backgroundColor"/>: the share left after d units is exp(-fogDensity × d); 0 is no fog.</summary>
    public float fogDensity;

    /// <summary>Width of the screen in pixels.</summary>
    public int PixelWidth => Engine.Screen.Width;

    /// <summary>Height of the screen in pixels.</summary>
    public int PixelHeight => Engine.Screen.Height;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to view space (the inverse of the camera's position and rotation; scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>View space to OpenGL clip space for the current screen aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>A left-handed perspective projection (view +Z forward) into OpenGL clip space (z -1..1).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>The ray from the camera through a screen point (pixels): its origin on the near plane, a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        float w = PixelWidth, h = PixelHeight;
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float nx = w > 0 ? screen.X / w * 2f - 1f : 0f;
        float ny = h > 0 ? screen.Y / h * 2f - 1f : 0f;
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var rotation = t.Rotation;
        var origin = t.Position + Vector3.Transform(local * nearClipPlane, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>
    /// A world point to screen pixels; z is its depth in front of the camera along the camera's forward
    /// (negative behind it, where x and y come out mirrored through the screen centre).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = clip.W;
        float w = MathF.Abs(depth) < 1e-7f ? MathF.CopySign(1e-7f, depth) : depth;
        return new Vector3((clip.X / w + 1f) * 0.5f * PixelWidth, (clip.Y / w + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <inheritdoc/>
    protected override void OnCreate() => Engine.Cameras.Add(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Engine.Cameras.Remove(this);

    /// <summary>The main camera of the engine: the first enabled camera on an active object tagged "MainCamera", depth first from the roots.</summary>
    internal static Camera? FindMain(Engine engine)
    {
        // the cameras made in this engine are few: when at most one of them can be the main one, it is the answer
        // without a walk over the whole tree; only two candidates need the tree's order to choose between them
        Camera? only = null;
        int candidates = 0;
        foreach (var c in engine.Cameras)
        {
            var o = c.Object;
            if (!c.Enabled || c.IsDestroyed || o.IsDestroyed || o.Engine != engine || !o.CompareTag("MainCamera") || !o.ActiveInHierarchy) continue;
            only = c;
            candidates++;
        }
        if (candidates <= 1) return only;
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i].Transform);
            if (found != null) return found;
        }
        return null;

        static Camera? FindIn(Transform t)
        {
            var o = t.Object;
            if (!o.ActiveSelf || o.IsDestroyed) return null;
            if (o.CompareTag("MainCamera"))
            {
                var components = o.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Camera { Enabled: true, IsDestroyed: false } c) return c;
                }
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                var found = FindIn(t.GetChild(i));
                if (found != null) return found;
            }
            return null;
        }
    }
}
