namespace Engine.Desktop;

/// <summary>
/// Locations of a shader program's uniforms or vertex inputs by name, asked of GL once per name and kept
/// (−1 for a name the program does not use, which GL ignores). GL thread only.
/// </summary>
internal sealed class LocationCache
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly Func<string, int> _lookUp;

    /// <param name="lookUp">Asks GL for one name's location; called once per name.</param>
    public LocationCache(Func<string, int> lookUp) => _lookUp = lookUp;

    public int this[string name]
    {
        get
        {
            if (!_locations.TryGetValue(name, out int location))
            {
                location = _lookUp(name);
                _locations[name] = location;
            }
            return location;
        }
    }
}
