using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Game.Tests.Frontend;

namespace Busline.Game.Tests.Content;

/// <summary>
/// The content as a whole: what the scenes name must exist, and every record of the tables must be whole. The
/// levels' city checks (bays on kerb lanes, people on walkable ground, routes that exist and fit the countdown)
/// are theories over the level table in City/LevelPlanTests.
/// </summary>
[Collection(ScriptStatics.Name)]
public class ContentCheckTests
{
    [Fact]
    public void Every_clip_a_scene_names_is_in_the_clip_list_and_every_listed_clip_is_played_somewhere()
    {
        var named = new HashSet<string>();
        using (var game = new FrontEndGame(toMenu: false))
        {
            for (int i = 0; i < game.Runtime.Scenes.Count; i++)
            {
                string scene = game.Runtime.Scenes[i].Name;
                game.GoTo(scene);
                var sources = new List<AudioSource>();
                foreach (var root in game.Scene.Roots.Concat(game.Runtime.Persistent.Roots)) root.GetComponentsInChildren(sources);
                foreach (var s in sources)
                {
                    Assert.True(SoundClips.Named(s.Clip) != null, $"{scene}: '{s.Owner.Name}' plays '{s.Clip}', which is no clip of the game");
                    named.Add(s.Clip);
                }
            }
        }
        Assert.Equal(SoundClips.All.Select(c => c.Name).Order(), named.Order());
        Assert.Equal(SoundClips.All.Count, SoundClips.All.Select(c => c.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Tables.Buses), MemberType = typeof(Tables))]
    public void Every_bus_record_is_whole(int bus)
    {
        var record = BusCatalog.All[bus];
        Assert.False(string.IsNullOrWhiteSpace(record.Name));
        Assert.Single(BusCatalog.All, s => s.Name == record.Name);
        Assert.True(record.Price >= 0, $"{record.Name} costs {record.Price}");
        if (bus == 0) Assert.Equal(0, record.Price);

        var look = record.Look;
        Assert.True(look.Length > look.Width && look.Height > look.FloorY, $"{record.Name} has no body");
        Assert.InRange(look.RearAxleZ, look.RearZ, look.FrontAxleZ);
        Assert.InRange(look.FrontAxleZ, look.RearAxleZ, look.FrontZ);
        Assert.NotEmpty(look.Doors);
        Assert.All(look.Doors, d => Assert.InRange(d.CentreZ, look.RearZ + d.Width / 2, look.CabinFrontZ - d.Width / 2));
        Assert.True(look.WindowBottom < look.WindowTop && look.WindowTop < look.Height, $"{record.Name}'s windows");

        // The vehicle's own range checks: a figure left out or out of range throws here.
        var tuning = record.Handling.Tuning(look);
        Assert.Equal(look.Length, tuning.Length);
        Assert.Equal(look.Wheelbase, tuning.Wheelbase, 0.001f);
    }
}
