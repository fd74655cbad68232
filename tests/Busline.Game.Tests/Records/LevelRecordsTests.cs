/*
 * Covers the best results from the stored file up to the screens that show them. The first tests
 * open LevelRecords on a temporary folder, close it and read the file back, or plant a damaged
 * file first. The middle ones call the star rating and parking score as plain functions with
 * chosen numbers. The last two play the whole game on the same folder and compare the start card,
 * the win panel, the level list and both JSON files.
 */
using System.Numerics;
using System.Text.Json;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Records;
using Busline.Game.Scenes;
using Busline.Game.Tests.EndToEnd;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.Records;

/// <summary>The player's best results: kept in records.json beside prefs.json, never lost to a damaged file.</summary>
[Collection(ScriptStatics.Name)]
public sealed class LevelRecordsTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly QuietStreets _quiet = new();

    private string RecordsPath => Path.Combine(_data.Path, LevelRecords.FileName);

    /// <summary>
    /// Each call starts a fresh runtime on the same folder, so disposing one and opening another
    /// stands for quitting and restarting the game.
    /// </summary>
    private Runtime Open() => new(new RuntimeOptions { DataFolder = _data.Path });

    [Fact]
    public void The_best_of_each_level_is_kept_across_runs()
    {
        using (var rt = Open())
        {
            var r = LevelRecords.Open(rt);
            // Offer returns true if either best improved. After (2, 12.5) and (1, 20) the record
            // is (2, 20), so (1, 3) beats neither and returns false.
            Assert.True(r.Offer(0, 2, 12.5f));
            Assert.True(r.Offer(0, 1, 20f)); // fewer stars, more time: each best is kept on its own
            Assert.False(r.Offer(0, 1, 3f));
            Assert.True(r.Offer(7, 3, 40f));
        }
        using (var rt = Open())
        {
            var r = LevelRecords.Open(rt);
            Assert.Equal(new LevelRecord(2, 20f), r.For(0));
            Assert.Equal(new LevelRecord(3, 40f), r.For(7));
            // A level never won has no record at all, which differs from a record with zero stars.
            Assert.Null(r.For(1));
        }
        // The file is one object keyed by the level's index as text.
        using var doc = JsonDocument.Parse(File.ReadAllText(RecordsPath));
        Assert.Equal(2, doc.RootElement.GetProperty("0").GetProperty("stars").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("7").GetProperty("stars").GetInt32());
    }

    /// <summary>
    /// Entries are judged one by one. In the third row only "0" survives, even without a time: "x"
    /// is no level number, 9 stars is out of range and 2 is no object. In the fourth, the negative
    /// time rejects "2" and leaves "3".
    /// </summary>
    [Theory]
    [InlineData("not json at all", 0, false)]
    [InlineData("[1, 2, 3]", 0, false)]
    [InlineData("{\"0\": {\"stars\": 3}, \"x\": {\"stars\": 2}, \"4\": {\"stars\": 9}, \"5\": 2}", 1, true)]
    [InlineData("{\"2\": {\"stars\": 1, \"secondsLeft\": -4}, \"3\": {\"stars\": 2, \"secondsLeft\": 7.5}}", 1, true)]
    public void A_damaged_file_is_set_aside_and_its_good_entries_are_kept(string content, int good, bool copied)
    {
        File.WriteAllText(RecordsPath, content);
        using var rt = Open();
        var r = LevelRecords.Open(rt);
        Assert.Equal(good, r.All.Count);
        var aside = Directory.GetFiles(_data.Path, LevelRecords.FileName + ".damaged-*");
        Assert.Single(aside);
        // The copy holds the original text unchanged, so entries that were rejected can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The live file is rewritten only when something good was found; otherwise none exists
        // until the next Offer.
        Assert.Equal(copied, File.Exists(RecordsPath));
        Assert.Contains(rt.Log.Lines, l => l.Contains("records file") && l.Contains("damaged"));
        // The next best is written over whatever was left; the set-aside copy stays.
        Assert.True(r.Offer(9, 3, 1f));
        Assert.Equal(3, LevelRecords.Open(rt).For(9)!.Value.Stars);
        // Still one copy: the rewritten file was read without being judged damaged.
        Assert.Single(Directory.GetFiles(_data.Path, LevelRecords.FileName + ".damaged-*"));
    }

    /// <summary>
    /// One star each for time left, no bumps and parking, and never fewer than one. With 100 s to
    /// start, 30 s left earns the time star and 20 s does not; parking earns its star at 90 but not
    /// at 60. The fifth row earns only the time star, and the last earns none yet still gets 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f, 0, 90, 3)]
    [InlineData(20f, 100f, 0, 90, 2)]
    [InlineData(30f, 100f, 2, 90, 2)]
    [InlineData(30f, 100f, 0, 60, 2)]
    [InlineData(30f, 100f, 1, 10, 1)]
    [InlineData(0f, 100f, 5, 0, 1)]
    public void Stars_count_time_in_hand_no_bumps_and_neat_parking(float left, float countdown, int bumps, int parking, int stars) =>
        Assert.Equal(stars, StarRating.Rate(left, countdown, bumps, parking).Stars);

    /// <summary>A 12 m bus in a 20 m bay facing north at the origin's lane.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100, true)]
    [InlineData(0f, 3f, 0f, 100, true)]      // anywhere along the bay it fits
    [InlineData(0f, 0f, 6f, 80, false)]      // half the squareness lost, and the askew corners poke out of the side
    [InlineData(0.3f, 0f, 0f, 90, true)]     // a quarter of the way to the worst line
    [InlineData(0.6f, 0f, 0f, 80, false)]    // the door side hangs over the bay's edge
    [InlineData(0f, 8f, 0f, 80, false)]      // 4 m past where it is whole inside: nothing for the centring along
    public void Parking_scores_squareness_and_centring(float sideways, float along, float angle, int score, bool inside)
    {
        // The bus has (20 - 12) / 2 = 4 m of play each way along the bay, so 3 m off centre costs
        // nothing while 8 m is 4 m too far.
        var bay = StopZone.At(new LaneSpot(2, 2, Heading.North, 50), 20f);
        // The offsets follow the bay's own right and forward directions, so the rows hold
        // whichever way the bay faces.
        var centre = bay.Pose.Ground + Headings.RightOf(bay.Pose.Forward) * sideways + bay.Pose.Forward * along;
        float yaw = bay.Pose.YawDegrees + angle;
        // The rows add up to 40 points for squareness, 40 for centring across and 20 along: 6
        // degrees costs half of the first, 0.3 m a quarter of the second, and 8 m along the whole
        // of the third.
        Assert.Equal(score, ParkingScore.Of(centre, yaw, 12f, bay));
        // Inside looks at the bus's outline, hence the extra width of 2.55 m. It is a separate
        // verdict from the score: a bus can get 80 and still not be inside.
        Assert.Equal(inside, ParkingScore.Inside(centre, yaw, 12f, 2.55f, bay));
    }

    [Fact]
    public void A_bus_longer_than_the_bay_is_inside_when_it_covers_the_bay()
    {
        var bay = StopZone.At(new LaneSpot(2, 2, Heading.North, 50), 14f);
        Assert.True(ParkingScore.Inside(bay.Pose.Ground, bay.Pose.YawDegrees, 18f, 2.55f, bay));
        // The bus overhangs the bay by (18 - 14) / 2 = 2 m at each end, so a shift of 3 m leaves 1
        // m of the bay uncovered.
        Assert.False(ParkingScore.Inside(bay.Pose.Ground + bay.Pose.Forward * 3f, bay.Pose.YawDegrees, 18f, 2.55f, bay));
    }

    [Fact]
    public void The_start_card_names_the_countdown_the_clock_starts_from()
    {
        // Lights on the way lengthen the level's clock; the card and the stars must speak of that same time.
        StreetLifeSwitch.On = true;
        using var game = WholeGame.Open(_data.Path, network: false);
        game.PlayFromTheMenu(0);
        var score = game.Scene.FindAll<LevelScore>().Single();
        float clock = score.timers[0].countdownTime;
        // Guards the premise: if the clock equalled the table's figure, the card could quote the
        // table and the next check would still pass.
        Assert.True(clock > LevelTable.All[0].CountdownSeconds, "level 0's way passes traffic lights");
        Assert.Contains($"{LevelScore.Clock(clock)} from the pickup", score.startCard.Text);
    }

    [Fact]
    public void A_won_level_shows_its_stars_keeps_them_in_records_json_and_prefs_json_keeps_only_the_games_keys()
    {
        using (var game = WholeGame.Open(_data.Path, network: false))
        {
            game.PlayFromTheMenu(0);
            var score = game.Scene.FindAll<LevelScore>().Single();
            // The folder is new, so level 0 has no record yet.
            Assert.Contains("Not won yet", score.startCard.Text);
            // The steps must run in this order, as each leaves the bus and panels in the state the
            // next one starts from.
            var play = new LevelPlayer(game);
            play.Start();
            play.DriveToPickup();
            play.Board();
            play.DriveToDrop();
            // The bus's own count of knocks is what the rating reads.
            GameManager.gm.ForBus(GameManager.gm.cars).GetComponent<BumpCount>()!.Count = 2;
            // The win is rated during this call, so the bump count has to be set before it.
            play.DropOff();
            Assert.False(score.Rating!.Value.NoBumps);
            Assert.Contains("2 bumps", score.reasons.Text);
            Assert.NotNull(score.PickupScore);
            Assert.NotNull(score.DropScore);
            Assert.Equal(LevelRecords.StarText(score.Rating!.Value.Stars), score.stars.Text);
            game.Press(game.Bound(nameof(GameManager.Next)));
            game.WaitForScene(SceneIds.LevelSelectionName);
            game.Frames(2);
            // Entry 0 repeats the stars just won; entry 1 is empty because level 1 has no record.
            var shown = game.Scene.FindAll<LevelStars>().Single().stars;
            Assert.Equal(score.stars.Text, shown[0].Text);
            Assert.Equal("", shown[1].Text);
        }
        // Both files are read after the game is disposed, so they show what a finished run leaves
        // on disk.
        using var records = JsonDocument.Parse(File.ReadAllText(RecordsPath));
        // A range, because the stars depend on how the drive went, not on fixed input.
        Assert.InRange(records.RootElement.GetProperty("0").GetProperty("stars").GetInt32(), 1, 3);

        string[] scriptKeys = [PrefKeys.LS, PrefKeys.OL, PrefKeys.Coin, PrefKeys.Bus, PrefKeys.Music, PrefKeys.Control,
            PrefKeys.Change, PrefKeys.Pickup, PrefKeys.Drop, PrefKeys.BPickup, PrefKeys.BDrop, PrefKeys.RemoveAds, PrefKeys.Cash];
        using var prefs = JsonDocument.Parse(File.ReadAllText(_data.Prefs));
        // Besides the named keys, a number is allowed only if it is a valid bus index, the form
        // ownership keys take. Records written into prefs.json under another name would fail here.
        foreach (var key in prefs.RootElement.EnumerateObject().Select(p => p.Name))
            Assert.True(scriptKeys.Contains(key) || (int.TryParse(key, out int bus) && bus >= 0 && bus < BusCatalog.Count),
                $"prefs.json holds \"{key}\", which no script writes");
    }

    public void Dispose()
    {
        _data.Dispose();
        _quiet.Dispose();
    }
}
