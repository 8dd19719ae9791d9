using FishFlock;

namespace Game.Tests.flock;

public class LatestValueExchangeTests
{
    [Fact]
    public void The_consumer_only_ever_sees_whole_values_in_publishing_order()
    {
        // Each value is an array filled with one number: a slot read while the producer rewrote it would
        // show two numbers, and a slot handed back too early would show an older number.
        const int Values = 20_000;
        const int Length = 256;
        var exchange = new LatestValueExchange<int[]>(() => new int[Length]);
        var producer = new Thread(() =>
        {
            for (int v = 1; v <= Values; v++)
            {
                var back = exchange.Back;
                for (int i = 0; i < Length; i++) back[i] = v;
                exchange.Publish();
            }
        });
        producer.Start();

        int last = 0, takes = 0;
        string? fault = null;
        while (fault is null && last < Values)
        {
            bool producing = producer.IsAlive;
            if (!exchange.TryTakeLatest())
            {
                // Once the producer has ended, a failed take means nothing newer will ever come.
                if (!producing) break;
                Thread.SpinWait(20);
                continue;
            }
            takes++;
            var front = exchange.Front;
            int value = front[0];
            if (exchange.FrontSequence != value) fault = $"value {value} numbered {exchange.FrontSequence}";
            else if (value <= last) fault = $"value {value} after {last}";
            for (int i = 1; fault is null && i < Length; i++)
            {
                if (front[i] != value) fault = $"torn value: {value} and {front[i]}";
            }
            last = value;
        }
        Assert.True(producer.Join(10_000));

        Assert.Null(fault);
        Assert.Equal(Values, last);           // the newest value always arrives
        Assert.InRange(takes, 1, Values);     // skipped values are dropped, never queued
        Assert.False(exchange.TryTakeLatest());
    }
}
