using System.Diagnostics;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Services;

/// <summary>
/// Opens web and mail addresses with the system's own opener. The address goes to the opener as one argument,
/// never through a shell, and only addresses <see cref="UrlPolicy"/> allows are handed over at all.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; the default starts a process and does not wait for it.</param>
    public SystemUrlOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    /// <summary>Where refusals and failures are noted: the game's log once the engine exists.</summary>
    public Log? Log { get; set; }

    public bool Open(string address)
    {
        if (!UrlPolicy.TryParse(address, out Uri? uri))
        {
            Log?.Warning($"Refused to open \"{address}\": only http, https and mailto addresses are opened.");
            return false;
        }
        // The parsed address, never the setting's text as written.
        string parsed = uri.AbsoluteUri;
        ProcessStartInfo? info = StartInfoFor(parsed);
        if (info is null)
        {
            Log?.Warning($"No way to open addresses on this system; \"{parsed}\" stays closed.");
            return false;
        }
        try
        {
            return _start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log?.Warning($"Could not open \"{parsed}\" with {info.FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The opener for this system, with the address as its one argument.</summary>
    public static ProcessStartInfo? StartInfoFor(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            info = new ProcessStartInfo("xdg-open");
        }
        else
        {
            return null;
        }
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process is not null;
    }
}
