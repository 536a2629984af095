using System.Collections.Concurrent;
using System.Text.Json;
using Velloria.Server.Tests.Support;
using Xunit.Abstractions;

namespace Velloria.Server.Tests;

/// <summary>
/// The server program killed (SIGKILL) in the middle of a load of feedings, several times over with
/// a restart in between: every feeding it answered OK is in the database, and no feeding is half
/// done (stock taken without the feeding row, a rose marked fed without it, or the other way round).
/// Each request feeds a rose of its own that has exactly one feeding's stock, so each rose tells
/// whole from half done. The kills come after a number of answers, not after a time.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    private const int Roses = 2_000;
    private const int Rounds = 4;
    private const int AnswersBeforeKill = 150;
    private const int Senders = 16;

    [Theory, OnSqlite, OnPostgres]
    public async Task Killed_mid_load_the_server_keeps_every_feeding_it_answered_and_none_half_done(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        // A first start brings the schema; the garden is planted beside the running server.
        var server = await ServerProcess.StartAsync(database.ConnectionString);
        IReadOnlyList<string> requests;
        try
        {
            requests = await OneFeedingGarden.PlantAsync(database, Roses, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }

        var acknowledged = new ConcurrentBag<int>();
        var unexpected = new ConcurrentBag<string>();
        var next = -1;
        for (var round = 0; round < Rounds && Volatile.Read(ref next) < Roses; round++)
        {
            if (round > 0)
                server = await ServerProcess.StartAsync(database.ConnectionString);
            await using (server)
            {
                using var http = new HttpClient { BaseAddress = server.Address };
                using var stop = new CancellationTokenSource();
                var answered = 0;
                var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var senders = Enumerable.Range(0, Senders).Select(_ => Task.Run(async () =>
                {
                    for (var i = Interlocked.Increment(ref next); i < Roses && !stop.IsCancellationRequested; i = Interlocked.Increment(ref next))
                    {
                        var ok = await FeedAsync(http, requests[i], unexpected, stop.Token);
                        if (ok is null)
                            return;
                        if (ok.Value)
                        {
                            acknowledged.Add(i + 1);
                            if (Interlocked.Increment(ref answered) == AnswersBeforeKill)
                                enough.TrySetResult();
                        }
                    }
                })).ToList();
                await Task.WhenAny(enough.Task, Task.WhenAll(senders));
                await server.KillAsync();
                await stop.CancelAsync();
                await Task.WhenAll(senders);
                output.WriteLine($"round {round}: {answered} feedings answered OK before the kill");
            }
        }

        Assert.Empty(unexpected);
        Assert.NotEmpty(acknowledged);
        var fed = await OneFeedingGarden.FedRosesAsync(database);
        var lost = acknowledged.Where(rose => !fed.Contains(rose)).ToList();
        Assert.True(lost.Count == 0, $"Answered OK but not in the database: {string.Join(", ", lost.Order())}");
        output.WriteLine($"{acknowledged.Count} answered OK, {fed.Count} in the database (the rest were in flight at a kill)");
        Assert.Equal(0, await OneFeedingGarden.HalfDoneAsync(database));
        if (provider == TestDatabase.Sqlite)
        {
            await using var connection = await database.OpenAsync();
            await using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", await check.ExecuteScalarAsync());
        }
    }

    // True: answered OK; false: answered otherwise (noted as unexpected); null: no answer, the server is gone.
    private static async Task<bool?> FeedAsync(HttpClient http, string request, ConcurrentBag<string> unexpected, CancellationToken stop)
    {
        try
        {
            using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", request)]);
            using var response = await http.PostAsync("game", content, stop);
            var text = await response.Content.ReadAsStringAsync(stop);
            if (response.IsSuccessStatusCode && JsonDocument.Parse(text).RootElement.GetProperty("result").GetString() == "OK")
                return true;
            unexpected.Add($"{(int)response.StatusCode} {text}");
            return false;
        }
        catch (Exception gone) when (gone is HttpRequestException or OperationCanceledException or IOException)
        {
            return null;
        }
    }
}
