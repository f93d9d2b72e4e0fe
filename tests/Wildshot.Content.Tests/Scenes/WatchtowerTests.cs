/*
 * Plays levels that have a watchtower and walks the player up its ladder and down again, using
 * only the vertical axis. The constructor sets the static game state and registers the scene;
 * PlayLevel loads a level, accepts its objective panel and returns the player with the tower.
 * Positions are then judged in the tower's own space, so the same limits hold wherever a level
 * places or turns it. A separate test checks which levels have a tower at all.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class WatchtowerTests
{
    private readonly HeadlessHost _host = new(GameTime.PhysicsStep);

    public WatchtowerTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = 600;
        GameplayScene.Register(_host.Engine);
    }

    private (PlayerController Player, SceneObject Tower) PlayLevel(int number)
    {
        Assert.True(GameplayScene.PrepareLevel(number));
        _host.Engine.LoadSceneImmediately(GameplayScene.Name);
        ObjectivePanelController panel = null!;
        // The panel is captured inside the condition because it does not exist until the scene has
        // started. The null test comes first, so the button is not read too early.
        Assert.True(_host.StepUntil(() => (panel = ObjectivePanelController.Instance!) is not null && panel.OkButton!.ActiveSelf
            && _host.Time.TimeScale == 0, 2000));
        panel.Ok();
        _host.Step();
        SceneObject tower = _host.Engine.ActiveScene.AllObjects()
            .First(o => o.Name.StartsWith(Watchtowers.TemplateName, StringComparison.Ordinal) && o.ActiveInHierarchy);
        return (PlayerController.Instance!, tower);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Walking_into_the_ladder_climbs_to_the_deck_and_back_down(int level)
    {
        (PlayerController player, SceneObject tower) = PlayLevel(level);
        Transform t = tower.Transform;
        // A few steps in front of the ladder, facing it as the level's start faces the tower.
        player.Transform.Position = t.TransformPoint(new Vector3(0, 0, -3.4f)) + new Vector3(0, 0.3f, 0);
        // The player was placed 0.3 above the target point; these steps let it drop and settle
        // before it walks.
        _host.Step(20);

        _host.Input.SetAxis("Vertical", 1);
        bool climbed = false;
        for (int i = 0; i < 600 && !climbed; i++)
        {
            _host.Step();
            // Touching the ladder is not enough: the player must also have left the ground. The
            // flag keeps a moment that may last a single step.
            climbed |= player.OnLadder && !player.Mover!.IsGrounded;
        }
        Assert.True(climbed, "never got onto the ladder");
        // Being grounded more than 4 units above the tower's base can only mean the deck, since a
        // player still climbing is not grounded.
        Assert.True(_host.StepUntil(() => player.Mover!.IsGrounded && player.Transform.Position.Y > t.Position.Y + 4, 600),
            $"stuck at {t.InverseTransformPoint(player.Transform.Position)}");
        // Input is released and 30 steps pass, so the position checked is one where the player
        // rests and not one it is passing through.
        _host.Input.SetAxis("Vertical", 0);
        _host.Step(30);

        Vector3 onDeck = t.InverseTransformPoint(player.Transform.Position);
        // Deck height is measured from the tower's origin with 0.1 of tolerance; the X and Z
        // ranges keep the player within the platform's edges.
        Assert.Equal(5.075f, onDeck.Y, 0.1f);
        Assert.InRange(onDeck.X, -1.3f, 1.3f);
        Assert.InRange(onDeck.Z, -1.4f, 1.3f);
        Assert.True(player.Mover!.IsGrounded);

        // Back down: walk backwards off the edge onto the ladder and keep pulling back.
        _host.Input.SetAxis("Vertical", -1);
        Assert.True(_host.StepUntil(() => player.Mover!.IsGrounded && t.InverseTransformPoint(player.Transform.Position).Y < 0.5f, 900),
            $"stuck at {t.InverseTransformPoint(player.Transform.Position)}");
        // A climb down costs no health to speak of, while a fall from the deck would show as lost
        // hit points.
        Assert.True(player.HitPoints > 900, $"hurt on the way down: {player.HitPoints}");
    }

    [Fact]
    public void Towers_stand_in_the_levels_with_open_ground_only()
    {
        // Levels 1 and 14 stand for those with a tower, 11 and 20 for those without.
        Assert.True(Watchtowers.HasTower(LevelTable.Get(1)));
        Assert.True(Watchtowers.HasTower(LevelTable.Get(14)));
        Assert.False(Watchtowers.HasTower(LevelTable.Get(11)));
        Assert.False(Watchtowers.HasTower(LevelTable.Get(20)));
    }
}
