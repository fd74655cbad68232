namespace Busline.Desktop.Cli;

/// <summary>Whether the city has traffic and a crowd, or is the empty city.</summary>
public enum TrafficMode
{
    On,
    Off,
}
