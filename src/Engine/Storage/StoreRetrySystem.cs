using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Gives a <see cref="SqliteStore"/> its once-a-frame chance to retry pending writes, at the end of each
/// frame. Add it to the world that uses the store.
/// </summary>
public sealed class StoreRetrySystem(SqliteStore store) : IWorldSystem
{
    /// <inheritdoc/>
    public void OnFrameEnd(World world) => store.RetryPendingIfDue();
}
