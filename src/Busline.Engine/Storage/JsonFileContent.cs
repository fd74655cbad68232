using System.Text.Json;

namespace Busline.Engine;

/// <summary>
/// What <see cref="AtomicJsonFile.Read"/> found: no file (both null), a document (the caller disposes it), or
/// what is wrong with the file.
/// </summary>
public readonly record struct JsonFileContent(JsonDocument? Document, string? Problem)
{
    public bool Missing => Document == null && Problem == null;
}
