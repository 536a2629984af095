namespace Velloria.Engine;

/// <summary>Marks a public member of a component that templates neither set nor copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute;
