using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Glides the gun shop's view to the viewing point of the gun the shop shows, and turns it to one of
/// two headings: the first four guns stand along one wall (heading 180), the fifth and later along
/// another (heading −90).
/// </summary>
public sealed class ShowcaseMover : Component
{
    public static readonly Quaternion FirstWallHeading = Rotations.FromEuler(0, 180, 0);
    public static readonly Quaternion SecondWallHeading = Rotations.FromEuler(0, -90, 0);

    /// <summary>One viewing point per gun index of the shop.</summary>
    public Transform[] Targets = [];

    /// <summary>Travel speed in metres per second.</summary>
    public float Speed;

    /// <summary>Turning speed in degrees per second.</summary>
    public float RotationSpeed;

    protected override void OnFrame()
    {
        if (GunShopController.Instance is not { } shop)
            return;
        int gun = shop.Pointer;
        if (gun < 0 || gun >= Targets.Length || Targets[gun] is not { } target)
            return;
        float dt = Time.DeltaTime;
        Transform.Position = Vectors.MoveTowards(Transform.Position, target.Position, Speed * dt);
        Quaternion heading = gun > 3 ? SecondWallHeading : FirstWallHeading;
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, heading, RotationSpeed * dt);
    }
}
