namespace Velloria.App.Tables;

/// <summary>Comparison of a raw-row query. Only <see cref="EqualTo"/> finds rows.</summary>
public enum Condition
{
    EqualTo = 0,
    NotEqual = 1,
    GreaterThan = 2,
    LessThan = 3,
}
