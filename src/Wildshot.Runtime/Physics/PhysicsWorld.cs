namespace Wildshot.Runtime;

/// <summary>The rigid-body world of the running scene. Stepped by the engine in its physics phase.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    /// <summary>Advances the world by one fixed step and raises contact and trigger hooks.</summary>
    internal void Step(float stepSeconds)
    {
        _ = stepSeconds;
    }

    /// <summary>Drops every body of a scene that stopped running.</summary>
    internal void SceneEnded()
    {
    }
}
