using System.Numerics;
using Raylib_cs;
using RuntimeMesh = Wildshot.Runtime.Mesh;
using RuntimeTexture = Wildshot.Runtime.Texture;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// GPU copies of the runtime's meshes and textures, keyed by the runtime objects. A copy is uploaded on
/// first use and again when the object's version changes; copies not drawn for a while (the meshes of a
/// scene that is gone) are unloaded, so switching scenes does not leak GPU memory.
/// </summary>
internal sealed class ResourceCache : IDisposable
{
    /// <summary>Frames a resource may go undrawn before it is unloaded.</summary>
    public const int UnusedFramesBeforeUnload = 300;

    /// <summary>
    /// Keys compare by identity, so two meshes with equal contents get separate copies. An entry
    /// also holds a strong reference to its key until it is unloaded.
    /// </summary>
    private readonly Dictionary<RuntimeMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RuntimeTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys gathered while walking a dictionary and removed after the walk. Both passes of
    /// UnloadNotUsedSince share it, hence the object element type.
    /// </summary>
    private readonly List<object> _stale = new();
    private readonly Wildshot.Runtime.Log _log;
    private long _frame;

    public ResourceCache(Wildshot.Runtime.Log log)
    {
        _log = log;
        // Wraps rlgl's built-in default texture, which the cache does not own: it is in neither
        // dictionary, so no unload reaches it.
        WhiteTexture = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public Texture2D WhiteTexture { get; }

    /// <summary>
    /// Counts entries, including meshes that could not be uploaded.
    /// </summary>
    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public sealed class GpuMesh
    {
        /// <summary>
        /// Holds GPU handles only while Valid is true.
        /// </summary>
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public long LastUsed;
        public bool Valid;
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    public void BeginFrame() => _frame++;

    /// <summary>The uploaded mesh, or null when it cannot be drawn (empty or too many vertices).</summary>
    public GpuMesh? Get(RuntimeMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                // The old buffers must go first, because Upload overwrites the entry and their
                // handles would be lost.
                Unload(gpu);
                Upload(mesh, gpu);
            }
        }
        else
        {
            gpu = new GpuMesh();
            Upload(mesh, gpu);
            // An undrawable mesh is stored too, so it is not examined and logged again until its
            // version changes.
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsed = _frame;
        return gpu.Valid ? gpu : null;
    }

    public Texture2D Get(RuntimeTexture? texture)
    {
        if (texture is null)
            return WhiteTexture;
        if (_textures.TryGetValue(texture, out GpuTexture? gpu))
        {
            if (gpu.Version != texture.Version)
            {
                // The new upload may have another id, so callers should ask again each frame
                // rather than keep the returned struct.
                Raylib.UnloadTexture(gpu.Texture);
                gpu.Texture = UploadTexture(texture);
                gpu.Version = texture.Version;
            }
        }
        else
        {
            gpu = new GpuTexture { Texture = UploadTexture(texture), Version = texture.Version };
            _textures.Add(texture, gpu);
        }
        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    /// <summary>
    /// SceneRenderer takes this plus one as a new scene's cutoff: at frame 500 the cutoff is 501,
    /// so anything last fetched in frame 500 or before goes.
    /// </summary>
    public long Frame => _frame;

    /// <summary>Unloads what has not been drawn for <see cref="UnusedFramesBeforeUnload"/> frames (or at all, when forced).</summary>
    public void UnloadUnused(bool everything = false) => UnloadNotUsedSince(everything ? long.MaxValue : _frame - UnusedFramesBeforeUnload);

    /// <summary>Unloads every resource last drawn before a frame (after a scene switch: what only the old scene drew).</summary>
    public void UnloadNotUsedSince(long frame)
    {
        long cutoff = frame;
        _stale.Clear();
        foreach ((RuntimeMesh key, GpuMesh gpu) in _meshes)
        {
            // The cutoff frame itself survives: at frame 1000 the routine sweep passes 700, so a
            // stamp of 700 stays and 699 goes. A forced unload passes long.MaxValue, which is
            // above any stamp.
            if (gpu.LastUsed < cutoff)
            {
                Unload(gpu);
                _stale.Add(key);
            }
        }
        foreach (object key in _stale)
            _meshes.Remove((RuntimeMesh)key);
        _stale.Clear();
        foreach ((RuntimeTexture key, GpuTexture gpu) in _textures)
        {
            if (gpu.LastUsed < cutoff)
            {
                Raylib.UnloadTexture(gpu.Texture);
                _stale.Add(key);
            }
        }
        foreach (object key in _stale)
            _textures.Remove((RuntimeTexture)key);
        // Emptied again so the list does not keep the removed runtime objects alive.
        _stale.Clear();
    }

    public void Dispose() => UnloadUnused(everything: true);

    private unsafe void Upload(RuntimeMesh source, GpuMesh gpu)
    {
        // Recorded before the checks, so a rejected mesh counts as handled for this version; Valid
        // turns true only at the very end.
        gpu.Version = source.Version;
        gpu.Valid = false;
        int vertices = source.VertexCount;
        if (vertices == 0 || source.Indices.Length < 3)
            return;
        if (vertices > RuntimeMesh.MaxVertices)
        {
            _log.Error("render", $"{source} has more than {RuntimeMesh.MaxVertices} vertices and is not drawn; split it into chunks.");
            return;
        }
        // Integer division drops an incomplete last triangle: 7 indices give 2 triangles, and the
        // loop below copies 6.
        var mesh = new Raylib_cs.Mesh(vertices, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        bool extra = source.ExtraColors?.Length == vertices;
        if (extra)
            mesh.AllocTangents();
        mesh.AllocIndices();
        source.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        CopyOrFill(source.Normals, mesh.NormalsAs<Vector3>(), Vector3.UnitY);
        CopyOrFill(source.Uvs, mesh.TexCoordsAs<Vector2>(), Vector2.Zero);
        Span<Wildshot.Runtime.Color32> colors = mesh.ColorsAs<Wildshot.Runtime.Color32>();
        CopyOrFill(source.Colors, colors, Wildshot.Runtime.Color32.White);
        if (extra)
        {
            // The extra bytes travel in the tangent stream, as 0..1 like the colours.
            Span<Vector4> tangents = mesh.TangentsAs<Vector4>();
            Wildshot.Runtime.Color32[] more = source.ExtraColors!;
            // Tangents are floats, so the bytes are scaled here: 51 becomes 0.2.
            for (int i = 0; i < vertices; i++)
                tangents[i] = new Vector4(more[i].R, more[i].G, more[i].B, more[i].A) / 255f;
        }
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        int[] sourceIndices = source.Indices;
        for (int i = 0; i < indices.Length; i++)
        {
            int index = sourceIndices[i];
            // The unsigned comparison also catches negatives: -1 becomes 4294967295. It must
            // precede the cast to ushort, which would wrap silently.
            if ((uint)index >= (uint)vertices)
            {
                _log.Error("render", $"{source} has index {index} outside its {vertices} vertices and is not drawn.");
                // Frees the arrays allocated above. Valid is still false, so Unload will not free
                // them a second time.
                Raylib.UnloadMesh(mesh);
                return;
            }
            indices[i] = (ushort)index;
        }
        Raylib.UploadMesh(ref mesh, false);
        // Mesh is a struct, so it is stored after UploadMesh has written the buffer ids into it.
        gpu.Mesh = mesh;
        gpu.Valid = true;
    }

    /// <summary>
    /// All or nothing: 10 normals for 12 vertices are ignored and all 12 get the fallback.
    /// </summary>
    private static void CopyOrFill<T>(T[] source, Span<T> target, T fallback)
    {
        if (source.Length == target.Length)
            source.AsSpan().CopyTo(target);
        else
            target.Fill(fallback);
    }

    private static void Unload(GpuMesh gpu)
    {
        if (gpu.Valid)
            Raylib.UnloadMesh(gpu.Mesh);
        // Clearing the flag keeps a second call from freeing the same buffers.
        gpu.Valid = false;
    }

    /// <summary>A texture of RGBA texels, one level, as raylib takes them.</summary>
    internal static unsafe Texture2D LoadRgba(void* pixels, int width, int height) =>
        Raylib.LoadTextureFromImage(new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });

    private static unsafe Texture2D UploadTexture(RuntimeTexture source)
    {
        Texture2D texture;
        fixed (Wildshot.Runtime.Color32* pixels = source.Pixels)
            texture = LoadRgba(pixels, source.Width, source.Height);
        if (source.Mipmaps || source.Filter == Wildshot.Runtime.TextureFilter.Trilinear)
            Raylib.GenTextureMipmaps(ref texture);
        // Bilinear with mipmaps picks the nearest level (half the texel reads of trilinear, which software GL feels).
        Raylib.SetTextureFilter(texture, source.Filter switch
        {
            Wildshot.Runtime.TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            Wildshot.Runtime.TextureFilter.Trilinear => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(texture, source.Wrap == Wildshot.Runtime.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        return texture;
    }
}
