namespace Busline.Desktop.Cli;

/// <summary>Multisampling: auto keeps it on a graphics card and turns it off under software GL, where it costs too much.</summary>
public enum MsaaMode
{
    Auto,
    On,
    Off,
}
