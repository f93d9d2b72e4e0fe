using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The stars of a level button: each time the level selection shows, the first as many images as
/// the level's best result earned (<see cref="LevelRecords"/>) show the earned star, the rest the empty one.
/// </summary>
public sealed class LevelStars : Component
{
    /// <summary>The level, 1 to 20.</summary>
    public int Level;

    /// <summary>Star images, first to third.</summary>
    public Image[] Stars = [];

    public Sprite? EarnedStar;

    public Sprite? EmptyStar;

    public int Shown { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        Shown = Math.Clamp(LevelRecords.Current.StarsOf(Level), 0, Stars.Length);
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] is { } star)
                star.Sprite = i < Shown ? EarnedStar : EmptyStar;
        }
    }
}
