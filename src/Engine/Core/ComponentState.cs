namespace Engine.Core;

/// <summary>Where a component is in its life. States only move forward.</summary>
public enum ComponentState
{
    /// <summary>Attached to an object that has not yet been active in the hierarchy (or to a template).</summary>
    Attached,

    /// <summary>Its creation handler has run; its first-frame handler has not.</summary>
    Created,

    /// <summary>Its first-frame handler has run; it receives per-frame calls while active and enabled.</summary>
    Started,

    /// <summary>Destroyed; it receives no further calls.</summary>
    Destroyed,
}
