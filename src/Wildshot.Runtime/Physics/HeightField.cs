using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// A regular grid of terrain heights: <see cref="SamplesX"/> by <see cref="SamplesZ"/> samples
/// <see cref="CellSize"/> metres apart, sample (0, 0) at <see cref="Origin"/> (its Y adds to every height).
/// Each cell is split into two triangles along the diagonal from (i, j+1) to (i+1, j), the same
/// triangles the physics world collides with, so sampled heights and ray hits match the collision surface.
/// Coordinates are those of the terrain's own space (world space when the terrain object sits at the origin).
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    /// <summary>Heights are row by row: index = j * samplesX + i, i along +X, j along +Z.</summary>
    public HeightField(int samplesX, int samplesZ, float cellSize, float[] heights, Vector3 origin = default)
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentException($"A height field needs at least 2 by 2 samples, not {samplesX} by {samplesZ}.");
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
            throw new ArgumentException($"The cell size must be a positive number, not {cellSize}.", nameof(cellSize));
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        _heights = heights;
        float min = float.MaxValue, max = float.MinValue;
        for (int k = 0; k < heights.Length; k++)
        {
            if (!float.IsFinite(heights[k]))
                heights[k] = 0;
            min = Math.Min(min, heights[k]);
            max = Math.Max(max, heights[k]);
        }
        MinHeight = min + origin.Y;
        MaxHeight = max + origin.Y;
    }

    /// <summary>Builds a height field by sampling a function of (x, z) in the field's own space.</summary>
    public static HeightField FromFunction(int samplesX, int samplesZ, float cellSize, Func<float, float, float> height, Vector3 origin = default)
    {
        var heights = new float[samplesX * samplesZ];
        for (int j = 0; j < samplesZ; j++)
        {
            for (int i = 0; i < samplesX; i++)
                heights[j * samplesX + i] = height(origin.X + i * cellSize, origin.Z + j * cellSize);
        }
        return new HeightField(samplesX, samplesZ, cellSize, heights, origin);
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float CellSize { get; }

    public Vector3 Origin { get; }

    /// <summary>Extent along X in metres.</summary>
    public float SizeX => (SamplesX - 1) * CellSize;

    /// <summary>Extent along Z in metres.</summary>
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Lowest height including the origin's Y.</summary>
    public float MinHeight { get; }

    /// <summary>Highest height including the origin's Y.</summary>
    public float MaxHeight { get; }

    /// <summary>The height of one sample, origin Y included; indices are clamped to the grid.</summary>
    public float GetHeight(int i, int j)
    {
        i = Math.Clamp(i, 0, SamplesX - 1);
        j = Math.Clamp(j, 0, SamplesZ - 1);
        return _heights[j * SamplesX + i] + Origin.Y;
    }

    /// <summary>True when (x, z) lies over the grid.</summary>
    public bool Contains(float x, float z)
    {
        float u = x - Origin.X, v = z - Origin.Z;
        return u >= 0 && v >= 0 && u <= SizeX && v <= SizeZ;
    }

    /// <summary>The surface height at (x, z); outside the grid the nearest edge is used.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        return HeightInCell(i, j, fx, fz);
    }

    /// <summary>The upward unit normal of the triangle under (x, z).</summary>
    public Vector3 Normal(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        return CellNormal(i, j, fx + fz <= 1);
    }

    /// <summary>
    /// The first hit of a ray (unit or not) with the upper side of the surface within maxDistance
    /// along the normalised direction. Rays from below pass through, as with the collision triangles.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0))
            return false;
        Vector3 d = direction / length;

        // Clip the ray to the field's box.
        float t0 = 0, t1 = maxDistance;
        if (!Clip(origin.X, d.X, Origin.X, Origin.X + SizeX, ref t0, ref t1)
            || !Clip(origin.Y, d.Y, MinHeight - 1e-3f, MaxHeight + 1e-3f, ref t0, ref t1)
            || !Clip(origin.Z, d.Z, Origin.Z, Origin.Z + SizeZ, ref t0, ref t1))
            return false;

        // Walk the cells the ray crosses in the XZ plane.
        float gx = (origin.X + d.X * t0 - Origin.X) / CellSize;
        float gz = (origin.Z + d.Z * t0 - Origin.Z) / CellSize;
        int i = Math.Clamp((int)MathF.Floor(gx), 0, SamplesX - 2);
        int j = Math.Clamp((int)MathF.Floor(gz), 0, SamplesZ - 2);
        int stepI = d.X > 0 ? 1 : -1;
        int stepJ = d.Z > 0 ? 1 : -1;
        float invX = MathF.Abs(d.X) > 1e-9f ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float invZ = MathF.Abs(d.Z) > 1e-9f ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        float nextX = float.IsInfinity(invX) ? float.PositiveInfinity
            : t0 + ((d.X > 0 ? i + 1 - gx : gx - i) * invX);
        float nextZ = float.IsInfinity(invZ) ? float.PositiveInfinity
            : t0 + ((d.Z > 0 ? j + 1 - gz : gz - j) * invZ);
        float cellStart = t0;
        while (true)
        {
            float cellEnd = Math.Min(Math.Min(nextX, nextZ), t1);
            if (TestCell(i, j, origin, d, cellStart - 1e-4f, cellEnd + 1e-4f, out distance, out normal))
                return true;
            if (cellEnd >= t1)
                return false;
            if (nextX < nextZ)
            {
                i += stepI;
                cellStart = nextX;
                nextX += invX;
            }
            else
            {
                j += stepJ;
                cellStart = nextZ;
                nextZ += invZ;
            }
            if (i < 0 || j < 0 || i > SamplesX - 2 || j > SamplesZ - 2)
                return false;
        }
    }

    /// <summary>
    /// Within one cell the surface along the ray is linear on each side of the diagonal, and so is the ray's
    /// height above it: a change of sign from above to below is the hit, found exactly by interpolation.
    /// </summary>
    private bool TestCell(int i, int j, Vector3 o, Vector3 d, float tMin, float tMax, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        int row = j * SamplesX + i;
        float oy = Origin.Y;
        float h00 = _heights[row] + oy, h10 = _heights[row + 1] + oy;
        float h01 = _heights[row + SamplesX] + oy, h11 = _heights[row + SamplesX + 1] + oy;
        tMin = Math.Max(tMin, 0);
        float yA = o.Y + d.Y * tMin, yB = o.Y + d.Y * tMax;
        if (Math.Min(yA, yB) > Math.Max(Math.Max(h00, h10), Math.Max(h01, h11)) + 1e-4f)
            return false;
        float x0 = Origin.X + i * CellSize, z0 = Origin.Z + j * CellSize;
        float inv = 1f / CellSize;

        float tDiagonal = float.NaN;
        float dSum = d.X + d.Z;
        if (MathF.Abs(dSum) > 1e-9f)
        {
            float t = (CellSize + x0 + z0 - o.X - o.Z) / dSum;
            if (t > tMin && t < tMax)
                tDiagonal = t;
        }
        float t0 = tMin;
        float f0 = Above(t0);
        if (!float.IsNaN(tDiagonal))
        {
            float f1 = Above(tDiagonal);
            if (Crossed(t0, f0, tDiagonal, f1, ref distance))
            {
                normal = NormalAt((t0 + tDiagonal) * 0.5f);
                return true;
            }
            t0 = tDiagonal;
            f0 = f1;
        }
        float fEnd = Above(tMax);
        if (Crossed(t0, f0, tMax, fEnd, ref distance))
        {
            normal = NormalAt((t0 + tMax) * 0.5f);
            return true;
        }
        return false;

        // Height of the ray above the surface at parameter t.
        float Above(float t)
        {
            float fx = Math.Clamp((o.X + d.X * t - x0) * inv, 0, 1), fz = Math.Clamp((o.Z + d.Z * t - z0) * inv, 0, 1);
            return o.Y + d.Y * t - Interpolate(h00, h10, h01, h11, fx, fz);
        }

        // The normal of the triangle the ray is in at parameter t.
        Vector3 NormalAt(float t)
        {
            float fx = (o.X + d.X * t - x0) * inv, fz = (o.Z + d.Z * t - z0) * inv;
            return CellNormal(i, j, fx + fz <= 1);
        }
    }

    private static bool Crossed(float ta, float fa, float tb, float fb, ref float distance)
    {
        if (fa < 0 || fb >= 0)
            return false;
        distance = ta + fa / (fa - fb) * (tb - ta);
        return true;
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b)
            (a, b) = (b, a);
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 <= t1;
    }

    private void Locate(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - Origin.X) / CellSize, 0, SamplesX - 1);
        float gz = Math.Clamp((z - Origin.Z) / CellSize, 0, SamplesZ - 1);
        i = Math.Min((int)gx, SamplesX - 2);
        j = Math.Min((int)gz, SamplesZ - 2);
        fx = gx - i;
        fz = gz - j;
    }

    private float HeightInCell(int i, int j, float fx, float fz) =>
        Interpolate(GetHeight(i, j), GetHeight(i + 1, j), GetHeight(i, j + 1), GetHeight(i + 1, j + 1), fx, fz);

    /// <summary>
    /// Height inside a cell from its corners: the cell is two triangles split along the diagonal from
    /// (1, 0) to (0, 1), the same split as the collision mesh.
    /// </summary>
    private static float Interpolate(float h00, float h10, float h01, float h11, float fx, float fz) =>
        fx + fz <= 1
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1 - fx) + (h10 - h11) * (1 - fz);

    private Vector3 CellNormal(int i, int j, bool lowerTriangle)
    {
        float s = CellSize;
        if (lowerTriangle)
        {
            float h00 = GetHeight(i, j);
            return Vector3.Normalize(new Vector3(-(GetHeight(i + 1, j) - h00), s, -(GetHeight(i, j + 1) - h00)));
        }
        float h11 = GetHeight(i + 1, j + 1);
        return Vector3.Normalize(new Vector3(-(h11 - GetHeight(i, j + 1)), s, -(h11 - GetHeight(i + 1, j))));
    }
}
