using Islefall.AccountService.Storage;

namespace Islefall.AccountService.Tests;

/// <summary>The queue that lets one write at a time into SQLite: exclusive, in order per lane, data first but bounded, cancellable.</summary>
public sealed class WriterQueueTests
{
    [Fact]
    public async Task Never_more_than_one_writer_holds_a_turn_and_every_writer_gets_one()
    {
        var queue = new WriterQueue();
        var inside = 0;
        var overlaps = 0;
        var done = 0;
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            await using var turn = await queue.EnterAsync(i % 3 == 0 ? WriteKind.Bookkeeping : WriteKind.Data, CancellationToken.None);
            if (Interlocked.Increment(ref inside) > 1)
                Interlocked.Increment(ref overlaps);
            await Task.Yield(); // give any other holder the chance to show itself
            Interlocked.Decrement(ref inside);
            Interlocked.Increment(ref done);
        })));
        Assert.Equal(0, overlaps);
        Assert.Equal(1, queue.MaxRunning);
        Assert.Equal(200, done);
        Assert.Equal(0, queue.Waiting);
    }

    [Theory]
    // Waiting writers in arrival order (D data, B bookkeeping) -> the order they get their turns.
    [InlineData("DDD", "DDD")]
    [InlineData("BBB", "BBB")]
    [InlineData("BBD", "DBB")]                     // data overtakes bookkeeping that came earlier
    [InlineData("BBDDDDDD", "DDDDBDDB")]           // but at most four in a row while bookkeeping waits
    [InlineData("BDDDDDDDDD", "DDDDBDDDDD")]
    public async Task Writers_take_turns_by_lane_in_arrival_order(string arrivals, string expected)
    {
        var queue = new WriterQueue();
        var order = new List<string>();
        var holder = await queue.EnterAsync(WriteKind.Bookkeeping, CancellationToken.None);
        var waiting = arrivals.Select((kind, i) => Write(queue, kind == 'D' ? WriteKind.Data : WriteKind.Bookkeeping, $"{kind}{i}", order)).ToArray();
        Assert.Equal(arrivals.Length, queue.Waiting);
        Assert.All(waiting, w => Assert.False(w.IsCompleted));

        await holder.DisposeAsync();
        await Task.WhenAll(waiting);
        Assert.Equal(expected, string.Concat(order.Select(o => o[0])));
        // Within a lane, first come first served.
        foreach (var lane in "DB")
        {
            var mine = order.Where(o => o[0] == lane).Select(o => int.Parse(o[1..])).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public async Task A_cancelled_writer_gives_up_its_place_and_the_turn_is_not_lost()
    {
        var queue = new WriterQueue();
        var holder = await queue.EnterAsync(WriteKind.Data, CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        var cancelled = queue.EnterAsync(WriteKind.Data, cancel.Token).AsTask();
        var next = queue.EnterAsync(WriteKind.Bookkeeping, CancellationToken.None).AsTask();
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        Assert.Equal(1, queue.Waiting);

        await holder.DisposeAsync();
        var turn = await next;
        await turn.DisposeAsync();
        await turn.DisposeAsync(); // a second dispose does not let a second writer in
        Assert.Equal(0, queue.Waiting);

        // Free again: a newcomer gets the turn at once, and one behind it waits.
        var again = queue.EnterAsync(WriteKind.Data, CancellationToken.None);
        Assert.True(again.IsCompletedSuccessfully);
        var behind = queue.EnterAsync(WriteKind.Data, CancellationToken.None);
        Assert.False(behind.IsCompleted);
        await (await again).DisposeAsync();
        await (await behind).DisposeAsync();
        Assert.Equal(1, queue.MaxRunning);
    }

    [Fact]
    public async Task A_writer_whose_write_fails_still_lets_the_next_one_in()
    {
        var queue = new WriterQueue();
        var failing = Task.Run(async () =>
        {
            await using var turn = await queue.EnterAsync(WriteKind.Bookkeeping, CancellationToken.None);
            throw new InvalidOperationException("the write failed");
        });
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        var next = queue.EnterAsync(WriteKind.Data, CancellationToken.None);
        Assert.True(next.IsCompletedSuccessfully);
        await (await next).DisposeAsync();
    }

    private static async Task Write(WriterQueue queue, WriteKind kind, string name, List<string> order)
    {
        await using var turn = await queue.EnterAsync(kind, CancellationToken.None);
        lock (order)
            order.Add(name);
    }
}
