using System.Reflection;
using Xunit.Sdk;

namespace Velloria.Server.Tests.Support;

/// <summary>Runs a theory on PostgreSQL when VELLORIA_TEST_PG holds a connection string; skips it otherwise.</summary>
public sealed class OnPostgresAttribute : DataAttribute
{
    public OnPostgresAttribute()
    {
        if (string.IsNullOrEmpty(TestDatabase.PostgresConnectionString))
            Skip = "Set VELLORIA_TEST_PG to a PostgreSQL connection string to run this case on PostgreSQL.";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[TestDatabase.Postgres]];
}
