using Busline.Engine;

namespace Busline.Game;

/// <summary>Part of the advertising group; it does nothing and nothing refers to it.</summary>
public class FreeCashSecondaryAd : Behaviour
{
}
