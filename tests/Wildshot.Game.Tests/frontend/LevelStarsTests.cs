/*
 * Checks that a row of three star images shows the earned sprite as often as the level's stored
 * record says and the empty sprite for the rest.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class LevelStarsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_button_shows_as_many_earned_stars_as_its_record_holds(int earned)
    {
        // The records are static, so each case starts from an empty set and puts one back at the
        // end. With 0 earned nothing is submitted, which covers a level without a record.
        LevelRecords.Current = new LevelRecords();
        if (earned > 0)
            LevelRecords.Current.Submit(new LevelRecord(4, 5, 60, 70, earned));
        var earnedStar = new Sprite("Star", new Texture("Star", 1, 1));
        var emptyStar = new Sprite("StarEmpty", new Texture("StarEmpty", 1, 1));
        var host = new HeadlessHost();
        LevelStars stars = null!;
        host.Start(scene =>
        {
            SceneObject row = scene.CreateObject("Level4Stars");
            stars = row.AddComponent<LevelStars>();
            stars.Level = 4;
            stars.EarnedStar = earnedStar;
            stars.EmptyStar = emptyStar;
            stars.Stars = Enumerable.Range(0, 3).Select(k => scene.CreateObject($"Star{k}", row).AddComponent<Image>()).ToArray();
        });
        host.Step();
        Assert.Equal(earned, stars.Shown);
        // Sprites are compared with the two made above: 2 earned must give 2 full and 1 empty.
        Assert.Equal(earned, stars.Stars.Count(s => s.Sprite == earnedStar));
        Assert.Equal(3 - earned, stars.Stars.Count(s => s.Sprite == emptyStar));
        LevelRecords.Current = new LevelRecords();
    }
}
