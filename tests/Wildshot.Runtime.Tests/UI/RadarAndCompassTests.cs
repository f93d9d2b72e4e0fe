/*
 * Checks where a radar puts a world point on its disc and how compass headings and point names are
 * worked out. The radar tests build a Radar inside a HeadlessHost scene and call TryPlace
 * directly, without stepping a frame. The compass tests need no scene, because HeadingOf and
 * PointName are static.
 */
using System.Numerics;

namespace Wildshot.Runtime.Tests.UI;

public class RadarAndCompassTests
{
    [Theory]
    [InlineData(0f, 0f, true, 0f, 0f)]
    [InlineData(0f, 75f, true, 0f, 0.5f)]      // north is up
    [InlineData(150f, 0f, true, 1f, 0f)]       // on the rim, east
    [InlineData(-90f, -120f, true, -0.6f, -0.8f)]
    [InlineData(106.1f, 106.1f, false, 0f, 0f)] // just beyond the range on the diagonal
    [InlineData(0f, 151f, false, 0f, 0f)]
    public void Radar_places_points_by_bearing_and_distance_north_up(float east, float north, bool shown, float x, float y)
    {
        var host = new HeadlessHost();
        Radar radar = null!;
        host.Start(scene =>
        {
            SceneObject followed = scene.CreateObject("Followed");
            // Neither this turn of 1.2 radians nor the height difference may affect the result: up
            // on the disc is +z, whichever way the followed object faces.
            followed.Transform.SetPositionAndRotation(new Vector3(500, 3, -200), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f));
            radar = scene.CreateObject("Radar").AddComponent<Radar>();
            radar.Range = 150;
            radar.Follow(followed);
        });

        // Offsets are divided by the range, so (-90, -120), exactly 150 away, gives (-0.6, -0.8),
        // while (106.1, 106.1) is about 150.05 away and gives false with a zero disc.
        Assert.Equal(shown, radar.TryPlace(new Vector3(500 + east, 40, -200 + north), out Vector2 disc));
        Assert.Equal(x, disc.X, 3);
        Assert.Equal(y, disc.Y, 3);
    }

    [Fact]
    public void Radar_that_follows_nothing_shows_no_blip_and_keeps_a_valid_range()
    {
        var host = new HeadlessHost();
        Radar radar = null!;
        host.Start(scene => radar = scene.CreateObject("Radar").AddComponent<Radar>());
        radar.Follow(null);
        // NaN and negative values are both ignored, so the range keeps its starting value of 150.
        radar.Range = float.NaN;
        radar.Range = -5;

        Assert.False(radar.TryPlace(Vector3.Zero, out _));
        Assert.Equal(150f, radar.Range);
        Assert.Equal(0f, radar.TargetHeading);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(-1f, 1f, 315f)]
    [InlineData(0f, 0f, 0f)]  // straight up or down has no bearing
    public void Compass_heading_runs_clockwise_from_north(float x, float z, float heading) =>
        Assert.Equal(heading, Compass.HeadingOf(new Vector3(x, 0.3f, z)), 3);

    [Theory]
    [InlineData(0, "N")]
    [InlineData(360, "N")]
    [InlineData(-45, "NW")]
    [InlineData(135, "SE")]
    [InlineData(30, null)]
    public void Compass_names_the_eight_points(int bearing, string? name) => Assert.Equal(name, Compass.PointName(bearing));
}
