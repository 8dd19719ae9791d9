namespace Engine.Core;

/// <summary>Frame in which a translation or rotation is expressed.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,

    /// <summary>The world axes.</summary>
    World,
}
