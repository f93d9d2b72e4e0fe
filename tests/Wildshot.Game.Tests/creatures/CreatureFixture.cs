using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// The level fixture with flat ground 100 m a side round the origin, the player (with its controller)
/// placed where a test asks and creatures added under the first level's object, switched on once the objective is confirmed. Creatures
/// carry a navigation agent and an animation controller with the bools they set.
/// </summary>
public sealed class CreatureFixture
{
    public const string SceneName = "CreatureTest";

    private readonly List<Action<Scene, SceneObject>> _content = new();

    public CreatureFixture()
    {
        Level = new LevelFixture();
        Level.Engine.Scenes.Register(SceneName, scene =>
        {
            Level.Build(scene);
            SceneObject terrain = scene.CreateObject("Terrain");
            terrain.AddComponent<TerrainCollider>().HeightField =
                HeightField.FromFunction(101, 101, 1f, (_, _) => 0f, new Vector3(-50, 0, -50));
            scene.AllObjects().First(o => o.Name == "Player").AddComponent<PlayerController>();
            // The content waits, switched off, until the objective is confirmed, so nothing runs while it types.
            SceneObject level = scene.CreateObject("Content", scene.AllObjects().First(o => o.Name == "Level1"));
            level.SetActive(false);
            foreach (Action<Scene, SceneObject> add in _content)
                add(scene, level);
        });
    }

    public LevelFixture Level { get; }

    public HeadlessHost Host => Level.Host;

    public GameManager Game => Level.Game;

    public Transform Player => Level.Find("Player").Transform;

    public PlayerController PlayerController => Level.Find("Player").GetComponent<PlayerController>()!;

    /// <summary>Adds content built into the first level's object when the scene loads.</summary>
    public CreatureFixture With(Action<Scene, SceneObject> add)
    {
        _content.Add(add);
        return this;
    }

    /// <summary>Loads the scene, confirms the objective and puts the player at a point.</summary>
    public CreatureFixture Start(Vector3 playerAt)
    {
        Level.Engine.LoadSceneImmediately(SceneName);
        Assert.True(Host.StepUntil(() => Level.Showing("OKButton"), 1000));
        Level.Find("OKButton").GetComponent<Button>()!.Click();
        Player.Position = playerAt;
        Level.Find("Content").SetActive(true);
        Host.Step();
        return this;
    }

    public static CreatureAI AddCreature(Scene scene, SceneObject level, string name, Vector3 at, CreatureType type = CreatureType.Wild, int attackVariants = 2)
    {
        SceneObject obj = scene.CreateObject(name, level);
        obj.Transform.Position = at;
        obj.AddComponent<NavigationAgent>();
        var machine = new AnimationStateMachine().Bool("isIdle", true).Bool("isWalk").Bool("isRun").Bool("isHit");
        for (int i = 1; i <= attackVariants; i++)
            machine.Bool("isAttack" + i);
        obj.AddComponent<AnimationController>().StateMachine = machine;
        obj.AddComponent<AudioSource>();
        CreatureAI ai = obj.AddComponent<CreatureAI>();
        ai.Type = type;
        ai.WalkSpeed = 1.5f;
        ai.RunSpeed = 6f;
        ai.AttackDistanceLimit = 2f;
        ai.AttackDelay = 1f;
        ai.AttackAnimations = attackVariants;
        var carcass = new SceneObject(name + "DeadBody");
        ai.DeadBody = carcass;
        ai.DeathClip = AudioClip.FromSamples("Death", new float[4410]);
        return ai;
    }

    public static Transform Chain(Scene scene, SceneObject level, string name, params Vector3[] points)
    {
        SceneObject chain = scene.CreateObject(name, level);
        for (int i = 0; i < points.Length; i++)
            scene.CreateObject($"{name}{i}", chain).Transform.Position = points[i];
        return chain.Transform;
    }

    public T Get<T>(string name) where T : Component => Level.Find(name).GetComponent<T>()!;

    public bool Exists(string name) => Level.Engine.ActiveScene.AllObjects().Any(o => o.Name == name);

    public static bool Bool(CreatureAI ai, string parameter) => ai.Object.GetComponent<AnimationController>()!.GetBool(parameter);
}
