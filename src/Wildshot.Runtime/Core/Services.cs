namespace Wildshot.Runtime;

/// <summary>
/// Platform services the host provides (advertising, the URL opener, quitting...), looked up by
/// interface type. Components ask for what they need; a missing service is null.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _services = new();

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Find<T>() where T : class => _services.GetValueOrDefault(typeof(T)) as T;

    public bool Contains<T>() where T : class => _services.ContainsKey(typeof(T));
}
