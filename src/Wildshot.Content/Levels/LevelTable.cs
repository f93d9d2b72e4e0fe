using System.Numerics;

namespace Wildshot.Content;

/// <summary>The six landscapes of the one big level terrain.</summary>
public enum LevelArea
{
    Forest,
    Plains,
    Snow,
    Desert,
    Marsh,
    Volcanic,
}

/// <summary>
/// One level: its kill target, countdown in whole seconds, objective text, the area it plays in, the
/// player's start on the ground plane (x, z) and facing (yaw in degrees), and the creatures and
/// enemies it holds.
/// </summary>
public sealed record LevelEntry(
    int Number,
    int KillTarget,
    int CountdownSeconds,
    string Objective,
    LevelArea Area,
    Vector2 Start,
    float StartYaw,
    string[] Species,
    string[] Enemies);

/// <summary>
/// The twenty levels, easiest first: more kills, less time per kill, wilder creatures and, from the
/// middle on, tanks and flying enemies that shoot back.
/// </summary>
public static class LevelTable
{
    public static readonly IReadOnlyList<LevelEntry> Levels =
    [
        // number, kill target, countdown, objective, area, player start (x, z), yaw, species, enemies
        new(1, 2, 150, "Hunt 2 deer in the forest before the time runs out.", LevelArea.Forest, new(-480, 80), 30, ["deer"], []),
        new(2, 3, 170, "Hunt 3 deer. Aim for the head or the heart for a bigger reward.", LevelArea.Forest, new(-330, 150), 0, ["deer", "rabbit"], []),
        new(3, 3, 160, "Hunt 3 wild boars. Wounded boars charge, keep your distance.", LevelArea.Forest, new(-460, 300), 120, ["boar", "deer"], []),
        new(4, 4, 180, "Hunt 4 wolves before the pack finds you.", LevelArea.Forest, new(-280, 320), 200, ["wolf"], []),
        new(5, 4, 170, "Hunt 4 foxes on the plains. Do not let one escape.", LevelArea.Plains, new(-100, 100), 60, ["fox", "rabbit"], []),
        new(6, 5, 190, "Hunt 5 stags. An alarmed stag fights back.", LevelArea.Plains, new(90, 180), 300, ["stag", "deer"], []),
        new(7, 5, 180, "Hunt 5 wild boars. A tank patrols the plains.", LevelArea.Plains, new(0, 320), 180, ["boar"], ["tank"]),
        new(8, 5, 170, "Hunt 5 deer in the snow.", LevelArea.Snow, new(300, 90), 45, ["deer", "fox"], []),
        new(9, 6, 190, "Hunt 6 snow wolves. Watch the helicopter.", LevelArea.Snow, new(480, 200), 270, ["wolf"], ["helicopter"]),
        new(10, 6, 180, "Hunt 6 bears. One bite hurts.", LevelArea.Snow, new(350, 330), 150, ["bear"], ["tank"]),
        new(11, 6, 170, "Hunt 6 foxes in the desert.", LevelArea.Desert, new(-470, -100), 90, ["fox", "rabbit"], []),
        new(12, 7, 190, "Hunt 7 wolves. Tanks guard the dunes.", LevelArea.Desert, new(-320, -200), 0, ["wolf", "fox"], ["tank"]),
        new(13, 7, 180, "Hunt 7 stags. Aim well, they are fast.", LevelArea.Desert, new(-450, -320), 330, ["stag"], ["helicopter"]),
        new(14, 7, 170, "Hunt 7 deer in the marsh before they slip into the reeds.", LevelArea.Marsh, new(-80, -90), 120, ["deer", "rabbit"], []),
        new(15, 8, 190, "Hunt 8 wild boars in the reeds. Drones are watching.", LevelArea.Marsh, new(100, -200), 210, ["boar", "deer"], ["drone"]),
        new(16, 8, 180, "Hunt 8 stags before nightfall. Use night vision.", LevelArea.Marsh, new(-20, -330), 60, ["stag"], ["tank", "helicopter"]),
        new(17, 8, 170, "Hunt 8 wolves among the lava fields.", LevelArea.Volcanic, new(300, -80), 300, ["wolf"], ["tank"]),
        new(18, 9, 190, "Hunt 9 bears. Tanks and helicopters defend the crater.", LevelArea.Volcanic, new(480, -170), 180, ["bear"], ["tank", "helicopter"]),
        new(19, 9, 180, "Hunt 9 wolves and bears on the ash plains. Drones fire back.", LevelArea.Volcanic, new(330, -300), 90, ["wolf", "bear"], ["drone", "tank"]),
        new(20, 10, 200, "The last hunt: 10 beasts, tanks, helicopters and drones. Good luck, hunter.", LevelArea.Volcanic, new(500, -340), 0, ["bear", "wolf", "boar"], ["tank", "helicopter", "drone"]),
    ];

    public static LevelEntry Get(int number) => Levels[number - 1];
}
