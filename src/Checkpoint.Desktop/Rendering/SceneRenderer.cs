using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Color = Checkpoint.Platform.Color;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// Draws a frame of the engine: the shadow map of the scene's light, the 3D scene through the main camera (what
/// lies outside its view left out; opaque nearest first, then the sky into what they left empty, then
/// transparent back to front, then particles as billboards), the screen-space UI, and the overlay last. The camera's own matrices are used as
/// they are, so what is drawn is what a press picks.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Colour of the hint highlight's rim and the outline's inner band.</summary>
    private static readonly Vector3 HighlightColor = Rgb(HintColors.Rim);

    /// <summary>Colour of the outline's outer band, which sets the rim off from light paint.</summary>
    private static readonly Vector3 EdgeColor = Rgb(HintColors.Edge);

    /// <summary>How much wider than the bright band the dark outer band reaches.</summary>
    private const float EdgeWidth = 1.7f;

    /// <summary>Widest outline of the hint highlight, in world units.</summary>
    private const float OutlineWidth = 0.018f;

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
    private readonly OpaqueBatches batches = new(splitHighlighted: true, colourPerCopy: true);
    private readonly OpaqueBatches culledBatches = new(colourPerCopy: true);
    private readonly DepthBatches casterBatches = new();
    private readonly DepthBatches movingBatches = new();
    private readonly TransparentRuns transparentRuns = new();
    private readonly ShadowCasters shadowCasters = new();
    private readonly ShadowMap shadows;
    private readonly PrimitiveMeshes shadowMeshes;
    private int cullFace;

    public SceneRenderer(PrimitiveMeshes meshes, LitShader shader, PictureCache pictures, UiRenderer ui, OverlayRenderer overlay, ParticleBillboards particles, ILog? log = null)
    {
        this.meshes = meshes;
        this.shader = shader;
        this.pictures = pictures;
        this.ui = ui;
        this.overlay = overlay;
        this.particles = particles;
        shadows = new ShadowMap(log ?? new MemoryLog());
        shadowMeshes = new PrimitiveMeshes(coarse: true);
        // the lists of what the camera sees, big enough from the start for the largest scene: a list that grows
        // later would allocate in the frame that first saw more (16 - 18 kB on levels 1 and 3)
        foreach (var renderers in (List<MeshRenderer>[])[list.Opaque, list.CulledOpaque, list.Transparent, list.CulledTransparent]) renderers.Capacity = ListCapacity;
        list.OpaqueBounds.Capacity = list.CulledOpaqueBounds.Capacity = ListCapacity;
    }

    /// <summary>Renderers the camera's lists hold before they grow.</summary>
    private const int ListCapacity = 4096;

    /// <summary>Mesh draws of the last frame in the view (the shadow map's apart).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Mesh draws of the last frame into the shadow map.</summary>
    public int ShadowDraws { get; private set; }

    /// <summary>Shader programs enabled and textures bound by the last frame's draws in the view.</summary>
    public int StateSwitches { get; private set; }

    /// <summary>
    /// Leave out renderers wholly outside the camera's view. Off, they are drawn too, but after everything
    /// else: the depth test then lets one change a pixel only where it shows in front, so a picture that
    /// differs from the culled one shows exactly what culling lost.
    /// </summary>
    public bool Culling { get; set; } = true;

    /// <summary>Draw the light's shadows (where the driver gives a depth texture).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Shadow passes that drew the whole map, passes that drew only the moving casters over the still ones, and
    /// frames that kept the map from the frame before; the frames whose map held still over the light's area.
    /// </summary>
    public (int Drawn, int Patched, int Kept, int Fixed) ShadowPasses => (shadows.Rendered, shadows.Patched, shadows.Reused, fixedFrames);

    /// <summary>What the passes that drew moving casters over parts of the map did, all told (<see cref="ShadowMap.PatchedWork"/>).</summary>
    public (int Passes, long Rectangles, long Texels, long Copies) ShadowPatchWork => shadows.PatchedWork;

    private int fixedFrames;

    /// <summary>Frames drawn with a camera, and the next of the shader's builds to draw once out of sight.</summary>
    private int drawnFrames, primeStep;
    private bool pastFirstFrame;

    /// <summary>Renderers left out by culling in the last frame.</summary>
    public int Culled => list.CulledCount;

    /// <summary>Where the time of the last frame's draw calls went.</summary>
    public FrameMarks<RenderMark> Stamps { get; } = new();

    public void Draw(Engine engine)
    {
        Stamps.Mark(RenderMark.Begin);
        Stamps.Skip(RenderMark.Collected, RenderMark.Transparent);
        var camera = engine.MainCamera;
        RL.ClearBackground((camera?.backgroundColor ?? NoCameraBackground).ToRaylib());
        MeshDraws = 0;
        long shadowDraws = shadows.Draws, switches = shader.StateSwitches;
        if (camera != null) Draw3D(engine, camera);
        ShadowDraws = (int)(shadows.Draws - shadowDraws);
        StateSwitches = (int)(shader.StateSwitches - switches);
        ui.Draw(engine);
        // the first frame's 2D batches sent on as they are made, so that what they cost is told apart from the
        // swap's; after the first frame, one a frame, the pictures not yet shown
        if (!pastFirstFrame) Rlgl.DrawRenderBatchActive();
        Stamps.Mark(RenderMark.Ui);
        overlay.Draw(engine.Overlay);
        if (pastFirstFrame) pictures.LoadAhead();
        else Rlgl.DrawRenderBatchActive();
        pastFirstFrame = true;
        Stamps.Mark(RenderMark.Overlay);
    }

    private void Draw3D(Engine engine, Camera camera)
    {
        RenderQueries.Collect(engine, camera, list, cull: true);
        Stamps.Mark(RenderMark.Collected);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var viewProjection = view * projection;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        var light = list.Lights.Count > 0 ? list.Lights[0] : null;
        var lightDirection = light?.Direction ?? FallbackLightDirection;
        bool shadowed = Shadows && shadows.Available && light is { shadows: true, shadowStrength: > 0f };
        Stamps.Mark(RenderMark.Sky);
        if (shadowed) RenderShadows(camera, light!, lightDirection);
        Stamps.Mark(RenderMark.Shadows);

        // raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // our meshes wind so that cross(b - a, c - a) points outwards; under the camera's left-handed
        // matrices that is clockwise on screen, which GL calls the back: cull its front
        cullFace = viewProjection.GetDeterminant() > 0 ? 0 : 1;
        Rlgl.SetCullFace(cullFace);

        var eye = camera.Transform.Position;
        shader.SetFrame(Lighting(camera, viewProjection, eye, light, lightDirection, shadowed));
        // the game pulses the highlight amount itself
        const float pulse = 1f;
        // pixels a unit spans one unit away, for drawing small round shapes coarse
        float pixelsPerUnit = RL.GetRenderHeight() / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        DrawOpaque(batches, list.Opaque, list.OpaqueBounds, eye, pixelsPerUnit);
        // in the frames after the first, a speck behind the camera drawn with one of the shader's builds a frame,
        // in the opaque state or the transparent one: the first frame comes on screen sooner, and a build's first
        // compile, where the driver has no cache of it, costs one frame of the next few instead of a frame of play
        bool priming = drawnFrames > 0 && primeStep < LitShader.PrimeSteps;
        var nowhere = priming ? Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(eye - camera.Transform.Forward) : default;
        if (priming && !LitShader.PrimesTransparent(primeStep)) Prime(nowhere);
        DrawHighlighted(batches.Highlighted, pulse);
        if (!Culling) DrawOpaque(culledBatches, list.CulledOpaque, null, eye);
        // the sky last of the opaque scene: only where nothing else is
        Rlgl.DisableBackfaceCulling();
        SkyBackdrop.Draw(viewProjection, Rgb(camera.backgroundColor), Rgb(camera.skyColor));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Stamps.Mark(RenderMark.Opaque);

        Rlgl.DisableDepthMask();
        DrawTransparent(pulse);
        if (priming && primeStep < LitShader.PrimeSteps && LitShader.PrimesTransparent(primeStep)) Prime(nowhere);
        if (!Culling)
        {
            var culled = list.CulledTransparent;
            for (int i = 0; i < culled.Count; i++)
            {
                if (!TransparentRuns.CannotShow(culled[i])) DrawRenderer(culled[i], 0f);
            }
        }
        Rlgl.DisableBackfaceCulling();
        particles.Draw(list.Particles, camera.Transform);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Stamps.Mark(RenderMark.Transparent);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        drawnFrames++;
    }

    /// <summary>
    /// The depth of whatever may throw a shadow into the view: opaque renderers inside the light's box, seen or
    /// not (floors excepted: nothing lies under them). Over the light's area the box holds still, and what
    /// stands still is drawn once; a box that follows the camera takes only what may shade the view.
    /// </summary>
    private void RenderShadows(Camera camera, DirectionalLight light, Vector3 lightDirection)
    {
        shadows.Fit(camera, lightDirection, light.shadowCenter, MathF.Max(light.shadowRadius, 0f));
        shadowCasters.Update(list.Opaque, list.CulledOpaque, shadows.TexelWorld);
        if (shadows.Fixed)
        {
            fixedFrames++;
            shadows.RenderFixed(shadowCasters, casterBatches, movingBatches, shadowMeshes);
            return;
        }
        casterBatches.Clear();
        var volume = shadows.Volume;
        // the part of the view that gets shadows: out to their distance
        var shadowed = new Frustum(camera.ViewMatrix * Camera.Perspective(camera.fieldOfView, camera.Aspect, camera.nearClipPlane, MathF.Min(camera.farClipPlane, ShadowMap.Distance)));
        var reach = Vector3.Normalize(lightDirection) * ShadowMap.LongestShadow;
        // only what is seen, or what throws its shadow into what is seen, goes into the map
        AddCasters(list.Opaque, list.OpaqueBounds, volume, shadowed, reach, seen: true);
        AddCasters(list.CulledOpaque, list.CulledOpaqueBounds, volume, shadowed, reach, seen: false);
        shadows.RenderFollowing(casterBatches, shadowMeshes, shadowCasters);
    }

    /// <summary>Milliseconds spent drawing the shader's builds out of sight so far, and in the slowest frame of it.</summary>
    public (double Ms, double SlowestMs) Primed { get; private set; }

    private void Prime(Matrix4x4 nowhere)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        shader.Prime(primeStep++, meshes[PrimitiveMesh.Cube], nowhere);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Primed = (Primed.Ms + ms, Math.Max(Primed.SlowestMs, ms));
    }

    private void AddCasters(List<MeshRenderer> renderers, List<Bounds> bounds, in Frustum volume, in Frustum shadowed, Vector3 reach, bool seen)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh == PrimitiveMesh.Plane || !volume.Intersects(bounds[i])) continue;
            // unseen, it still casts if the light carries its shadow into the view
            if (!seen && !shadowed.IntersectsSwept(bounds[i], reach)) continue;
            casterBatches.Add(r, shadowCasters.PoseOf(r).World);
        }
    }

    private LightingFrame Lighting(Camera camera, Matrix4x4 viewProjection, Vector3 eye, DirectionalLight? light, Vector3 lightDirection, bool shadowed)
    {
        var lightColor = light != null ? Rgb(light.color) * light.intensity : new Vector3(0.85f);
        var ambient = light != null ? Rgb(light.ambient) : new Vector3(0.35f);
        return new LightingFrame(
            viewProjection,
            eye,
            lightDirection,
            lightColor,
            ambient,
            light != null ? Math.Clamp(light.groundAmbient, 0f, 1f) : 0.6f,
            shadowed ? shadows.Texture : default,
            shadows.LightViewProjection,
            shadowed ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f,
            1f / ShadowMap.Size,
            // a texel's depth and a little more keeps a lit surface from shading itself, and a push of a texel
            // and a half along the normal does the same on slopes, without lifting shadows off their casters
            shadows.TexelWorld * BiasScale / MathF.Max(shadows.DepthRange, 1e-3f),
            shadows.TexelWorld * OffsetScale,
            Rgb(camera.backgroundColor),
            MathF.Max(camera.fogDensity, 0f),
            HighlightColor,
            EdgeColor);
    }

    /// <summary>Depth bias and normal push of the shadow lookup, in shadow-map texels.</summary>
    private const float BiasScale = 1.5f, OffsetScale = 1.5f;

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Opaque renderers batched by mesh and material: one instanced draw for each batch.</summary>
    private void DrawOpaque(OpaqueBatches batches, List<MeshRenderer> opaque, List<Bounds>? bounds, Vector3 eye, float pixelsPerUnit = 0f)
    {
        batches.Build(opaque, bounds, eye, pixelsPerUnit);
        var all = batches.Batches;
        // a picture loaded now binds textures of its own: before the draws that keep their state
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Count > 0) pictures.Of(all[i].Material);
        }
        // every batch, a lone copy too, through the instanced draw: one program for all, kept from one draw to the next
        shader.KeepState();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Count == 0) continue;
            Texture2D? texture = pictures.Of(b.Material);
            // the shadow map's coarse shapes serve the copies small on screen too
            var mesh = b.Coarse ? shadowMeshes[b.Mesh] : meshes[b.Mesh];
            // the first frame draws even what lies outside the map with the lookups (which find it unshadowed, the
            // same picture): the build without them is then compiled in a later frame, not before the game shows
            bool lookups = drawnFrames == 0 || !shader.Shadowed || InShadowMap(b);
            shader.DrawInstanced(mesh, b.Worlds, b.Count, texture, lookups);
            MeshDraws++;
        }
        shader.ReleaseState();
    }

    /// <summary>
    /// Whether a copy of the batch reaches into the shadow map's box: one that lies wholly outside it (the far
    /// hills and trees) can have no shadow, and a software rasteriser would still pay every lookup of every pixel.
    /// </summary>
    private bool InShadowMap(OpaqueBatches.Batch b)
    {
        var local = PrimitiveBounds.Of(b.Mesh);
        var volume = shadows.Volume;
        for (int k = 0; k < b.Count; k++)
        {
            if (volume.Intersects(PrimitiveBounds.Transform(local, b.WorldOf(k)))) return true;
        }
        return false;
    }

    /// <summary>The hint target: each renderer alone with its pulsing rim, then the outline around it (its pushed-out back faces).</summary>
    private void DrawHighlighted(List<MeshRenderer> highlighted, float pulse)
    {
        if (highlighted.Count == 0) return;
        for (int i = 0; i < highlighted.Count; i++) DrawRenderer(highlighted[i], highlighted[i].Highlight * pulse);
        Rlgl.SetCullFace(1 - cullFace);
        for (int i = 0; i < highlighted.Count; i++)
        {
            var r = highlighted[i];
            // the outline swells and shrinks with the amount, which the game pulses
            float width = OutlineWidth * Math.Clamp(r.Highlight * pulse, 0f, 1f);
            var world = r.LocalToWorldMatrix;
            var mesh = meshes[r.mesh];
            // the dark band first and wider: the bright band's nearer faces then cover all of it but its outer edge
            if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
            {
                shader.DrawOutline(mesh, skinned.GetCutPiece(-1) * world, width * EdgeWidth, edge: true);
                shader.DrawOutline(mesh, skinned.GetCutPiece(1) * world, width * EdgeWidth, edge: true);
                shader.DrawOutline(mesh, skinned.GetCutPiece(-1) * world, width);
                shader.DrawOutline(mesh, skinned.GetCutPiece(1) * world, width);
                MeshDraws += 4;
            }
            else
            {
                shader.DrawOutline(mesh, world, width * EdgeWidth, edge: true);
                shader.DrawOutline(mesh, world, width);
                MeshDraws += 2;
            }
        }
        Rlgl.SetCullFace(cullFace);
    }

    /// <summary>The transparent renderers back to front, those that cannot show left out, neighbours alike in one call.</summary>
    private void DrawTransparent(float pulse)
    {
        transparentRuns.Build(list.Transparent, pulse);
        var runs = transparentRuns.Runs;
        for (int i = 0; i < runs.Count; i++) pictures.Of(runs[i].Material);
        shader.KeepState();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = (run.Material?.Color ?? Untextured).ToRaylib();
            Texture2D? texture = pictures.Of(run.Material);
            shader.DrawInstanced(meshes[run.Mesh], transparentRuns.Worlds.AsSpan(run.Start, run.Count), color, texture, run.Highlight);
            MeshDraws++;
        }
        shader.ReleaseState();
    }

    private void DrawRenderer(MeshRenderer r, float highlight)
    {
        var material = r.sharedMaterial;
        var color = (material?.Color ?? Untextured).ToRaylib();
        Texture2D? texture = pictures.Of(material);
        var mesh = meshes[r.mesh];
        var world = r.LocalToWorldMatrix;
        if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
        {
            // a cut-open blend shape: the two parted halves
            shader.Draw(mesh, skinned.GetCutPiece(-1) * world, color, texture, highlight);
            shader.Draw(mesh, skinned.GetCutPiece(1) * world, color, texture, highlight);
            MeshDraws += 2;
            return;
        }
        shader.Draw(mesh, world, color, texture, highlight);
        MeshDraws++;
    }

    /// <summary>Batches made so far for the view (a batch is made the first time its mesh and material meet; the shadow map's, one a mesh, are there from the start).</summary>
    public int BatchesMade => batches.Made + culledBatches.Made;

    public void Dispose()
    {
        shadows.Dispose();
        shadowMeshes.Dispose();
    }
}

/// <summary>The moments of the renderer's frame, in the order they come.</summary>
internal enum RenderMark
{
    Begin,
    /// <summary>What the camera sees was gathered.</summary>
    Collected,
    /// <summary>The 2D drawing before the scene was sent on (the sky is drawn with the opaque scene, after it).</summary>
    Sky,
    /// <summary>The shadow map was drawn or kept.</summary>
    Shadows,
    /// <summary>Opaque batches, the highlighted renderers and the sky behind them were drawn.</summary>
    Opaque,
    /// <summary>Transparent renderers and particles were drawn.</summary>
    Transparent,
    /// <summary>The UI was drawn.</summary>
    Ui,
    /// <summary>The overlay was drawn.</summary>
    Overlay,
}
