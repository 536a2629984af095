namespace Velloria.App.Net;

/// <summary>A module's handler of accepted answers to one request type; <paramref name="msg"/> is the mapped result record.</summary>
public delegate void NetMessageHandle(object msg, NetResult res);
