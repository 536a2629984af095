using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;

namespace Velloria.App.Tests.Net;

/// <summary>
/// The app booted headless (see <see cref="BootedApp"/>) with its account servers and its game server pointed at a
/// <see cref="LoopbackServer"/>, the diagnostic log switched on.
/// </summary>
internal sealed class NetFixture : BootedApp
{
    public NetFixture() : this(new LoopbackServer())
    {
    }

    private NetFixture(LoopbackServer server) : base(accountServer: server.BaseUrl, gameServer: server.BaseUrl) => Server = server;

    public LoopbackServer Server { get; }

    public IEnumerable<string> Log => Engine.Log.Messages;

    /// <summary>Registers a handler for T that records what it receives, in place of any module's handler.</summary>
    public List<(object Msg, NetResult Res)> Probe<T>()
    {
        var seen = new List<(object, NetResult)>();
        NetModule.Instance.requestMsgHandleMap.Remove(typeof(T));
        NetModule.Instance.AddRequestMsgHandle<T>((msg, res) => seen.Add((msg, res)));
        return seen;
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }
}
