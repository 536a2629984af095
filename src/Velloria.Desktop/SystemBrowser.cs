using System.Diagnostics;

namespace Velloria.Desktop;

/// <summary>Opens web addresses in the user's browser.</summary>
public static class SystemBrowser
{
    public static bool Open(string url)
    {
        // Only web addresses are handed to the system opener, and as one argument, never through a shell.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(start);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
