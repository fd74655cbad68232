using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>The walkers of a level: a figure with a navigation agent, walk parameters and a small solid body.</summary>
internal static class PeopleBuilder
{
    private static readonly Rgba[] Clothes =
    [
        Rgba.Hex(0xC0392B), Rgba.Hex(0x2E86C1), Rgba.Hex(0x27AE60), Rgba.Hex(0x8E44AD), Rgba.Hex(0xD68910),
        Rgba.Hex(0x34495E), Rgba.Hex(0x16A085), Rgba.Hex(0xE67E22), Rgba.Hex(0x7F8C8D),
    ];

    public const float Radius = 0.28f;
    public const float Height = 1.75f;
    public const float WalkSpeed = 1.6f;

    /// <summary>One of the clothes colours, by a person's number.</summary>
    public static Rgba Clothing(int look) => Clothes[look % Clothes.Length];

    public static SceneObject Person(SceneObject parent, string name, Pose pose, int look)
    {
        var o = parent.CreateChild(name);
        o.Placement.Position = pose.Position;
        o.Placement.Rotation = Euler.ToQuaternion(0, pose.YawDegrees, 0);
        Shapes.Look(o, ShapeKind.Person, new Vector3(0.5f, Height, 0.32f), Clothes[look % Clothes.Length]);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.StoppingDistance = 0.15f;
        o.AddComponent<AnimationParameters>();
        // Solid, so the door and destination triggers see it and a bus mounting the pavement bumps into it.
        var body = o.AddComponent<Volume>();
        body.Shape = VolumeShape.Circle;
        body.Radius = Radius;
        body.Center = new Vector3(0, Height / 2, 0);
        body.Category = Obstacle.PeopleCategory;
        o.AddComponent<Obstacle>().What = Obstacle.People;
        return o;
    }
}
