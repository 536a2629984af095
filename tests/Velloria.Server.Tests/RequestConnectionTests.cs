using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velloria.Server.Storage;

namespace Velloria.Server.Tests;

/// <summary>
/// A request's one connection: opened once for all its pieces of work, lent to one at a time, and
/// closed once, whether the request ends while it is lent or not; work outside the request (or after
/// it) never gets it.
/// </summary>
public sealed class RequestConnectionTests
{
    [Fact]
    public async Task The_pieces_of_a_request_take_turns_on_one_connection_that_is_closed_once_at_the_end()
    {
        var opened = new List<SqliteConnection>();
        Task<DbConnection> Open(CancellationToken _)
        {
            var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            opened.Add(connection);
            return Task.FromResult<DbConnection>(connection);
        }

        var request = RequestConnection.Begin();
        Assert.Same(request, RequestConnection.Current);
        var first = await request.TryLendAsync(Open, CancellationToken.None);
        Assert.NotNull(first);
        // Busy: a nested piece of work opens its own.
        Assert.Null(await request.TryLendAsync(Open, CancellationToken.None));
        await first.DisposeAsync();
        await first.DisposeAsync(); // given back once
        var second = await request.TryLendAsync(Open, CancellationToken.None);
        Assert.NotNull(second);
        Assert.Same(opened[0], ((LentConnection)second).Inner);

        // Work the request started and that flows on after it ends: the connection closes when it is given back.
        await request.DisposeAsync();
        Assert.Null(RequestConnection.Current);
        Assert.Equal(ConnectionState.Open, opened[0].State);
        await second.DisposeAsync();
        Assert.Equal(ConnectionState.Closed, opened[0].State);
        Assert.Null(await request.TryLendAsync(Open, CancellationToken.None));

        // Let go between pieces: the next piece opens another, and the end closes it.
        var again = RequestConnection.Begin();
        await (await again.TryLendAsync(Open, CancellationToken.None))!.DisposeAsync();
        again.LetGo();
        Assert.Equal(ConnectionState.Closed, opened[1].State);
        await (await again.TryLendAsync(Open, CancellationToken.None))!.DisposeAsync();
        await again.DisposeAsync();
        Assert.Equal(3, opened.Count);
        Assert.All(opened, c => Assert.Equal(ConnectionState.Closed, c.State));
    }
}
