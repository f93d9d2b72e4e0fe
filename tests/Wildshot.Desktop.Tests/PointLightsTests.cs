/*
 * Checks PointLights.Nearest, which picks lights for a viewer at the origin, writes them into two
 * arrays and returns their number. The lights are components made in a HeadlessHost scene and
 * collected in a list as they are added, deliberately out of distance order.
 */
using System.Numerics;
using Wildshot.Desktop.Rendering;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

public class PointLightsTests
{
    [Fact]
    public void The_four_nearest_lit_lights_in_view_are_chosen_nearest_first()
    {
        var host = new HeadlessHost();
        var lights = new List<Light>();
        host.Start(scene =>
        {
            Light Add(string name, Vector3 at, float intensity = 1, LightKind kind = LightKind.Point)
            {
                SceneObject obj = scene.CreateObject(name);
                obj.Transform.Position = at;
                var light = obj.AddComponent<Light>();
                light.Kind = kind;
                light.Intensity = intensity;
                light.Range = 5;
                lights.Add(light);
                return light;
            }
            // Sun, Dark and Behind lie at distances 0, 6 and 20, so by distance alone they would
            // push out farther lights; kind, intensity and the view must exclude them.
            Add("Sun", Vector3.Zero, kind: LightKind.Directional);
            Add("Far", new Vector3(0, 0, 50));
            Add("Near", new Vector3(0, 0, 8));
            Add("Dark", new Vector3(0, 0, 6), intensity: 0);
            Add("Behind", new Vector3(0, 0, -20));
            Add("Middle", new Vector3(2, 0, 20));
            Add("Beyond sight", new Vector3(0, 0, 300));
            Add("Fourth", new Vector3(-3, 1, 30));
            Add("Fifth", new Vector3(0, 2, 40));
        });
        Frustum view = Frustum.FromViewProjection(ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 16f / 9f, 0.1f, 500));
        var positions = new Vector4[PointLights.MaxPerFrame];
        var colors = new Vector4[PointLights.MaxPerFrame];

        int count = PointLights.Nearest(lights, Vector3.Zero, view, positions, colors);

        Assert.Equal(4, count);
        // "Fifth" at 40 is the fourth usable light; "Far" at 50 comes too late although it was
        // added before the others.
        Assert.Equal([8f, 20f, 30f, 40f], positions.Select(p => p.Z));
        // W carries the light's range beside its position.
        Assert.All(positions, p => Assert.Equal(5, p.W));
        Assert.All(colors, c => Assert.Equal(1, c.X));
    }
}
