using System.Globalization;

namespace Velloria.Engine.Templates;

/// <summary>A template that cannot be read.</summary>
public sealed class TemplateException(string path, string problem)
    : Exception(string.Create(CultureInfo.InvariantCulture, $"Template '{path}': {problem}"));
