namespace Engine.Input;

/// <summary>Gamepad buttons the engine reports, named by their place on the pad rather than by a maker's labels.</summary>
public enum GamepadButton
{
    /// <summary>The default value; no button is ever reported as it.</summary>
    None,

    /// <summary>The lower of the four face buttons.</summary>
    South,

    /// <summary>The right face button.</summary>
    East,

    /// <summary>The left face button.</summary>
    West,

    /// <summary>The upper face button.</summary>
    North,

    /// <summary>The start (menu, options) button right of centre.</summary>
    Start,

    /// <summary>The select (back, view) button left of centre.</summary>
    Select,
}
