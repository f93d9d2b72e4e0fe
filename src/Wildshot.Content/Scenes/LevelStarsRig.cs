/*
 * Gives each level button a row of star images run by a LevelStars component; call it after the
 * buttons have their locks, because each row is slotted beneath the lock found by name.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>Three stars across the top of each level button's picture, showing the level's best result.</summary>
public static class LevelStarsRig
{
    private const float StarSize = 34f;
    private const float StarGap = 36f;

    public static void Build(Scene scene, ContentKit kit, IReadOnlyList<Button> levelButtons)
    {
        for (int i = 0; i < levelButtons.Count; i++)
        {
            SceneObject button = levelButtons[i].Object;
            SceneObject row = scene.CreateObject($"Level{i + 1}Stars", button);
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(3 * StarGap, StarSize), new Vector2(0, 12));
            var stars = row.AddComponent<LevelStars>();
            // List position stands for the level number, so the buttons must arrive in level order
            // with none missing.
            stars.Level = i + 1;
            stars.EarnedStar = kit.Sprites.GetValueOrDefault("Star");
            stars.EmptyStar = kit.Sprites.GetValueOrDefault("StarEmpty");
            stars.Stars = Enumerable.Range(0, LevelRecords.MaxStars).Select(k =>
            {
                SceneObject star = scene.CreateObject($"Level{i + 1}Star{k + 1}", row);
                // Subtracting 1 centres a row of three: k of 0, 1 and 2 gives offsets of -36, 0
                // and 36.
                star.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(StarSize, StarSize), new Vector2((k - 1) * StarGap, 0));
                var image = star.AddComponent<Image>();
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                return image;
            }).ToArray();
            // Drawn under the lock of a locked level, so the lock still covers the whole button.
            int lockIndex = button.Transform.Children.ToList().FindIndex(c => c.Object.Name == $"Level{i + 1}Lock");
            // Without a lock the search gives -1, and the row stays the button's last child.
            if (lockIndex >= 0)
                row.Transform.SetSiblingIndex(lockIndex);
        }
    }
}
