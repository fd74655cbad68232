/*
 * Carries a failed load's message to the handlers of BannerView's FailedToLoad event.
 */
namespace Busline.AdNetworks;

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;
    public string Message { get; }
}
