/*
 * Checks the character that walks round the main menu and the way back from a level to that menu.
 * Walk builds a menu scene with four corner points, a walker and a trigger volume, and each walker
 * test picks the first waypoint and the volume's tag before stepping the host. The return test
 * plays a real level instead and reads a static flag that home leaves for the menu.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class WaypointWalkerTests
{
    private static (HeadlessHost Host, WaypointWalker Walker, SceneObject Shop) Walk(int startWaypoint, string volumeTag)
    {
        // These three are static and are set before the scene is built, so the menu finds them in
        // place. Memory storage and a recording provider keep real progress and real advertising
        // out of the test.
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new RecordingAdService();
        MainMenuController.SplashShown = true;
        var host = new HeadlessHost(0.02f);
        WaypointWalker walker = null!;
        SceneObject shop = null!;
        host.Start(scene =>
        {
            var menu = scene.CreateObject("Menu").AddComponent<MainMenuController>();
            shop = scene.CreateObject("Shop");
            // The shop starts switched off, so finding it active later means that the walk opened
            // it.
            shop.SetActive(false);
            menu.GunShopPanel = shop;
            SceneObject points = scene.CreateObject("Waypoints");
            Vector3[] corners = [new(0, 0, 0), new(20, 0, 0), new(20, 0, 20), new(0, 0, 20)];
            foreach (Vector3 corner in corners)
                scene.CreateObject("Point", points).Transform.Position = corner;
            SceneObject walkerObject = scene.CreateObject("Walker");
            walkerObject.Transform.Position = new Vector3(10, 0, 25);
            walkerObject.AddComponent<SphereCollider>().Radius = 0.5f;
            walkerObject.AddComponent<RigidBody>().IsKinematic = true;
            walker = walkerObject.AddComponent<WaypointWalker>();
            menu.IntroCharacter = walkerObject;
            walker.Waypoints = points.Transform;
            walker.MoveSpeed = 6;
            walker.RotationSpeed = 6;
            walker.StartWaypoint = startWaypoint;
            SceneObject volume = scene.CreateObject("Volume");
            volume.Tag = volumeTag;
            // The box spans x 16 to 22 and z 6 to 12 and so lies across the side between corners 1
            // and 2.
            volume.Transform.Position = new Vector3(19, 0, 9);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 4, 6);
            box.IsTrigger = true;
        });
        return (host, walker, shop);
    }

    [Fact]
    public void Walker_starting_at_waypoint_two_of_four_visits_two_three_zero_one_and_wraps()
    {
        (HeadlessHost host, WaypointWalker walker, _) = Walk(startWaypoint: 2, volumeTag: "Untagged");
        var visited = new List<int>();
        // 2500 steps of 0.02 s are 50 seconds, or 300 m at 6 m/s, well over one round of 80 m.
        for (int frame = 0; frame < 2500 && visited.Count < 6; frame++)
        {
            host.Step();
            // An index is noted only when it differs from the last one, so the many steps on the
            // way to one corner give a single entry.
            if (visited.Count == 0 || visited[^1] != walker.CurrentWaypoint)
                visited.Add(walker.CurrentWaypoint);
        }
        Assert.Equal([2, 3, 0, 1, 2, 3], visited);
    }

    [Theory]
    [InlineData("magic", true)]
    [InlineData("Untagged", false)]
    [InlineData("Magic", false)]
    public void Only_a_volume_tagged_magic_ends_the_walk_and_opens_the_shop(string tag, bool opens)
    {
        (HeadlessHost host, WaypointWalker walker, SceneObject shop) = Walk(startWaypoint: 1, volumeTag: tag);
        // In 8 seconds the walker covers up to 48 m, enough for the 27 m to corner 1 and the
        // stretch of the side inside the volume. "Magic" must not match: the tag is
        // case-sensitive.
        host.StepSeconds(8);
        Assert.Equal(opens, shop.ActiveSelf);
        Assert.Equal(!opens, walker.Enabled);
    }

    [Fact]
    public void Walker_stands_still_while_the_game_is_paused()
    {
        (HeadlessHost host, WaypointWalker walker, _) = Walk(startWaypoint: 0, volumeTag: "Untagged");
        // One step with time running comes first, so the walker is under way when the pause
        // begins.
        host.Step();
        host.Time.TimeScale = 0;
        Vector3 before = walker.Transform.Position;
        host.Step(30);
        Assert.Equal(before, walker.Transform.Position);
    }
}

[Collection(SavedProgressCollection.Name)]
public class ReturnFromLevelTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Home_opens_the_level_selection_next_only_after_the_level_has_ended(bool ended, bool levelSelection)
    {
        var level = new LevelFixture(0.05f);
        level.Engine.Scenes.Register(GameManager.MainMenuScene, scene => scene.CreateObject("Menu"));
        // The flag starts as the opposite of the expected value, so the test passes only if home
        // writes it in both cases, to false as well as to true.
        MainMenuController.OpenOnLevelSelection = !levelSelection;
        level.LoadAndConfirm();
        if (ended)
            level.Game.GameOver();
        else
            level.Game.ButtonAction("pause");

        level.Game.ButtonAction("home");
        level.Host.Step(2);
        Assert.Equal(GameManager.MainMenuScene, level.Engine.ActiveScene.Name);
        Assert.Equal(levelSelection, MainMenuController.OpenOnLevelSelection);
        MainMenuController.OpenOnLevelSelection = false;
    }
}
