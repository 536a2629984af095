namespace Velloria.Desktop;

/// <summary>Where one run of the program prints: its output and its errors.</summary>
internal sealed record ProgramConsole(TextWriter Output, TextWriter Errors);
