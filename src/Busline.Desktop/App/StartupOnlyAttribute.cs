namespace Busline.Desktop.App;

/// <summary>
/// Code that runs only while the program starts, before its first frame (reading the command line), or instead of
/// the game (writing the icon). The code warm-up leaves it, and the library code only it calls, to its first call:
/// by the time the warm-up runs it has run already or never will, and compiled again it would only sit in memory.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
internal sealed class StartupOnlyAttribute : Attribute;
