using Busline.Engine;

namespace Busline.Game.Tests.Frontend;

/// <summary>Keeps links instead of opening a browser.</summary>
internal sealed class RecordingLinks : ILinkOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri link) => Opened.Add(link);
}
