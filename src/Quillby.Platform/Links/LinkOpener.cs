using System.ComponentModel;
using System.Diagnostics;

namespace Quillby.Platform.Links;

/// <summary>Opens a web or store address in the system's browser.</summary>
public interface ILinkOpener
{
    /// <summary>False (with a log line) when the address was not handed on.</summary>
    bool Open(string url);
}

/// <summary>
/// Hands the address to <c>xdg-open</c> (on Windows to <c>explorer.exe</c>, which opens it in the
/// default browser) as one argument of an argument list: no shell ever sees it. Only http and https
/// addresses are opened; anything else, or a missing program, is a log line.
/// </summary>
public sealed class XdgLinkOpener : ILinkOpener
{
    private readonly string _program;

    public XdgLinkOpener(string? program = null) { _program = program ?? DefaultProgram; }

    private static string DefaultProgram => OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>The last process started (tests wait on it).</summary>
    public Process? LastProcess { get; private set; }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !url!.Any(char.IsControl);

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("Links: the address is not an http(s) address; not opened.");
            return false;
        }
        var psi = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        try
        {
            var p = Process.Start(psi);
            if (p == null)
            {
                Log.Warning($"Links: {_program} did not start; the page was not opened.");
                return false;
            }
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            LastProcess = p;
            Log.Info("Links: page handed to the browser.");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            var hint = OperatingSystem.IsWindows() ? "" : " Install xdg-utils to open store pages.";
            Log.Warning($"Links: cannot open the page, {_program} could not be run ({e.Message}).{hint}");
            return false;
        }
    }
}

/// <summary>Opens nothing; says so once per call (a host without a browser).</summary>
public sealed class NoLinkOpener : ILinkOpener
{
    public bool Open(string url)
    {
        Log.Info("Links: this host opens no pages.");
        return false;
    }
}
