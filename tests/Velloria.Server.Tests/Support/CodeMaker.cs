/*
 * Opens its own store on the test server's database and issues codes through it directly, without
 * an HTTP request. It shares the server's clock and code key, so it must be created after the
 * server and disposed before the database goes away.
 */
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Velloria.Server.Accounts;
using Velloria.Server.Codes;
using Velloria.Server.Storage;

namespace Velloria.Server.Tests.Support;

/// <summary>Makes exchange codes in a test server's database, as the operator command does, under the harness's code key.</summary>
internal sealed class CodeMaker : IAsyncDisposable
{
    private readonly SqlVelloriaStore store;
    private readonly ExchangeCodeIssuer issuer;

    public CodeMaker(ServerHarness server)
    {
        // Reads the clock on each call, so codes made after a test advances it get the new time.
        Func<long> now = () => server.Clock.UtcNow.ToUnixTimeMilliseconds();
        var phones = new PhoneIdentity("+86");
        store = server.Database.Provider == TestDatabase.Sqlite
            ? new SqliteVelloriaStore(server.Database.ConnectionString, now, NullLogger<SqliteVelloriaStore>.Instance, phones.Normalize)
            : new PostgresVelloriaStore(server.Database.ConnectionString, ServerOptions.DefaultDatabasePoolSize, now, NullLogger<PostgresVelloriaStore>.Instance, phones.Normalize);
        // The hasher needs the harness's key; under another key the server could not match the
        // codes.
        issuer = new ExchangeCodeIssuer(store, new ExchangeCodeHasher(Encoding.UTF8.GetBytes(ServerHarness.CodeKey)), server.Clock);
    }

    public async Task<string> MakeAsync(CodeOrder order)
    {
        var issued = await issuer.IssueAsync(order, CancellationToken.None);
        // A refused order fails the test here with the issuer's own reason.
        Assert.True(issued.Value is not null, issued.Refusal);
        return issued.Value!.Code;
    }

    public ValueTask DisposeAsync() => store.DisposeAsync();
}
