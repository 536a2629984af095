namespace Velloria.App.Resources;

/// <summary>The outcome of a text load: on success only <see cref="Text"/> is set, on failure only <see cref="ErrorText"/>.</summary>
public struct LoadStringResult
{
    public bool IsSuccess;
    public string? ErrorText;
    public string? Text;

    public static LoadStringResult Success(string text) => new() { IsSuccess = true, Text = text };

    public static LoadStringResult Failure(string errorText) => new() { ErrorText = errorText };
}
