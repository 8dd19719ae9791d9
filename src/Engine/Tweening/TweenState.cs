namespace Engine.Tweening;

/// <summary>Where a tween is in its life. A tween leaves <see cref="Running"/> once and never returns.</summary>
public enum TweenState
{
    /// <summary>Started and not yet ended; it advances in every frame's per-frame phase.</summary>
    Running,

    /// <summary>Reached its end value (or was killed with completion); its callback has run.</summary>
    Completed,

    /// <summary>Stopped before its end, or its target was destroyed; the callback never runs.</summary>
    Killed,
}
