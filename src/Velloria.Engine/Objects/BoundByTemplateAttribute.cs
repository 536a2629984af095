namespace Velloria.Engine;

/// <summary>
/// Marks a component class whose object and component members are all meant to be bound by the
/// template it sits in ({"ref": ...}). Reading a template that leaves one of them unset logs an error
/// naming the file, the object and the member. State the code keeps in such a member while it runs
/// is marked <see cref="NotSerializedAttribute"/>, which templates neither set nor copy.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class BoundByTemplateAttribute : Attribute;
