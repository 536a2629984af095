namespace Velloria.Engine.Templates;

/// <summary>
/// A member value that each copy of an object gets its own copy of (a material whose colour an
/// instance changes), instead of sharing the template's.
/// </summary>
public interface ICopiedPerInstance
{
    object CopyForInstance();
}
