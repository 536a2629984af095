using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;

namespace Velloria.App.Tests.Net;

/// <summary>
/// The app booted headless with its account servers and its game server pointed at a
/// <see cref="LoopbackServer"/>, the diagnostic log switched on.
/// </summary>
internal sealed class NetFixture : IDisposable
{
    private readonly bool _wasLogging = GameDebug.isPrintDebugInfo;

    public NetFixture()
    {
        Server = new LoopbackServer();
        Engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        Engine.Boot();
        NetService.AccountServerOverride = Server.BaseUrl;
        NetService.Instance.SetGameServerAddr(Server.BaseUrl);
    }

    public LoopbackServer Server { get; }

    public TestEngine Engine { get; }

    public IEnumerable<string> Log => Engine.Log.Messages;

    /// <summary>Registers a handler for T that records what it receives, in place of any module's handler.</summary>
    public List<(object Msg, NetResult Res)> Probe<T>()
    {
        var seen = new List<(object, NetResult)>();
        NetModule.Instance.requestMsgHandleMap.Remove(typeof(T));
        NetModule.Instance.AddRequestMsgHandle<T>((msg, res) => seen.Add((msg, res)));
        return seen;
    }

    /// <summary>Runs frames, with real time passing between them, until the condition holds (10 s at most).</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Engine.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>Runs frames for a while of real time, to show that nothing more happens.</summary>
    public void Settle(int milliseconds = 300)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Engine.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The message boxes open now, oldest first.</summary>
    public List<MessagBoxUI> Boxes() =>
        AppMain.Ins.UI_Root!.Transform.Children
            .Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed)
            .Select(g => g.GetComponent<MessagBoxUI>())
            .OfType<MessagBoxUI>()
            .ToList();

    public void Dispose()
    {
        Engine.Dispose();
        Server.Dispose();
        NetService.AccountServerOverride = null;
        GameDebug.isPrintDebugInfo = _wasLogging;
    }
}
