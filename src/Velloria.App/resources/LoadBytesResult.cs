namespace Velloria.App.Resources;

/// <summary>The outcome of a byte load: on success only <see cref="Bytes"/> is set, on failure only <see cref="ErrorText"/>.</summary>
public struct LoadBytesResult
{
    public bool IsSuccess;
    public string? ErrorText;
    public byte[]? Bytes;

    public static LoadBytesResult Success(byte[] bytes) => new() { IsSuccess = true, Bytes = bytes };

    public static LoadBytesResult Failure(string errorText) => new() { ErrorText = errorText };
}
