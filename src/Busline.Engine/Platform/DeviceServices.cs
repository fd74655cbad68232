using System.Net.NetworkInformation;

namespace Busline.Engine;

/// <summary>What the game asks of the device: network, links, quitting, and whether it is a phone.</summary>
public sealed class DeviceServices
{
    private readonly Runtime _runtime;
    private readonly ILinkOpener _opener;
    private readonly Func<bool> _probe;
    private readonly List<string> _opened = new();
    private long _probedAt = long.MinValue;
    private bool _probed;

    /// <summary>How long one answer of the device's check is trusted: scripts may ask every frame.</summary>
    public const int ProbeMilliseconds = 2000;

    internal DeviceServices(Runtime runtime, ILinkOpener? opener, Func<bool>? probe)
    {
        _runtime = runtime;
        _opener = opener ?? new SystemLinkOpener();
        _probe = probe ?? DefaultProbe;
    }

    /// <summary>Forces the answer of <see cref="NetworkAvailable"/> (the --offline flag, tests); null asks the device.</summary>
    public bool? NetworkOverride { get; set; }

    public bool NetworkAvailable => NetworkOverride ?? Probe();

    private bool Probe()
    {
        // The device's network changes in real time, not game time (a paused game still asks): real time on purpose.
#pragma warning disable RS0030
        long now = Environment.TickCount64;
#pragma warning restore RS0030
        if (_probedAt != long.MinValue && now - _probedAt < ProbeMilliseconds) return _probed;
        try { _probed = _probe(); }
        catch (Exception) { _probed = false; }
        _probedAt = now;
        return _probed;
    }

    public bool IsMobilePlatform
    {
        get => _runtime.Input.Mobile;
        set => _runtime.Input.Mobile = value;
    }

    /// <summary>Links handed to the opener, in order.</summary>
    public IReadOnlyList<string> OpenedLinks => _opened;

    /// <summary>Opens an http or https link; anything else is refused with a log line.</summary>
    public bool OpenLink(string? link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            _runtime.Log.Write($"refused to open a link that is not an http or https address: {Printable(link)}");
            return false;
        }
        try
        {
            _opener.Open(uri);
            _opened.Add(uri.AbsoluteUri);
            return true;
        }
        catch (Exception ex)
        {
            _runtime.Log.Write($"could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public void Quit() => _runtime.QuitRequested = true;

    private static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var clean = new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean;
    }

    private static bool DefaultProbe()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
