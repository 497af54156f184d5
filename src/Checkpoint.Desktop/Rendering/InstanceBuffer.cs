using System.Numerics;
using Raylib_cs;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// Instanced mesh draws through one vertex buffer of instance matrices that lives as long as the window. raylib's
/// own instanced draw makes a buffer for the matrices and deletes it again at every call, which under Mesa costs
/// about a tenth of a millisecond a draw; here the matrices are written into this buffer, each draw's after the
/// last one's, so that a draw does not write over what an earlier one may still be reading until the end is reached
/// and the writing starts again at the front. The buffer only grows, by doubling, for a draw larger than it.
/// The shader must take the matrix at attribute location <see cref="Location"/> (and the three after it).
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>The attribute location of the instance matrix in the shaders drawn with it.</summary>
    public const int Location = 10;

    private const int MatrixBytes = 64;
    private const int GlFloat = 0x1406;

    private uint buffer;
    private int capacity;
    private int next;
    // the copies as OpenGL reads them: raylib's callers hold them transposed to its column layout
    private Matrix4x4[] staging;

    public InstanceBuffer(int capacity = 1024)
    {
        this.capacity = capacity;
        staging = new Matrix4x4[capacity];
        buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
    }

    /// <summary>Buffers made, the first included: more than one only when a draw outgrew the buffer.</summary>
    public int BuffersMade { get; private set; } = 1;

    /// <summary>
    /// Draws <paramref name="mesh"/> once per matrix with the shader that is enabled, its uniforms and textures
    /// already set (the matrices in raylib's column layout, as raylib's own instanced draw takes them).
    /// </summary>
    public void Draw(Mesh mesh, ReadOnlySpan<Matrix4x4> transposedWorlds)
    {
        int count = transposedWorlds.Length;
        if (count == 0) return;
        if (count > capacity) Grow(count);
        if (next + count > capacity) next = 0;
        for (int i = 0; i < count; i++) staging[i] = Matrix4x4.Transpose(transposedWorlds[i]);
        fixed (Matrix4x4* data = staging) Rlgl.UpdateVertexBuffer(buffer, data, count * MatrixBytes, next * MatrixBytes);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (int column = 0; column < 4; column++)
        {
            uint location = (uint)(Location + column);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, MatrixBytes, next * MatrixBytes + column * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        next += count;
    }

    private void Grow(int count)
    {
        while (capacity < count) capacity *= 2;
        Rlgl.UnloadVertexBuffer(buffer);
        buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        staging = new Matrix4x4[capacity];
        BuffersMade++;
        next = 0;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
