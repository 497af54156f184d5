using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The depth of the scene as the directional light sees it, over a square box that holds the camera's view
/// out to <see cref="Distance"/>: what lies nearer the light than a point shades it. The box is sized by the
/// view's bounding sphere and moved in steps of whole texels, so that shadow edges stay put while the camera
/// glides. Where the driver gives no depth texture, there is no shadow map and the scene is drawn without shadows.
/// </summary>
internal sealed unsafe partial class ShadowMap : IDisposable
{
    /// <summary>Texels along each side.</summary>
    public const int Size = 2048;

    /// <summary>How far out from the camera shadows are drawn, in world units; beyond it, everything is lit.</summary>
    public const float Distance = 20f;

    /// <summary>How far a shadow is followed from its caster, in world units: past a low sun's longest shadows in the week scenes.</summary>
    public const float LongestShadow = 25f;

    /// <summary>How far behind the view's sphere, towards the light, casters are still taken in.</summary>
    private const float CasterReach = 40f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // the map in use, sampled by the lit shader, and the still casters' own, copied into it
    private readonly uint framebuffer, still, stillDepth;
    private readonly Texture2D depth;
    private readonly Shader singleShader, instancedShader;
    private Material single;
    private readonly InstanceBuffer instances = new();

    public ShadowMap(ILog log)
    {
        singleShader = RL.LoadShaderFromMemory(DepthVertex, DepthFragment);
        instancedShader = RL.LoadShaderFromMemory(DepthInstancedVertex, DepthFragment);
        if (!RL.IsShaderValid(singleShader) || !RL.IsShaderValid(instancedShader))
        {
            log.Warning("window: the shadow shaders did not compile; drawing without shadows");
            return;
        }
        single = RL.LoadMaterialDefault();
        single.Shader = singleShader;

        (framebuffer, uint id) = DepthTarget();
        (still, stillDepth) = DepthTarget();
        if (id == 0 || stillDepth == 0)
        {
            log.Warning("window: no depth texture for the shadow map; drawing without shadows");
            return;
        }
        depth = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Available = true;
    }

    /// <summary>A framebuffer with a depth texture of the map's size; texture 0 where the driver gives none.</summary>
    private static (uint Framebuffer, uint Texture) DepthTarget()
    {
        uint target = Rlgl.LoadFramebuffer();
        uint id = target != 0 ? Rlgl.LoadTextureDepth(Size, Size, false) : 0;
        if (id == 0) return (target, 0);
        Rlgl.FramebufferAttach(target, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(target)) return (target, id);
        Rlgl.UnloadTexture(id);
        return (target, 0);
    }

    /// <summary>False when the driver gave no depth texture: draw without shadows.</summary>
    public bool Available { get; }

    /// <summary>The depth texture, to be sampled by the lit shader.</summary>
    public Texture2D Texture => depth;

    /// <summary>World to the light's clip space (row vectors) of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The light's clip volume of the last <see cref="Fit"/>, to leave out casters that cannot reach the view.</summary>
    public Frustum Volume { get; private set; }

    /// <summary>Width of one texel in world units.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>Depth range of the light's box in world units.</summary>
    public float DepthRange { get; private set; }

    /// <summary>The light's box holds still over the light's shadow area (below) in this frame.</summary>
    public bool Fixed { get; private set; }

    /// <summary>
    /// Places the light's box: over the light's shadow area (a ball around <paramref name="areaCenter"/>) while
    /// the part of the camera's view that gets shadows lies inside it; else, or with no area (radius 0), around
    /// that part of the view, following the camera.
    /// </summary>
    public void Fit(Camera camera, Vector3 lightDirection, Vector3 areaCenter, float areaRadius)
    {
        var t = camera.Transform;
        var box = FitBox(t.Position, t.Forward, camera.fieldOfView, camera.Aspect, camera.nearClipPlane, camera.farClipPlane, lightDirection, areaCenter, areaRadius);
        LightViewProjection = box.LightViewProjection;
        Volume = new Frustum(box.LightViewProjection);
        TexelWorld = box.Texel;
        DepthRange = box.DepthRange;
        Fixed = box.Fixed;
    }

