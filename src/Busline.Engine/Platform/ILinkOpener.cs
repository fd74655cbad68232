namespace Busline.Engine;

/// <summary>Opens an already checked web link in the user's browser.</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}
