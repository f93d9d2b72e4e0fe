using System.Numerics;
using Wildshot.Content.Scenes;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

public class SandboxSceneTests
{
    [Fact]
    public void The_sandbox_ground_keeps_grass_and_dirt_in_one_texture_and_its_far_trees_are_cards_facing_their_front()
    {
        var host = new HeadlessHost();
        host.Start(SandboxScene.Build, "Sandbox");

        // One texture read for both layers: the same texture, tile and offset, a channel each.
        TerrainRenderer terrain = host.Engine.FindComponent<TerrainRenderer>()!;
        TerrainLayer grass = terrain.Layers[0], dirt = terrain.Layers[1];
        Assert.Same(grass.Texture, dirt.Texture);
        Assert.Equal((grass.TileSize, grass.TileOffset), (dirt.TileSize, dirt.TileOffset));
        Assert.Equal([TextureChannel.Red, TextureChannel.Green], new[] { grass.Channel, dirt.Channel });
        // The tints bring the channels back to the layers' colours: green grass, brown dirt.
        Assert.True(grass.Tint.G > grass.Tint.R && dirt.Tint.R > dirt.Tint.G);

        List<MeshRenderer> trees = host.Engine.FindComponents<MeshRenderer>().Where(r => r.Object.Name == "Tree").ToList();
        Assert.NotEmpty(trees);
        Assert.All(trees, r => Assert.True(r.FarMeshFacesCamera));
        Mesh card = trees[0].FarMesh!;
        for (int t = 0; t < card.TriangleCount; t++)
        {
            Vector3 a = card.Positions[card.Indices[t * 3]], b = card.Positions[card.Indices[t * 3 + 1]], c = card.Positions[card.Indices[t * 3 + 2]];
            // Counter-clockwise seen from +Z, the side the renderer turns towards the camera.
            Assert.True(Vector3.Cross(b - a, c - a).Z > 0, $"triangle {t} faces away from +Z");
        }
        // As tall and as wide as the near tree's cone, within a few centimetres.
        Mesh near = trees[0].Mesh!;
        Assert.InRange(card.BoundsMax.Y, near.BoundsMax.Y - 0.3f, near.BoundsMax.Y + 0.05f);
        Assert.InRange(card.BoundsMax.X - card.BoundsMin.X, (near.BoundsMax.X - near.BoundsMin.X) * 0.8f, near.BoundsMax.X - near.BoundsMin.X);
    }
}
