namespace Busline.Engine.Tests.Core;

/// <summary>Records entry points of several behaviours in one shared order.</summary>
internal sealed class Journal
{
    public readonly List<string> Entries = new();
    public void Add(string e) => Entries.Add(e);
    public void Clear() => Entries.Clear();
    public int Count(string e) => Entries.Count(x => x == e);
}
