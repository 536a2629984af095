namespace Velloria.Server.Roses;

/// <summary>A <see cref="Random"/> (seeded or not) shared by concurrent requests: one caller at a time draws from it.</summary>
internal sealed class LockedRandom(Random random) : IRandomSource
{
    private readonly Lock gate = new();

    public int Next(int maxExclusive)
    {
        lock (gate)
            return random.Next(maxExclusive);
    }

    public double NextDouble()
    {
        lock (gate)
            return random.NextDouble();
    }
}
