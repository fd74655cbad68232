/*
 * Checks how StaticScenery gathers static visuals into groups, bakes them and lets them go. A
 * group hangs on its gate, the nearest ancestor that is not static, and is shown or hidden with
 * it. Sync is the per-frame call: it rescans if static content changed, bakes visible groups that
 * need it and returns how many it baked. Prepare does the baking ahead in stretches, hidden groups
 * included, and ReleaseSome takes the scenery down in stretches. The tests read bake counts, scan
 * counts and vertex counts to show that no needless work was done.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

/// <summary>Baking: a level's static content switches with its root for free; only a group that changed is baked again.</summary>
public class StaticSceneryTests
{
    /// <summary>
    /// A small scene with three groups: the city with no gate, Level A shown and Level B hidden.
    /// Level A and Level B are not static themselves, which is what makes them gates for the boxes
    /// inside.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Runtime Runtime = new();
        public readonly StaticScenery Scenery = new();
        public readonly VisualWriter Writer = new(new ShapeEmitter(new Lighting()));
        public SceneObject City = null!, LevelA = null!, LevelB = null!, Bus = null!;
        public Visual Marker = null!;

        public Fixture(int extraCityBoxes = 0)
        {
            Runtime.Scenes.Add("fixture", scene =>
            {
                City = scene.CreateObject("City");
                City.IsStatic = true;
                for (int i = 0; i < 20; i++) Box(scene, City, new Vector3(i * 10, 5, 0));
                // A city large enough to take many stretches: boxes 7 m apart over a dozen cells each way.
                for (int i = 0; i < extraCityBoxes; i++) Box(scene, City, new Vector3(i % 60 * 7, 2, -20 - i / 60 * 7));
                LevelA = scene.CreateObject("Level A");
                Marker = Box(scene, LevelA, new Vector3(0, 0, 20));
                Box(scene, LevelA, new Vector3(5, 0, 20));
                LevelB = scene.CreateObject("Level B");
                LevelB.SetActive(false);
                Box(scene, LevelB, new Vector3(0, 0, 40));
                // The bus has a visual but is not static, so it must stay out of all the groups.
                Bus = scene.CreateObject("Bus");
                Bus.AddComponent<Visual>();
            });
            Runtime.Start();
        }

        public void Dispose()
        {
            // The scenery goes first, while the scene whose visuals it refers to still exists.
            Scenery.Dispose();
            Runtime.Dispose();
        }

        /// <summary>
        /// Returns the number of groups baked by this call. With upload off, the vertices stay in
        /// ordinary arrays and no graphics window is needed.
        /// </summary>
        public int Sync() => Scenery.Sync(Runtime.ActiveScene, Writer, upload: false);

        /// <summary>
        /// A null gate asks for the group whose objects are static all the way up. Single also
        /// checks the grouping: it throws if a gate has no group or has two.
        /// </summary>
        public StaticGroup GroupOf(SceneObject? gate) => Scenery.Groups.Single(g => ReferenceEquals(g.Gate, gate));

        /// <summary>
        /// The position is local to the parent, and the size is left at the visual's default.
        /// </summary>
        private static Visual Box(Scene scene, SceneObject parent, Vector3 at)
        {
            var o = scene.CreateObject("Static box", parent);
            o.IsStatic = true;
            o.Placement.LocalPosition = at;
            return o.AddComponent<Visual>();
        }
    }

    [Fact]
    public void Static_visuals_are_grouped_under_the_nearest_object_that_is_not_static()
    {
        using var f = new Fixture();
        Assert.Equal(2, f.Sync()); // the hidden level waits until it is shown
        // The hidden level has a group already, though it has not been baked: scanning covers
        // hidden objects, baking in Sync does not.
        Assert.Equal(3, f.Scenery.Groups.Count);
        Assert.Equal(20, f.GroupOf(null).Members.Count);
        Assert.Equal(2, f.GroupOf(f.LevelA).Members.Count);
        Assert.False(f.GroupOf(f.LevelB).Visible);
        Assert.DoesNotContain(f.Scenery.Groups, g => g.Members.Any(v => v.Owner == f.Bus));
    }

    [Fact]
    public void Switching_a_level_shows_its_baked_group_without_baking_anything()
    {
        using var f = new Fixture();
        f.Sync();
        f.LevelA.SetActive(false);
        f.LevelB.SetActive(true);
        Assert.Equal(1, f.Sync()); // Level B was never visible, so it bakes now, once.
        Assert.False(f.GroupOf(f.LevelA).Visible);
        Assert.True(f.GroupOf(f.LevelB).Visible);
        // Level A was baked before it was hidden and kept its vertices, so showing it again costs
        // nothing and its bake count stays at 1.
        f.LevelA.SetActive(true);
        Assert.Equal(0, f.Sync());
        Assert.Equal(1, f.GroupOf(f.LevelA).BakeCount);
    }

    [Fact]
    public void A_scene_prepared_ahead_has_its_hidden_levels_baked_so_switching_one_on_bakes_nothing()
    {
        using var f = new Fixture();
        // A box switched off inside the hidden level stays out of its bake, and comes in once it is switched on.
        var off = f.Runtime.ActiveScene!.CreateObject("Switched-off box", f.LevelB);
        off.IsStatic = true;
        off.Placement.LocalPosition = new Vector3(60, 0, 40);
        off.AddComponent<Visual>();
        off.SetActive(false);
        // Prepare works only as its result is enumerated, so the empty loop is what carries the
        // baking through to the end.
        foreach (var _ in f.Scenery.Prepare(f.Runtime.ActiveScene!, f.Writer, upload: false)) { }
        var levelB = f.GroupOf(f.LevelB);
        Assert.Equal(1, levelB.BakeCount);
        Assert.True(levelB.VertexCount > 0);
        // The visible groups were baked by Prepare as well, which leaves the first frame's Sync
        // nothing to do.
        Assert.Equal(0, f.Sync());

        int baked = levelB.VertexCount;
        f.LevelA.SetActive(false);
        f.LevelB.SetActive(true);
        Assert.Equal(0, f.Sync());
        Assert.True(levelB.Visible);
        Assert.Equal(1, levelB.BakeCount);
        // Level A is hidden now, so the scenery's total less the city is Level B alone: hidden
        // groups do not count towards it.
        Assert.Equal(baked, f.Scenery.VertexCount - f.GroupOf(null).VertexCount);

        // Showing the gate kept the old bake, but switching on a member changes what the group
        // contains, so this one is baked again.
        off.SetActive(true);
        Assert.Equal(1, f.Sync());
        Assert.True(levelB.VertexCount > baked);
    }

    [Fact]
    public void Levels_left_hidden_are_let_go_one_group_a_frame_and_baked_again_when_shown()
    {
        using var f = new Fixture();
        var scene = f.Runtime.ActiveScene!;
        var levelC = scene.CreateObject("Level C");
        levelC.SetActive(false);
        var box = scene.CreateObject("Static box", levelC);
        box.IsStatic = true;
        box.AddComponent<Visual>();
        foreach (var _ in f.Scenery.Prepare(scene, f.Writer, upload: false)) { }
        var hidden = new[] { f.GroupOf(f.LevelB), f.GroupOf(levelC) };
        int bakedB = hidden[0].VertexCount;
        // Taken before anything is let go, to show later that the visible groups lost no vertices.
        int shown = f.GroupOf(null).VertexCount + f.GroupOf(f.LevelA).VertexCount;

        // Starting at 1 makes this one frame fewer than the limit, so both hidden groups must
        // still hold their vertices.
        for (int i = 1; i < StaticGroup.HiddenFramesKept; i++) f.Sync();
        Assert.All(hidden, g => Assert.True(g.VertexCount > 0));
        // This frame reaches the limit for both groups at once, yet only one is let go; the other
        // waits for the next frame.
        f.Sync();
        Assert.Single(hidden, g => g.VertexCount == 0);
        // The heap is worth trimming once the run of them is over, not after each.
        Assert.False(f.Scenery.LetGoEnded);
        f.Sync();
        Assert.All(hidden, g => Assert.Equal(0, g.VertexCount));
        Assert.Equal(shown, f.Scenery.Groups.Sum(g => g.VertexCount));
        // The flag is up only for the frame in which the last waiting group went, and the next
        // Sync lowers it again.
        Assert.True(f.Scenery.LetGoEnded);
        f.Sync();
        Assert.False(f.Scenery.LetGoEnded);

        f.LevelB.SetActive(true);
        Assert.Equal(1, f.Sync());
        // One bake by Prepare and one now. Letting go drops the vertices but keeps the group and
        // its count, and the new bake gives as many vertices as before.
        Assert.Equal(2, hidden[0].BakeCount);
        Assert.Equal(bakedB, hidden[0].VertexCount);
    }

    [Fact]
    public void A_scene_prepared_a_stretch_at_a_time_bakes_the_same_cells_as_one_baked_at_once()
    {
        using var sliced = new Fixture(extraCityBoxes: 3000);
        using var atOnce = new Fixture(extraCityBoxes: 3000);
        // Sync bakes visible groups only, while Prepare bakes hidden ones too, so Level B is shown
        // in both scenes to make the results comparable.
        sliced.LevelB.SetActive(true);
        atOnce.LevelB.SetActive(true);
        // Count enumerates to the end, so it finishes the baking as well as counting the
        // stretches.
        int stretches = sliced.Scenery.Prepare(sliced.Runtime.ActiveScene!, sliced.Writer, upload: false).Count();
        atOnce.Sync();

        Assert.True(stretches > 10, $"{stretches} stretches");
        Assert.Equal(atOnce.Scenery.Groups.Count, sliced.Scenery.Groups.Count);
        // Groups, cells and buffers are compared by position, so the sliced bake must also keep
        // the same order, not just the same content.
        for (int g = 0; g < atOnce.Scenery.Groups.Count; g++)
        {
            var expected = atOnce.Scenery.Groups[g];
            var got = sliced.Scenery.Groups[g];
            Assert.Equal(expected.Gate?.Name, got.Gate?.Name);
            Assert.Equal(expected.Cells.Count, got.Cells.Count);
            for (int c = 0; c < expected.Cells.Count; c++)
            {
                var (e, a) = (expected.Cells[c], got.Cells[c]);
                Assert.Equal((e.Min, e.Max, e.VertexCount), (a.Min, a.Max, a.VertexCount));
                Assert.Equal(e.Opaque.Count, a.Opaque.Count);
                for (int b = 0; b < e.Opaque.Count; b++)
                {
                    var (eb, ab) = (e.Opaque[b], a.Opaque[b]);
                    // Spans are cut to the counts in use, since arrays may be longer than their
                    // content: 3 floats for a position, 4 values for a colour.
                    Assert.Equal(eb.Positions.AsSpan(0, eb.VertexCount * 3), ab.Positions.AsSpan(0, ab.VertexCount * 3));
                    Assert.Equal(eb.Colors.AsSpan(0, eb.VertexCount * 4), ab.Colors.AsSpan(0, ab.VertexCount * 4));
                    Assert.Equal(eb.Indices.AsSpan(0, eb.IndexCount), ab.Indices.AsSpan(0, ab.IndexCount));
                    // The bake's shelf, and every array on it, goes with the bake, not with the cells kept for the level.
                    Assert.Null(ab.Shelf);
                }
            }
        }
        Assert.Equal(0, sliced.Sync());
    }

    [Fact]
    public void Arrays_handed_back_by_an_uploaded_cell_are_written_over_to_the_same_vertices_as_fresh_ones()
    {
        using var f = new Fixture(extraCityBoxes: 600);
        var visuals = f.Runtime.ActiveScene!.FindAll<Visual>().Where(v => v.Owner.IsStatic).ToList();
        var shelf = new ArrayShelf();
        // Takes the writer's second output, which this test does not compare.
        var none = new GeometrySet();
        // A cell full of the city's vertices, uploaded and let go: its arrays go onto the shelf as they are.
        var uploaded = new GeometrySet(pinned: true) { Shelf = shelf };
        foreach (var v in visuals) f.Writer.Write(v, uploaded, none);
        // Releasing puts the arrays on the shelf with their old vertices still in them, which is
        // what the rewritten set has to cope with.
        uploaded.ReleaseArrays();
        int shelved = shelf.Floats.Count;

        var reused = new GeometrySet(pinned: true) { Shelf = shelf };
        var fresh = new GeometrySet(pinned: true);
        // Both sets get the same visuals in the same order, and fewer than were shelved, so old
        // vertices may remain past the written part.
        foreach (var v in visuals.Take(150))
        {
            f.Writer.Write(v, reused, none);
            f.Writer.Write(v, fresh, none);
        }

        // Without this check the comparison would also pass if the shelf were ignored and new
        // arrays were made.
        Assert.True(shelf.Floats.Count < shelved, "nothing was taken from the shelf");
        Assert.Equal(fresh.Count, reused.Count);
        for (int b = 0; b < fresh.Count; b++)
        {
            var (e, a) = (fresh[b], reused[b]);
            Assert.Equal((e.VertexCount, e.IndexCount), (a.VertexCount, a.IndexCount));
            Assert.Equal(e.Positions.AsSpan(0, e.VertexCount * 3), a.Positions.AsSpan(0, a.VertexCount * 3));
            Assert.Equal(e.Colors.AsSpan(0, e.VertexCount * 4), a.Colors.AsSpan(0, a.VertexCount * 4));
            Assert.Equal(e.Indices.AsSpan(0, e.IndexCount), a.Indices.AsSpan(0, a.IndexCount));
        }
    }

    [Fact]
    public void The_scenery_of_a_scene_left_behind_is_freed_a_stretch_at_a_time_until_none_is_left()
    {
        using var f = new Fixture();
        f.Sync();
        int groups = f.Scenery.Groups.Count;
        int calls = 0;
        // A budget of one vertex still frees a whole group, so each call removes exactly one. The
        // result says whether any are left: with three groups it is true, true, false.
        while (f.Scenery.ReleaseSome(vertices: 1))
        {
            calls++;
            Assert.Equal(groups - calls, f.Scenery.Groups.Count);
        }
        // The call that frees the last group returns false and is not counted in the loop, hence
        // one less than the number of groups.
        Assert.Equal(groups - 1, calls);
        Assert.Empty(f.Scenery.Groups);
        Assert.Null(f.Scenery.Scene);
        // Calling again with nothing left is allowed and just returns false.
        Assert.False(f.Scenery.ReleaseSome(vertices: 1));
    }

    [Fact]
    public void A_changed_or_hidden_static_visual_rebakes_its_own_group_only()
    {
        using var f = new Fixture();
        f.Sync();
        f.Marker.Color = new Rgba(10, 200, 10);
        Assert.Equal(1, f.Sync());
        // The first bake and the one after the colour change; the city's group stays at one.
        Assert.Equal(2, f.GroupOf(f.LevelA).BakeCount);
        Assert.Equal(1, f.GroupOf(null).BakeCount);

        int before = f.GroupOf(f.LevelA).VertexCount;
        // Hiding one member leaves its group visible, so the group is baked again without that box
        // and has fewer vertices.
        f.Marker.Owner.SetActive(false);
        Assert.Equal(1, f.Sync());
        Assert.True(f.GroupOf(f.LevelA).VertexCount < before);

        // The box is moved while hidden and then shown, and a single bake takes in both changes.
        f.Marker.Owner.Placement.LocalPosition += Vector3.UnitX;
        f.Marker.Owner.SetActive(true);
        Assert.Equal(1, f.Sync());
        Assert.Equal(0, f.Sync());
    }

    [Fact]
    public void New_objects_are_found_and_groups_that_did_not_change_are_kept()
    {
        using var f = new Fixture();
        f.Sync();
        var city = f.GroupOf(null);
        var extra = f.Runtime.ActiveScene!.CreateObject("New static", f.LevelA);
        extra.IsStatic = true;
        extra.AddComponent<Visual>();
        Assert.Equal(1, f.Sync());
        // The same object must come back, not an equal one: a rescan that rebuilt every group
        // would lose the city's bake.
        Assert.Same(city, f.GroupOf(null));
        Assert.Equal(3, f.GroupOf(f.LevelA).Members.Count);
        // One scan for the first Sync and one for the new static object.
        Assert.Equal(2, f.Scenery.Scans);
    }

    [Fact]
    public void Objects_that_are_not_static_leave_the_groups_unscanned_and_static_ones_moved_or_destroyed_are_regrouped()
    {
        using var f = new Fixture();
        var scene = f.Runtime.ActiveScene!;
        f.Sync();
        var letter = scene.CreateObject("Moving letter", f.LevelA);
        letter.AddComponent<Visual>();
        // A visual below a parent with no static object anywhere above must not cause a scan
        // either.
        scene.CreateObject("Moving parent").CreateChild("Moving child").AddComponent<Visual>();
        f.Sync();
        Assert.Equal(1, f.Scenery.Scans);

        // Changing the flag on an existing object counts as a change of static content, so the
        // next Sync scans again and Level A goes from two members to three.
        letter.IsStatic = true;
        f.Sync();
        Assert.Equal(2, f.Scenery.Scans);
        Assert.Equal(3, f.GroupOf(f.LevelA).Members.Count);

        // Moving the marker to another parent changes its gate: Level A drops from three members
        // to two and Level B rises from one to two, though it is hidden.
        f.Marker.Owner.SetParent(f.LevelB);
        f.Sync();
        Assert.Equal(2, f.GroupOf(f.LevelA).Members.Count);
        Assert.Equal(2, f.GroupOf(f.LevelB).Members.Count);

        f.Runtime.DestroyNow(letter);
        f.Sync();
        Assert.Single(f.GroupOf(f.LevelA).Members);
        // The first Sync, the flag, the new parent and the destroyed letter make four; the objects
        // that were not static added none.
        Assert.Equal(4, f.Scenery.Scans);
    }

    [Fact]
    public void A_group_is_cut_into_ground_cells_that_each_bound_their_own_visuals()
    {
        using var f = new Fixture();
        f.Sync();
        var city = f.GroupOf(null);
        // Twenty boxes ten metres apart along x: each cell holds the boxes whose centres fall in it.
        int cells = Enumerable.Range(0, 20).Select(i => (int)Math.Floor(i * 10 / StaticGroup.CellSize)).Distinct().Count();
        Assert.Equal(cells, city.Cells.Count);
        foreach (var cell in city.Cells)
        {
            // A box belongs to the cell of its centre and may stick out by half its width on each
            // side, hence the extra 1.
            Assert.True(cell.Max.X - cell.Min.X <= StaticGroup.CellSize + 1);
            // The boxes are centred at y = 5 and reach half a unit down, so each cell's floor is
            // at 4.5, fitted to its content.
            Assert.InRange(cell.Min.Y, 4.4f, 4.6f);
        }
        Assert.Equal(city.VertexCount, city.Cells.Sum(c => c.VertexCount));
    }

    [Fact]
    public void A_new_scene_drops_the_old_groups()
    {
        using var f = new Fixture();
        f.Sync();
        f.Runtime.Scenes.Add("empty", _ => { });
        f.Runtime.Scenes.Load("empty");
        // A frame is run between the load and the Sync, so that the new scene is the active one
        // when the scenery looks at it.
        f.Runtime.Step(1 / 60f);
        f.Sync();
        Assert.Empty(f.Scenery.Groups);
    }

    [Fact]
    public void Ground_bakes_apart_and_only_cells_rising_into_the_sight_cones_box_are_cut_away()
    {
        using var f = new Fixture();
        var scene = f.Runtime.ActiveScene!;
        var street = scene.CreateObject("Street");
        street.IsStatic = true;
        void Box(Vector3 at, Vector3 size)
        {
            var o = scene.CreateObject("Part", street);
            o.IsStatic = true;
            o.Placement.LocalPosition = at;
            o.AddComponent<Visual>().Size = size;
        }
        Box(new Vector3(1000, 0.1f, 1000), new Vector3(20, 0.2f, 20)); // a road under the cone
        Box(new Vector3(1001, 4, 1001), new Vector3(2, 8, 2));          // a wall standing in it, in the same square
        f.Sync();
        // The fixture's own boxes end near x = 190, so this picks out just the two parts placed
        // near 1000.
        var cells = f.GroupOf(null).Cells.Where(c => c.Min.X >= 900).ToList();
        // Both centres lie in the same ground square, so two cells can only come from ground being
        // baked apart. The road reaches up to 0.2 and the wall to 8.
        Assert.Equal(2, cells.Count);
        Assert.Single(cells, c => c.Max.Y <= SightCone.GroundTop);

        var cone = new SightCone(new Vector3(1000, 10, 980), new Vector3(1000, 1.5f, 1000), 4f);
        // Baked cells are in the drawing's space, whose z runs the other way.
        var box = CutBox.Round(LensView.Mirror(cone.From), LensView.Mirror(cone.Subject), cone.Radius);
        // The road is under the box and the wall rises into it, so the cell's height alone decides
        // which one is reached.
        foreach (var c in cells) Assert.Equal(c.Max.Y > SightCone.GroundTop, box.Reaches(c.Min, c.Max));
        // A block as tall as the wall but 30 to the side, far beyond the radius of 4.
        Assert.False(box.Reaches(new Vector3(1030, 0, -1010), new Vector3(1040, 10, -1000)));
        // An unset box reaches nothing, even when asked about a huge space round the origin, so no
        // sight cone means no cutting.
        Assert.False(default(CutBox).Reaches(new Vector3(-1000), new Vector3(1000)));
        // Whatever the cone fades lies in its box, so nothing that should fade is drawn with the plain shader.
        for (float x = 990; x <= 1010; x += 0.5f)
            for (float y = 0; y <= 12; y += 0.5f)
                for (float z = 975; z <= 1005; z += 0.5f)
                {
                    var p = new Vector3(x, y, z);
                    // The point is passed as both corners, a box of no size, so Reaches answers
                    // for that point alone.
                    if (cone.Fades(p)) Assert.True(box.Reaches(LensView.Mirror(p), LensView.Mirror(p)), $"{p} fades but lies outside the box");
                }
    }
}
