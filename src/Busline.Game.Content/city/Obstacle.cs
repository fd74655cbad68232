using Busline.Engine;

namespace Busline.Game.City;

/// <summary>What a solid thing of the city is, in the words of the message a bus that bumps into it shows.</summary>
public sealed class Obstacle : Component
{
    public const string LampPost = "lamp post";
    public const string Tree = "tree";
    public const string Sign = "sign";
    public const string Building = "building";
    public const string Hedge = "hedge";
    public const string Barrier = "barrier";
    public const string People = "people";
    public const string Furniture = "street furniture";

    /// <summary>The collision category of street furniture (posts, trunks, signs): a wedged bus may squeeze past it.</summary>
    public const uint FurnitureCategory = 1u << 2;

    /// <summary>The collision category of people standing or walking: a wedged bus may squeeze past them too, but never glances through them.</summary>
    public const uint PeopleCategory = 1u << 3;

    public string What { get; set; } = "";

    /// <summary>
    /// Marks a solid volume's object. Small round things are smooth street furniture: a bus glances off them
    /// instead of hanging on, and one wedged between them can squeeze past.
    /// </summary>
    public static Volume Mark(Volume solid, string what, bool smooth)
    {
        solid.Owner.AddComponent<Obstacle>().What = what;
        if (smooth)
        {
            solid.Friction = 0f;
            solid.Category = FurnitureCategory;
        }
        return solid;
    }
}
