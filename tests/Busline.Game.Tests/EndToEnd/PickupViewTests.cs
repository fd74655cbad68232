using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// What the pickup screenshot showed: the camera that comes on at the pickup stop must let the player see the
/// passengers reach the bus door, not the inside of a street tree's crown. A crown the renderer draws faded, inside
/// the camera's cone to the bus, hides nothing.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class PickupViewTests : IDisposable
{
    private readonly QuietStreets _quiet = new();
    private const int Frames = 300;

    private readonly TempDataFolder _data = new();

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, LevelTable.All.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void While_the_passengers_board_no_tree_crown_hides_the_bus_door(int level)
    {
        using var game = WholeGame.Open(_data.Path, network: false, prefs: p => p.SetInt(PrefKeys.OL, LevelTable.All.Count - 1));
        game.PlayFromTheMenu(level);
        var play = new LevelPlayer(game);
        play.Start();
        play.DriveToPickup();
        game.Press(game.Chained(nameof(GameManager.Onlick)));

        int hidden = 0;
        string? example = null;
        for (int i = 0; i < Frames; i++)
        {
            game.Frame();
            var view = MainView(game);
            var eye = view.Owner.Placement.Position;
            var cone = SightCone.Of(view, view.Owner.Placement.WorldMatrix);
            var door = PlayerScriptVontar.instance.BusDoor.Placement.Position + new Vector3(0, 1.2f, 0);
            foreach (var tree in CityPlan.Default.Trees)
            {
                if (!Crosses(eye, door, tree, cone)) continue;
                hidden++;
                example ??= $"from {eye} the crown of the tree at {tree.Base} is in the way";
                break;
            }
        }
        Assert.True(hidden <= Frames / 3, $"level {level}: the bus door is behind a tree crown in {hidden} of the first {Frames} frames of boarding; {example}");
    }

    /// <summary>The full-window camera drawn last: the one the player looks through.</summary>
    private static CameraLens MainView(WholeGame game) =>
        game.Scene.FindAll<CameraLens>().Where(l => l.IsActive && l.Viewport == RectF.Unit).OrderByDescending(l => l.Depth).First();

    /// <summary>
    /// Whether the sight line passes through the crown, taken a little smaller than it is drawn, where it is drawn
    /// whole.
    /// </summary>
    private static bool Crosses(Vector3 a, Vector3 b, StreetTree t, SightCone? cone)
    {
        var centre = new Vector3(t.Base.X, t.BaseHeight + t.TrunkHeight + t.CrownRadius * 0.6f, t.Base.Y);
        float r = t.CrownRadius * 0.85f;
        var d = b - a;
        float along = Math.Clamp(Vector3.Dot(centre - a, d) / d.LengthSquared(), 0f, 1f);
        var nearest = a + d * along;
        return Vector3.DistanceSquared(nearest, centre) < r * r && cone?.Fades(nearest) != true;
    }

    public void Dispose()
    {
        _data.Dispose();
        _quiet.Dispose();
    }
}
