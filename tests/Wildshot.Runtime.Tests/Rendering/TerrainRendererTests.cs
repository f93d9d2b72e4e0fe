/*
 * Checks the terrain renderer's height data and its painted layer weights. Most tests start from
 * Ramp, a small sloped grid whose heights can be worked out by hand. Sampling is tested between
 * and beyond the samples, and painting by reading the first and last eight entries of the flat
 * weight array.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.Rendering;

public class TerrainRendererTests
{
    private static TerrainRenderer Ramp()
    {
        // Height rises 1 m per sample along x, 10 m per row along z.
        var terrain = new TerrainRenderer { CellSize = 2, Origin = new Vector3(-4, 1, 0) };
        // Samples are stored row by row along x, so the index is z * 5 + x. The grid covers x from
        // -4 to 4 and z from 0 to 4.
        var heights = new float[5 * 3];
        for (int z = 0; z < 3; z++)
        {
            for (int x = 0; x < 5; x++)
                heights[z * 5 + x] = x + 10 * z;
        }
        terrain.SetHeights(5, 3, heights);
        return terrain;
    }

    /// <summary>
    /// The origin's height of 1 is added to the result. At (0, 1) the point is on column 2, halfway
    /// between rows 0 and 1: 2 + 5 + 1 = 8. Far outside, (100, 100) clamps to the last sample: 4 +
    /// 20 + 1 = 25.
    /// </summary>
    [Theory]
    [InlineData(-4, 0, 1)]
    [InlineData(-3, 0, 1.5f)]
    [InlineData(4, 0, 5)]
    [InlineData(0, 2, 13)]
    [InlineData(0, 1, 8)]
    [InlineData(-10, -10, 1)]
    [InlineData(100, 100, 25)]
    public void SampleHeight_interpolates_between_samples_and_clamps_at_the_edges(float x, float z, float expected)
    {
        Assert.Equal(expected, Ramp().SampleHeight(x, z), 4);
    }

    [Fact]
    public void SetHeights_refuses_a_wrong_sample_count_and_edits_bump_the_version()
    {
        var terrain = new TerrainRenderer();
        Assert.Throws<ArgumentException>(() => terrain.SetHeights(3, 3, new float[8]));
        // The array length fits 1 x 3 here, so it is the single sample along x that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.SetHeights(1, 3, new float[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.ChunkCells = 2);
        int before = terrain.Version;
        terrain.SetHeights(2, 2, new float[4]);
        terrain.MarkChanged();
        // One for SetHeights and one for MarkChanged.
        Assert.Equal(before + 2, terrain.Version);
    }

    [Fact]
    public void PaintLayers_stores_eight_weights_per_sample_from_position_and_slope_the_last_four_zero()
    {
        TerrainRenderer terrain = Ramp();
        var slopes = new List<float>();
        terrain.PaintLayers((p, slope) =>
        {
            slopes.Add(slope);
            // The first sample lies low and gets the second vector, whose -5 must be stored as 0.
            // The last lies at 25 and gets the first.
            return p.Y > 12 ? new Vector4(0, 1, 0, 0) : new Vector4(1, 0, 0, -5);
        });
        float[] w = terrain.LayerWeights!;
        Assert.Equal(5 * 3 * TerrainRenderer.MaxLayers, w.Length);
        Assert.Equal(new[] { 1f, 0, 0, 0, 0, 0, 0, 0 }, w[..8]);
        Assert.Equal(new[] { 0f, 1, 0, 0, 0, 0, 0, 0 }, w[^8..]);
        Assert.All(slopes, s => Assert.InRange(s, 0f, 1f));
    }

    [Fact]
    public void PaintEightLayers_fills_the_upper_four_layers_too()
    {
        TerrainRenderer terrain = Ramp();
        terrain.PaintEightLayers((p, _) => (new Vector4(0.5f, 0, 0, 0), new Vector4(0, 0, -1, p.Y > 12 ? 2 : 0)));
        float[] w = terrain.LayerWeights!;
        Assert.Equal(new[] { 0.5f, 0, 0, 0, 0, 0, 0, 0 }, w[..8]);
        // The weights 0.5 and 2 are kept as given, not scaled to sum to 1, while the -1 is stored
        // as 0.
        Assert.Equal(new[] { 0.5f, 0, 0, 0, 0, 0, 0, 2 }, w[^8..]);
    }
}
