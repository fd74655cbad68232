using Busline.Engine;

namespace Busline.Game;

internal static class AdObjects
{
    /// <summary>
    /// Whether a script held in a static field still exists in this game: not destroyed, and of this runtime (a
    /// game restarted in the same process leaves the old one's scripts behind, alive but gone).
    /// </summary>
    public static bool Live(Component? c, Runtime runtime) => Component.Alive(c) && c!.Runtime == runtime;
}
