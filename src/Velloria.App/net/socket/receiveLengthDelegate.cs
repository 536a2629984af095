namespace Velloria.App.Net;

/// <summary>Takes the buffer of one receive of a <see cref="TCPClient"/> and how many of its bytes the receive filled.</summary>
public delegate void receiveLengthDelegate(byte[] data, int count);
