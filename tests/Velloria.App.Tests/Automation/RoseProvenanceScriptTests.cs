using System.Text.Json;
using Velloria.App.Account;
using Velloria.App.Roses;
using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Support;
using Velloria.Desktop;
using Velloria.Ledger;

namespace Velloria.App.Tests.Automation;

/// <summary>
/// The details of a rose show whether its history checks out: the provenance script on the embedded
/// server from an empty folder (its starter rose verified against the key pinned at the sign-in), and
/// what an answer without a certificate, without a pinned key or of another rose shows.
/// </summary>
public class RoseProvenanceScriptTests
{
    [Fact]
    public void A_new_gardeners_rose_shows_its_history_verified_with_the_key_pinned_at_the_sign_in()
    {
        using var data = new TempDataFolder();

        var (code, output) = DesktopSignInTests.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("provenance.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        var pinned = settings.RootElement.GetProperty(LedgerKeyPin.SettingKey).GetString();
        var serverKey = LedgerSigningKey.Parse(File.ReadAllText(Path.Combine(data.Path, "ledger.key")))!;
        Assert.Equal(serverKey.PublicKey.ToString(), pinned);
    }

    [Fact]
    public void No_certificate_no_pinned_key_and_another_roses_certificate_are_each_shown_as_not_verified()
    {
        var key = LedgerSigningKey.Generate();
        var certificate = new RoseCertificate
        {
            Rose = new CertificateRose { Id = 7 },
            TreeHead = CertificateTreeHead.Of(key.Sign(new TreeHead(1, 0, MerkleHash.EmptyRoot(), Chain: 0)), key.PublicKey),
            Events = [],
        };

        Assert.Equal(RoseProvenance.NoRecord, RoseProvenance.Check(7, null, key.PublicKey).Problem);
        Assert.Equal(RoseProvenance.NoKey, RoseProvenance.Check(7, certificate, null).Problem);
        Assert.Contains("another rose", RoseProvenance.Check(8, certificate, key.PublicKey).Problem);
        Assert.Contains("names no event", RoseProvenance.Check(7, certificate, key.PublicKey).Problem);
        Assert.Null(LedgerKeyPin.KeyOfHead("{\"publicKey\": 5}"));
        Assert.Equal(key.PublicKey, LedgerKeyPin.KeyOfHead($"{{\"treeSize\": 1, \"publicKey\": \"{key.PublicKey}\"}}"));
    }
}
