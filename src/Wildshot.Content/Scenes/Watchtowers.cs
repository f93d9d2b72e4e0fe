using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// High stands: a watchtower a short walk ahead of the start in the levels whose open ground or
/// scattered trees reward a view from above (forest, plains, snow and marsh), its ladder side facing
/// the start. The kit's tower and ladder carry trigger volumes; <see cref="MakeClimbable"/> puts the
/// <see cref="Ladder"/> on them.
/// </summary>
public static class Watchtowers
{
    public const string TemplateName = "Watchtower";
    public const string VolumeName = "ClimbVolume";

    /// <summary>Where the tower stands: this far ahead of the start and this far to its left.</summary>
    public const float AheadOfStart = 11f;
    public const float LeftOfStart = 4f;

    // The tower's deck: its walking surface and the inward point the climber steps off to, in tower axes.
    private const float DeckSurface = 5.075f;
    private const float VolumeCentreHeight = 2.5f;
    private static readonly Vector3 LandingOnDeck = new(0, DeckSurface + 0.35f, -0.6f);
    private const float VolumeCentreZ = -1.8f;

    private static readonly HashSet<LevelArea> TowerAreas = [LevelArea.Forest, LevelArea.Plains, LevelArea.Snow, LevelArea.Marsh];

    public static bool HasTower(LevelEntry level) => TowerAreas.Contains(level.Area);

    /// <summary>The tower's pose in a level: ahead and to the left of the start, facing the way the player starts.</summary>
    public static (Vector3 Position, Quaternion Rotation) TowerPose(LevelEntry level)
    {
        Quaternion facing = Rotations.FromEuler(0, level.StartYaw, 0);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, facing);
        Vector3 right = Vector3.Transform(Vector3.UnitX, facing);
        Vector2 point = level.Start + new Vector2(forward.X, forward.Z) * AheadOfStart - new Vector2(right.X, right.Z) * LeftOfStart;
        return (LevelTerrain.Ground(point), facing);
    }

    /// <summary>Places the level's tower, if its area has one, under the level's content object.</summary>
    public static SceneObject? Place(Scene scene, SceneObject levelObject, LevelEntry level, ContentKit kit)
    {
        if (!HasTower(level))
            return null;
        (Vector3 position, Quaternion rotation) = TowerPose(level);
        SceneObject tower = scene.Copy(kit.Scenery[TemplateName], position, rotation, levelObject.Transform);
        MakeClimbable(tower);
        return tower;
    }

    /// <summary>
    /// Puts a <see cref="Ladder"/> on the climbing volume of a copy of the kit's watchtower or ladder.
    /// The watchtower's line runs up the middle of its volume to the deck and steps off onto it; a
    /// free-standing ladder's runs to its top rung.
    /// </summary>
    public static Ladder? MakeClimbable(SceneObject model)
    {
        if (model.Transform.Find(VolumeName)?.Object is not { } volume)
            return null;
        var ladder = volume.GetComponent<Ladder>() ?? volume.AddComponent<Ladder>();
        ladder.Facing = Vector3.UnitZ;
        if (model.Name.StartsWith(TemplateName, StringComparison.Ordinal))
        {
            ladder.Bottom = new Vector3(0, -VolumeCentreHeight, 0);
            ladder.Top = new Vector3(0, DeckSurface + 0.03f - VolumeCentreHeight, 0);
            ladder.Landing = LandingOnDeck - new Vector3(0, VolumeCentreHeight, VolumeCentreZ);
        }
        else
        {
            float half = SceneryBuilder.LadderHeight / 2;
            ladder.Bottom = new Vector3(0, -half, 0);
            ladder.Top = new Vector3(0, half - 0.3f, 0);
            ladder.Landing = new Vector3(0, half, 0.2f);
        }
        return ladder;
    }
}
