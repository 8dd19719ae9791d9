using Engine.Core;

/// <summary>Marks a scene object as a guide arrow over a spot of the map; it has no behaviour of its own.</summary>
public class ShowSelfArrow : Component
{
}
