using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The shader of 3D primitives: one directional light with its shadow map (soft-edged by bilinear percentage-closer
/// filtering), an ambient term that blends from the sky's share on surfaces facing up to the ground's on those
/// facing down, distance fog into the horizon colour, and the hint highlight: a pulsing rim on the surface and,
/// drawn as a second pass of the same shader pushed out along the normals, an outline around it.
/// Matrices come in as System.Numerics (row vectors) and go to raylib transposed.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform float shadowOffset;
        uniform vec3 lightDir;
        uniform float outline;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec3 fragLight;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vec4(1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0)) + n * outline;
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            fragWorld = world;
            // where the point, pushed a little off its surface, falls in the shadow map (0..1 each way)
            // pushed further the more the surface turns from the light, where one texel spans more depth
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            fragLight = vec3(lightViewProjection * vec4(world + n * shadowOffset * (1.0 + 2.0 * slope), 1.0)) * 0.5 + 0.5;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    // the same for many copies of one mesh: each instance brings its model matrix, with its colour in the bottom
    // row (an affine transform's is 0, 0, 0, 1), so copies in many colours take one draw. Its attribute sits at a
    // location of its own: the instance buffer turns the instance matrix's attributes on in the mesh's vertex
    // array and leaves them so, and a location the linker picked could be the texture coordinates or the normals
    // of another shader drawing the same mesh (the shadow map's)
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform float shadowOffset;
        uniform vec3 lightDir;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec3 fragLight;
        flat out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], 1.0);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            fragWorld = world.xyz;
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            fragLight = vec3(lightViewProjection * vec4(world.xyz + n * shadowOffset * (1.0 + 2.0 * slope), 1.0)) * 0.5 + 0.5;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec3 fragLight;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float groundAmbient;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 highlightColor;
        uniform vec3 edgeColor;
        uniform float highlight;
        uniform float outline;
        out vec4 finalColor;

        // the lit share of a point, 0 in full shadow to 1 in full light: the 3x3 texels around it, weighted as two
        // bilinear steps half a texel either side of it would weigh them, so a shadow's edge runs smooth over two
        // texels instead of in texel steps. Each texel is compared with the receiving surface's own depth at that
        // texel's centre (the surface taken as a plane, its slope in the map given by the derivatives), so a
        // surface turned from the light no longer shades itself in stripes where the taps lie off the point.
        // p: the point in texels (texel centres on whole numbers) and its depth; slope: depth per texel across.
        float lightAt(vec3 p, vec2 slope)
        {
            vec2 n = floor(p.xy + 0.5);
            vec2 d = p.xy - n;
            float depth = p.z - shadowBias;
            ivec2 t = ivec2(n);
            // away from an edge the four corners of the 3x3 agree, and that is the answer: most pixels stop here
            vec4 corner = vec4(depth + dot(slope, vec2(-1.0, -1.0) - d), depth + dot(slope, vec2(1.0, -1.0) - d),
                depth + dot(slope, vec2(-1.0, 1.0) - d), depth + dot(slope, vec2(1.0, 1.0) - d));
        #ifdef GATHER
            // two gathers bring the four texels at either side of the texel's lower-left corner and the four at
            // its upper-right: seven of the nine, two corners of them. A software rasteriser runs all of this
            // for every pixel, the early answer below too, and a gather costs it about what one texel does
            vec4 low = textureGather(texture1, vec2(t) * shadowTexel);
            vec4 high = textureGather(texture1, vec2(t + 1) * shadowTexel);
            vec4 far = vec4(low.w, texelFetch(texture1, t + ivec2(1, -1), 0).r, texelFetch(texture1, t + ivec2(-1, 1), 0).r, high.y);
            // the texels at (0, -1), (-1, 0), (0, 0), (1, 0) and (0, 1)
            float m0 = low.z, m1 = low.x, m2 = low.y, m3 = high.z, m4 = high.x;
        #else
            vec4 far = vec4(texelFetch(texture1, t + ivec2(-1, -1), 0).r, texelFetch(texture1, t + ivec2(1, -1), 0).r,
                texelFetch(texture1, t + ivec2(-1, 1), 0).r, texelFetch(texture1, t + ivec2(1, 1), 0).r);
        #endif
            vec4 lit = vec4(lessThanEqual(corner, far));
            float corners = lit.x + lit.y + lit.z + lit.w;
            if (corners == 0.0 || corners == 4.0) return corners * 0.25;
            // the weights along each axis: 1/4 - d/2, 1/2, 1/4 + d/2 for the texels at -1, 0, +1
            vec3 wx = vec3(0.25 - 0.5 * d.x, 0.5, 0.25 + 0.5 * d.x);
            vec3 wy = vec3(0.25 - 0.5 * d.y, 0.5, 0.25 + 0.5 * d.y);
        #ifndef GATHER
            float m0 = texelFetch(texture1, t + ivec2(0, -1), 0).r, m1 = texelFetch(texture1, t + ivec2(-1, 0), 0).r;
            float m2 = texelFetch(texture1, t, 0).r, m3 = texelFetch(texture1, t + ivec2(1, 0), 0).r;
            float m4 = texelFetch(texture1, t + ivec2(0, 1), 0).r;
        #endif
            float e0 = depth + dot(slope, vec2(0.0, -1.0) - d) <= m0 ? 1.0 : 0.0;
            float e1 = depth + dot(slope, vec2(-1.0, 0.0) - d) <= m1 ? 1.0 : 0.0;
            float e2 = depth + dot(slope, -d) <= m2 ? 1.0 : 0.0;
            float e3 = depth + dot(slope, vec2(1.0, 0.0) - d) <= m3 ? 1.0 : 0.0;
            float e4 = depth + dot(slope, vec2(0.0, 1.0) - d) <= m4 ? 1.0 : 0.0;
            return wy.x * (wx.x * lit.x + wx.y * e0 + wx.z * lit.y)
                + wy.y * (wx.x * e1 + wx.y * e2 + wx.z * e3)
                + wy.z * (wx.x * lit.z + wx.y * e4 + wx.z * lit.w);
        }

        // the receiving surface's depth change per texel along the map's two axes, from how the point moves
        // between neighbouring pixels; held to a steep slope, past which the pixels' plane says little
        vec2 depthSlope(vec3 p)
        {
            vec3 dx = dFdx(p), dy = dFdy(p);
            float det = dx.x * dy.y - dx.y * dy.x;
            if (abs(det) < 1e-8) return vec2(0.0);
            vec2 g = vec2(dx.z * dy.y - dy.z * dx.y, dy.z * dx.x - dx.z * dy.x) / det;
            return clamp(g, vec2(-8.0 * shadowBias), vec2(8.0 * shadowBias));
        }

        void main()
        {
        #ifdef HINT
            if (outline > 0.0)
            {
                // the outline's outer band (drawn with highlight 1) in the dark tone, its inner band in the bright one
                finalColor = vec4(mix(highlightColor, edgeColor, highlight), 1.0);
                return;
            }
        #endif
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            // the white texture an untextured draw would sample gives exactly 1: leave the lookup out
            vec4 texel = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDir);
            float diffuse = max(facing, 0.0);
        #ifdef SHADOWS
            // derivatives are taken before any branch: pixels are worked in blocks of four that must all reach them
            vec3 p = vec3(fragLight.xy / shadowTexel - 0.5, fragLight.z);
            vec2 slope = depthSlope(p);
            // a face turned from the light is dark already: no lookup; nor outside the map, or past its far side
            bool inMap = p.x > 2.0 && p.y > 2.0 && p.x < 1.0 / shadowTexel - 3.0 && p.y < 1.0 / shadowTexel - 3.0 && p.z < 1.0;
            if (shadowStrength > 0.0 && facing > 0.0 && inMap) diffuse *= 1.0 - shadowStrength * (1.0 - lightAt(p, slope));
        #endif
            vec3 ambient = ambientColor * mix(groundAmbient, 1.0, n.y * 0.5 + 0.5);
            vec3 color = texel.rgb * (ambient + lightColor * diffuse);
            vec3 toEye = eye - fragWorld;
            float distance = length(toEye);
        #ifdef HINT
            if (highlight > 0.0)
            {
                float rim = 1.0 - max(dot(n, toEye / max(distance, 1e-4)), 0.0);
                color = mix(color, highlightColor, highlight * (0.2 + 0.8 * rim * rim));
            }
        #endif
            color = mix(fogColor, color, exp(-fogDensity * distance));
            finalColor = vec4(color, texel.a);
        }
        """;

    // each shader in eight builds: with the shadow lookups or without (frames that draw no shadows, and draws
    // wholly outside the map), for one mesh or for instances, and with the picture lookup and the hint's rim and
    // outline or without them. A software rasteriser works a branch on both sides for every pixel, so a feature
    // switched off by a uniform still costs; nearly every draw is untextured and unlit by the hint, and takes
    // the lean build. The lean instanced ones are compiled at once, the others when first drawn (see Prime)
    private readonly ShaderProgram?[] programs = new ShaderProgram?[8];
    private readonly Texture2D whiteTexture;
    private readonly InstanceBuffer instances = new();
    private readonly BoundState bound = new();
    private readonly bool keeps;
    private LightingFrame frame;
    private int frameSerial;

    /// <param name="gather">Shadow lookups gather their texels four at a time where the driver can (false: one at a time, as where it cannot).</param>
    /// <param name="keepState">Draws between <see cref="KeepState"/> and <see cref="ReleaseState"/> keep the shader and textures of the draw before (false: each binds its own and lets them go).</param>
    public LitShader(bool gather = true, bool keepState = true)
    {
        Gathers = gather;
        keeps = keepState;
        // the lean instanced builds; the others when first asked for
        Compile(Index(shadowed: false, instanced: true, full: false));
        Compile(Index(shadowed: true, instanced: true, full: false));
        whiteTexture = programs[Index(shadowed: false, instanced: true, full: false)]!.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>True while the shadow lookups gather texels; false when asked not to or when the driver would not build them so.</summary>
    public bool Gathers { get; private set; }

    private static int Index(bool shadowed, bool instanced, bool full) => (shadowed ? 4 : 0) + (instanced ? 2 : 0) + (full ? 1 : 0);

    private static bool IsFull(int index) => (index & 1) != 0;

    private ShaderProgram Compile(int index)
    {
        bool shadowed = (index & 4) != 0, instanced = (index & 2) != 0;
        var fragment = IsFull(index) ? With("HINT", With("TEXTURED", FragmentSource)) : FragmentSource;
        if (shadowed) fragment = With("SHADOWS", fragment);
        var vertex = instanced ? InstancedVertexSource : VertexSource;
        if (shadowed && Gathers)
        {
            try
            {
                return programs[index] = new ShaderProgram(vertex, WithGather(fragment), bound);
            }
            catch (InvalidOperationException)
            {
                // a driver without texture gathering: every build reads single texels from here on
                Gathers = false;
            }
        }
        return programs[index] = new ShaderProgram(vertex, fragment, bound);
    }

    /// <summary>The fragment shader with its shadow lookups gathering texels (an extension before OpenGL 4).</summary>
    internal static string WithGather(string source) => AfterVersion("#extension GL_ARB_texture_gather : require\n#define GATHER\n", source);

    /// <summary>
    /// The builds a draw of the game can take, each with the state it is drawn in (opaque, or blended in the
    /// transparent pass). Mesa's software rasteriser compiles the machine code of a shader for each state it is
    /// drawn in, at that first draw: without a disk cache from an earlier run that takes 40-100 ms, in the frame
    /// where the first hint lit up, say. So each is drawn once, out of sight, in the first frames (see
    /// <see cref="Prime"/>). Transparent draws always ask for the lookups: in that pass the builds without them
    /// are left out. Of the full builds only those the hint takes: its target alone, and glow boxes in runs of
    /// copies (a picture is on none of the game's materials, only on the engine sandbox's; a build left out is
    /// compiled when first asked for). Lone plain copies take the instanced builds.
    /// </summary>
    private static readonly (int Build, bool Transparent)[] Primed =
    [
        (Index(shadowed: false, instanced: true, full: false), false),
        (Index(shadowed: true, instanced: true, full: false), false),
        (Index(shadowed: true, instanced: false, full: true), false),
        (Index(shadowed: true, instanced: true, full: false), true),
        (Index(shadowed: true, instanced: false, full: true), true),
        (Index(shadowed: true, instanced: true, full: true), true),
    ];

    /// <summary>How many builds <see cref="Prime"/> draws, one a step.</summary>
    public static int PrimeSteps => Primed.Length;

    /// <summary>Whether the build of a step is drawn in the transparent pass's state.</summary>
    public static bool PrimesTransparent(int step) => Primed[step].Transparent;

    /// <summary>
    /// Draws the mesh once with the build of <paramref name="step"/> at <paramref name="nowhere"/> (a world
    /// matrix that puts it out of sight), in the blending and depth state the renderer is in, which must be the
    /// step's (<see cref="PrimesTransparent"/>).
    /// </summary>
    public void Prime(int step, Mesh mesh, Matrix4x4 nowhere)
    {
        int i = Primed[step].Build;
        bool lookups = (i & 4) != 0, instanced = (i & 2) != 0, full = IsFull(i);
        var white = new Color(255, 255, 255, 255);
        if (instanced)
        {
            var one = Matrix4x4.Transpose(nowhere);
            DrawInstanced(mesh, new ReadOnlySpan<Matrix4x4>(in one), white, null, full ? 1f : 0f, lookups);
        }
        else
        {
            Draw(mesh, nowhere, white, null, full ? 1f : 0f, lookups);
        }
    }

    /// <summary>The fragment shader with a feature compiled in.</summary>
    internal static string With(string feature, string source) => AfterVersion("#define " + feature + "\n", source);

    /// <summary>Lines put in right after the source's first line, its version.</summary>
    private static string AfterVersion(string lines, string source)
    {
        int line = source.IndexOf('\n') + 1;
        return source[..line] + lines + source[line..];
    }

    /// <summary>True when the last frame set draws its shadows (a shadow map and a strength above 0).</summary>
    public bool Shadowed { get; private set; }

    /// <summary>Sets what holds for every draw of a frame: the camera, the light and its shadow map, the fog.</summary>
    public void SetFrame(in LightingFrame frame)
    {
        this.frame = frame with
        {
            LightDirection = frame.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(frame.LightDirection) : -Vector3.UnitY,
        };
        Shadowed = frame.Shadow.Id != 0 && frame.ShadowStrength > 0f;
        // each build gets the frame's values at its first draw of the frame: most builds draw nothing in a frame
        frameSerial++;
    }

    /// <summary>The build for a draw, with this frame's values set on it.</summary>
    private ShaderProgram Program(bool lookups, bool instanced, bool textured, bool hint)
    {
        int index = Index(Shadowed && lookups, instanced, textured || hint);
        var program = programs[index] ?? Compile(index);
        program.SetFrame(frame, frameSerial);
        return program;
    }

    /// <summary>Draws a mesh at a world matrix (System.Numerics convention) in a colour, textured when a picture is given, highlighted by 0..1; without the shadow lookups (<paramref name="lookups"/> false) for a draw that lies wholly outside the shadow map, where they would find nothing.</summary>
    public void Draw(Mesh mesh, Matrix4x4 world, Color color, Texture2D? picture = null, float highlight = 0f, bool lookups = true)
    {
        if (picture == null && highlight <= 0f)
        {
            // a plain lone copy takes the instanced build, one copy of white (the colour as the draw's own): the
            // single lean builds are then never needed, and each build costs the software rasteriser tens of
            // milliseconds to compile for every state it is drawn in, the first time it is
            var copy = Matrix4x4.Transpose(world);
            copy.M41 = copy.M42 = copy.M43 = 1f;
            DrawInstanced(mesh, new ReadOnlySpan<Matrix4x4>(in copy), color, null, 0f, lookups);
            return;
        }
        var program = Program(lookups, instanced: false, textured: picture != null, hint: highlight > 0f);
        program.Prepare(color, picture ?? whiteTexture, highlight, outline: 0f);
        DrawMesh(mesh, program, world);
    }

    /// <summary>
    /// The shader programs enabled and textures bound for the draws so far. raylib's own mesh draw enables its
    /// shader and binds each of its material's textures afresh, and lets them go again after the draw; between
    /// <see cref="KeepState"/> and <see cref="ReleaseState"/> a draw changes only what differs from the last.
    /// </summary>
    public long StateSwitches => bound.Switches;

    /// <summary>
    /// From here on, instanced draws leave their shader and textures in place for the next one, which then sets
    /// only what it changes (a software rasteriser works out its pipeline again at every change). Nothing else may
    /// draw until <see cref="ReleaseState"/>; a single draw lets the state go first.
    /// </summary>
    public void KeepState() => bound.Keeping = keeps;

    /// <summary>Lets go of the shader and the textures the instanced draws kept, as raylib expects to find them.</summary>
    public void ReleaseState()
    {
        bound.Keeping = false;
        bound.Release();
    }

    private void DrawMesh(Mesh mesh, ShaderProgram program, Matrix4x4 world)
    {
        // raylib's draw binds its own and lets everything go after it: what was kept must be let go first
        bound.Release();
        bound.Switches += 1 + program.BoundTextures;
        program.ColourUnknown();
        RL.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// The hint outline of a mesh: its surface pushed out by <paramref name="width"/> world units, back faces only,
    /// in the highlight colour, or for <paramref name="edge"/> in the dark tone of the outline's outer band.
    /// </summary>
    public void DrawOutline(Mesh mesh, Matrix4x4 world, float width, bool edge = false)
    {
        var program = Program(lookups: true, instanced: false, textured: false, hint: true);
        program.Prepare(default, whiteTexture, edge ? 1f : 0f, width);
        DrawMesh(mesh, program, world);
    }

    /// <summary>
    /// Draws copies of a mesh in one call, at the first <paramref name="count"/> matrices of <paramref name="transposedWorlds"/>
    /// (already in raylib's column layout), each with its colour in its bottom row.
    /// </summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4[] transposedWorlds, int count, Texture2D? picture = null, bool lookups = true) =>
        DrawInstanced(mesh, transposedWorlds.AsSpan(0, count), new Color(255, 255, 255, 255), picture, 0f, lookups);

    /// <summary>
    /// Copies of a mesh in one call and one colour (alpha included), each copy's bottom row multiplying it, all
    /// highlighted by the same amount; the copies are drawn, and blended, in the order given.
    /// </summary>
    public void DrawInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> transposedWorlds, Color color, Texture2D? picture, float highlight, bool lookups = true)
    {
        if (transposedWorlds.IsEmpty) return;
        var program = Program(lookups, instanced: true, textured: picture != null, hint: highlight > 0f);
        program.Prepare(color, picture ?? whiteTexture, highlight, 0f);
        program.DrawInstanced(instances, mesh, transposedWorlds);
    }

    public void Dispose()
    {
        foreach (var program in programs) program?.Dispose(whiteTexture);
        instances.Dispose();
    }

    /// <summary>One compiled shader with its material and uniforms.</summary>
    private sealed class ShaderProgram
    {
        private readonly Shader shader;
        private readonly BoundState bound;
        private readonly int colourLoc;
        // the colour last set on the program by an instanced draw; NaN once raylib's own draw may have set another
        private Vector4 lastColour = new(float.NaN);
        private readonly int viewProjectionLoc, lightDirLoc, lightColorLoc, ambientLoc, groundAmbientLoc;
        private readonly int lightViewProjectionLoc, shadowStrengthLoc, shadowTexelLoc, shadowBiasLoc, shadowOffsetLoc;
        private readonly int eyeLoc, fogColorLoc, fogDensityLoc, highlightColorLoc, edgeColorLoc, highlightLoc, outlineLoc;
        private Material material;
        private float lastHighlight = float.NaN, lastOutline = float.NaN;
        private int frameSerial;

        public ShaderProgram(string vertex, string fragment, BoundState bound)
        {
            this.bound = bound;
            shader = RL.LoadShaderFromMemory(vertex, fragment);
            if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the lighting shader did not compile");
            // the shadow map rides in the material's second map, which raylib binds to texture unit 1 for every draw
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(shader, "texture1");
            viewProjectionLoc = RL.GetShaderLocation(shader, "viewProjection");
            lightDirLoc = RL.GetShaderLocation(shader, "lightDir");
            lightColorLoc = RL.GetShaderLocation(shader, "lightColor");
            ambientLoc = RL.GetShaderLocation(shader, "ambientColor");
            groundAmbientLoc = RL.GetShaderLocation(shader, "groundAmbient");
            lightViewProjectionLoc = RL.GetShaderLocation(shader, "lightViewProjection");
            shadowStrengthLoc = RL.GetShaderLocation(shader, "shadowStrength");
            shadowTexelLoc = RL.GetShaderLocation(shader, "shadowTexel");
            shadowBiasLoc = RL.GetShaderLocation(shader, "shadowBias");
            shadowOffsetLoc = RL.GetShaderLocation(shader, "shadowOffset");
            eyeLoc = RL.GetShaderLocation(shader, "eye");
            fogColorLoc = RL.GetShaderLocation(shader, "fogColor");
            fogDensityLoc = RL.GetShaderLocation(shader, "fogDensity");
            highlightColorLoc = RL.GetShaderLocation(shader, "highlightColor");
            edgeColorLoc = RL.GetShaderLocation(shader, "edgeColor");
            highlightLoc = RL.GetShaderLocation(shader, "highlight");
            outlineLoc = RL.GetShaderLocation(shader, "outline");
            material = RL.LoadMaterialDefault();
            material.Shader = shader;
            colourLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            // each sampler reads the texture unit of its map for good: raylib's own draw sets them to the same
            bound.Release();
            Rlgl.EnableShader(shader.Id);
            SetSampler(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], 0);
            SetSampler(shader.Locs[(int)ShaderLocationIndex.MapMetalness], 1);
            Rlgl.DisableShader();
        }

        private static void SetSampler(int loc, int unit)
        {
            if (loc != -1) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        }

        /// <summary>raylib's own draw set the colour on the program: the next instanced draw sets its own again.</summary>
        public void ColourUnknown() => lastColour = new Vector4(float.NaN);

        public Material Material => material;

        /// <summary>The textures a draw with the material binds: the picture (or white), and the shadow map set for the frame.</summary>
        public int BoundTextures => 1 + (material.Maps[(int)MaterialMapIndex.Metalness].Texture.Id != 0 ? 1 : 0);

        /// <summary>Sets the frame's values unless this frame's are set already.</summary>
        public void SetFrame(in LightingFrame f, int serial)
        {
            if (serial == frameSerial) return;
            frameSerial = serial;
            // raylib's uniform calls put this program in use and leave it so
            bound.Use(shader.Id);
            RL.SetShaderValueMatrix(shader, viewProjectionLoc, Matrix4x4.Transpose(f.ViewProjection));
            RL.SetShaderValue(shader, lightDirLoc, f.LightDirection, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lightColorLoc, f.LightColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, ambientLoc, f.Ambient, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, groundAmbientLoc, f.GroundAmbient, ShaderUniformDataType.Float);
            RL.SetShaderValueMatrix(shader, lightViewProjectionLoc, Matrix4x4.Transpose(f.LightViewProjection));
            RL.SetShaderValue(shader, shadowStrengthLoc, f.Shadow.Id != 0 ? f.ShadowStrength : 0f, ShaderUniformDataType.Float);
            RL.SetShaderValue(shader, shadowTexelLoc, f.ShadowTexel, ShaderUniformDataType.Float);
            RL.SetShaderValue(shader, shadowBiasLoc, f.ShadowBias, ShaderUniformDataType.Float);
            RL.SetShaderValue(shader, shadowOffsetLoc, f.ShadowOffset, ShaderUniformDataType.Float);
            RL.SetShaderValue(shader, eyeLoc, f.Eye, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, fogColorLoc, f.FogColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, fogDensityLoc, f.FogDensity, ShaderUniformDataType.Float);
            RL.SetShaderValue(shader, highlightColorLoc, f.HighlightColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, edgeColorLoc, f.EdgeColor, ShaderUniformDataType.Vec3);
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = f.Shadow;
        }

        public void Prepare(Color color, Texture2D texture, float highlight, float outline)
        {
            bool changes = highlight != lastHighlight || outline != lastOutline;
            // raylib's uniform calls put this program in use and leave it so
            if (changes) bound.Use(shader.Id);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            // most draws repeat the last values: skip the uniform calls then
            if (highlight != lastHighlight)
            {
                RL.SetShaderValue(shader, highlightLoc, highlight, ShaderUniformDataType.Float);
                lastHighlight = highlight;
            }
            if (outline != lastOutline)
            {
                RL.SetShaderValue(shader, outlineLoc, outline, ShaderUniformDataType.Float);
                lastOutline = outline;
            }
        }

        /// <summary>
        /// Copies of a mesh through the window's instance buffer, with what raylib's own instanced draw would set
        /// for this shader: the material's colour, its picture in texture unit 0 and the shadow map in unit 1.
        /// </summary>
        public void DrawInstanced(InstanceBuffer instances, Mesh mesh, ReadOnlySpan<Matrix4x4> transposedWorlds)
        {
            bound.Use(shader.Id);
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            if (colourLoc != -1 && colour != lastColour)
            {
                Rlgl.SetUniform(colourLoc, &colour, (int)ShaderUniformDataType.Vec4, 1);
                lastColour = colour;
            }
            bound.Bind(0, material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
            bound.Bind(1, material.Maps[(int)MaterialMapIndex.Metalness].Texture.Id);
            instances.Draw(mesh, transposedWorlds);
            if (!bound.Keeping) bound.Release();
        }

        public void Dispose(Texture2D white)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            RL.UnloadShader(shader);
        }
    }
}

/// <summary>
/// The shader program in use and the texture of each unit as our draws left them, so that a draw changes only
/// what differs from the draw before (each change costs the driver a new look at its pipeline state).
/// </summary>
internal sealed class BoundState
{
    private readonly uint[] textures = new uint[2];
    private uint program;
    // the active texture unit, -1 when not known
    private int slot = -1;

    /// <summary>Keep what a draw bound for the next one, instead of letting it go after the draw.</summary>
    public bool Keeping { get; set; }

    /// <summary>Programs enabled and textures bound so far.</summary>
    public long Switches { get; set; }

    /// <summary>The program in use from here on (raylib's uniform calls enable the program they set).</summary>
    public void Use(uint id)
    {
        if (program == id) return;
        Rlgl.EnableShader(id);
        program = id;
        Switches++;
    }

    /// <summary>A texture on a unit; a unit a draw's program does not read may keep what it had (0: nothing asked).</summary>
    public void Bind(int unit, uint id)
    {
        if (id == 0 || textures[unit] == id) return;
        Slot(unit);
        Rlgl.EnableTexture(id);
        textures[unit] = id;
        Switches++;
    }

    /// <summary>
    /// Every texture unbound, unit 0 active and no program in use: the state raylib's own drawing expects. What
    /// is drawn after it may change the active unit, so the next bind sets it again.
    /// </summary>
    public void Release()
    {
        for (int unit = textures.Length - 1; unit >= 0; unit--)
        {
            if (textures[unit] == 0) continue;
            Slot(unit);
            Rlgl.DisableTexture();
            textures[unit] = 0;
        }
        Slot(0);
        slot = -1;
        if (program == 0) return;
        Rlgl.DisableShader();
        program = 0;
    }

    private void Slot(int unit)
    {
        if (slot == unit) return;
        Rlgl.ActiveTextureSlot(unit);
        slot = unit;
    }
}

/// <summary>What every 3D draw of a frame shares: the camera, the light, its shadow map and the fog (world space, row-vector matrices).</summary>
internal readonly record struct LightingFrame(
    Matrix4x4 ViewProjection,
    Vector3 Eye,
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    float GroundAmbient,
    Texture2D Shadow,
    Matrix4x4 LightViewProjection,
    float ShadowStrength,
    float ShadowTexel,
    float ShadowBias,
    float ShadowOffset,
    Vector3 FogColor,
    float FogDensity,
    Vector3 HighlightColor,
    Vector3 EdgeColor);
