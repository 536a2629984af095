using Velloria.App.Net;

namespace Velloria.App.Roses;

/// <summary>
/// Names: a rose's, which its owner gives from the rose's details, and the account's nickname, changed in the
/// user centre. Both answers carry the whole account, which replaces the copy; the screens bound to it show the
/// new names, and the rose on show stays the one it was.
/// </summary>
public sealed partial class FlowerModule
{
    /// <summary>The longest name the server takes, in characters.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Asks the server to name rose <paramref name="flowerId"/> of the account.</summary>
    public void NameRose(int flowerId, string name) =>
        Velloria.App.Net.Net.SendRequest(new setRoseNameRequest { flowerId = flowerId, name = name ?? string.Empty });

    /// <summary>Asks the server to give the account the nickname <paramref name="name"/>.</summary>
    public void Rename(string name) =>
        Velloria.App.Net.Net.SendRequest(new setNicknameRequest { name = name ?? string.Empty });

    /// <summary>The name of a rose as lists show it above its gene label: its own name, or empty while it has none.</summary>
    public static string NameOf(RoseData? rose) => rose?.name?.Trim() ?? string.Empty;

    private void RegisterNameHandlers()
    {
        _net.AddRequestMsgHandle<setRoseNameRequest>(roseNameHandle);
        _net.AddRequestMsgHandle<setNicknameRequest>(nicknameHandle);
    }

    private void roseNameHandle(object msg, NetResult res)
    {
        if (msg is RoseNameResultData data) ReplaceAccount(data.account);
    }

    private void nicknameHandle(object msg, NetResult res)
    {
        if (msg is NicknameResultData data) ReplaceAccount(data.account);
    }
}
