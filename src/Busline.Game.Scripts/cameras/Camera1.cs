using Busline.Engine;

namespace Busline.Game;

/// <summary>Marks a camera object of the gameplay scene; it has no fields and does nothing.</summary>
public class Camera1 : Behaviour
{
}
