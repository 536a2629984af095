using Velloria.Engine.Ar;

namespace Velloria.Engine.Tests.Ar;

public class FrameExchangeTests
{
    [Fact]
    public void The_main_thread_takes_the_newest_picture_once_and_keeps_it_until_a_newer_one_comes()
    {
        var exchange = new FrameExchange();
        Assert.False(exchange.TryTake(out _));

        for (var i = 1; i <= 3; i++)
        {
            exchange.Back.Sequence = i;
            exchange.Publish();
        }
        // Three published before a take: only the last counts; the ones skipped are not handed over later.
        Assert.True(exchange.TryTake(out var frame));
        Assert.Equal(3, frame.Sequence);
        Assert.False(exchange.TryTake(out var again));
        Assert.Same(frame, again);
        // The frame taken is never the one the grabbing side fills.
        Assert.NotSame(frame, exchange.Back);
    }

    [Fact]
    public void Pictures_filled_on_another_thread_arrive_whole_in_order_and_taking_them_allocates_nothing()
    {
        const int pictures = 3000;
        var exchange = new FrameExchange();
        var grabber = new Thread(() =>
        {
            for (var i = 1; i <= pictures; i++)
            {
                var back = exchange.Back;
                back.EnsureSize(16, 16);
                back.Sequence = i;
                // The whole picture carries its number: a picture handed over half written would show two.
                back.Rgba.AsSpan(0, 16 * 16 * 4).Fill((byte)i);
                exchange.Publish();
            }
        });
        grabber.Start();
        long last = 0, taken = 0, torn = 0, allocated = 0;
        while (last < pictures)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var fresh = exchange.TryTake(out var frame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (!fresh) continue;
            Assert.True(frame.Sequence > last, $"picture {frame.Sequence} came after {last}");
            last = frame.Sequence;
            taken++;
            foreach (var b in frame.Rgba.AsSpan(0, 16 * 16 * 4))
                if (b != (byte)frame.Sequence) torn++;
        }
        grabber.Join();

        Assert.Equal(0, torn);
        Assert.Equal(0, allocated);
        Assert.True(taken > 0);
    }
}
