using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Ammunition boxes in every level: a few near the start and a few out where the hunt goes, so a gun
/// that has shot its reserve dry never leaves the player stranded before the countdown ends. Each box
/// adds to the inventory's displayed slot, the one every weapon reports its reserve to.
/// </summary>
public static class Pickups
{
    public const string Name = "AmmoPickup";

    /// <summary>Rounds in one box.</summary>
    public const int RoundsPerBox = 10;

    /// <summary>Where a box stands from a level's start: metres away, and degrees of bearing from the level's facing.</summary>
    public readonly record struct Placement(float Distance, float Bearing);

    /// <summary>Box positions around a level's start.</summary>
    public static readonly Placement[] Placements =
    {
        new(9f, 40f), new(30f, -70f), new(55f, 150f), new(80f, 10f),
    };

    private static readonly Vector3 TriggerSize = new(1.4f, 1.6f, 1.4f);

    private static readonly Lazy<Mesh> BoxMesh = new(() => Models.Mesh("AmmoBox", b =>
    {
        b.Box(new Vector3(0, 0.17f, 0), new Vector3(0.6f, 0.34f, 0.36f), Palette.Camo);
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(0.62f, 0.04f, 0.38f), Palette.GunMetalDark);
        b.Box(new Vector3(0, 0.39f, 0), new Vector3(0.22f, 0.04f, 0.06f), Palette.GunMetal);
        b.Box(new Vector3(0, 0.2f, 0.185f), new Vector3(0.3f, 0.1f, 0.01f), Palette.Brass);
    }, 31));

    /// <summary>Closest a box stands to a solid prop of its level, so no tree or rock swallows it.</summary>
    public const float PropClearance = 3.5f;

    // Bearing step when a spot is taken by a prop, and how many steps are tried.
    private const float BearingStep = 20f;
    private const int SpotTries = 12;

    /// <summary>Places a level's boxes under its content object, standing on the ground clear of its scenery.</summary>
    public static void Place(Scene scene, SceneObject levelObject, LevelEntry level)
    {
        var props = new List<Vector2>();
        var pools = new List<(Vector2 Min, Vector2 Max)>();
        foreach (Transform child in levelObject.Transform.Children)
        {
            Vector2 at = new(child.Position.X, child.Position.Z);
            if (child.Object.Name is "WaterSurface" or "LavaSurface" && child.Object.GetComponent<MeshRenderer>()?.Mesh is { } surface)
            {
                Vector3 scale = child.LossyScale;
                pools.Add((at + new Vector2(surface.BoundsMin.X * scale.X, surface.BoundsMin.Z * scale.Z) - new Vector2(1),
                    at + new Vector2(surface.BoundsMax.X * scale.X, surface.BoundsMax.Z * scale.Z) + new Vector2(1)));
            }
            else if (child.Object.GetComponentInChildren<Collider>(includeInactive: true) is { IsTrigger: false })
            {
                props.Add(at);
            }
        }
        bool Taken(Vector2 point) =>
            props.Any(p => Vector2.Distance(p, point) < PropClearance)
            || pools.Any(b => point.X >= b.Min.X && point.X <= b.Max.X && point.Y >= b.Min.Y && point.Y <= b.Max.Y);
        for (int i = 0; i < Placements.Length; i++)
        {
            (float distance, float bearing) = Placements[i];
            Vector2 point = Spot(level, distance, bearing);
            for (int k = 1; k < SpotTries && Taken(point); k++)
                point = Spot(level, distance, bearing + k * BearingStep);
            Create(scene, levelObject, LevelTerrain.Ground(point), $"{Name}{i + 1}");
        }
    }

    private static Vector2 Spot(LevelEntry level, float distance, float bearing)
    {
        float angle = (level.StartYaw + bearing) * MathF.PI / 180;
        return level.Start + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * distance;
    }

    /// <summary>One box with its trigger at a world position.</summary>
    public static AmmoPickup Create(Scene scene, SceneObject? parent, Vector3 position, string name = Name)
    {
        SceneObject box = scene.CreateObject(name, parent);
        box.Layer = Layers.IgnoreRaycast;
        box.Transform.Position = position;
        Models.Draw(box, BoxMesh.Value, ContentKit.Shared.Materials.Lit);
        BoxCollider trigger = Models.Box(box, new Vector3(0, TriggerSize.Y / 2, 0), TriggerSize);
        trigger.IsTrigger = true;
        trigger.IsNavigationObstacle = false;
        var pickup = box.AddComponent<AmmoPickup>();
        pickup.Amount = RoundsPerBox;
        pickup.WeaponNumber = 0;
        return pickup;
    }
}
