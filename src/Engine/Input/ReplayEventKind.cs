namespace Engine.Input;

/// <summary>What a replay line does.</summary>
public enum ReplayEventKind
{
    /// <summary>The primary pointer goes down at a position.</summary>
    Down,

    /// <summary>The pointer moves to a position (held or not).</summary>
    Move,

    /// <summary>The pointer goes up where it is.</summary>
    Up,

    /// <summary>A key is pressed in the frame that reaches the event's time and released in the next.</summary>
    Key,

    /// <summary>A key is held down for a number of seconds.</summary>
    Hold,
}
