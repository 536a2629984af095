using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>Shortcuts that set up roses straight in the server's database, for what the app cannot do yet in a test's time.</summary>
internal sealed partial class SignInServer
{
    /// <summary>The server's database.</summary>
    public string ConnectionString { get; private init; } = "";

    /// <summary>Runs one statement on the server's database and returns its first value.</summary>
    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using DbConnection connection = _schema is null ? new SqliteConnection(ConnectionString) : new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    /// <summary>A second sprouted rose for the owner of <paramref name="roseId"/>, with its genes; returns its id.</summary>
    public Task<long> CopyRoseAsync(int roseId)
    {
        var genes = "stamen_shape, stamen_color, petal_shape, petal_count_inner, petal_count_outer, petal_close, petal_color, scape_shape, "
            + "scape_style, scape_color, leaf_size, leaf_color, leaf_shape, hiden_love, long_love, miss_u, romance, forever_love, "
            + "generation_love, miss_u_plus, special_dna, special_unique, special_is_open, special_arg0, special_arg1, special_arg2";
        return ScalarAsync($"""
            INSERT INTO roses (owner_id, status, parent1, parent2, {genes}, feeding_continues, mating_cd, is_trading, created_at)
            SELECT owner_id, 2, 0, 0, {genes}, 1, mating_cd, 0, created_at FROM roses WHERE id = @rose
            RETURNING id
            """, ("@rose", roseId));
    }
}
