namespace Velloria.Engine.Ar;

/// <summary>
/// Hands camera pictures from the thread that grabs them to the main thread without either waiting
/// for the other: three frames are kept, one being filled, one being shown and one in between. The
/// grabbing thread fills <see cref="Back"/> and publishes it, which swaps it with the one in between;
/// the main thread takes the one in between when it is newer than what it shows. A picture the main
/// thread had no time for is overwritten by the next one. Nothing is allocated after construction.
/// One thread may publish and one other may take.
/// </summary>
public sealed class FrameExchange
{
    private const int Fresh = 4;
    private const int IndexMask = 3;

    private readonly CameraFrame[] _frames = [new(), new(), new()];
    private int _back;
    private int _front = 1;
    // The frame in between: its index, and the Fresh bit while the main thread has not taken it.
    private int _middle = 2;

    /// <summary>The frame the grabbing thread fills next.</summary>
    public CameraFrame Back => _frames[_back];

    /// <summary>The frame the main thread took last (empty before the first take).</summary>
    public CameraFrame Front => _frames[_front];

    /// <summary>Whether a picture was published that the main thread has not taken yet.</summary>
    public bool HasFresh => (Volatile.Read(ref _middle) & Fresh) != 0;

    /// <summary>Publishes <see cref="Back"/> (grabbing thread); a new back frame takes its place.</summary>
    public void Publish()
    {
        var previous = Interlocked.Exchange(ref _middle, _back | Fresh);
        _back = previous & IndexMask;
    }

    /// <summary>
    /// Takes the newest published picture (main thread): true and that frame when one came since the
    /// last take, otherwise false and the frame taken last. The frame stays the main thread's until its next take.
    /// </summary>
    public bool TryTake(out CameraFrame frame)
    {
        if (!HasFresh)
        {
            frame = _frames[_front];
            return false;
        }
        var previous = Interlocked.Exchange(ref _middle, _front);
        _front = previous & IndexMask;
        frame = _frames[_front];
        return true;
    }
}
