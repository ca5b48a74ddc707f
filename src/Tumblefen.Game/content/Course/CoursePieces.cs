using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// The course pieces the level generator draws from, and the finish piece. Every piece starts with solid ground at its
/// start point (local origin, the surface height) and ends with solid ground at its end point. Gaps, climbs and props are
/// sized for a person's jump: the tumble brings a good take-off angle round only once every turn (about 3 m of rolling),
/// so a gap must be cleared from anywhere in the last turn before its edge, and the ground beyond a gap must be long
/// enough for the longest jump from its edge (a full jump and the air jump, about 9 m). No step face is as high as the
/// character's radius without a chamfer, and nothing that moves ever passes a fixed face at the height of its rider.
/// </summary>
public static class CoursePieces
{
    public static readonly Template<Platform> Hop = new("Hop", BuildHop);
    public static readonly Template<Platform> Stairs = new("Stairs", BuildStairs);
    public static readonly Template<Platform> Drawbridge = new("Drawbridge", BuildDrawbridge);
    public static readonly Template<Platform> Lift = new("Lift", BuildLift);
    public static readonly Template<Platform> Escalator = new("Escalator", BuildEscalator);
    public static readonly Template<Platform> Bouncer = new("Bouncer", BuildBouncer);
    public static readonly Template<Platform> Rollers = new("Rollers", BuildRollers);
    public static readonly Template<Platform> Ferry = new("Ferry", BuildFerry);
    public static readonly Template<Platform> Drop = new("Drop", BuildDrop);
    public static readonly Template<Platform> Gap = new("Gap", BuildGap);
    public static readonly Template<Platform> Island = new("Island", BuildIsland);
    public static readonly Template<Platform> Terrace = new("Terrace", BuildTerrace);
    public static readonly Template<Platform> Finish = new("Finish", BuildFinish);

    /// <summary>The random pieces, in the order the generator's list holds them.</summary>
    public static IReadOnlyList<Template<Platform>> RandomPieces { get; } =
        [Hop, Stairs, Drawbridge, Lift, Escalator, Bouncer, Rollers, Ferry, Drop, Gap, Island, Terrace];

    private static void BuildHop(SceneObject root)
    {
        CourseKit.Slab(root, "Near", 0f, 4f, 0f);
        // A long far side: the jump that clears the gap from the last good turn before the edge can carry on a long way.
        CourseKit.Slab(root, "Far", 5.8f, 13f, 0.8f, Palette.PathAlt);
        CourseKit.Points(root, 13f, 0.8f);
    }

    private static void BuildStairs(SceneObject root)
    {
        CourseKit.Slab(root, "Step0", 0f, 3.5f, 0f);
        CourseKit.Slab(root, "Step1", 3.5f, 7.2f, 0.5f, Palette.PathAlt);
        CourseKit.Slab(root, "Step2", 7.2f, 11.5f, 1f);
        // A step as high as the character's radius stops its roll dead against the face; a chamfer in front of each step
        // lets the tumble climb on by itself, and a hop still takes it up in one go.
        CourseKit.Ramp(root, "Chamfer1", 2.4f, 0f, 3.5f, 0.5f);
        CourseKit.Ramp(root, "Chamfer2", 6.1f, 0.5f, 7.2f, 1f);
        // A windmill well behind the lane, on a rock of its own and in the scenery's plain colours: its sails turn, but
        // nothing on the course is a windmill's to touch.
        var mill = new Vector3(6.4f, -1.6f, -4.4f);
        CourseKit.Decoration(root, "Mill", PropMeshes.Mill, mill, Palette.Scenery, Palette.SceneryTrim);
        var rotor = CourseKit.Decoration(root, "Rotor", PropMeshes.MillSails, mill + new Vector3(0f, 3f, 0.9f), Palette.SceneryTrim, Palette.Scenery);
        rotor.AddComponent<RotationPlubmerScript>().spinningValue = 70f;
        CourseKit.Points(root, 11.5f, 1f);
    }

    private static void BuildDrawbridge(SceneObject root)
    {
        CourseKit.Slab(root, "Near", 0f, 6f, 0f);
        CourseKit.Slab(root, "Far", 11f, 15f, 0f);

        // The bridge turns about its hinge at the near edge; the plank hangs off the hinge along +x.
        var bridge = root.CreateChild("Bridge");
        bridge.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        bridge.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 68f);
        CourseKit.Kinematic(bridge);
        var plankSize = new Vector3(5f, 0.4f, 2.6f);
        CourseKit.MoverBlock(bridge, "Plank", new Vector3(2.5f, -0.2f, 0f), plankSize, PropMeshes.BandedSlab(plankSize, 4));
        // The axle the bridge turns on, just under the surface at the hinge, in bearings on either side of the lane.
        CourseKit.Decoration(root, "Axle", PropMeshes.Axle, new Vector3(6f, -0.22f, 0f), Palette.MoverAccent, Palette.PathSide);

