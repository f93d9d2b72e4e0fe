using System.Numerics;
using Raylib_cs;
using Camera = Wildshot.Runtime.Camera;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Instanced batches keep their instance buffer on the GPU: a batch whose instances are the same as
/// last time (trees, rocks, fences: nearly all of them stand still) draws from the buffer it has;
/// one that changed rewrites it in place. raylib's own instanced call makes and frees a buffer every time.
/// </summary>
internal sealed partial class SceneRenderer
{
    private const int GlFloat = 0x1406;

    /// <summary>Instance buffers kept between frames (else a new one per draw, raylib's way).</summary>
    public bool KeepInstanceBuffers { get; set; } = true;

    /// <summary>Instance uploads this frame (a kept buffer that needed no upload does not count).</summary>
    public int InstanceUploads { get; private set; }

    private sealed class InstanceBuffer
    {
        public uint Id;
        public int Capacity;
        public int Count;
        public Matrix4x4[] Uploaded = Array.Empty<Matrix4x4>();
        public long LastUsed;
    }

    private readonly Dictionary<(Batch, Camera), InstanceBuffer> _instanceBuffers = new();
    private readonly List<(Batch, Camera)> _staleBuffers = new();
    private Matrix4x4[] _columns = new Matrix4x4[64];

    private unsafe void DrawInstancedKept(ResourceCache.GpuMesh gpu, ShaderProgram program, Batch batch, Camera camera)
    {
        if (!_instanceBuffers.TryGetValue((batch, camera), out InstanceBuffer? buffer))
        {
            buffer = new InstanceBuffer();
            _instanceBuffers.Add((batch, camera), buffer);
        }
        buffer.LastUsed = _frame;
        ReadOnlySpan<Matrix4x4> instances = batch.Matrices.AsSpan(0, batch.Count);
        // raylib matrices (as held by the batch) are laid out row by row; GL wants columns: the
        // column-major floats of a raylib matrix are the System.Numerics matrix it was transposed from.
        bool same = buffer.Count == batch.Count && instances.SequenceEqual(buffer.Uploaded.AsSpan(0, batch.Count));
        if (!same)
        {
            if (buffer.Uploaded.Length < batch.Count)
                buffer.Uploaded = new Matrix4x4[Math.Max(batch.Count, buffer.Uploaded.Length * 2)];
            instances.CopyTo(buffer.Uploaded);
            buffer.Count = batch.Count;
            if (_columns.Length < batch.Count)
                _columns = new Matrix4x4[Math.Max(batch.Count, _columns.Length * 2)];
            Matrix4x4[] columns = _columns;
            for (int i = 0; i < batch.Count; i++)
                columns[i] = Matrix4x4.Transpose(instances[i]);
            fixed (Matrix4x4* data = columns)
            {
                if (buffer.Id == 0 || buffer.Capacity < batch.Count)
                {
                    if (buffer.Id != 0)
                        Rlgl.UnloadVertexBuffer(buffer.Id);
                    buffer.Capacity = Math.Max(batch.Count, 8);
                    buffer.Id = Rlgl.LoadVertexBuffer(null, buffer.Capacity * sizeof(Matrix4x4), true);
                }
                Rlgl.UpdateVertexBuffer(buffer.Id, data, batch.Count * sizeof(Matrix4x4), 0);
            }
            InstanceUploads++;
        }

        Raylib_cs.Mesh mesh = gpu.Mesh;
        Shader shader = program.Shader;
        Rlgl.EnableShader(shader.Id);
        int colorLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc != -1)
        {
            Raylib_cs.Color c = program.Material.Maps[0].Color;
            var color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        // The instanced shaders place each instance themselves: mvp is view and projection only.
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int textureLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (textureLoc != -1)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(program.Material.Maps[0].Texture.Id);
            Rlgl.SetUniform(textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer.Id);
        uint location = (uint)shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(location + i);
            Rlgl.SetVertexAttribute(location + i, 4, GlFloat, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(location + i, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        else
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        if (textureLoc != -1)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Frees the buffers of batches no camera drew for a while (a scene change, an object gone).</summary>
    private void SweepInstanceBuffers(bool all)
    {
        _staleBuffers.Clear();
        foreach (((Batch, Camera) key, InstanceBuffer buffer) in _instanceBuffers)
        {
            if (all || _frame - buffer.LastUsed > 120)
            {
                if (buffer.Id != 0)
                    Rlgl.UnloadVertexBuffer(buffer.Id);
                _staleBuffers.Add(key);
            }
        }
        foreach ((Batch, Camera) key in _staleBuffers)
            _instanceBuffers.Remove(key);
    }
}
