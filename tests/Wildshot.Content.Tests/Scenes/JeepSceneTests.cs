using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class JeepSceneTests
{
    private readonly HeadlessHost _host = new();

    public JeepSceneTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
    }

    private SceneObject Find(string name) =>
        _host.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    private GameManager StartLevel(int level)
    {
        Assert.True(GameplayScene.PrepareLevel(level));
        _host.Engine.LoadSceneImmediately("Gameplay");
        Assert.True(_host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 600));
        Find("OKButton").GetComponent<Button>()!.Click();
        _host.StepSeconds(1.5f);
        return GameManager.Instance!;
    }

    [Fact]
    public void Jeep_settles_on_its_wheels_beside_the_player_and_is_held_within_reach()
    {
        GameManager game = StartLevel(1);
        VehicleRig rig = game.Jeep!.Object.GetComponent<VehicleRig>()!;

        Assert.True(game.JeepBody!.IsKinematic);
        Assert.All(rig.Wheels, w => Assert.True(w.Grounded));
        Assert.True(rig.Transform.Up.Y > 0.97f);
        Assert.InRange(Vector3.Distance(game.Player!.Position, game.Jeep.Position), 3f, GameManager.JeepReach);
        Assert.True(Find("EnterButton").ActiveInHierarchy);
        Assert.Same(game.Player, game.Radar!.Target);
    }

    [Fact]
    public void Driving_the_level_jeep_up_the_rise_of_level_17_and_stepping_out_beside_it()
    {
        GameManager game = StartLevel(17);
        VehicleRig rig = game.Jeep!.Object.GetComponent<VehicleRig>()!;
        _host.Input.SetButton(JeepHud.VehicleKey, true);
        _host.Step();
        _host.Input.SetButton(JeepHud.VehicleKey, false);
        _host.Step();
        Assert.True(rig.IsDriven);
        Assert.True(Find(JeepRig.CameraName).ActiveInHierarchy);
        Assert.Same(game.Jeep, game.Radar!.Target);

        // Turn to the north-east, where the ground rises, and drive on.
        Vector3 start = rig.Transform.Position;
        _host.Input.SetAxis("Vertical", 1);
        _host.Input.SetAxis("Horizontal", 1);
        _host.StepSeconds(1.6f);
        _host.Input.SetAxis("Horizontal", 0);
        Vector3 turned = rig.Transform.Position;
        Assert.True(_host.StepUntil(() => Vector3.Distance(rig.Transform.Position, turned) > 50, 60 * 10));
        Assert.True(rig.Transform.Position.Y - turned.Y > 2, $"rose only {rig.Transform.Position.Y - turned.Y:0.00} m from {turned} to {rig.Transform.Position}");
        Assert.True(rig.Transform.Up.Y > 0.9f);
        Assert.True(Vector3.Distance(start, rig.Transform.Position) > 40);

        _host.Input.SetAxis("Vertical", -1);
        Assert.True(_host.StepUntil(() => rig.ForwardSpeed < 0.3f, 60 * 4));
        _host.Input.SetAxis("Vertical", 0);
        _host.Step(30);
        _host.Input.SetButton(JeepHud.VehicleKey, true);
        _host.Step();
        _host.Input.SetButton(JeepHud.VehicleKey, false);
        _host.Step();

        Assert.True(game.JeepBody!.IsKinematic);
        Assert.Same(game.Player, game.Radar.Target);
        Assert.InRange(Vector3.Distance(game.Player!.Position, game.Jeep.Position), 2f, 3f);
        Vector3 held = game.Jeep.Position;
        _host.StepSeconds(1);
        Assert.Equal(held, game.Jeep.Position);
    }
}
