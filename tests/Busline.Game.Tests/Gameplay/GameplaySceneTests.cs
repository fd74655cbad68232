using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Gameplay;

public class GameplaySceneTests
{
    [Fact]
    public void The_scene_covers_every_bus_and_every_level()
    {
        using var run = GameplayRun.Start();
        var gm = run.Manager;
        Assert.NotNull(gm);
        int buses = BusCatalog.Count, levels = Busline.Game.City.LevelTable.All.Count;
        Assert.Equal(5, buses);
        Assert.Equal(15, levels);
        foreach (var perBus in new[] { gm.CamerasDriveButton, gm.CamerasPanel, gm.cars, gm.psngr1, gm.psngr2, gm.psngr3, gm.camras, gm.driverViewCam })
            Assert.Equal(buses, perBus.Length);
        Assert.Equal(levels, gm.spawnPoints.Length);
        Assert.Equal(levels, MissionLoader.instance!.levels.Length);
        var stops = run.Runtime.ActiveScene!.FindAll<PlayerScriptVontar>();
        Assert.Equal(buses, stops.Count);
        foreach (var s in stops)
        {
            Assert.Equal(levels, s._pickup.Length);
            Assert.Equal(levels, s._drop.Length);
            Assert.Equal(levels, s._blackpickup.Length);
            Assert.Equal(levels, s._blackdrop.Length);
            Assert.Equal(3, s.PassengerArray.Length);
        }
        Assert.Equal(4, gm.text.Length);
        Assert.Equal(4, gm.MusicControlBtn.Length);
        Assert.True(gm.CamerasDrive.Length >= 2 && gm.CamerasDrive1.Length >= 2 && gm.CamerasDrive2.Length >= 2);
    }
}
