using Velloria.Server.Storage;

namespace Velloria.Server.Tests;

/// <summary>The SQLite store's line of writers: one at a time, signed-in work first, cancelled waiters leave.</summary>
public sealed class WriteGateTests
{
    [Fact]
    public async Task Signed_in_writers_go_ahead_of_anonymous_ones_that_waited_longer()
    {
        var gate = new WriteGate();
        var first = await gate.EnterAsync(WritePriority.Anonymous, CancellationToken.None);
        var order = new List<string>();
        var anonymous = Take(gate, WritePriority.Anonymous, "anonymous 1", order);
        var anonymous2 = Take(gate, WritePriority.Anonymous, "anonymous 2", order);
        var signedIn = Take(gate, WritePriority.SignedIn, "signed in", order);
        Assert.False(anonymous.IsCompleted || anonymous2.IsCompleted || signedIn.IsCompleted);

        first.Dispose();
        first.Dispose(); // handing on twice must not let two writers in
        await Task.WhenAll(anonymous, anonymous2, signedIn).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["signed in", "anonymous 1", "anonymous 2"], order);
        // Everyone has left: the next writer walks straight in.
        Assert.True(gate.EnterAsync(WritePriority.Anonymous, CancellationToken.None).IsCompletedSuccessfully);
    }

    [Fact]
    public async Task A_cancelled_waiter_leaves_the_line_and_the_turn_passes_to_the_next()
    {
        var gate = new WriteGate();
        var first = await gate.EnterAsync(WritePriority.SignedIn, CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        var cancelled = gate.EnterAsync(WritePriority.SignedIn, cancel.Token);
        var next = gate.EnterAsync(WritePriority.Anonymous, CancellationToken.None);

        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(next.IsCompleted);

        first.Dispose();
        (await next.WaitAsync(TimeSpan.FromSeconds(10))).Dispose();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => gate.EnterAsync(WritePriority.SignedIn, cancel.Token));
    }

    // Each writer holds the turn briefly and records when it had it.
    private static async Task Take(WriteGate gate, WritePriority priority, string name, List<string> order)
    {
        using var turn = await gate.EnterAsync(priority, CancellationToken.None);
        lock (order)
            order.Add(name);
        await Task.Yield();
    }
}
