/*
 * Checks how an address is turned into the commands that open it on a given platform, and how
 * those commands are tried. The table feeds CommandsFor, whose result is flattened to text for
 * comparison; an empty list means the address is refused. The second test gives SystemOpener a
 * delegate in place of starting programs, so it can record the order of attempts and decide which
 * succeed.
 */
using System.Runtime.InteropServices;
using Velloria.Desktop;

namespace Velloria.App.Tests.Desktop;

public class SystemOpenerTests
{
    private const string Page = "http://127.0.0.1:17310/agreement";
    private const string Mail = "mailto:support@velloria.example";

    public static TheoryData<string, string, string[]> Commands => new()
    {
        // platform, address, the commands tried in order (program, then its arguments; "!" marks the shell's execute)
        { "linux", Page, ["xdg-open " + Page, "gio open " + Page] },
        { "linux", Mail, ["xdg-open " + Mail, "gio open " + Mail] },
        { "linux", "https://garden.example/shop/velloria.seed.classic?x=1&y=a b", ["xdg-open https://garden.example/shop/velloria.seed.classic?x=1&y=a%20b", "gio open https://garden.example/shop/velloria.seed.classic?x=1&y=a%20b"] },
        { "osx", Page, ["open " + Page] },
        { "osx", Mail, ["open " + Mail] },
        { "windows", Page, ["!" + Page] },
        { "windows", Mail, ["!" + Mail] },
        { "freebsd", Page, ["xdg-open " + Page, "gio open " + Page] },
        // Refused everywhere: files, other schemes, relative text, an address without a host, a bare mailto.
        { "linux", "/etc/passwd", [] },
        { "linux", "file:///etc/passwd", [] },
        { "windows", @"C:\Windows\System32\calc.exe", [] },
        { "windows", "calc.exe", [] },
        { "osx", "javascript:alert(1)", [] },
        { "linux", "ftp://garden.example/rose", [] },
        { "linux", "-x http://garden.example", [] },
        { "linux", "http://", [] },
        { "linux", "mailto:", [] },
        { "windows", "", [] },
    };

    /// <summary>
    /// OSPlatform's own names are upper case, so "linux" becomes "LINUX" and equals
    /// OSPlatform.Linux.
    /// </summary>
    private static OSPlatform Platform(string name) => OSPlatform.Create(name.ToUpperInvariant());

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_platform_gets_its_opener_with_the_address_as_one_argument_and_other_addresses_are_refused(string platform, string address, string[] expected)
    {
        var commands = SystemOpener.CommandsFor(Platform(platform), address);

        // With shell execute the address itself is the program, hence "!" plus Program; otherwise
        // the arguments are joined by spaces, which hides their boundaries and makes the next
        // check necessary.
        Assert.Equal(expected, commands.Select(c => c.UseShellExecute ? "!" + c.Program : c.Program + " " + string.Join(" ", c.Arguments)));
        // The address is always one whole argument (or the shell-executed item), never split or quoted into a line.
        Assert.All(commands, c => Assert.Single(c.Arguments.Concat(c.UseShellExecute ? [c.Program] : []), a => a.Contains(':')));
    }

    [Fact]
    public void The_next_opener_is_tried_when_one_fails_and_none_answering_is_a_failure()
    {
        // The delegate's result decides whether the search goes on: false for xdg-open leads to
        // gio, while true ends it at once.
        var tried = new List<string>();
        var gioWorks = new SystemOpener(OSPlatform.Linux, c => { tried.Add(c.Program); return c.Program == "gio"; });
        Assert.True(gioWorks.Open(new Uri(Page)));
        Assert.Equal(["xdg-open", "gio"], tried);

        tried.Clear();
        var first = new SystemOpener(OSPlatform.Linux, c => { tried.Add(c.Program); return true; });
        Assert.True(first.Open(new Uri(Mail)));
        Assert.Equal(["xdg-open"], tried);

        // The macOS list holds a single command, so one failure exhausts it and Open returns
        // false.
        var none = new SystemOpener(OSPlatform.OSX, _ => false);
        Assert.False(none.Open(new Uri(Page)));
    }
}
