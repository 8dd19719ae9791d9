namespace Engine.Core;

/// <summary>Scenes by name: each is a builder that creates its objects in the world. Main thread only.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<World> build) => _scenes[name] = build;

    /// <summary>True when a scene was registered under <paramref name="name"/> (exact, case-sensitive match).</summary>
    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>Registered names in registration order.</summary>
    public IEnumerable<string> Names => _scenes.Keys;

    internal Action<World>? Get(string name) => _scenes.TryGetValue(name, out var b) ? b : null;
}
