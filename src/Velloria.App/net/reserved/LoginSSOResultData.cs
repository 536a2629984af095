using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class LoginSSOResultData : ResultBaseData
{
    public List<ServerData>? serverList;
}
