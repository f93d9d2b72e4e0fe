/*
 * Plays the range scene headless from the shot through slow motion and the heart hit to the kill
 * camera, then checks that no progress was stored. The static store, adverts and detection flag
 * are set before the scene loads, and the shared collection keeps classes that use such statics
 * from running at the same time.
 */
using System.Numerics;
using Wildshot.Content.Scenes;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class FinalShotRangeSceneTests
{
    [Fact]
    public void The_range_shot_flies_with_its_camera_strikes_the_kit_deer_heart_and_leaves_the_kill_camera()
    {
        IProgressStore playerStore = SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        GameManager.IsEnemyDetected = false;
        var host = new HeadlessHost();
        ContentScenes.RegisterAll(host.Engine);
        host.Engine.LoadSceneImmediately(FinalShotRangeScene.Name);
        // Taken before the shot, so that it can be told apart from the kill camera later.
        Camera main = host.Engine.FindComponent<PlayerController>()!.MainCamera!;

        Assert.True(host.StepUntil(() => host.Time.TimeScale < 1, 200), "the final shot slows time");
        Assert.False(main.Enabled);
        Assert.True(host.StepUntil(() => GameManager.Instance!.HeartShot == 1, 300), "the bullet strikes the heart");
        host.Step();

        // Single throws unless exactly one camera fits; asking for no parent leaves out a camera
        // carried by the projectile.
        Camera kill = host.Engine.FindComponents<Camera>().Single(c => c.Object.Parent is null && c != main && c.Enabled);
        Assert.NotNull(kill.Object.GetComponent<KillCamera>());
        Assert.True(kill.Transform.Position.Z > FinalShotRangeScene.TargetDistance + 15);
        Assert.Contains(host.Engine.ActiveScene.AllObjects(), o => o.ActiveInHierarchy && o.GetComponent<Label>()?.Content == "Heart Shot");
        // What the kill camera looks at: the carcass where the deer stood.
        Assert.Contains(host.Engine.ActiveScene.AllObjects(), o => o.ActiveInHierarchy && o.Name.StartsWith("DeerDeadBody", StringComparison.Ordinal)
            && Vector3.Distance(o.Transform.Position, new Vector3(0, 0, FinalShotRangeScene.TargetDistance)) < 2);
        // The range never ends a level: nothing is paid, nothing unlocked.
        host.StepSeconds(8);
        // Checked only after 8 more seconds, so a late payout would show.
        Assert.False(playerStore.HasKey("TotalCash"));
        Assert.False(playerStore.HasKey("LevelCompleted"));
    }
}
