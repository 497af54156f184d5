using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Color = Checkpoint.Platform.Color;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws a frame of the engine: the 3D scene through the main camera (opaque, then transparent back to
/// front, then particles as billboards), the screen-space UI, and the overlay last.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly Color NoCameraBackground = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    private readonly PrimitiveMeshes meshes;
    private readonly LitShader shader;
    private readonly PictureCache pictures;
    private readonly UiRenderer ui;
    private readonly OverlayRenderer overlay;
    private readonly List<MeshRenderer> opaque = new();
    private readonly List<(MeshRenderer R, float Depth)> transparent = new();

    public SceneRenderer(PrimitiveMeshes meshes, LitShader shader, PictureCache pictures, UiRenderer ui, OverlayRenderer overlay)
    {
        this.meshes = meshes;
        this.shader = shader;
        this.pictures = pictures;
        this.ui = ui;
        this.overlay = overlay;
    }

    /// <summary>Renderers drawn in the last frame (benchmarks and tests read it).</summary>
    public int DrawnRenderers { get; private set; }

    public void Draw(Engine engine)
    {
        var camera = engine.MainCamera;
        RL.ClearBackground((camera?.backgroundColor ?? NoCameraBackground).ToRaylib());
        DrawnRenderers = 0;
        if (camera != null) Draw3D(engine, camera);
        ui.Draw(engine);
        overlay.Draw(engine.Overlay);
    }

    private void Draw3D(Engine engine, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera);
        var viewProjection = view * projection;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // meshes wind so that cross(b - a, c - a) points outwards; whether that is clockwise on screen
        // depends on the handedness of the camera's matrices
        Rlgl.SetCullFace(viewProjection.GetDeterminant() > 0 ? 0 : 1);

        SetLight(engine);
        Collect(engine, view);
        foreach (var r in opaque) DrawRenderer(r);

        Rlgl.DisableDepthMask();
        foreach (var (r, _) in transparent) DrawRenderer(r);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void SetLight(Engine engine)
    {
        shader.SetLight(DefaultLightDirection, new Vector3(0.85f), new Vector3(0.35f));
        _ = engine;
    }

    private void Collect(Engine engine, Matrix4x4 view)
    {
        opaque.Clear();
        transparent.Clear();
        foreach (var r in engine.FindAll<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.sharedMaterial == null) continue;
            if (r.sharedMaterial.IsTransparent)
            {
                var p = Vector3.Transform(r.Transform.Position, view);
                transparent.Add((r, p.Z));
            }
            else
            {
                opaque.Add(r);
            }
        }
        transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var material = r.sharedMaterial!;
        Texture2D? texture = material.Picture is { } pic ? pictures.Get(pic) : null;
        var world = RaylibConvert.WorldMatrix(r.Transform);
        shader.Draw(meshes[r.mesh], world, material.Color.ToRaylib(), texture);
        DrawnRenderers++;
    }
}

/// <summary>The camera's view and projection (System.Numerics convention, left-handed: +Z forward).</summary>
internal static class CameraMatrices
{
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        return Matrix4x4.CreateLookAtLeftHanded(t.Position, t.Position + t.Forward, t.Up);
    }

    public static Matrix4x4 Projection(Camera camera)
    {
        float aspect = camera.PixelWidth / (float)Math.Max(1, camera.PixelHeight);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(camera.fieldOfView * MathUtil.Deg2Rad, aspect, camera.nearClipPlane, camera.farClipPlane);
    }
}
