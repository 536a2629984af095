using System.Reflection;
using Xunit.Sdk;

namespace Velloria.Server.Tests.Support;

/// <summary>Runs a theory on the embedded SQLite store.</summary>
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[TestDatabase.Sqlite]];
}
