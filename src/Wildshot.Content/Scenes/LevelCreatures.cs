using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Fills a level object with what the level table names: creatures of its species (the kill target of the
/// first species and about half as many again to spare) on open ground round the start, each grazing on
/// its spot or walking a chain of three points, with an escape point at the far edge of the level's
/// area; and the table's enemies: a tank on a square loop ahead of the start, a helicopter and a drone
/// circling the start above the trees. Every creature and enemy shows on the radar. Seeded by the level
/// number, so every load places the same. Call after <see cref="LevelScenery.Place"/>, whose props the
/// points keep clear of.
/// </summary>
public static class LevelCreatures
{
    /// <summary>Creatures stand this far from the player's start.</summary>
    public const float NearestCreature = 30f;
    public const float FarthestCreature = 100f;

    /// <summary>Patrol points lie this far from their creature's spot.</summary>
    public const float PatrolReach = 12f;

    /// <summary>Escape points lie this far inside the edge of the level's area, clear of the navigation grid's border cells.</summary>
    public const float EscapeInset = 12f;

    /// <summary>Points keep this far from trees, rocks and pools.</summary>
    public const float PropClearance = 4.5f;

    /// <summary>Share of creatures that graze on the spot rather than patrol.</summary>
    public const float IdleShare = 0.3f;

    /// <summary>Kill target plus this share again, rounded up, are placed.</summary>
    public const float SpareShare = 0.5f;

    // Tanks: a square loop ahead of the start, flat open ground.
    public const float TankLoopDistance = 95f;
    public const float TankLoopSide = 60f;
    public const float TankRange = 80f;
    public const float TankSpeed = 4f;
    public const float TankFireDelay = 4f;

    // Flyers circle the start; their guns point down and in, toward the circle's middle.
    public const float HelicopterRadius = 70f;
    public const float HelicopterHeight = 30f;
    public const float HelicopterSpeed = 14f;
    public const float HelicopterFireDelay = 3f;
    public const float DroneRadius = 40f;
    public const float DroneHeight = 15f;
    public const float DroneSpeed = 8f;
    public const float DroneFireDelay = 2.5f;
    public const float DroneHitPoints = 300f;
    public const int FlightPoints = 8;

    /// <summary>Inward turn of a flyer's gun from its heading, degrees.</summary>
    public const float GunInwardYaw = 60f;

    /// <summary>A few dark-red splashes on the ground, one drop of a wounded creature's trail.</summary>
    private static readonly Lazy<SceneObject> BloodDropTemplate = new(() =>
    {
        SceneObject root = Models.Root("BloodDrop");
        Color dark = Palette.Shade(Palette.Blood, 0.8f);
        Models.Draw(root, Models.Mesh("BloodDrop", b =>
        {
            b.Cylinder(Vector3.Zero, 0.09f, 0.008f, Palette.Blood, 7);
            b.Cylinder(new Vector3(0.12f, 0, 0.05f), 0.04f, 0.008f, dark, 6);
            b.Cylinder(new Vector3(-0.07f, 0, -0.11f), 0.035f, 0.008f, dark, 6);
        }, faceJitter: 0), ContentKit.Shared.Materials.Lit);
        return root;
    });

    /// <summary>Every creature a level's content holds for the table's species, and the enemies.</summary>
    public static int CreatureCount(LevelEntry level) => (int)MathF.Ceiling(level.KillTarget * (1 + SpareShare));

    public static void Place(Scene scene, SceneObject levelObject, LevelEntry level) => Place(scene, levelObject, level, ContentKit.Shared);

    public static void Place(Scene scene, SceneObject levelObject, LevelEntry level, ContentKit kit)
    {
        var random = new RandomSource(level.Number * 104729 + 17);
        var props = new List<(Vector2 At, float Radius)>();
        foreach (Transform child in levelObject.Transform.Children)
        {
            Vector3 p = child.Position;
            // Pools are 40 m across; creatures keep out of water and lava.
            float radius = child.Object.Name.Contains("Surface", StringComparison.Ordinal) ? 30f : 1.5f * child.LocalScale.X;
            props.Add((new Vector2(p.X, p.Z), radius));
        }
        var placed = new List<Vector2>();
        (Vector2 min, Vector2 max) = AreaBounds(level.Area);

        bool Clear(Vector2 point, float clearance)
        {
            if (point.X < min.X + EscapeInset || point.X > max.X - EscapeInset || point.Y < min.Y + EscapeInset || point.Y > max.Y - EscapeInset)
                return false;
            foreach ((Vector2 at, float radius) in props)
            {
                if (Vector2.Distance(at, point) < radius + clearance)
                    return false;
            }
            return Gentle(point);
        }

        Vector2 Pick(Func<Vector2> candidate, float clearance)
        {
            Vector2 point = candidate();
            for (int attempt = 0; attempt < 40 && !Clear(point, clearance); attempt++)
                point = candidate();
            return point;
        }

        Vector2 facing = new(MathF.Sin(level.StartYaw * MathF.PI / 180), MathF.Cos(level.StartYaw * MathF.PI / 180));
        int count = 0;
        // A table entry the kit cannot build is a content error: logged, and the level plays without it.
        string[] known = level.Species.Where(s => kit.Creatures.Any(c => string.Equals(c.Species.Name, s, StringComparison.OrdinalIgnoreCase))).ToArray();
        foreach (string unknown in level.Species.Except(known))
            scene.Engine.Log.Error("level", $"Level {level.Number} names a species '{unknown}' the kit lacks; none placed.");
        foreach ((CreatureModel model, int number) in known.Length == 0 ? [] : SpeciesCounts(level with { Species = known }, kit))
        {
            for (int i = 0; i < number; i++, count++)
            {
                // The first few stand ahead of the start, where the player looks at the outset.
                bool ahead = count < 3;
                Vector2 spot = Pick(() =>
                {
                    float angle = ahead ? random.Range(-35f, 35f) * MathF.PI / 180 : random.Range(0f, MathF.Tau);
                    float distance = ahead ? random.Range(18f, 35f) : random.Range(NearestCreature, FarthestCreature);
                    Vector2 direction = ahead ? Rotate(facing, angle) : new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                    return level.Start + direction * distance;
                }, PropClearance);
                placed.Add(spot);
                AddCreature(scene, levelObject, kit, model, $"{model.Species.Name}{i + 1}", spot, level.Start, random, Pick, min, max);
            }
        }

        SceneObject shells = scene.CreateObject("EnemyShells", levelObject);
        shells.SetActive(false);
        foreach (string enemy in level.Enemies)
        {
            switch (enemy)
            {
                case "tank":
                    AddTank(scene, levelObject, kit, level, facing, Shell(scene, shells, kit, "TankShell"), Clear);
                    break;
                case "helicopter":
                    AddFlyer(scene, levelObject, kit, kit.Vehicle("Helicopter"), level.Start, HelicopterRadius, HelicopterHeight, HelicopterSpeed,
                        HelicopterFireDelay, 1000f, Shell(scene, shells, kit, "AircraftShell"), random);
                    break;
                case "drone":
                    AddFlyer(scene, levelObject, kit, kit.Vehicle("Drone"), level.Start, DroneRadius, DroneHeight, DroneSpeed,
                        DroneFireDelay, DroneHitPoints, Shell(scene, shells, kit, "AircraftShell"), random);
                    break;
                default:
                    scene.Engine.Log.Error("level", $"Level {level.Number} names an enemy '{enemy}' the kit lacks; none placed.");
                    break;
            }
        }
    }

    /// <summary>The species and how many of each: the first (the one the objective names) covers the target and one spare; the rest share the remaining spares.</summary>
    public static IReadOnlyList<(CreatureModel Model, int Count)> SpeciesCounts(LevelEntry level, ContentKit kit)
    {
        // An unknown species fails here, at set-up, with the names the kit has.
        CreatureModel[] models = level.Species.Select(kit.Creature).ToArray();
        int total = CreatureCount(level);
        if (models.Length == 1)
            return [(models[0], total)];
        int first = level.KillTarget + 1;
        int rest = Math.Max(models.Length - 1, total - first);
        var result = new List<(CreatureModel, int)> { (models[0], first) };
        for (int k = 1; k < models.Length; k++)
            result.Add((models[k], rest / (models.Length - 1) + (k - 1 < rest % (models.Length - 1) ? 1 : 0)));
        return result;
    }

    /// <summary>The level area's corners on the ground plane (x, z).</summary>
    public static (Vector2 Min, Vector2 Max) AreaBounds(LevelArea area)
    {
        int column = (int)area % 3;
        bool north = (int)area < 3;
        float x0 = LevelTerrain.MinX + column * LevelTerrain.AreaSize;
        float z0 = north ? 0 : LevelTerrain.MinZ;
        return (new Vector2(x0, z0), new Vector2(x0 + LevelTerrain.AreaSize, z0 + LevelTerrain.AreaSize));
    }

    /// <summary>
    /// Where a creature at a spot runs to: straight out to the edge of the area that lies farthest from
    /// the hunter's start, <see cref="EscapeInset"/> inside it. A flight away from the hunter, across
    /// the ground, leaves time to follow a wounded animal; the nearest edge was often seconds away.
    /// </summary>
    public static Vector2 EscapeEdge(Vector2 spot, Vector2 start, Vector2 min, Vector2 max)
    {
        Span<Vector2> edges =
        [
            new(min.X + EscapeInset, spot.Y),
            new(max.X - EscapeInset, spot.Y),
            new(spot.X, min.Y + EscapeInset),
            new(spot.X, max.Y - EscapeInset),
        ];
        Vector2 best = edges[0];
        foreach (Vector2 edge in edges)
        {
            if (Vector2.DistanceSquared(edge, start) > Vector2.DistanceSquared(best, start))
                best = edge;
        }
        return best;
    }

    private static void AddCreature(Scene scene, SceneObject levelObject, ContentKit kit, CreatureModel model, string name, Vector2 spot,
        Vector2 start, RandomSource random, Func<Func<Vector2>, float, Vector2> pick, Vector2 min, Vector2 max)
    {
        CreatureKind kind = model.Species;
        SceneObject creature = scene.Copy(model.Template, LevelTerrain.Ground(spot), Rotations.FromEuler(0, random.Range(0f, 360f), 0), levelObject.Transform);
        creature.Name = name;
        CreatureAnimation.Attach(creature, model);

        NavigationAgent agent = creature.AddComponent<NavigationAgent>();
        // Well inside the 1.5 of a patrol point and the 2 of an escape point, so creatures never circle them.
        agent.StoppingDistance = 0.3f;
        agent.AngularSpeed = 270f;

        AudioSource voice = creature.AddComponent<AudioSource>();
        voice.SpatialBlend = 1;
        voice.MaxDistance = 150;

        CreatureAI ai = creature.AddComponent<CreatureAI>();
        ai.Type = kind.IsWild ? CreatureType.Wild : CreatureType.NonWild;
        ai.HitPoints = kind.HitPoints;
        ai.AttackDistanceLimit = kind.AttackDistance;
        ai.RunSpeed = kind.RunSpeed;
        ai.WalkSpeed = kind.WalkSpeed;
        ai.AttackDelay = kind.AttackDelay;
        ai.AttackAnimations = kind.AttackVariants;
        ai.IsIdle = random.Value < IdleShare;
        ai.DeadBody = model.DeadBody;
        ai.DeathClip = kit.Sounds.TryGetValue(kind.Name + "Death", out SoundData? death) ? death.Clip : null;
        ai.CallClip = kit.Sounds.TryGetValue(kind.Name + "Call", out SoundData? call) ? call.Clip : null;
        ai.BloodDrop = BloodDropTemplate.Value;
        // Past the fog nothing of the creature is seen: its pose need not be animated.
        ai.DetailDistance = scene.Render.FogEnd > 0 ? scene.Render.FogEnd : float.PositiveInfinity;

        SceneObject chain = scene.CreateObject(name + "Patrol", levelObject);
        for (int k = 0; k < 3; k++)
        {
            Vector2 point = pick(() =>
            {
                float angle = random.Range(0f, MathF.Tau);
                return spot + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * random.Range(PatrolReach * 0.5f, PatrolReach);
            }, PropClearance);
            scene.CreateObject($"{name}Patrol{k}", chain).Transform.Position = LevelTerrain.Ground(point);
        }
        ai.Waypoints = chain.Transform;
        SceneObject escape = scene.CreateObject(name + "Escape", levelObject);
        escape.Transform.Position = LevelTerrain.Ground(EscapeEdge(spot, start, min, max));
        ai.EscapePoint = escape.Transform;

        creature.AddComponent<RadarBlip>().Kind = RadarBlipKind.Creature;
    }

    private static SceneObject Shell(Scene scene, SceneObject holder, ContentKit kit, string projectile)
    {
        SceneObject existing = holder.Transform.Find(projectile)?.Object ?? scene.Copy(kit.Projectile(projectile).Template, Vector3.Zero, Quaternion.Identity, holder.Transform);
        if (existing.GetComponent<ShellBlast>() is null)
        {
            // The action camera is the player's projectiles' alone.
            existing.Transform.Find("ActionCamera")?.Object.SetActive(false);
            // Enemy shells fly straight along the gun, so a tank's shell lands where its turret points.
            if (existing.GetComponent<RigidBody>() is { } body)
                body.UseGravity = false;
            ShellBlast blast = existing.AddComponent<ShellBlast>();
            blast.Explosion = kit.Effects["Explosion"];
            blast.ExplosionClip = kit.Sounds.TryGetValue("Explosion", out SoundData? boom) ? boom.Clip : null;
        }
        return existing;
    }

    /// <summary>Room kept between the tank's loop and any tree, rock or pool.</summary>
    public const float TankClearance = 4f;

    /// <summary>The loop's corners for a heading from the start: a square whose near side lies in reach of the start.</summary>
    public static Vector2[] TankLoop(Vector2 start, Vector2 facing, float distance, Vector2 min, Vector2 max)
    {
        Vector2 centre = start + facing * distance;
        float margin = TankLoopSide / 2 + 20;
        centre = Vector2.Clamp(centre, min + new Vector2(margin), max - new Vector2(margin));
        Vector2 side = new(facing.Y, -facing.X);
        float h = TankLoopSide / 2;
        return [centre - facing * h - side * h, centre - facing * h + side * h, centre + facing * h + side * h, centre + facing * h - side * h];
    }

    private static void AddTank(Scene scene, SceneObject levelObject, ContentKit kit, LevelEntry level, Vector2 facing, SceneObject shell,
        Func<Vector2, float, bool> clear)
    {
        VehicleModel model = kit.Vehicle("Tank");
        (Vector2 min, Vector2 max) = AreaBounds(level.Area);
        // Flat open ground: the first heading off the start's (swinging out to either side) whose whole loop is clear.
        // Failing a clear one, the loop with the fewest blocked stretches.
        Vector2[] corners = TankLoop(level.Start, facing, TankLoopDistance, min, max);
        int fewest = int.MaxValue;
        for (int swing = 0; swing < 24 && fewest > 0; swing++)
        {
            float degrees = (swing + 1) / 2 * 15f * (swing % 2 == 0 ? 1 : -1);
            Vector2 direction = Rotate(facing, degrees * MathF.PI / 180);
            foreach (float distance in new[] { TankLoopDistance, TankLoopDistance - 8, TankLoopDistance + 5 })
            {
                Vector2[] candidate = TankLoop(level.Start, direction, distance, min, max);
                int blocked = BlockedStretches(candidate, clear);
                if (blocked < fewest)
                {
                    corners = candidate;
                    fewest = blocked;
                    if (blocked == 0)
                        break;
                }
            }
        }
        SceneObject loop = scene.CreateObject("TankLoop", levelObject);
        for (int k = 0; k < corners.Length; k++)
            scene.CreateObject($"TankLoop{k}", loop).Transform.Position = LevelTerrain.Ground(corners[k]);

        Vector2 start = corners[^1];
        Vector2 heading = Vector2.Normalize(corners[0] - start);
        SceneObject tank = scene.Copy(model.Template, LevelTerrain.Ground(start),
            Rotations.LookRotation(new Vector3(heading.X, 0, heading.Y), Vector3.UnitY), levelObject.Transform);
        TankAI ai = tank.AddComponent<TankAI>();
        ai.Turret = tank.Transform.Find("Turret");
        ai.Gun = tank.Transform.Find("Turret/Gun/Muzzle");
        ai.DeadBody = model.Wreck;
        ai.Waypoints = loop.Transform;
        ai.ChaseDistanceLimit = TankRange;
        ai.MoveSpeed = TankSpeed;
        ai.FireDelay = TankFireDelay;
        ai.Shell = shell;
        AudioSource engine = tank.AddComponent<AudioSource>();
        engine.SpatialBlend = 1;
        tank.AddComponent<RadarBlip>().Kind = RadarBlipKind.Enemy;
    }

    private static void AddFlyer(Scene scene, SceneObject levelObject, ContentKit kit, VehicleModel model, Vector2 centre, float radius, float height,
        float speed, float fireDelay, float hitPoints, SceneObject shell, RandomSource random)
    {
        SceneObject loop = scene.CreateObject(model.Name + "Loop", levelObject);
        float phase = random.Range(0f, MathF.Tau);
        for (int k = 0; k < FlightPoints; k++)
        {
            // Angle rising round the loop keeps the middle on the flyer's right.
            float angle = phase + k * MathF.Tau / FlightPoints;
            Vector2 point = centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * radius;
            scene.CreateObject($"{model.Name}Loop{k}", loop).Transform.Position = LevelTerrain.Ground(point) + new Vector3(0, height, 0);
        }
        Vector3 first = loop.Transform.GetChild(0).Position, second = loop.Transform.GetChild(1).Position;
        Vector3 heading = Vector3.Normalize(second - first);
        SceneObject flyer = scene.Copy(model.Template, first, Rotations.LookRotation(heading, Vector3.UnitY), levelObject.Transform);
        FlyingEnemyAI ai = flyer.AddComponent<FlyingEnemyAI>();
        ai.Waypoints = loop.Transform;
        ai.WaypointIndex = 1;
        ai.MoveSpeed = speed;
        ai.FireDelay = fireDelay;
        ai.HitPoints = hitPoints;
        ai.DeadBody = model.Wreck;
        ai.Shell = shell;
        Transform? muzzle = flyer.Transform.Find("Muzzle") ?? flyer.Transform.Find("Body/Muzzle");
        if (muzzle is not null)
        {
            // The gun never aims: it points down at the ground about the loop's middle.
            float dip = MathF.Atan2(height, radius) * 180 / MathF.PI;
            muzzle.LocalRotation = Rotations.FromEuler(-dip, GunInwardYaw, 0);
            ai.Gun = muzzle;
        }
        // The rotors spin by their own component; the kit's flying clip is not played.
        foreach (SceneObject part in flyer.SelfAndDescendants())
        {
            if (!part.Name.StartsWith("Rotor", StringComparison.Ordinal) && part.Name != "TailRotor")
                continue;
            RotorSpin spin = part.AddComponent<RotorSpin>();
            bool tail = part.Name == "TailRotor";
            spin.SpinAxis = tail ? RotorSpin.Axis.X : RotorSpin.Axis.Y;
            spin.Speed = tail ? 2900 : model.Name == "Drone" ? 2300 : 1270;
        }
        AudioSource engine = flyer.AddComponent<AudioSource>();
        engine.SpatialBlend = 1;
        flyer.AddComponent<RadarBlip>().Kind = RadarBlipKind.Enemy;
    }

    /// <summary>Points every 2 m round the loop that are not clear ground.</summary>
    private static int BlockedStretches(Vector2[] corners, Func<Vector2, float, bool> clear)
    {
        int blocked = 0;
        for (int k = 0; k < corners.Length; k++)
        {
            Vector2 a = corners[k], b = corners[(k + 1) % corners.Length];
            int samples = (int)MathF.Ceiling(Vector2.Distance(a, b) / 2f);
            for (int i = 0; i < samples; i++)
            {
                if (!clear(Vector2.Lerp(a, b, (float)i / samples), TankClearance))
                    blocked++;
            }
        }
        return blocked;
    }

    private static bool Gentle(Vector2 point)
    {
        const float step = 1f, maxGradient = 0.5f;
        float gx = (LevelTerrain.Height(point.X + step, point.Y) - LevelTerrain.Height(point.X - step, point.Y)) / (2 * step);
        float gz = (LevelTerrain.Height(point.X, point.Y + step) - LevelTerrain.Height(point.X, point.Y - step)) / (2 * step);
        return gx * gx + gz * gz <= maxGradient * maxGradient;
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}
