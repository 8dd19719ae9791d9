namespace FishFlock;

/// <summary>
/// Hands the latest of a stream of values from one producer thread to one consumer thread without
/// either ever waiting (a triple buffer). Three slots, each holding a reusable <typeparamref name="T"/>:
/// the producer fills <see cref="Back"/> and publishes it; the consumer takes the newest published slot
/// as <see cref="Front"/>. Each side owns its slot exclusively, so a slot is never written while the
/// other side reads it; the middle slot changes hands only through <see cref="Interlocked.Exchange{T}(ref T, T)"/>,
/// whose full fence also makes the producer's writes visible to the consumer. Values published while
/// the consumer is busy are skipped, never queued.
/// </summary>
internal sealed class LatestValueExchange<T> where T : class
{
    private Slot _back;
    private Slot _middle;
    private Slot _front;
    private long _published;

    public LatestValueExchange(Func<T> create)
    {
        _back = new Slot(create());
        _middle = new Slot(create());
        _front = new Slot(create());
    }

    /// <summary>The producer's slot: fill it, then call <see cref="Publish"/>. Producer thread only.</summary>
    public T Back => _back.Value;

    /// <summary>The newest value the consumer has taken (its initial value before the first take). Consumer thread only.</summary>
    public T Front => _front.Value;

    /// <summary>Number of the value in <see cref="Front"/>: 0 before the first take, then 1, 2, … in publishing order.</summary>
    public long FrontSequence => _front.Sequence;

    /// <summary>Makes <see cref="Back"/> the newest value and gives the producer a free slot. Producer thread only.</summary>
    public void Publish()
    {
        _back.Sequence = ++_published;
        _back = Interlocked.Exchange(ref _middle, _back);
    }

    /// <summary>
    /// Takes the newest published value into <see cref="Front"/>, if there is one newer than it.
    /// Consumer thread only.
    /// </summary>
    public bool TryTakeLatest()
    {
        // A slot's sequence is only ever written by the producer while it owns the slot; reading a stale
        // number here at worst delays the take by one call, since whatever sits in the middle when we
        // exchange is at least as new as what we looked at.
        if (Volatile.Read(ref _middle).Sequence <= _front.Sequence) return false;
        _front = Interlocked.Exchange(ref _middle, _front);
        return true;
    }

    private sealed class Slot
    {
        public Slot(T value) => Value = value;

        public readonly T Value;

        private long _sequence;

        public long Sequence
        {
            get => Volatile.Read(ref _sequence);
            set => Volatile.Write(ref _sequence, value);
        }
    }
}
