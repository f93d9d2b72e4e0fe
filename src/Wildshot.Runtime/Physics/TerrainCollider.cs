using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildshot.Runtime;

/// <summary>
/// Collides with a <see cref="Runtime.HeightField"/> placed at its object's position (terrain does not rotate,
/// scale or move once enabled). Rays, ground probes and navigation read the height field directly; bodies
/// collide with triangle tiles that are built only where they go, a tile of <see cref="TileCells"/> by
/// TileCells cells at a time. All tiles share one triangle mesh (built in the background when the collider
/// is enabled) so that bodies slide across tile seams as smoothly as inside a tile.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _heightField;
    private int _tileCells = 16;
    private BodyState?[]? _tiles;
    private int _tilesX;
    private int _tilesZ;
    private Vector3 _offset;
    private Task<TriangleMesh>? _mesh;

    public HeightField? HeightField
    {
        get => _heightField;
        set
        {
            _heightField = value;
            Changed();
        }
    }

    /// <summary>Cells per tile side for the collision triangles (4..256).</summary>
    public int TileCells
    {
        get => _tileCells;
        set
        {
            if (value is < 4 or > 256)
            {
                Reject(nameof(TileCells), value);
                return;
            }
            _tileCells = value;
            Changed();
        }
    }

    /// <summary>Tiles currently built into the physics world.</summary>
    public int BuiltTileCount { get; private set; }

    /// <summary>Triangles currently built into the physics world.</summary>
    public int BuiltTriangleCount { get; private set; }

    /// <summary>World position of the height field's own origin (the terrain object's position).</summary>
    internal Vector3 Offset => _offset;

    public bool Contains(float x, float z) => _heightField is { } h && h.Contains(x - _offset.X, z - _offset.Z);

    /// <summary>The ground height under a world (x, z); NaN without a height field.</summary>
    public float SampleHeight(float x, float z) =>
        _heightField is { } h ? h.SampleHeight(x - _offset.X, z - _offset.Z) + _offset.Y : float.NaN;

    public float SampleHeight(Vector3 worldPosition) => SampleHeight(worldPosition.X, worldPosition.Z);

    /// <summary>The upward surface normal under a world (x, z).</summary>
    public Vector3 SampleNormal(float x, float z) => _heightField is { } h ? h.Normal(x - _offset.X, z - _offset.Z) : Vector3.UnitY;

    /// <summary>A world-space ray against the height field (upper side only).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        return _heightField is { } h && h.Raycast(origin - _offset, direction, maxDistance, out distance, out normal);
    }

    /// <summary>Builds every tile now (small terrains, tools and benchmarks).</summary>
    public void BuildAllTiles()
    {
        World?.EnsureStructure();
        if (_tiles is null || World is null)
            return;
        for (int tj = 0; tj < _tilesZ; tj++)
        {
            for (int ti = 0; ti < _tilesX; ti++)
                BuildTile(ti, tj);
        }
    }

    /// <summary>Blocks until the background build of the collision mesh is done (scene loading, benchmarks).</summary>
    public void WaitForMesh() => _mesh?.Wait();

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal override float Volume(Vector3 scale) => 0;

    /// <summary>Sets up the (empty) tile table; called when the collider joins the world.</summary>
    internal void Attach()
    {
        ForgetTiles();
        if (_heightField is not { } h)
        {
            Engine.Log.Warning("physics", $"TerrainCollider on '{Name}' has no height field; it collides with nothing.");
            return;
        }
        _offset = Transform.Position;
        _tilesX = (h.SamplesX - 1 + _tileCells - 1) / _tileCells;
        _tilesZ = (h.SamplesZ - 1 + _tileCells - 1) / _tileCells;
        _tiles = new BodyState?[_tilesX * _tilesZ];
        Vector3 offset = _offset;
        _mesh = Task.Run(() => BuildMesh(h, offset));
    }

    /// <summary>The whole surface as one mesh: cell (i, j) holds triangles 2·(j·cellsX + i) and the one after.</summary>
    private static TriangleMesh BuildMesh(HeightField h, Vector3 offset)
    {
        int nx = h.SamplesX, nz = h.SamplesZ;
        var vertices = new JVector[nx * nz];
        Vector3 o = h.Origin + offset;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
                vertices[j * nx + i] = new JVector(o.X + i * h.CellSize, h.GetHeight(i, j) + offset.Y, o.Z + j * h.CellSize);
        }
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                int v00 = j * nx + i, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
                indices[k++] = v00;
                indices[k++] = v01;
                indices[k++] = v10;
                indices[k++] = v10;
                indices[k++] = v01;
                indices[k++] = v11;
            }
        }
        return new TriangleMesh(vertices, indices, false);
    }

    /// <summary>Removes the built tiles from the world.</summary>
    internal void Detach()
    {
        if (_tiles is not null && World?.HasWorld == true)
        {
            foreach (BodyState? tile in _tiles)
            {
                if (tile?.Jitter is { IsValid: true } body)
                    World.World3D.Remove(body);
            }
        }
        ForgetTiles();
    }

    internal void ForgetTiles()
    {
        _tiles = null;
        _mesh = null;
        BuiltTileCount = 0;
        BuiltTriangleCount = 0;
    }

    /// <summary>Builds the tiles under a world box (XZ extent); returns how many were built.</summary>
    internal int EnsureTiles(Vector3 min, Vector3 max, int limit = int.MaxValue)
    {
        if (_tiles is null || _heightField is not { } h)
            return 0;
        float tileSize = _tileCells * h.CellSize;
        Vector3 o = h.Origin + _offset;
        if (max.Y < h.MinHeight + _offset.Y - 1 || min.Y > h.MaxHeight + _offset.Y + 1)
            return 0;
        int ti0 = Math.Max(0, (int)MathF.Floor((min.X - o.X) / tileSize));
        int ti1 = Math.Min(_tilesX - 1, (int)MathF.Floor((max.X - o.X) / tileSize));
        int tj0 = Math.Max(0, (int)MathF.Floor((min.Z - o.Z) / tileSize));
        int tj1 = Math.Min(_tilesZ - 1, (int)MathF.Floor((max.Z - o.Z) / tileSize));
        int built = 0;
        for (int tj = tj0; tj <= tj1; tj++)
        {
            for (int ti = ti0; ti <= ti1; ti++)
            {
                if (built >= limit)
                    return built;
                if (BuildTile(ti, tj))
                    built++;
            }
        }
        return built;
    }

    private bool BuildTile(int ti, int tj)
    {
        if (_tiles is null || _heightField is not { } h || World is null)
            return false;
        int index = tj * _tilesX + ti;
        if (_tiles[index] is not null)
            return false;
        int i0 = ti * _tileCells, j0 = tj * _tileCells;
        int i1 = Math.Min(i0 + _tileCells, h.SamplesX - 1), j1 = Math.Min(j0 + _tileCells, h.SamplesZ - 1);
        TriangleMesh mesh = _mesh!.Result;
        int cellsX = h.SamplesX - 1;
        var shapes = new RigidBodyShape[(i1 - i0) * (j1 - j0) * 2];
        int t = 0;
        for (int j = j0; j < j1; j++)
        {
            for (int i = i0; i < i1; i++)
            {
                int first = 2 * (j * cellsX + i);
                shapes[t++] = new TerrainTriangleShape(mesh, first, this);
                shapes[t++] = new TerrainTriangleShape(mesh, first + 1, this);
            }
        }

        var state = new BodyState(BodyKind.TerrainTile, Object) { Single = this };
        Jitter2.Dynamics.RigidBody body = World.World3D.CreateRigidBody();
        body.Tag = state;
        body.MotionType = MotionType.Static;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        state.Jitter = body;
        _tiles[index] = state;
        BuiltTileCount++;
        BuiltTriangleCount += shapes.Length;
        return true;
    }
}
