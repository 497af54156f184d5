using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The shader of 3D primitives: one directional light plus ambient, times the material colour and its
/// optional picture. Matrices come in as System.Numerics (row vectors) and go to raylib transposed.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the same for many copies of one mesh: each instance brings its model matrix
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(texel.rgb * (ambientColor + lightColor * diffuse), texel.a);
        }
        """;

    private readonly ShaderProgram single;
    private readonly ShaderProgram instanced;
    private readonly Texture2D whiteTexture;

    public LitShader()
    {
        single = new ShaderProgram(VertexSource, FragmentSource, instanced: false);
        instanced = new ShaderProgram(InstancedVertexSource, FragmentSource, instanced: true);
        whiteTexture = single.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Sets the light for the following draws: the direction it shines in (world), its colour times intensity, and the ambient colour.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        single.SetLight(d, color, ambient);
        instanced.SetLight(d, color, ambient);
    }

    /// <summary>Draws a mesh at a world matrix (System.Numerics convention) in a colour, textured when a picture is given.</summary>
    public void Draw(Mesh mesh, Matrix4x4 world, Color color, Texture2D? picture = null)
    {
        single.Prepare(color, picture ?? whiteTexture);
        RL.DrawMesh(mesh, single.Material, Matrix4x4.Transpose(world));
    }

    /// <summary>Draws copies of a mesh in one call, at the first <paramref name="count"/> matrices of <paramref name="transposedWorlds"/> (already in raylib's column layout).</summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4[] transposedWorlds, int count, Color color, Texture2D? picture = null)
    {
        if (count == 0) return;
        instanced.Prepare(color, picture ?? whiteTexture);
        fixed (Matrix4x4* worlds = transposedWorlds) RL.DrawMeshInstanced(mesh, instanced.Material, worlds, count);
    }

    public void Dispose()
    {
        single.Dispose(whiteTexture);
        instanced.Dispose(whiteTexture);
    }

    /// <summary>One compiled shader with its material and light uniforms.</summary>
    private sealed class ShaderProgram
    {
        private readonly Shader shader;
        private readonly int lightDirLoc;
        private readonly int lightColorLoc;
        private readonly int ambientLoc;
        private Material material;

        public ShaderProgram(string vertex, string fragment, bool instanced)
        {
            shader = RL.LoadShaderFromMemory(vertex, fragment);
            if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the lighting shader did not compile");
            // raylib 5.5 feeds the instances' matrices to the attribute at the model matrix's location
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            lightDirLoc = RL.GetShaderLocation(shader, "lightDir");
            lightColorLoc = RL.GetShaderLocation(shader, "lightColor");
            ambientLoc = RL.GetShaderLocation(shader, "ambientColor");
            material = RL.LoadMaterialDefault();
            material.Shader = shader;
        }

        public Material Material => material;

        public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
        {
            RL.SetShaderValue(shader, lightDirLoc, direction, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        }

        public void Prepare(Color color, Texture2D texture)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }

        public void Dispose(Texture2D white)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            RL.UnloadShader(shader);
        }
    }
}
