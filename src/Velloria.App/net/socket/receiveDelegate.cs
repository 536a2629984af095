namespace Velloria.App.Net;

/// <summary>Takes the buffer of one receive of a <see cref="TCPClient"/>.</summary>
public delegate void receiveDelegate(byte[] data);
