using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The depth of the scene as the directional light sees it, over a square box that holds the camera's view
/// out to <see cref="Distance"/>: what lies nearer the light than a point shades it. The box is sized by the
/// view's bounding sphere and moved in steps of whole texels, so that shadow edges stay put while the camera
/// glides. Where the driver gives no depth texture, there is no shadow map and the scene is drawn without shadows.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels along each side.</summary>
    public const int Size = 1024;

    /// <summary>How far out from the camera shadows are drawn, in world units; beyond it, everything is lit.</summary>
    public const float Distance = 20f;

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

    private readonly uint framebuffer;
    private readonly Texture2D depth;
    private readonly Shader singleShader, instancedShader;
    private Material single, instanced;

    public ShadowMap(ILog log)
    {
        singleShader = RL.LoadShaderFromMemory(DepthVertex, DepthFragment);
        instancedShader = RL.LoadShaderFromMemory(DepthInstancedVertex, DepthFragment);
        if (!RL.IsShaderValid(singleShader) || !RL.IsShaderValid(instancedShader))
        {
            log.Warning("window: the shadow shaders did not compile; drawing without shadows");
            return;
        }
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        single = RL.LoadMaterialDefault();
        single.Shader = singleShader;
        instanced = RL.LoadMaterialDefault();
        instanced.Shader = instancedShader;

        framebuffer = Rlgl.LoadFramebuffer();
        uint id = framebuffer != 0 ? Rlgl.LoadTextureDepth(Size, Size, false) : 0;
        if (id != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(framebuffer))
            {
                Rlgl.UnloadTexture(id);
                id = 0;
            }
        }
        if (id == 0)
        {
            log.Warning("window: no depth texture for the shadow map; drawing without shadows");
            return;
        }
        depth = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Available = true;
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

    /// <summary>Places the light's box around the part of the camera's view that gets shadows.</summary>
    public void Fit(Camera camera, Vector3 lightDirection)
    {
        var t = camera.Transform;
        var box = FitBox(t.Position, t.Forward, camera.fieldOfView, camera.Aspect, camera.nearClipPlane, camera.farClipPlane, lightDirection);
        LightViewProjection = box.LightViewProjection;
        Volume = new Frustum(box.LightViewProjection);
        TexelWorld = box.Texel;
        DepthRange = box.DepthRange;
    }

    /// <summary>
    /// The light's box for a camera: world to the light's clip space (row vectors; x and y -1..1 across the box,
    /// z -1 at the side towards the light), the width of a texel and the depth the box spans, in world units.
    /// </summary>
    internal static (Matrix4x4 LightViewProjection, float Texel, float DepthRange) FitBox(
        Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float near, float farClip, Vector3 lightDirection)
    {
        float far = MathF.Min(farClip, Distance);
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        // the bounding sphere of the view's slice: its centre on the view axis, its radius through the far corners
        float farHalfDiagonal2 = tan * tan * far * far * (1 + aspect * aspect);
        float nearHalfDiagonal2 = tan * tan * near * near * (1 + aspect * aspect);
        float along = Math.Clamp((far * far + farHalfDiagonal2 - near * near - nearHalfDiagonal2) / (2 * (far - near)), near, far);
        float radius = MathF.Sqrt(MathF.Max((far - along) * (far - along) + farHalfDiagonal2, (along - near) * (along - near) + nearHalfDiagonal2));
        // steps of a quarter unit: the texel size keeps still as long as the camera's lens does
        radius = MathF.Ceiling(radius * 4f) / 4f;
        var center = eye + Vector3.Normalize(forward) * along;

        var light = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(light.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, light));
        var up2 = Vector3.Cross(light, right);
        // the box moves in whole texels, so that shadow edges stay put while the camera glides
        float texel = 2f * radius / Size;
        float cx = MathF.Floor(Vector3.Dot(center, right) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(center, up2) / texel) * texel;
        // along the light, in whole units: the box's reach has room for it, and it keeps still over small moves
        float cz = MathF.Floor(Vector3.Dot(center, light)) + 0.5f;
        float zNear = cz - radius - CasterReach - 1f, zFar = cz + radius + 1f;
        float depthScale = 2f / (zFar - zNear);
        var m = new Matrix4x4(
            right.X / radius, up2.X / radius, light.X * depthScale, 0,
            right.Y / radius, up2.Y / radius, light.Y * depthScale, 0,
            right.Z / radius, up2.Z / radius, light.Z * depthScale, 0,
            -cx / radius, -cy / radius, -zNear * depthScale - 1f, 1);
        return (m, texel, zFar - zNear);
    }

    /// <summary>Shadow passes drawn, and skipped because nothing that casts had moved.</summary>
    public int Rendered { get; private set; }

    public int Reused { get; private set; }

    private double lastSignature = double.NaN, lastBox = double.NaN;
    private int keptLast = 1;

    /// <summary>
    /// Draws the casters' depth: the opaque batches built from what may cast into the view. When neither the
    /// light's box nor any caster moved since the last pass, the map from then still holds and is kept; when
    /// only casters moved, it is kept for one frame (their shadows follow them at half the frame rate, which
    /// halves the cost of the pass while the camera is still).
    /// </summary>
    public void Render(OpaqueBatches casters, PrimitiveMeshes meshes)
    {
        double box = Weigh(LightViewProjection, 1);
        double signature = Signature(casters);
        // a moved box must be drawn at once (the shadows would slide over the ground); moved casters alone
        // may wait a frame: at most every other frame is drawn for them (a door, a hand, a walking policeman)
        bool boxMoved = box != lastBox;
        if (signature == lastSignature || (!boxMoved && keptLast == 0))
        {
            Reused++;
            keptLast++;
            return;
        }
        lastSignature = signature;
        lastBox = box;
        keptLast = 0;
        Rendered++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // both sides: thin parts (a quad, a plane) cast too
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(LightViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var all = casters.Batches;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Count == 0) continue;
            var mesh = meshes[b.Mesh];
            if (b.Count == 1)
            {
                RL.DrawMesh(mesh, single, b.Worlds[0]);
            }
            else
            {
                fixed (Matrix4x4* worlds = b.Worlds) RL.DrawMeshInstanced(mesh, instanced, worlds, b.Count);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A sum that changes when the light's box, a caster's place or the set of casters changes.</summary>
    private double Signature(OpaqueBatches casters)
    {
        double sum = Weigh(LightViewProjection, 1);
        var all = casters.Batches;
        int n = 2;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            sum += b.Count * 7919.0 * (i + 1) + (int)b.Mesh * 104729.0;
            for (int k = 0; k < b.Count; k++) sum += Weigh(b.Worlds[k], n++);
        }
        return sum;
    }

    private static double Weigh(in Matrix4x4 m, int n)
    {
        // each element gets its own weight, and each matrix its own scale, so that two moves rarely cancel
        double w = 1.0 + n * 0.6180339887;
        return w * (m.M11 + 2.0 * m.M12 + 3.0 * m.M13 + 5.0 * m.M14 + 7.0 * m.M21 + 11.0 * m.M22 + 13.0 * m.M23 + 17.0 * m.M24
            + 19.0 * m.M31 + 23.0 * m.M32 + 29.0 * m.M33 + 31.0 * m.M34 + 37.0 * m.M41 + 41.0 * m.M42 + 43.0 * m.M43 + 47.0 * m.M44);
    }

    public void Dispose()
    {
        if (depth.Id != 0) Rlgl.UnloadTexture(depth.Id);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (RL.IsShaderValid(singleShader)) RL.UnloadShader(singleShader);
        if (RL.IsShaderValid(instancedShader)) RL.UnloadShader(instancedShader);
    }
}