    /// <summary>
    /// The light's box for a camera: world to the light's clip space (row vectors; x and y -1..1 across the box,
    /// z -1 at the side towards the light), the width of a texel and the depth the box spans, in world units.
    /// </summary>
    internal static (Matrix4x4 LightViewProjection, float Texel, float DepthRange) FitBox(
        Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float near, float farClip, Vector3 lightDirection)
    {
        var box = FitBox(eye, forward, fieldOfView, aspect, near, farClip, lightDirection, default, 0f);
        return (box.LightViewProjection, box.Texel, box.DepthRange);
    }

    /// <summary>The light's box for a camera and a shadow area (radius 0: none); <c>Fixed</c> when it is the area's own.</summary>
    internal static (Matrix4x4 LightViewProjection, float Texel, float DepthRange, bool Fixed) FitBox(
        Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float near, float farClip, Vector3 lightDirection,
        Vector3 areaCenter, float areaRadius)
    {
        float far = MathF.Min(farClip, Distance);
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        // the bounding sphere of the view's slice: its centre on the view axis, its radius through the far corners
        float farHalfDiagonal2 = tan * tan * far * far * (1 + aspect * aspect);
        float nearHalfDiagonal2 = tan * tan * near * near * (1 + aspect * aspect);
        float along = Math.Clamp((far * far + farHalfDiagonal2 - near * near - nearHalfDiagonal2) / (2 * (far - near)), near, far);
        float radius = MathF.Sqrt(MathF.Max((far - along) * (far - along) + farHalfDiagonal2, (along - near) * (along - near) + nearHalfDiagonal2));
        var center = eye + Vector3.Normalize(forward) * along;

        var light = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(light.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, light));
        var up2 = Vector3.Cross(light, right);
        if (areaRadius > 0f)
        {
            // every corner of the view's slice inside the area's box: the area's box, which never moves
            if (SliceInside(eye, forward, tan, aspect, near, far, areaCenter, areaRadius, light, right, up2))
            {
                return (Box(areaCenter, areaRadius, light, right, up2), 2f * areaRadius / Size, 2f * areaRadius + CasterReach + 2f, true);
            }
            // outside it, the map follows the view at the area's texel size, so that shadows keep their look
            radius = areaRadius;
        }
        else
        {
            // steps of a quarter unit: the texel size keeps still as long as the camera's lens does; twice the
            // view's sphere, so that its texels are no finer than a map of half the size over the sphere alone
            // (finer ones cost a software rasteriser more in the lookups than they show)
            radius = 2f * MathF.Ceiling(radius * 4f) / 4f;
        }
        // the box moves in whole texels, so that shadow edges stay put while the camera glides
        float texel = 2f * radius / Size;
        var snapped = right * (MathF.Floor(Vector3.Dot(center, right) / texel) * texel)
            + up2 * (MathF.Floor(Vector3.Dot(center, up2) / texel) * texel)
            // along the light, in whole units: the box's reach has room for it, and it keeps still over small moves
            + light * (MathF.Floor(Vector3.Dot(center, light)) + 0.5f);
        return (Box(snapped, radius, light, right, up2), texel, 2f * radius + CasterReach + 2f, false);
    }

    /// <summary>Whether the view's slice from <paramref name="near"/> to <paramref name="far"/> lies in the box of half-width <paramref name="radius"/> around <paramref name="center"/> (with its reach towards the light).</summary>
    private static bool SliceInside(Vector3 eye, Vector3 forward, float tan, float aspect, float near, float far,
        Vector3 center, float radius, Vector3 light, Vector3 right, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var side = Vector3.Cross(MathUtil.Up, f);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var top = Vector3.Cross(f, side);
        for (int k = 0; k < 8; k++)
        {
            float d = (k & 4) != 0 ? far : near;
            var corner = eye + f * d + side * (((k & 1) != 0 ? 1f : -1f) * tan * aspect * d) + top * (((k & 2) != 0 ? 1f : -1f) * tan * d);
            var offset = corner - center;
            if (MathF.Abs(Vector3.Dot(offset, right)) > radius || MathF.Abs(Vector3.Dot(offset, up)) > radius) return false;
            float z = Vector3.Dot(offset, light);
            // a receiver towards the light still has its longest shadow's length of casters in the box
            if (z > radius || z < -radius - (CasterReach - LongestShadow)) return false;
        }
        return true;
    }

    /// <summary>World to the light's clip space for a box of half-width <paramref name="radius"/> around a point, reaching <see cref="CasterReach"/> further towards the light.</summary>
    private static Matrix4x4 Box(Vector3 center, float radius, Vector3 light, Vector3 right, Vector3 up)
    {
        float cx = Vector3.Dot(center, right), cy = Vector3.Dot(center, up), cz = Vector3.Dot(center, light);
        float zNear = cz - radius - CasterReach - 1f, zFar = cz + radius + 1f;
        float depthScale = 2f / (zFar - zNear);
        return new Matrix4x4(
            right.X / radius, up.X / radius, light.X * depthScale, 0,
            right.Y / radius, up.Y / radius, light.Y * depthScale, 0,
            right.Z / radius, up.Z / radius, light.Z * depthScale, 0,
            -cx / radius, -cy / radius, -zNear * depthScale - 1f, 1);
    }

    /// <summary>Passes that drew the whole map, passes that drew only moving casters over the still ones, and frames that kept the map.</summary>
    public int Rendered { get; private set; }

    public int Patched { get; private set; }

    public int Reused { get; private set; }

    /// <summary>The passes that drew moving casters over parts of the still map, and what they did all told: rectangles copied back, their texels, and the copies drawn over them.</summary>
    public (int Passes, long Rectangles, long Texels, long Copies) PatchedWork => (patchedPasses, patchedRects, patchedTexels, patchedCopies);

    private int patchedPasses;
    private long patchedRects, patchedTexels, patchedCopies;

    /// <summary>Rectangles a pass copies back at most; past it the two that grow least when joined are joined.</summary>
    internal const int MostRectangles = 4;

    private Matrix4x4 lastBox;
    private bool stillValid;
    private int keptLast = 1;
    private readonly List<MapRect> rects = new();

    /// <summary>
    /// The map of a box that follows the camera: every caster given is drawn, and drawn again whenever the box
    /// or a caster moved (at most every other frame when only casters moved: their shadows then follow them at
    /// half the frame rate, which halves the cost of the pass while the camera stands).
    /// </summary>
    public void RenderFollowing(DepthBatches casters, PrimitiveMeshes meshes, ShadowCasters changes)
    {
        bool boxMoved = LightViewProjection != lastBox;
        stillValid = false;
        if (!boxMoved && (keptLast == 0 || !(changes.HasDirty || changes.StillChanged)))
        {
            Keep();
            return;
        }
        changes.Taken();
        lastBox = LightViewProjection;
        keptLast = 0;
        Rendered++;
        Begin(framebuffer, clear: true);
        DrawCasters(casters, meshes);
        End();
    }

    /// <summary>
    /// The map of a box that holds still: what stands still is drawn into a map of its own only when that set
    /// changes (or the box came back from following the camera); else the parts of it where moving casters were or
    /// are are copied over the map in use and the moving casters that reach them drawn on them, and nothing at all
    /// when nothing moved. Moving casters are drawn at the poses the map holds them at, so the map stays one
    /// picture of them wherever a pass cuts through it.
    /// </summary>
    public void RenderFixed(ShadowCasters casters, DepthBatches stillBatches, DepthBatches movingBatches, PrimitiveMeshes meshes)
    {
        bool whole = !stillValid || casters.StillLost || LightViewProjection != lastBox;
        if (!whole && casters.Joined.Count > 0)
        {
            // what has just come to stand still is drawn over the still map; the map in use has it already
            StillInVolume(casters.Joined, stillBatches);
            Begin(still, clear: false);
            DrawCasters(stillBatches, meshes);
            End();
            casters.JoinedTaken();
            Patched++;
        }
        if (!whole && (!casters.HasDirty || keptLast == 0))
        {
            Keep();
            return;
        }
        keptLast = 0;
        rects.Clear();
        if (whole)
        {
            lastBox = LightViewProjection;
            stillValid = true;
            Rendered++;
            StillInVolume(casters.Still, stillBatches);
            Begin(still, clear: true);
            DrawCasters(stillBatches, meshes);
            End();
            rects.Add(new MapRect(0, 0, Size, Size));
        }
        else
        {
            Patched++;
            var dirty = casters.DirtyPoses;
            for (int i = 0; i < dirty.Count; i++) MapRect.AddJoined(rects, TexelRect(dirty[i]));
            MapRect.JoinDownTo(rects, MostRectangles);
        }
        casters.Taken();
        if (rects.Count == 0) return;
        // the still casters' depth over the parts to draw again, then the moving casters over them
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, still);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        var around = rects[0];
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, DepthBufferBit);
            around = around.Join(r);
        }
        Rlgl.DisableFramebuffer();
        movingBatches.Clear();
        int copies = 0;
        for (int i = 0; i < casters.Moving.Count; i++)
        {
            var pose = casters.MovingPoses[i];
            if (!Volume.Intersects(pose.WorldBounds)) continue;
            if (!whole && !MapRect.AnyOverlaps(rects, TexelRect(pose))) continue;
            movingBatches.Add(casters.Moving[i], pose.World);
            copies++;
        }
        if (!whole)
        {
            patchedPasses++;
            patchedRects += rects.Count;
            for (int i = 0; i < rects.Count; i++) patchedTexels += rects[i].Area;
            patchedCopies += copies;
        }
        Begin(framebuffer, clear: false);
        // a caster that reaches into a copied part is drawn whole, but only the texels around the parts are written:
        // outside them it would write the depth it has there already
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(around.X0, around.Y0, around.X1 - around.X0, around.Y1 - around.Y0);
        }
        DrawCasters(movingBatches, meshes);
        End();
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    // raylib's own copy between framebuffers (the bound read one to the bound draw one, corners as GL takes them);
    // the binding of Raylib-cs declares it without its arguments
    [System.Runtime.InteropServices.LibraryImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Still renderers inside the light's box, where they stand (still ones do not move).</summary>
    private void StillInVolume(List<MeshRenderer> renderers, DepthBatches into)
    {
        into.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (Volume.Intersects(r.WorldBounds)) into.Add(r, r.LocalToWorldMatrix);
        }
    }

    /// <summary>The texels a caster's box covers on the map, a texel of room each way, held to the map.</summary>
    private MapRect TexelRect(in CasterPose pose) => TexelRect(pose.Box, pose.World * LightViewProjection);

    /// <summary>The texels a box carried into the light's clip space by <paramref name="toClip"/> covers, a texel of room each way, held to the map.</summary>
    internal static MapRect TexelRect(in Bounds box, in Matrix4x4 toClip)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var c = Vector3.Transform(box.Corner(k), toClip);
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        static int Texel(float clip) => (int)MathF.Floor(Math.Clamp((clip * 0.5f + 0.5f) * Size, -1f, Size + 1f));
        return new MapRect(Math.Max(Texel(minX) - 1, 0), Math.Max(Texel(minY) - 1, 0), Math.Min(Texel(maxX) + 2, Size), Math.Min(Texel(maxY) + 2, Size));
    }

    private void Keep()
    {
        Reused++;
        keptLast++;
    }

    private void Begin(uint target, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // both sides: thin parts (a quad, a plane) cast too
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(LightViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Mesh draws into the map so far.</summary>
    public long Draws { get; private set; }

    private void DrawCasters(DepthBatches casters, PrimitiveMeshes meshes)
    {
        for (int m = 0; m < casters.Meshes; m++)
        {
            var kind = (PrimitiveMesh)m;
            int count = casters.Count(kind);
            if (count == 0) continue;
            Draws++;
            var worlds = casters.Worlds(kind);
            if (count == 1)
            {
                RL.DrawMesh(meshes[kind], single, worlds[0]);
            }
            else
            {
                Rlgl.EnableShader(instancedShader.Id);
                Rlgl.SetUniformMatrix(instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(LightViewProjection));
                instances.Draw(meshes[kind], worlds.AsSpan(0, count));
                Rlgl.DisableShader();
            }
        }
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (depth.Id != 0) Rlgl.UnloadTexture(depth.Id);
        if (stillDepth != 0) Rlgl.UnloadTexture(stillDepth);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (still != 0) Rlgl.UnloadFramebuffer(still);
        if (RL.IsShaderValid(singleShader)) RL.UnloadShader(singleShader);
        if (RL.IsShaderValid(instancedShader)) RL.UnloadShader(instancedShader);
        instances.Dispose();
    }
}
