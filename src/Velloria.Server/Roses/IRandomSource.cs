namespace Velloria.Server.Roses;

/// <summary>The random choices of the rose rules; tests pass a seeded source to repeat them.</summary>
internal interface IRandomSource
{
    /// <summary>A whole number from 0 up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Next(int maxExclusive);

    /// <summary>A number from 0 up to, not including, 1.</summary>
    double NextDouble();
}
