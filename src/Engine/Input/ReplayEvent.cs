using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One line of a replay script: at <see cref="Time"/> seconds of game time since the start; pointer
/// positions are in reference-canvas units (750 × 1334, origin bottom-left).
/// </summary>
public readonly record struct ReplayEvent(double Time, ReplayEventKind Kind, Vector2 Position, Key Key, double Duration, int Line);
