using Engine.Logging;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Core;

/// <summary>How a <see cref="World"/> is set up.</summary>
public sealed record WorldOptions
{
    /// <summary>Seed of the engine generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Physics step length in seconds.</summary>
    public float FixedStep { get; init; } = GameTime.DefaultFixedStep;

    /// <summary>The persistent store; an in-memory one when null.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>The log; a console-only one when null.</summary>
    public EngineLog? Log { get; init; }

    /// <summary>Device and application facts; defaults when null.</summary>
    public PlatformInfo? Platform { get; init; }
}
