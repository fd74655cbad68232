/*
 * Turns one BusLook into a tree of simple shapes under a new root and returns it as a BusModel
 * with the parts that scripts later move, light or fill. Build runs the whole job on a throwaway
 * builder: it raises a shell and seats for each body section, then adds the outer details, cab,
 * doors, axles and beam. The steps share the look, the root and a set of lists, which they fill as
 * they go and which Build hands over at the end. Positions are metres in the root's frame, with +z
 * forward, +x to the right and y up from the ground. Most shapes pass through Slab or Part, which
 * end in Shapes.Part.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// Builds a bus's look from boxes and cylinders. The shell is hollow (floor, roof, walls, pillars and glass) so
/// that seats and passengers show through the side windows and through an open door; the back is closed.
/// </summary>
internal sealed class BusModelBuilder
{
    /// <summary>
    /// End walls are centred half of this inside a section's end, which keeps their outer faces
    /// flush with it.
    /// </summary>
    private const float Wall = 0.08f;
    /// <summary>
    /// Also the width of the corner pillars beside the end glass.
    /// </summary>
    private const float PillarWidth = 0.14f;
    private const float FloorThickness = 0.25f;
    /// <summary>
    /// BusCatalog.BuildGameplayBus subtracts the same 0.22 to find the ceiling for the driver's
    /// view, so change both together.
    /// </summary>
    private const float RoofThickness = 0.22f;

    private static readonly Rgba Dark = new(34, 35, 38);
    private static readonly Rgba Tyre = new(24, 24, 26);
    private static readonly Rgba Hubcap = new(176, 178, 184);
    private static readonly Rgba Headlight = new(255, 250, 225);
    private static readonly Rgba Taillight = new(220, 24, 24);
    private static readonly Rgba Indicator = new(255, 150, 20);
    private static readonly Rgba Seat = new(58, 66, 104);
    private static readonly Rgba Bellows = new(52, 53, 58);
    /// <summary>
    /// Used in place of the look's see-through glass at the back, and drawn without the translucent
    /// flag.
    /// </summary>
    private static readonly Rgba RearGlass = new(22, 28, 38);
    private static readonly Rgba Plate = new(236, 232, 214);

    private readonly BusLook _look;
    private readonly SceneObject _root;
    /// <summary>
    /// Kept in the order of the look's Doors, because BuildGameplayBus pairs the two by index to
    /// get each panel's opening distance.
    /// </summary>
    private readonly List<SceneObject> _doors = [];
    private readonly List<WheelVisual> _wheels = [];
    /// <summary>
    /// Points for seated passengers, in the root's frame; PassengerGroup places its figures on
    /// them.
    /// </summary>
    private readonly List<Vector3> _seats = [];
    private readonly List<Visual> _headlights = [];
    private readonly List<Visual> _taillights = [];
    private readonly List<Visual> _reversing = [];
    private readonly List<Visual> _leftIndicators = [];
    private readonly List<Visual> _rightIndicators = [];
    private readonly List<SceneObject> _wipers = [];
    private SceneObject? _beam;
    private SceneObject? _display;
    /// <summary>
    /// Set by FrontEnd along with the display itself, so whoever writes on the sign knows its face
    /// size.
    /// </summary>
    private float _displayWidth, _displayHeight;

    private BusModelBuilder(BusLook look, SceneObject root)
    {
        _look = look;
        _root = root;
    }

    /// <summary>
    /// The side walls' outer faces stand at plus and minus this x.
    /// </summary>
    private float HalfWidth => _look.Width / 2;
    /// <summary>
    /// The height one stands on: with the default FloorY, 0.35 + 0.25 = 0.6 m.
    /// </summary>
    private float FloorTop => _look.FloorY + FloorThickness;
    private float RoofBottom => _look.Height - RoofThickness;

    /// <summary>
    /// The root takes the name without spaces, so "City Bus" becomes "CityBusModel". A null parent
    /// is passed on to CreateObject as it is.
    /// </summary>
    public static BusModel Build(Scene scene, SceneObject? parent, string name, BusLook look)
    {
        var root = scene.CreateObject(name.Replace(" ", "") + "Model", parent);
        var b = new BusModelBuilder(look, root);
        // One pass for a rigid bus, two for an articulated one, which leaves a gap that Joint
        // fills below.
        foreach (var (z0, z1, front, rear) in b.Sections())
        {
            b.Shell(z0, z1, front, rear);
            b.Seats(z0, z1, front);
        }
        if (look.BonnetLength > 0) b.Bonnet();
        if (look.IsArticulated) b.Joint();
        b.Bumpers();
        b.Lights();
        b.RoofSign();
        b.Mirrors();
        var driver = b.DriverCab();
        b.DoorPanels();
        b.Axle(look.FrontAxleZ, true, "F");
        b.Axle(look.RearAxleZ, false, "R");
        // NaN means no third axle, and since NaN equals nothing, not even itself, it takes IsNaN
        // to detect it.
        if (!float.IsNaN(look.ThirdAxleZ)) b.Axle(look.ThirdAxleZ, false, "T");
        b.Beam();
        // The model receives the builder's own lists, not copies, after the steps above have
        // filled them.
        return new BusModel(root, b._doors, b._wheels, b._seats, driver)
        {
            Lamps = new BusLamps
            {
                Headlights = b._headlights, Taillights = b._taillights, ReversingLights = b._reversing,
                LeftIndicators = b._leftIndicators, RightIndicators = b._rightIndicators, Beam = b._beam, Wipers = b._wipers,
                Display = b._display, DisplayWidth = b._displayWidth, DisplayHeight = b._displayHeight,
            },
        };
    }

    /// <summary>
    /// Splits the body lengthwise and tells which ends are the real front and rear. For the
    /// Articulated Bus (18 m, joint at -2.45, 0.9 long) it gives -9 to -2.9 and -2.0 to 9. Just one
    /// section is marked front, so the windscreen, display and wipers are built once.
    /// </summary>
    private IEnumerable<(float Z0, float Z1, bool Front, bool Rear)> Sections()
    {
        if (!_look.IsArticulated)
        {
            yield return (_look.RearZ, _look.CabinFrontZ, true, true);
            yield break;
        }
        // The two sections stop half a joint length short of the joint's centre on either side.
        float half = _look.JointLength / 2;
        yield return (_look.RearZ, _look.JointZ - half, false, true);
        yield return (_look.JointZ + half, _look.CabinFrontZ, true, false);
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 centre, Vector3 size, Rgba colour,
        ShapeKind shape = ShapeKind.Box, float glow = 0, bool translucent = false) =>
        Shapes.Part(parent, name, shape, centre, size, colour, glow, translucent);

    /// <summary>
    /// Takes bounds instead of centre and size. Each low bound must come before its high one, or
    /// the size turns negative.
    /// </summary>
    private void Slab(string name, float x0, float x1, float y0, float y1, float z0, float z1, Rgba colour) =>
        Part(_root, name, new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
            new Vector3(x1 - x0, y1 - y0, z1 - z0), colour);

    /// <summary>
    /// A piece of side wall, Wall thick, with its outer face at the bus's full width; side is -1
    /// for left and 1 for right.
    /// </summary>
    private void SideSlab(string name, int side, float y0, float y1, float z0, float z1, Rgba colour)
    {
        // Drops slivers under 1 cm and bounds that have crossed, such as a header where the
        // windows reach the roof.
        if (z1 - z0 < 0.01f || y1 - y0 < 0.01f) return;
        // At 2.55 m wide the right wall spans x 1.195 to 1.275. On the left the outer face has the
        // lower x, hence the Min and Max.
        float outer = side * HalfWidth, inner = side * (HalfWidth - Wall);
        Slab(name, MathF.Min(outer, inner), MathF.Max(outer, inner), y0, y1, z0, z1, colour);
    }

    /// <summary>
    /// Builds one section between z0 and z1: floor, roof, both sides from the floor up, then its
    /// two ends.
    /// </summary>
    private void Shell(float z0, float z1, bool front, bool rear)
    {
        var l = _look;
        Slab("Floor", -HalfWidth, HalfWidth, l.FloorY, FloorTop, z0, z1, l.Lower);
        Slab("Roof", -HalfWidth, HalfWidth, RoofBottom, l.Height, z0, z1, l.Roof);
        foreach (int side in (int[])[-1, 1])
        {
            // Doors are on the right only, so the left wall is a single run.
            var runs = side > 0 ? DoorlessRuns(z0, z1) : [(z0, z1)];
            foreach (var (a, b) in runs)
            {
                SideSlab("LowerWall", side, FloorTop, l.WindowBottom, a, b, l.Lower);
                WindowRun(side, a, b, l.WindowBottom, l.WindowTop);
            }
            // Doors cut the lower wall and lower windows; the bands above them run the section's
            // full length.
            if (l.IsDoubleDeck)
            {
                SideSlab("DeckBand", side, l.WindowTop, l.UpperWindowBottom, z0, z1, l.Body);
                WindowRun(side, z0, z1, l.UpperWindowBottom, l.UpperWindowTop);
                SideSlab("Header", side, l.UpperWindowTop, RoofBottom, z0, z1, l.Body);
            }
            else
            {
                SideSlab("Header", side, l.WindowTop, RoofBottom, z0, z1, l.Body);
            }
            // A stripe is 2 cm thick and starts at the wall's outer face. A closed door panel
            // reaches 6 cm out and so covers it.
            foreach (var (bottom, height) in l.Stripes)
                Part(_root, "Stripe", new Vector3(side * (HalfWidth + 0.01f), bottom + height / 2, (z0 + z1) / 2),
                    new Vector3(0.02f, height, z1 - z0), l.Trim);
        }
        // An end that meets the joint gets a plain wall instead of glass and lamps.
        if (front) FrontEnd(z1); else EndWall(z1 - Wall / 2);
        if (rear) RearEnd(z0); else EndWall(z0 + Wall / 2);
    }

    /// <summary>The stretches of the right-hand wall between the door openings.</summary>
    private List<(float, float)> DoorlessRuns(float z0, float z1)
    {
        // For the City Bus, -6 to 6 with openings at -0.25 to 1.05 and 4.4 to 5.6 gives three
        // runs: -6 to -0.25, 1.05 to 4.4 and 5.6 to 6.
        var runs = new List<(float, float)>();
        float start = z0;
        // The sweep goes from rear to front, while the looks list the front door first, so the
        // doors are sorted.
        foreach (var d in _look.Doors.OrderBy(d => d.CentreZ))
        {
            float a = d.CentreZ - d.Width / 2, b = d.CentreZ + d.Width / 2;
            // On an articulated bus a door may belong to the other section.
            if (b <= z0 || a >= z1) continue;
            if (a > start) runs.Add((start, a));
            // Max keeps the sweep from stepping back if two openings overlap.
            start = MathF.Max(start, b);
        }
        if (z1 > start) runs.Add((start, z1));
        return runs;
    }

    /// <summary>
    /// Fills a stretch of window band with equal panes, a pillar at each end and one between
    /// neighbours.
    /// </summary>
    private void WindowRun(int side, float a, float b, float y0, float y1)
    {
        float len = b - a;
        // Under 0.53 m there is no room for two pillars and a useful pane, so the stretch becomes
        // solid, like the 0.4 m ahead of the City Bus's front door.
        if (len < PillarWidth * 2 + 0.25f)
        {
            SideSlab("Pillar", side, y0, y1, a, b, _look.Pillar);
            return;
        }
        // PaneLength is a target, not a promise: the nearest whole number of panes is taken and
        // stretched to fit. A 3.35 m run gives 3.21 / 1.44 = 2.2, so 2 panes of (3.35 - 0.42) / 2
        // = 1.465 m.
        int n = Math.Max(1, (int)MathF.Round((len - PillarWidth) / (_look.PaneLength + PillarWidth)));
        float pane = (len - PillarWidth * (n + 1)) / n;
        float x = side * (HalfWidth - Wall / 2);
        // Runs to n inclusive because there is one pillar more than there are panes.
        for (int k = 0; k <= n; k++)
        {
            float pz = a + k * (pane + PillarWidth);
            SideSlab("Pillar", side, y0, y1, pz, pz + PillarWidth, _look.Pillar);
            if (k < n)
                Part(_root, "Window", new Vector3(x, (y0 + y1) / 2, pz + PillarWidth + pane / 2),
                    new Vector3(0.03f, y1 - y0, pane), _look.Glass, translucent: true);
        }
    }

    /// <summary>
    /// Closes a section where it meets the joint, from floor top to roof underside.
    /// </summary>
    private void EndWall(float z) =>
        Slab("EndWall", -HalfWidth, HalfWidth, FloorTop, RoofBottom, z - Wall / 2, z + Wall / 2, _look.Body);

    /// <summary>A glass band across an end of the bus, between corner pillars.</summary>
    private void EndGlass(string name, float z, float y0, float y1)
    {
        // On a 2.55 m bus the pillars take 0.14 m each side and the glass the 2.27 m between.
        float inner = HalfWidth - PillarWidth;
        Slab("CornerPillar", -HalfWidth, -inner, y0, y1, z - Wall / 2, z + Wall / 2, _look.Pillar);
        Slab("CornerPillar", inner, HalfWidth, y0, y1, z - Wall / 2, z + Wall / 2, _look.Pillar);
        Part(_root, name, new Vector3(0, (y0 + y1) / 2, z), new Vector3(inner * 2, y1 - y0, 0.03f),
            _look.Glass, translucent: true);
    }

    /// <summary>
    /// Builds the solid bands of a bus end. The gap from lowerTop to WindowTop is left for the
    /// caller, which fills it with a windscreen or a rear panel.
    /// </summary>
    private void EndBands(float z, float lowerTop, bool rear)
    {
        var l = _look;
        float zs = z - Wall / 2, ze = z + Wall / 2;
        Slab("EndLower", -HalfWidth, HalfWidth, l.FloorY, lowerTop, zs, ze, l.Lower);
        if (l.IsDoubleDeck)
        {
            Slab("EndBand", -HalfWidth, HalfWidth, l.WindowTop, l.UpperWindowBottom, zs, ze, l.Body);
            // The upper deck follows the same rule as the lower one: closed at the back, glass at
            // the front.
            if (rear) RearPanel("UpperRearWindow", z, l.UpperWindowBottom, l.UpperWindowTop);
            else EndGlass("UpperEndWindow", z, l.UpperWindowBottom, l.UpperWindowTop);
            Slab("EndHeader", -HalfWidth, HalfWidth, l.UpperWindowTop, RoofBottom, zs, ze, l.Body);
        }
        else
        {
            Slab("EndHeader", -HalfWidth, HalfWidth, l.WindowTop, RoofBottom, zs, ze, l.Body);
        }
    }

    /// <summary>
    /// A closed back in the window band: a body-coloured panel with a small dark window set in it. The chase view
    /// looks at the back all the time, and a clear full-width pane there shows the seats and floor like an open
    /// truck bed.
    /// </summary>
    private void RearPanel(string name, float z, float y0, float y1)
    {
        var l = _look;
        float zs = z - Wall / 2, ze = z + Wall / 2;
        Slab("RearPanel", -HalfWidth, HalfWidth, y0, y1, zs, ze, l.Body);
        // For a band from 1.3 to 2.55 the window runs from 1.675 to 2.43 and is 1.53 m wide.
        float half = l.Width * 0.3f, bottom = y0 + (y1 - y0) * 0.3f, top = y1 - 0.12f;
        // The frame lies on the panel's rear face and the glass on the frame's, so no two faces
        // share a plane and flicker.
        Slab(name + "Frame", -half - 0.05f, half + 0.05f, bottom - 0.05f, top + 0.05f, zs - 0.02f, zs, l.Pillar);
        Slab(name, -half, half, bottom, top, zs - 0.035f, zs - 0.02f, RearGlass);
    }

    /// <summary>The lower band of the back: an engine grille between the tail lights, and a number plate.</summary>
    private void RearDetails(float z0)
    {
        var l = _look;
        // The grille hangs 0.12 m below the windows and is at most 0.3 m high, but stays 0.55 m
        // above the floor's underside. The City Bus gets 0.9 to 1.18.
        float grilleTop = l.WindowBottom - 0.12f, grilleBottom = MathF.Max(l.FloorY + 0.55f, grilleTop - 0.3f);
        if (grilleTop - grilleBottom > 0.08f)
            Slab("EngineGrille", -0.6f, 0.6f, grilleBottom, grilleTop, z0 - 0.02f, z0, Dark);
        Slab("NumberPlate", -0.26f, 0.26f, l.FloorY + 0.33f, l.FloorY + 0.45f, z0 - 0.02f, z0, Plate);
    }

    /// <summary>
    /// z1 is the cabin's front, which on a bus with a bonnet lies behind the nose.
    /// </summary>
    private void FrontEnd(float z1)
    {
        var l = _look;
        float z = z1 - Wall / 2;
        EndBands(z, l.WindscreenBottom, rear: false);
        EndGlass("Windscreen", z, l.WindscreenBottom, l.WindowTop);
        // The destination display sits in the band above the windscreen.
        float top = l.IsDoubleDeck ? l.UpperWindowBottom : RoofBottom;
        // The sign takes 70% of the band's height: (2.88 - 2.55) * 0.7 = 0.23 m on the City Bus.
        float h = (top - l.WindowTop) * 0.7f;
        // A dark panel the display's words light up on, as on a dot-matrix sign.
        _displayWidth = l.Width * 0.7f;
        _displayHeight = h;
        _display = Part(_root, "DestinationSign", new Vector3(0, (l.WindowTop + top) / 2, z1 + 0.01f),
            new Vector3(_displayWidth, h, 0.03f), DisplayFace, glow: 0.2f);
        // Set 2 cm forward so the 3 cm thick blades clear the front face.
        Wipers(z1 + 0.02f);
    }

    private static readonly Rgba DisplayFace = new(26, 24, 20);

    /// <summary>Two wiper arms lying at the foot of the windscreen, pivoting about the bus's length.</summary>
    private void Wipers(float z)
    {
        var l = _look;
        foreach (float x in new[] { -l.Width * 0.25f, l.Width * 0.2f })
        {
            // The arm hangs from an empty pivot at one of its ends, so turning the pivot sweeps
            // the blade.
            var pivot = _root.CreateChild("WiperPivot");
            pivot.Placement.LocalPosition = new Vector3(x, l.WindscreenBottom + 0.06f, z);
            // Three quarters of the windscreen's height, capped at 0.9 m; the School Bus's low
            // 0.85 m screen gives 0.64 m.
            float arm = MathF.Min(0.9f, (l.WindowTop - l.WindscreenBottom) * 0.75f);
            // At rest the blade lies along the windscreen's foot, pointing to the bus's left.
            Part(pivot, "Wiper", new Vector3(-arm / 2, 0, 0), new Vector3(arm, 0.035f, 0.03f), Dark);
            _wipers.Add(pivot);
        }
    }

    private void RearEnd(float z0)
    {
        var l = _look;
        float z = z0 + Wall / 2;
        // The lower band stops at WindowBottom, level with the side walls, and RearPanel closes
        // the rest.
        EndBands(z, l.WindowBottom, rear: true);
        RearPanel("RearWindow", z, l.WindowBottom, l.WindowTop);
        RearDetails(z0);
    }

    /// <summary>
    /// Places a pair of seats every 0.9 m, starting 0.8 m from the section's rear, on each deck.
    /// The Articulated Bus's rear section has six rows, from -8.2 to -3.7.
    /// </summary>
    private void Seats(float z0, float z1, bool front)
    {
        var l = _look;
        // The front section keeps 2.2 m free for the driver's cab; a section ending at the joint
        // needs just 0.6 m.
        float end = front ? z1 - 2.2f : z1 - 0.6f;
        float seatX = HalfWidth - Wall - 0.5f;
        var decks = l.IsDoubleDeck ? new[] { FloorTop, UpperFloorTop } : [FloorTop];
        if (l.IsDoubleDeck) Slab("UpperFloor", -HalfWidth + Wall, HalfWidth - Wall, UpperFloorTop - 0.12f, UpperFloorTop, z0, z1, Dark);
        foreach (float floor in decks)
            for (float z = z0 + 0.8f; z <= end; z += 0.9f)
                foreach (int side in (int[])[-1, 1])
                {
                    // Comparing floats exactly works here because the lower deck's entry is
                    // FloorTop itself. The upper deck has no doors to keep clear.
                    if (side > 0 && floor == FloorTop && NearDoor(z)) continue;
                    float x = side * seatX;
                    Part(_root, "Seat", new Vector3(x, floor + 0.42f, z), new Vector3(0.85f, 0.12f, 0.45f), Seat);
                    Part(_root, "SeatBack", new Vector3(x, floor + 0.72f, z - 0.22f), new Vector3(0.85f, 0.6f, 0.08f), Seat);
                    // The passenger point lies 0.2 m nearer the window than the seat's centre.
                    // BuildGameplayBus uses it under the bus's root, so the model's root must stay
                    // unmoved there.
                    _seats.Add(new Vector3(x + side * 0.2f, floor + 0.95f, z));
                }
    }

    /// <summary>
    /// The upper floor is 0.12 m thick, which puts its underside exactly at the top of the lower
    /// windows.
    /// </summary>
    private float UpperFloorTop => _look.WindowTop + 0.12f;

    /// <summary>
    /// Keeps 0.35 m beyond each edge of a door free: a 1.2 m door blocks seats within 0.95 m of its
    /// centre.
    /// </summary>
    private bool NearDoor(float z)
    {
        foreach (var d in _look.Doors)
            if (MathF.Abs(z - d.CentreZ) < d.Width / 2 + 0.35f) return true;
        return false;
    }

    private void Bonnet()
    {
        var l = _look;
        float w = HalfWidth - 0.12f;
        // Fills the space between the cabin's front and the nose, 3.95 to 5.25 on the School Bus,
        // slightly narrower than the body.
        Slab("Bonnet", -w, w, l.FloorY, l.BonnetHeight, l.CabinFrontZ, l.FrontZ, l.Body);
        Slab("Grille", -0.6f, 0.6f, l.FloorY + 0.35f, l.BonnetHeight - 0.15f, l.FrontZ, l.FrontZ + 0.04f, Dark);
    }

    private void Joint()
    {
        var l = _look;
        float half = l.JointLength / 2, w = HalfWidth - 0.08f;
        // Fills the gap between the sections, a little narrower and lower than the shell so that
        // it reads as a recess.
        Slab("Joint", -w, w, l.FloorY, l.Height - 0.1f, l.JointZ - half, l.JointZ + half, Bellows);
        // Three ribs, at the centre and 0.27 m to either side for a 0.9 m joint, standing 3 cm
        // proud of the bellows.
        for (int k = -1; k <= 1; k++)
        {
            float z = l.JointZ + k * half * 0.6f;
            Slab("JointRib", -w - 0.03f, w + 0.03f, l.FloorY, l.Height - 0.08f, z - 0.04f, z + 0.04f, Dark);
        }
    }

    private void Bumpers()
    {
        var l = _look;
        // Both bumpers reach 0.12 m beyond Length, and so beyond the collision box that
        // BuildGameplayBus sizes from it.
        Slab("FrontBumper", -HalfWidth, HalfWidth, l.FloorY - 0.05f, l.FloorY + 0.3f, l.FrontZ, l.FrontZ + 0.12f, Dark);
        Slab("RearBumper", -HalfWidth, HalfWidth, l.FloorY - 0.05f, l.FloorY + 0.3f, l.RearZ - 0.12f, l.RearZ, Dark);
    }

    private void Lights()
    {
        var l = _look;
        // With a bonnet the front lamps sit on its nose, 0.45 m below its top; otherwise they are
        // placed from the floor.
        float y = l.BonnetLength > 0 ? l.BonnetHeight - 0.45f : l.FloorY + 0.55f;
        float zf = l.FrontZ + 0.02f, zr = l.RearZ - 0.02f;
        foreach (int side in (int[])[-1, 1])
        {
            float x = side * (HalfWidth - 0.4f);
            _headlights.Add(Lamp(Part(_root, "Headlight", new Vector3(x, y, zf), new Vector3(0.36f, 0.2f, 0.05f), Headlight, glow: 1f)));
            // The bus faces +z, so negative x is its left. The front, rear and side lamps of one
            // side share a list and can blink together.
            var indicators = side < 0 ? _leftIndicators : _rightIndicators;
            indicators.Add(Lamp(Part(_root, "Indicator", new Vector3(side * (HalfWidth - 0.12f), y, zf), new Vector3(0.14f, 0.14f, 0.05f), Indicator, glow: 0.6f)));
            indicators.Add(Lamp(Part(_root, "RearIndicator", new Vector3(side * (HalfWidth - 0.14f), l.FloorY + 1.12f, zr), new Vector3(0.2f, 0.16f, 0.05f), Indicator, glow: 0.6f)));
            indicators.Add(Lamp(Part(_root, "SideRepeater", new Vector3(side * (HalfWidth + 0.01f), l.FloorY + 0.62f, l.FrontAxleZ + 0.9f), new Vector3(0.03f, 0.08f, 0.18f), Indicator, glow: 0.6f)));
            _taillights.Add(Lamp(Part(_root, "Taillight", new Vector3(x, l.FloorY + 0.75f, zr), new Vector3(0.24f, 0.45f, 0.05f), Taillight, glow: 0.7f)));
            _reversing.Add(Lamp(Part(_root, "ReversingLight", new Vector3(side * (HalfWidth - 0.78f), l.FloorY + 0.62f, zr), new Vector3(0.2f, 0.14f, 0.05f), Headlight, glow: 0.2f)));
            // Roof markers go into no list, so scripts get no handle on them through BusLamps.
            Part(_root, "Marker", new Vector3(side * (HalfWidth - 0.1f), l.Height - 0.08f, l.CabinFrontZ + 0.02f), new Vector3(0.1f, 0.06f, 0.06f), Indicator, glow: 0.6f);
        }
    }

    /// <summary>
    /// The null-forgiving mark holds because Shapes.Part puts a Visual on each part it makes.
    /// </summary>
    private static Visual Lamp(SceneObject part) => part.GetComponent<Visual>()!;

    /// <summary>The pale wedge the headlights throw on the road ahead at night: two see-through strips, near and far.</summary>
    private void Beam()
    {
        var l = _look;
        var beam = _root.CreateChild("HeadlightBeam");
        beam.Placement.LocalPosition = new Vector3(0, 0.05f - 0f, l.FrontZ);
        // The near strip covers 0.5 to 7.5 m ahead of the nose and the far one 7.5 to 15.5 m,
        // wider and 5 mm higher.
        Part(beam, "BeamNear", new Vector3(0, 0, 4f), new Vector3(l.Width * 1.05f, 0, 7f), BeamLight, ShapeKind.Plane, glow: 1f, translucent: true);
        Part(beam, "BeamFar", new Vector3(0, 0.005f, 11.5f), new Vector3(l.Width * 1.7f, 0, 8f), BeamFaint, ShapeKind.Plane, glow: 1f, translucent: true);
        // Starts switched off; whoever holds BusLamps.Beam has to activate it.
        beam.SetActive(false);
        _beam = beam;
    }

    private static readonly Rgba BeamLight = new(150, 140, 105);
    private static readonly Rgba BeamFaint = new(100, 94, 72);

    /// <summary>
    /// Adds a lit sign in the look's Sign colour on top of the roof, up to 0.46 m above Height. It
    /// is separate from the destination display.
    /// </summary>
    private void RoofSign()
    {
        var l = _look;
        float z = l.CabinFrontZ - 0.9f;
        Slab("RoofSignPost", -0.05f, 0.05f, l.Height, l.Height + 0.12f, z - 0.05f, z + 0.05f, Dark);
        Part(_root, "RoofSign", new Vector3(0, l.Height + 0.3f, z), new Vector3(1.5f, 0.32f, 0.12f), l.Sign, glow: 0.6f);
    }

    private void Mirrors()
    {
        var l = _look;
        float z = l.CabinFrontZ + 0.05f, y = l.WindowTop - 0.35f;
        foreach (int side in (int[])[-1, 1])
        {
            // The arm spans from the wall to 0.24 m out, where the mirror hangs just below it.
            Part(_root, "MirrorArm", new Vector3(side * (HalfWidth + 0.12f), y + 0.2f, z), new Vector3(0.24f, 0.04f, 0.04f), Dark);
            Part(_root, "Mirror", new Vector3(side * (HalfWidth + 0.24f), y, z), new Vector3(0.06f, 0.38f, 0.2f), Dark);
        }
    }

    /// <summary>The driver's seat, wheel and figure on the left at the front; returns the driver's eye point.</summary>
    private Vector3 DriverCab()
    {
        var l = _look;
        // The seat is 1.1 m behind the cabin's front, inside the 2.2 m that Seats leaves free.
        float x = -HalfWidth + 0.7f, z = l.CabinFrontZ - 1.1f;
        Part(_root, "DriverSeat", new Vector3(x, FloorTop + 0.45f, z), new Vector3(0.55f, 0.14f, 0.5f), Dark);
        Part(_root, "DriverSeatBack", new Vector3(x, FloorTop + 0.8f, z - 0.25f), new Vector3(0.55f, 0.7f, 0.1f), Dark);
        Part(_root, "Driver", new Vector3(x, FloorTop + 1.0f, z), new Vector3(0.45f, 1.1f, 0.35f), new Rgba(60, 80, 120), ShapeKind.Person);
        Part(_root, "Dashboard", new Vector3(0, l.WindscreenBottom - 0.1f, l.CabinFrontZ - 0.35f),
            new Vector3(l.Width - 2 * Wall, 0.2f, 0.5f), Dark);
        var wheel = Part(_root, "SteeringWheel", new Vector3(x, FloorTop + 1.05f, z + 0.5f),
            new Vector3(0.45f, 0.04f, 0.45f), Dark, ShapeKind.Cylinder);
        wheel.Placement.LocalRotation = Euler.ToQuaternion(-55f, 0f, 0f);
        // BuildGameplayBus takes the height and z of its driver's view from this point, so moving
        // it moves that camera.
        return new Vector3(x, FloorTop + 1.45f, z + 0.1f);
    }

    private void DoorPanels()
    {
        var l = _look;
        // Panels stop 2 cm short of the floor and of the window top.
        float y0 = FloorTop + 0.02f, y1 = l.WindowTop - 0.02f;
        int i = 0;
        foreach (var d in l.Doors)
        {
            i++;
            // The panel hangs 1 cm outside the wall, which lets it slide along the bus without
            // cutting into it.
            var panel = Part(_root, "Door" + i, new Vector3(HalfWidth + 0.035f, (y0 + y1) / 2, d.CentreZ),
                new Vector3(0.05f, y1 - y0, d.Width), l.Pillar);
            // Trim is parented to the panel so that it slides along, with positions measured from
            // the panel's centre. Size belongs to the Visual and not to the object, so it does not
            // stretch these children.
            Part(panel, "Door" + i + "Glass", new Vector3(0.03f, 0.12f, 0), new Vector3(0.02f, y1 - y0 - 0.55f, d.Width - 0.18f),
                l.Glass, translucent: true);
            Part(panel, "Door" + i + "Seam", new Vector3(0.035f, 0, 0), new Vector3(0.01f, y1 - y0, 0.03f), Dark);
            // A door reads as a door by its frame and the black rubber along its closing edges.
            float h = y1 - y0;
            Part(panel, "Door" + i + "Rail", new Vector3(0.032f, h / 2 - 0.1f, 0), new Vector3(0.015f, 0.07f, d.Width - 0.06f), l.Trim);
            Part(panel, "Door" + i + "Kick", new Vector3(0.032f, -h / 2 + 0.2f, 0), new Vector3(0.015f, 0.36f, d.Width - 0.06f), l.Lower);
            // Rubber goes on both the front and the rear edge.
            Part(panel, "Door" + i + "Rubber", new Vector3(0.03f, 0, d.Width / 2 - 0.02f), new Vector3(0.03f, h, 0.04f), Tyre);
            Part(panel, "Door" + i + "RubberBack", new Vector3(0.03f, 0, -d.Width / 2 + 0.02f), new Vector3(0.03f, h, 0.04f), Tyre);
            Part(panel, "Door" + i + "Handle", new Vector3(0.045f, -0.05f, 0.12f), new Vector3(0.02f, 0.3f, 0.03f), Hubcap);
            _doors.Add(panel);
        }
    }

    /// <summary>
    /// Adds a left and a right wheel; steers is passed on to the vehicle code through WheelVisual.
    /// </summary>
    private void Axle(float z, bool steers, string label)
    {
        float r = _look.WheelRadius;
        foreach (int side in (int[])[-1, 1])
        {
            var pivot = _root.CreateChild("Wheel" + label + (side < 0 ? "L" : "R"));
            // The pivot sits one radius up, so the tyre just touches the ground at y = 0.
            pivot.Placement.LocalPosition = new Vector3(side * (HalfWidth - 0.12f), r, z);
            var tyre = Part(pivot, "Tyre", Vector3.Zero, new Vector3(2 * r, 0.3f, 2 * r), Tyre, ShapeKind.Cylinder);
            // The cylinder's 0.3 m height runs along y; a quarter turn about z lays it across the
            // bus as an axle.
            tyre.Placement.LocalRotation = Euler.ToQuaternion(0f, 0f, 90f);
            // Two crossed bars make the rolling visible, which a plain round tyre would not. They
            // stick out slightly past the tyre, and their widths differ by 1 cm so their end faces
            // do not coincide.
            Part(pivot, "Hub", Vector3.Zero, new Vector3(0.32f, 0.14f, 1.1f * r), Hubcap);
            Part(pivot, "Hub", Vector3.Zero, new Vector3(0.31f, 1.1f * r, 0.14f), Hubcap);
            _wheels.Add(new WheelVisual(pivot, steers, r));
        }
    }
}
