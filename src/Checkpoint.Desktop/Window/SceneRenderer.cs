using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Color = Checkpoint.Platform.Color;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws a frame of the engine: the 3D scene through the main camera (opaque, then transparent back to
/// front, then particles as billboards), the screen-space UI, and the overlay last. The camera's own
/// matrices are used as they are, so what is drawn is what a press picks.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly Color NoCameraBackground = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Color Untextured = Color.White;

    /// <summary>The light of a scene that has none of its own.</summary>
    private static readonly Vector3 FallbackLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    private readonly PrimitiveMeshes meshes;
    private readonly LitShader shader;
    private readonly PictureCache pictures;
    private readonly UiRenderer ui;
    private readonly OverlayRenderer overlay;
    private readonly ParticleBillboards particles;
    private readonly RenderList list = new();
    private readonly OpaqueBatches batches = new();
    private readonly OpaqueBatches culledBatches = new();

    public SceneRenderer(PrimitiveMeshes meshes, LitShader shader, PictureCache pictures, UiRenderer ui, OverlayRenderer overlay, ParticleBillboards particles)
    {
        this.meshes = meshes;
        this.shader = shader;
        this.pictures = pictures;
        this.ui = ui;
        this.overlay = overlay;
        this.particles = particles;
    }

    /// <summary>Mesh draws of the last frame.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>
    /// Leave out renderers wholly outside the camera's view. Off, they are drawn too, but after everything
    /// else: the depth test then lets one change a pixel only where it shows in front, so a picture that
    /// differs from the culled one shows exactly what culling lost.
    /// </summary>
    public bool Culling { get; set; } = true;

    /// <summary>Renderers left out by culling in the last frame.</summary>
    public int Culled => list.CulledCount;

    public void Draw(Engine engine)
    {
        var camera = engine.MainCamera;
        RL.ClearBackground((camera?.backgroundColor ?? NoCameraBackground).ToRaylib());
        MeshDraws = 0;
        if (camera != null) Draw3D(engine, camera);
        ui.Draw(engine);
        overlay.Draw(engine.Overlay);
    }

    private void Draw3D(Engine engine, Camera camera)
    {
        RenderQueries.Collect(engine, camera, list, cull: true);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        // raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // our meshes wind so that cross(b - a, c - a) points outwards; under the camera's left-handed
        // matrices that is clockwise on screen, which GL calls the back: cull its front
        Rlgl.SetCullFace((view * projection).GetDeterminant() > 0 ? 0 : 1);

        SetLight();
        var eye = camera.Transform.Position;
        DrawOpaque(batches, list.Opaque, list.OpaqueBounds, eye);
        if (!Culling) DrawOpaque(culledBatches, list.CulledOpaque, null, eye);

        Rlgl.DisableDepthMask();
        var transparent = list.Transparent;
        for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i]);
        if (!Culling)
        {
            var culled = list.CulledTransparent;
            for (int i = 0; i < culled.Count; i++) DrawRenderer(culled[i]);
        }
        Rlgl.DisableBackfaceCulling();
        particles.Draw(list.Particles, camera.Transform);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void SetLight()
    {
        if (list.Lights.Count == 0)
        {
            shader.SetLight(FallbackLightDirection, new Vector3(0.85f), new Vector3(0.35f));
            return;
        }
        var light = list.Lights[0];
        var c = light.color;
        var a = light.ambient;
        shader.SetLight(light.Direction, new Vector3(c.R, c.G, c.B) * light.intensity, new Vector3(a.R, a.G, a.B));
    }

    /// <summary>Opaque renderers batched by mesh and material: one instanced draw for each batch.</summary>
    private void DrawOpaque(OpaqueBatches batches, List<MeshRenderer> opaque, List<Bounds>? bounds, Vector3 eye)
    {
        batches.Build(opaque, bounds, eye);
        var all = batches.Batches;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Count == 0) continue;
            var color = (b.Material?.Color ?? Untextured).ToRaylib();
            Texture2D? texture = b.Material?.Picture is { } pic ? pictures.Get(pic) : null;
            var mesh = meshes[b.Mesh];
            // a lone copy is cheaper as a plain draw than as an instanced one
            if (b.Count == 1) shader.Draw(mesh, Matrix4x4.Transpose(b.Worlds[0]), color, texture);
            else shader.DrawInstanced(mesh, b.Worlds, b.Count, color, texture);
            MeshDraws++;
        }
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var material = r.sharedMaterial;
        var color = (material?.Color ?? Untextured).ToRaylib();
        Texture2D? texture = material?.Picture is { } pic ? pictures.Get(pic) : null;
        var mesh = meshes[r.mesh];
        var world = r.LocalToWorldMatrix;
        if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
        {
            // a cut-open blend shape: the two parted halves
            shader.Draw(mesh, skinned.GetCutPiece(-1) * world, color, texture);
            shader.Draw(mesh, skinned.GetCutPiece(1) * world, color, texture);
            MeshDraws += 2;
            return;
        }
        shader.Draw(mesh, world, color, texture);
        MeshDraws++;
    }
}
