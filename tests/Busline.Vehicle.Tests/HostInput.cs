/*
 * Lets tests reach the runtime's key state straight from the host.
 */
using Busline.Engine;

namespace Busline.Vehicle.Tests;

internal static class HostInput
{
    public static InputState Input(this HeadlessHost host) => host.Runtime.Input;
}
