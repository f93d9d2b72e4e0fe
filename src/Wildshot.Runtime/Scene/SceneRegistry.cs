namespace Wildshot.Runtime;

/// <summary>
/// Scenes by name, each built by code. Names are compared ignoring letter case. A builder either
/// builds the whole scene in one call or yields its progress (0..1) so a background load can spread
/// the work over several frames.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyCollection<string> Names => _builders.Keys;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = scene => BuildAtOnce(scene, build);
    }

    /// <summary>Registers a builder that yields its progress between parts of the work.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> buildInSteps)
    {
        ArgumentNullException.ThrowIfNull(buildInSteps);
        _builders[name] = buildInSteps;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Func<Scene, IEnumerable<float>>? Find(string name) => _builders.GetValueOrDefault(name);

    /// <summary>The registered spelling of a name, or the name itself.</summary>
    internal string CanonicalName(string name) => _builders.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) ?? name;

    private static IEnumerable<float> BuildAtOnce(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }
}

/// <summary>A scene loading in the background: progress 0..1, done once the new scene runs.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Share of the build done, 0..1; reaches 1 when the scene runs.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene has replaced the old one (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when no scene of that name exists or its builder failed.</summary>
    public bool Failed { get; internal set; }

    internal Scene? Target { get; set; }

    internal IEnumerator<float>? Steps { get; set; }
}

/// <summary>Named template objects kept outside every scene; templates never run.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _templates.Keys;

    public void Register(string name, SceneObject template)
    {
        if (template.Scene is not null)
            throw new InvalidOperationException($"'{template.Name}' is in scene '{template.Scene.Name}'; a template must be a loose object made with new SceneObject(...).");
        _templates[name] = template;
    }

    public SceneObject? Find(string name) => _templates.GetValueOrDefault(name);

    public SceneObject Get(string name) =>
        _templates.GetValueOrDefault(name) ?? throw new KeyNotFoundException($"No template named '{name}' is registered.");
}
