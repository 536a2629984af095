namespace Velloria.Engine.Routines;

/// <summary>Something a routine can wait on: it is resumed in the first frame after <see cref="IsDone"/> turns true.</summary>
public interface IWaitObject
{
    bool IsDone { get; }
}
