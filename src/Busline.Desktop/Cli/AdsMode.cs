namespace Busline.Desktop.Cli;

/// <summary>How the simulated ad networks answer a request: with an ad, with no ad, or with an ad after a long wait.</summary>
public enum AdsMode
{
    Fill,
    NoFill,
    Slow,
}
