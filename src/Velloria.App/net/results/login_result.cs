using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Answer to the account login: the game servers to use.</summary>
public sealed class login_result : ResultBaseData
{
    public string state = string.Empty;
    public string token = string.Empty;
    public string country = string.Empty;
    public List<ServerData> serverList = new();
}
