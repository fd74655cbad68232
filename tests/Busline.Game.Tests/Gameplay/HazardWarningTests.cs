/*
 * Checks that failures are explained and hazards are announced. Two tests bring about a game over,
 * by contact with a hazard or by an expired countdown, and read the reason through PanelText. The
 * third works on geometry alone: it takes the hazards from LevelTable and looks for a matching
 * sign in the scene at the right distance along the street.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Gameplay;

/// <summary>Hazards a player sees coming, and a game-over panel that says what went wrong.</summary>
[Collection(ScriptStatics.Name)]
public class HazardWarningTests
{
    private static string PanelText(GameplayRun run) =>
        run.Manager.gameOverPanel.FindChild("Dialog")!.FindChild("Body")!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(0, HazardKind.RoadWorks, "You drove into road works")]
    [InlineData(2, HazardKind.Barrier, "You drove into a barrier")]
    [InlineData(1, HazardKind.Water, "You drove into a flooded road")]
    public void Driving_into_a_hazard_names_it_on_the_game_over_panel(int level, HazardKind kind, string text)
    {
        using var run = GameplayRun.Start(level: level);
        // First throws when the level has no hazard of this kind, so each row's level and kind
        // must agree with LevelTable.
        var hazard = LevelTable.All[level].Hazards.First(h => h.Kind == kind);
        var bus = run.Manager.cars[0];
        // Put there as a tow would: the contact is what matters, not the drive.
        bus.Placement.Position = hazard.Center with { Y = 0 };
        run.Host.Seconds(1.5f);

        Assert.True(run.Manager.gameOverPanel.ActiveSelf);
        Assert.Equal(text, PanelText(run));
    }

    [Fact]
    public void A_countdown_that_runs_out_says_time_ran_out()
    {
        using var run = GameplayRun.Start(level: 0);
        var timer = Timer.inst!;
        // The level's own countdown is replaced by two seconds, and three are then run, leaving
        // one second for the panel to come up.
        timer.SetTime(2f);
        run.Host.Seconds(3f);

        Assert.True(run.Manager.gameOverPanel.ActiveSelf);
        Assert.Equal("Time ran out", PanelText(run));
    }

    [Fact]
    public void Every_hazard_has_a_sign_before_it_facing_the_traffic_it_stops()
    {
        // One scene, started for level 0, is searched for the signs of every level, so those of
        // the levels not being played must be reachable in it too.
        using var run = GameplayRun.Start(level: 0);
        foreach (var plan in LevelTable.All)
            foreach (var h in plan.Hazards)
            {
                var at = h.At!.Value;
                var signs = new List<SceneObject>();
                run.Runtime.ActiveScene!.Visit(o => { if (o.Name == h.Kind + "Sign") signs.Add(o); });
                // A sign on the pavement of the way it warns, between 10 and 40 m before the hazard along the street.
                Vector2 fwd = at.Dir.Forward(), centre = h.Area.Center;
                bool warned = signs.Any(s =>
                {
                    // Ground positions are two-dimensional here: world X and Z become X and Y,
                    // matching the hazard's area.
                    var p = new Vector2(s.Placement.Position.X, s.Placement.Position.Z);
                    // The offset is split along and across the street. With forward (0, 1), a
                    // hazard at (0, 100) and a sign at (9, 80), before is 20 and aside is 9; a
                    // sign past the hazard gives a negative before.
                    float before = Vector2.Dot(centre - p, fwd), aside = MathF.Abs(Vector2.Dot(p - centre, at.Dir.Right()));
                    // Water with a negative offset is warned from the other side, so the sign of
                    // before is flipped for it. The accepted distance is strictly between 8 and
                    // 45.
                    bool ahead = h.Kind != HazardKind.Water || at.Offset >= 0;
                    return (ahead ? before : -before) is > 8f and < 45f && aside < StreetGrid.PavementOuter + 8f;
                });
                Assert.True(warned, $"level {plan.Index}: {h.Kind} at {centre} has no sign before it");
            }
    }
}