        var button = root.CreateChild("Button");
        button.Transform.LocalPosition = new Vector3(2.5f, 0.05f, 0f);
        var cap = button.AddComponent<MeshRenderer>();
        cap.Mesh = ContentMeshes.Cylinder;
        cap.Material = Palette.ButtonPressed;
        button.Transform.LocalScale = new Vector3(1.1f, 0.2f, 1.1f);
        // A dome on the plate, so the button stands up to be seen; it sinks with the plate when pressed.
        var dome = CourseKit.Decoration(button, "Dome", ContentMeshes.Sphere, Palette.Button, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1.7f, 0.8f));
        // The plate's volume reaches high above it (the object is squashed to 0.2 in y), so even a jump over it presses it.
        CourseKit.Trigger(button, new Vector3(1.3f, 60f, 2.8f), new Vector3(0f, 30.5f, 0f));
        var script = button.AddComponent<BridgeScript>();
        script.bridge = bridge.Transform;
        script.bridgeDownPos = Vector3.Zero;
        // The button glows in a rim set into the slab, and a ring pings round it until something presses it.
        CourseKit.Decoration(root, "ButtonRim", ContentMeshes.Ring, Palette.PathSide, new Vector3(2.5f, 0.01f, 0f), new Vector3(1.45f, 0.5f, 1.45f));
        var ping = CourseKit.Decoration(root, "Ping", ContentMeshes.Ring, Palette.Ping, new Vector3(2.5f, 0.03f, 0f), new Vector3(1.3f, 0.25f, 1.3f));
        var call = button.AddComponent<TouchPing>();
        call.ring = ping.GetComponent<MeshRenderer>();
        call.face = dome.GetComponent<MeshRenderer>();
        call.pressedMaterial = Palette.ButtonPressed;
        CourseKit.Points(root, 15f, 0f);
    }

    private static void BuildLift(SceneObject root)
    {
        CourseKit.Slab(root, "Entry", 0f, 3f, 0f);
        CourseKit.Slab(root, "Ledge", 6.2f, 9.5f, 2.5f, Palette.PathAlt);
        // The way on from the ledge is a plain step down onto a long runway, so the character arrives at the next piece
        // rolling, not flying.
        CourseKit.Slab(root, "Runway", 9.5f, 16f, 1.5f);

        var seat = CourseKit.MoverBlock(root, "Seat", new Vector3(4.6f, -0.7f, 0f), new Vector3(2.8f, 0.4f, 2.6f), PropMeshes.LiftSeat);
        CourseKit.Kinematic(seat);
        var top = root.CreateChild("Top");
        top.Transform.LocalPosition = new Vector3(4.6f, 2.3f, 0f);

        var zone = root.CreateChild("LiftZone");
        zone.Transform.LocalPosition = new Vector3(4.6f, 1.6f, 0f);
        // The volume covers the whole shaft, so the character stays inside while the seat carries it up.
        CourseKit.Trigger(zone, new Vector3(2.6f, 4.6f, 2.8f));
        var lift = zone.AddComponent<ToiletElevatorScript>();
        lift.toiletSeat = seat.Transform;
        lift.topPoint = top.Transform;

        // Guide rails behind the shaft, with arrows up between them; shoes on the seat's back run on them.
        CourseKit.Decoration(root, "Rails", PropMeshes.LiftRails, new Vector3(4.6f, 0f, 0f), Palette.MoverAccent, Palette.PathSide);
        CourseKit.Points(root, 16f, 1.5f);
    }

    private static void BuildEscalator(SceneObject root)
    {
        // Long enough that the first rider is out before a character that starts on this piece reaches the edge.
        CourseKit.Slab(root, "Entry", 0f, 3.5f, 0f);
        CourseKit.Slab(root, "Exit", 10.5f, 15.5f, 0.5f);

        // The riders wait, stacked, inside the entry's end and slide out from under its edge a little below its top, the way
        // an escalator's steps come out: each comes out right behind the one before, so there is always a rider at the edge
        // once the first is out, a second after play begins; a rider never lifts or presses anything at the edge (it only
        // ever moves away from it), and a restarting rider appears hidden inside the entry. They climb the slope and pass
        // over the exit's edge a body's height above it: nothing can be caught between a rider and the exit, and a
        // passenger drops onto the exit when it steps off or when its rider goes round again.
        var from = root.CreateChild("PathStart");
        from.Transform.LocalPosition = new Vector3(2.85f, -0.5f, 0f);
        var level = root.CreateChild("PathLevel");
        level.Transform.LocalPosition = new Vector3(5.6f, -0.5f, 0f);
        var crest = root.CreateChild("PathCrest");
        crest.Transform.LocalPosition = new Vector3(9.6f, 1.65f, 0f);
        var to = root.CreateChild("PathEnd");
        to.Transform.LocalPosition = new Vector3(11.8f, 1.65f, 0f);

        var escalator = root.AddComponent<ToiletEscalator>();
        escalator.toiletMoveTime = 6f;
        escalator.escalatorPoints = [from.Transform, level.Transform, crest.Transform, to.Transform];
        // Six riders a second apart, each about as long as the way a second takes it: the riders make an unbroken moving floor.
        for (int i = 0; i < 6; i++)
        {
            // Each rider is a step: its tread in the mover colour, its rim and nose bright, so the steps read as they climb.
            var rider = CourseKit.MoverBlock(root, $"Rider{i}", from.Transform.LocalPosition, new Vector3(1.3f, 0.4f, 2.6f), PropMeshes.EscalatorStep);
            CourseKit.Kinematic(rider);
            // A rim at the front keeps a tumbling passenger aboard up the slope, even on the first rider out, with no rider
            // ahead to stop it; over the exit the rider drops it when it goes round. The rider's mesh draws it.
            CourseKit.Solid(rider, "Rim", new Vector3(0.575f, 0.35f, 0f), new Vector3(0.15f, 0.3f, 2.6f), tagPlatform: true);
            escalator.toiletList.Add(rider);
        }
        // The balustrade behind the riders follows their path, its handrail round a turning wheel at either end.
        CourseKit.Decoration(root, "Balustrade", PropMeshes.Balustrade, Vector3.Zero, Palette.Glass, Palette.MoverAccent);
        AddDriveWheel(root, new Vector3(3.45f, 0.12f, -1.42f));
        AddDriveWheel(root, new Vector3(11.65f, 2.27f, -1.42f));
        CourseKit.Points(root, 15.5f, 0.5f);
    }

    private static void BuildBouncer(SceneObject root)
    {
        CourseKit.Slab(root, "Entry", 0f, 3.5f, 0f);
        // The mushroom sits in a shallow pit right after the entry: rolling off the edge, hopping short or jumping onto it all
        // land on its top, and its throw carries the character far along the long landing beyond. A long jump clears it too.
        CourseKit.Slab(root, "Far", 5.6f, 14f, 0f, Palette.PathAlt);

        // The cap rides on a coil spring that stands on a column; the spring squashes when the cap is hit.
        const float coilLength = 1.3f;
        var coilFoot = new Vector3(4.6f, -1.25f - coilLength, 0f);
        CourseKit.Decoration(root, "Pedestal", PropMeshes.BouncerPedestal, Palette.PathSide, coilFoot);
        var coil = CourseKit.Decoration(root, "Coil", PropMeshes.SpringCoil, Palette.Mover, coilFoot, new Vector3(1f, coilLength, 1f));
        var head = root.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(4.6f, -0.9f, 0f);
        var collider = head.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f, 0.6f, 2.6f);
        var shape = CourseKit.Decoration(head, "Cap", ContentMeshes.Sphere, Palette.Bouncer, Vector3.Zero, new Vector3(2.2f, 0.9f, 2.6f));
        var bouncer = head.AddComponent<PlumberHeadScript>();
        bouncer.shape = shape.Transform;
        bouncer.bounce = 400f;
        bouncer.jump = new Vector3(0.35f, 1f, 0f);
        var spring = head.AddComponent<SpringSquash>();
        spring.coil = coil.Transform;
        spring.top = shape.Transform;
        spring.length = coilLength;
        CourseKit.Points(root, 14f, 0f);
    }

    private static void BuildRollers(SceneObject root)
    {
        CourseKit.Slab(root, "Entry", 0f, 2.6f, 0f);
        // The exit begins right after the last roller, a little below its top: there is no gap to fall into between them.
        CourseKit.Slab(root, "Exit", 6.3f, 12f, 0f);
        CourseKit.Decoration(root, "Bed", PropMeshes.RollerFrame, Palette.PathSide, new Vector3(3.3f, -0.45f, 0f));
        for (int i = 0; i < 3; i++)
        {
            var roller = root.CreateChild($"Roller{i}");
            roller.Tag = Tags.Platform;
            roller.Transform.LocalPosition = new Vector3(3.3f + i * 1.2f, -0.45f, 0f);
            // Kinematic: the spinner turns at exactly the speed it is given and is never pushed off its axle.
            CourseKit.Kinematic(roller);
            var collider = roller.AddComponent<SphereCollider>();
            collider.Radius = 0.55f;
            collider.Friction = 0.9f;
            // Clockwise seen from the camera: the top of each roller runs along the course.
            roller.AddComponent<BrushRotator>().rotationSpeed = -4.5f;
            // Stripes along the drum and spokes on its end show it turning.
            CourseKit.Decoration(roller, "Drum", PropMeshes.Roller, Vector3.Zero, Palette.Mover, Palette.MoverAccent);
        }
        CourseKit.Points(root, 12f, 0f);
    }

    private static void BuildFerry(SceneObject root)
    {
        // The ferry runs a body's height below a thin jetty at the quay and docks at the far side just short of an exit a
        // body's height below its deck: boarding is a drop onto the deck, and so is getting off. A rider passes under the
        // jetty, a character on the exit fits under the docked ferry, and nowhere can the ferry catch anything between
        // itself and a fixed face.
        CourseKit.Slab(root, "Entry", 0f, 2f, 0f, thickness: 0.4f);
        CourseKit.Slab(root, "Jetty", 2f, 3.4f, 0f, Palette.PathSide, thickness: 0.1f);
        CourseKit.Slab(root, "Exit", 10.05f, 16.5f, -2.5f, thickness: 0.9f);

        var ferry = root.CreateChild("Ferry");
        ferry.Transform.LocalPosition = new Vector3(4.6f, -1.15f, 0f);
        // Only the deck counts as ground; the hull under it does not, so bumping the ferry from below gives no jump back.
        CourseKit.MoverBlock(ferry, "Deck", new Vector3(0f, -0.05f, 0f), new Vector3(3.6f, 0.1f, 2.6f), PropMeshes.FerryDeck);
        CourseKit.Block(ferry, "Hull", new Vector3(0f, -0.175f, 0f), new Vector3(3.5f, 0.15f, 2.5f), Palette.Mover, tagPlatform: false);
        var shuttle = ferry.AddComponent<Shuttle>();
        // Less than the back wall's distance behind the character, so a rider who stays aboard is never carried into it.
        shuttle.travel = new Vector3(3.6f, 0f, 0f);
        shuttle.duration = 2f;
        shuttle.hold = 1.5f;
        // Waiting at the quay when play begins, so a ferry at the start of a course is there for the character.
        shuttle.delay = 3f;
        var carrier = ferry.CreateChild("Carrier");
        carrier.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        CourseKit.Trigger(carrier, new Vector3(3.6f, 1.2f, 2.4f));
        carrier.AddComponent<ParentToFollow>();

        // Missing the ferry costs time, not the level: the low path under its route ends at a spring that reaches to the
        // exit's foot and throws the character up onto the exit. A throw that meets the ferry or the exit's face falls
        // back onto the spring and goes again. The ferry passes high over a character on the path or the spring.
        CourseKit.Slab(root, "LowPath", 2f, 6f, -3.4f, Palette.PathSide);
        var spring = root.CreateChild("Spring");
        spring.Transform.LocalPosition = new Vector3(8.025f, -3.65f, 0f);
        spring.AddComponent<BoxCollider>().Size = new Vector3(4.05f, 0.5f, 2.6f);
        var springCap = CourseKit.Decoration(spring, "Cap", ContentMeshes.Sphere, Palette.Bouncer, Vector3.Zero, new Vector3(4.2f, 0.8f, 2.6f));
        var springScript = spring.AddComponent<PlumberHeadScript>();
        springScript.shape = springCap.Transform;
        springScript.bounce = 300f;
        springScript.jump = new Vector3(0.45f, 1f, 0f);
        // The wide cap rides on three coils on a plate; they squash when the cap is hit.
        const float coilLength = 1f;
        var coilFoot = new Vector3(8.025f, -3.95f - coilLength, 0f);
        CourseKit.Decoration(root, "SpringPlate", PropMeshes.TrampolineBase, Palette.PathSide, coilFoot);
        var coils = CourseKit.Decoration(root, "Coils", PropMeshes.SpringCoilTrio, Palette.Mover, coilFoot, new Vector3(1f, coilLength, 1f));
        var squash = spring.AddComponent<SpringSquash>();
        squash.coil = coils.Transform;
        squash.top = springCap.Transform;
        squash.length = coilLength;

        // The ferry runs on a guide rail behind the lane, from under the jetty to the exit, shoes on the deck's back riding it.
        CourseKit.Decoration(root, "GuideRail", PropMeshes.FerryRail, new Vector3(2.8f, -1.3f, 0f), Palette.MoverAccent, Palette.PathSide);

        var flag = root.CreateChild("Flag");
        flag.Transform.LocalPosition = new Vector3(4.6f, -0.25f, -1.1f);
        var pennant = flag.AddComponent<MeshRenderer>();
        pennant.Mesh = PropMeshes.Pennant;
        pennant.SetMaterials(Palette.MoverAccent, Palette.Mover);
        flag.AddComponent<VirtualParent>().Parent = ferry.Transform;
        CourseKit.Points(root, 16.5f, -2.5f);
    }

    // A wheel the handrail turns round, spun the way the riders go, so the escalator is seen to run.
    private static void AddDriveWheel(SceneObject root, Vector3 at)
    {
        var wheel = CourseKit.Decoration(root, "DriveWheel", PropMeshes.DriveWheel, Palette.MoverAccent, at);
        var spin = wheel.AddComponent<AxisSpin>();
        spin.spinZ = true;
        // Degrees per physics step, clockwise seen from the camera: the wheel's top runs with the handrail.
        spin.spinRandomRange = new Vector2(-5f, -4.2f);
    }

    private static void BuildDrop(SceneObject root)
    {
        CourseKit.Slab(root, "Near", 0f, 3.5f, 0f);
        CourseKit.Slab(root, "Low", 5f, 13f, -1.5f, Palette.PathAlt);
        CourseKit.Points(root, 13f, -1.5f);
    }

    private static void BuildGap(SceneObject root)
    {
        CourseKit.Slab(root, "Near", 0f, 3.5f, 0f);
        CourseKit.Slab(root, "Far", 5.5f, 13f, 0f, Palette.PathAlt);
        CourseKit.Points(root, 13f, 0f);
    }

    private static void BuildIsland(SceneObject root)
    {
        CourseKit.Slab(root, "Near", 0f, 3f, 0f);
        // An island long enough to land on from anywhere a jump over the first gap takes off, and a crack down to the far
        // side narrower than the character: a gap between its width (0.92 m) and its length (1.05 m) held it wedged
        // between the two edges, tilted and still, for good.
        CourseKit.Slab(root, "Island", 4.4f, 11.5f, 0.4f, Palette.PathAlt);
        CourseKit.Slab(root, "Far", 12.1f, 16.6f, 0f);
        CourseKit.Points(root, 16.6f, 0f);
    }

    private static void BuildTerrace(SceneObject root)
    {
        CourseKit.Slab(root, "Top", 0f, 3.5f, 0f);
        CourseKit.Slab(root, "Middle", 3.5f, 6.5f, -0.6f, Palette.PathAlt);
        CourseKit.Slab(root, "Bottom", 6.5f, 10f, -1.2f);
        CourseKit.Points(root, 10f, -1.2f);
    }

    private static void BuildFinish(SceneObject root)
    {
        CourseKit.Slab(root, "Run", 0f, 10f, 0f, Palette.Path);
        var line = root.CreateChild("FinishLine");
        line.Tag = Tags.Finish;
        // Tall enough that no jump clears it.
        line.Transform.LocalPosition = new Vector3(5f, 7f, 0f);
        CourseKit.Trigger(line, new Vector3(1.2f, 14f, 3f));
        // The line itself, chequered on the run, under a gate with a chequered banner and flag.
        CourseKit.Decoration(root, "Chequer", PropMeshes.FinishLine, new Vector3(5f, 0.005f, 0f), Palette.ChequerDark, Palette.ChequerLight);
        CourseKit.Decoration(root, "Gate", PropMeshes.FinishGate, new Vector3(5f, 0f, 0f), Palette.Gate, Palette.ChequerDark, Palette.ChequerLight);
        CourseKit.Block(root, "Stop", new Vector3(10.2f, 1.5f, 0f), new Vector3(0.4f, 3f, 3f), Palette.PathSide, tagPlatform: false);
        FinishWallKit.Place(root);
        CourseKit.Points(root, 10f, 0f);
    }
}
