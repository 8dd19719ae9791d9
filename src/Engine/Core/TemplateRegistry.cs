namespace Engine.Core;

/// <summary>
/// Object templates loadable by name (the game's resources). Filled at start-up; a template is built
/// on first load when it was registered as a builder. Main thread only.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<World, SceneObject>> _builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world)
    {
        _world = world;
    }

    /// <summary>Registers a ready template tree under <paramref name="name"/>.</summary>
    public void Register(string name, SceneObject template) => _built[name] = template;

    /// <summary>Registers a builder that makes the template (with <see cref="World.CreateTemplate"/>) on first load.</summary>
    public void Register(string name, Func<World, SceneObject> builder)
    {
        _builders[name] = builder;
        _built.Remove(name);
    }

    /// <summary>True when a template is known under <paramref name="name"/>.</summary>
    public bool Contains(string name) => _built.ContainsKey(name) || _builders.ContainsKey(name);

    /// <summary>The template named <paramref name="name"/>, or null when there is none.</summary>
    public SceneObject? Load(string name)
    {
        if (_built.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
        if (_builders.TryGetValue(name, out var build))
        {
            var made = build(_world);
            _built[name] = made;
            return made;
        }
        return null;
    }
}
