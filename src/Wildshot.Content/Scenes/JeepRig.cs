using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The jeep of the level scene: the kit's jeep with its vehicle rig (four driven wheels, the front
/// pair steering), its engine sound, the driver figure shown while driving, the exit point beside the
/// driver's door and the chase camera; and the prompt that shows the enter button near it.
/// </summary>
public static class JeepRig
{
    public const string JeepName = "Jeep";
    public const string CameraName = "VehicleCamera";

    /// <summary>The suspension mounts stand this high above the wheel centres at rest.</summary>
    private const float MountHeight = 0.22f;

    /// <summary>Where the driver steps out: beside the driver's door, in the jeep's heading.</summary>
    public static readonly Vector3 ExitPoint = new(-2.2f, 0, 0);

    /// <summary>Builds the jeep and links it to the level controller; the player is the object walking about.</summary>
    public static VehicleRig Build(Scene scene, ContentKit kit, GameManager game, SceneObject player)
    {
        VehicleModel model = kit.Vehicle("Jeep");
        SceneObject jeep = scene.Copy(model.Template, Vector3.Zero, Quaternion.Identity);
        jeep.Name = JeepName;
        SceneObject driver = jeep.Transform.Find("Body/Driver")?.Object ?? scene.CreateObject("Driver", jeep);
        driver.SetActive(false);
        // The exit point follows the jeep's heading and rests on the ground, whatever the jeep's tilt.
        SceneObject exitPoint = scene.CreateObject("JeepExit");
        var exit = exitPoint.AddComponent<VehicleExitPoint>();
        exit.Vehicle = jeep.Transform;
        exit.Offset = ExitPoint;

        // The kit's jeep is one dynamic body: it drops onto the ground and is then held still until driven.
        RigidBody body = jeep.GetComponent<RigidBody>()!;
        body.AngularDrag = 0.5f;
        var rig = jeep.AddComponent<VehicleRig>();
        rig.Body = body;
        rig.WheelRadius = VehicleBuilder.JeepWheelRadius;
        foreach (string corner in new[] { "FL", "FR", "BL", "BR" })
        {
            bool front = corner[0] == 'F';
            Transform pivot = jeep.Transform.Find(front ? "Steer" + corner : "Wheel" + corner)!;
            Transform spinner = front ? pivot.Find("Wheel" + corner)! : pivot;
            rig.AddWheel(pivot.LocalPosition + new Vector3(0, MountHeight, 0), steers: front, driven: true, pivot, spinner);
        }
        rig.SteeringWheel = jeep.Transform.Find("Body/SteeringWheel");
        var engine = jeep.AddComponent<AudioSource>();
        engine.Clip = JeepSounds.EngineLoop.Clip;
        engine.Loop = true;
        engine.Volume = 0.5f;
        rig.EngineSound = engine;
        // On foot the radar shows where the jeep was left.
        jeep.AddComponent<RadarBlip>().Kind = RadarBlipKind.Vehicle;

        SceneObject chase = scene.CreateObject(CameraName);
        chase.Tag = Camera.MainCameraTag;
        var view = chase.AddComponent<Camera>();
        view.FieldOfView = 60;
        // Night vision tints the chase view as it does the player's own.
        if (game.PlayerCameras.FirstOrDefault() is { } playerView)
            view.BackgroundColor = playerView.BackgroundColor;
        game.PlayerCameras = [.. game.PlayerCameras, view];
        chase.AddComponent<ChaseCamera>().Target = jeep.Transform;
        chase.SetActive(false);

        game.JeepBody = body;
        game.Jeep = jeep.Transform;
        game.JeepDriver = driver;
        game.JeepExitPoint = exitPoint.Transform;
        game.VehicleCamera = chase;
        return rig;
    }
}
