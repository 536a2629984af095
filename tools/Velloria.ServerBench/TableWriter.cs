namespace Velloria.ServerBench;

/// <summary>Writes rows into one table of a bench database, as fast as its database allows.</summary>
public abstract class TableWriter : IAsyncDisposable
{
    /// <summary>Adds one row; values are in the order of the columns the writer was made for (null: NULL).</summary>
    public abstract Task AddAsync(params object?[] values);

    public abstract ValueTask DisposeAsync();
}
