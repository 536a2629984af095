/*
 * Checks how GameTool writes, reads and updates the local account file, using real files in the
 * data directory of a TestEngine created for each test and disposed after it. Creating and reading
 * take a bare file name, while updating takes a full path, so the tests build that path with
 * InData. Assertions on the raw text pin the format on disk, and reading back through
 * GetUserLocalInfo shows that the credential survives its protection.
 */
using System.Text.RegularExpressions;
using Velloria.App.Account;
using Velloria.App.Tests.Support;
using Velloria.App.Util;

namespace Velloria.App.Tests.Account;

/// <summary>The local account file: three key=value lines, the credential in it protected.</summary>
public sealed class AppUserLocalAccountFileTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private string InData(string name) => Path.Combine(_engine.DataDir, name);

    [Fact]
    public void An_account_is_written_as_three_lines_with_its_credential_protected_and_read_back()
    {
        GameTool.CreateLocalAccount(new UserAccount("+8613800000000", "Kp4-secret=x", "http://127.0.0.1:17310"), AppUser.localFile);

        var text = File.ReadAllText(InData(AppUser.localFile));
        // The credential contains '=', where reading would cut a plain value; stored as hex digits
        // after "enc1:", it comes back whole.
        Assert.Matches(new Regex(@"\Aphone=\+8613800000000\npwd=enc1:[0-9a-f]+\nserverUrl=http://127\.0\.0\.1:17310\z"), text);
        Assert.DoesNotContain("Kp4-secret", text);

        var read = GameTool.GetUserLocalInfo(AppUser.localFile);
        Assert.Equal(("+8613800000000", "Kp4-secret=x", "http://127.0.0.1:17310"), (read.phone, read.pwd, read.serverUrl));

        // A missing file reads as three empty strings, not as null or an exception.
        var none = GameTool.GetUserLocalInfo("absent.dat");
        Assert.Equal((string.Empty, string.Empty, string.Empty), (none.phone, none.pwd, none.serverUrl));
    }

    [Theory]
    [InlineData("phone = +86 138 \nserverUrl=http://a?x=1\nno sign here\npwd=plain-from-earlier", "+86 138", "plain-from-earlier", "http://a?x")]
    [InlineData("phone=1\nphone=2", "2", "", "")] // a later line wins
    [InlineData("phonepwd=p\nserverUrl-phone=s", "s", "p", "")] // "pwd" is tested first, then "phone"
    [InlineData("phone=1\r\npwd=\r\n", "1", "", "")]
    public void Lines_are_read_by_the_key_they_contain_and_the_text_between_the_first_two_equals_signs(string content, string phone, string pwd, string serverUrl)
    {
        File.WriteAllText(InData("old.dat"), content);
        var read = GameTool.GetUserLocalInfo("old.dat");
        Assert.Equal((phone, pwd, serverUrl), (read.phone, read.pwd, read.serverUrl));
    }

    [Fact]
    public void Updating_replaces_the_lines_of_the_key_and_ends_with_an_extra_line_break()
    {
        GameTool.CreateLocalAccount(new UserAccount("+861", "first", "http://old"), AppUser.localFile);
        var path = InData(AppUser.localFile);

        GameTool.UpdataAccountData("serverUrl", "http://new", path);
        // The file had no final line break; two now follow the last line, so the split yields two
        // empty strings after the three entries.
        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.Equal(("phone=+861", "serverUrl=http://new", "", ""), (lines[0], lines[2], lines[3], lines[4]));
        Assert.StartsWith("pwd=enc1:", lines[1]);

        // The caller passes the plain credential; the update itself protects it before writing.
        GameTool.UpdataAccountData("pwd", "second", path);
        Assert.DoesNotContain("second", File.ReadAllText(path));
        var read = GameTool.GetUserLocalInfo(AppUser.localFile);
        Assert.Equal(("+861", "second", "http://new"), (read.phone, read.pwd, read.serverUrl));

        // Updating a missing file does nothing and does not create it.
        GameTool.UpdataAccountData("phone", "x", InData("absent.dat"));
        Assert.False(File.Exists(InData("absent.dat")));
    }
}
