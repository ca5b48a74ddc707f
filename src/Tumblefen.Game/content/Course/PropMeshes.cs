using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// The shapes of the course's props, each built once on first use and shared by every copy of its piece. A prop's static
/// parts are merged into one mesh whose sub-meshes are its colour roles (one draw each), so dressing a piece adds few
/// renderers. Sub-mesh order is given with each mesh; it is the order of the materials its renderer takes.
/// </summary>
public static class PropMeshes
{
    /// <summary>Width of a mover's band along its travel, in world units.</summary>
    public const float BandWidth = 0.16f;

    private static readonly ConcurrentDictionary<(Vector3 Size, int Bands), Mesh> BandedSlabs = new();

    private static readonly Lazy<Mesh> LazyCoil = new(() => Coil(4.5f, 0.075f, 96, 8));
    private static readonly Lazy<Mesh> LazyCoilTrio = new(() => MeshFactory.Combine("CoilTrio",
        new MeshPart(LazyCoil.Value, Matrix4x4.CreateScale(0.8f, 1f, 0.8f) * Matrix4x4.CreateTranslation(-1.35f, 0f, 0f), 0),
        new MeshPart(LazyCoil.Value, Matrix4x4.CreateScale(0.8f, 1f, 0.8f), 0),
        new MeshPart(LazyCoil.Value, Matrix4x4.CreateScale(0.8f, 1f, 0.8f) * Matrix4x4.CreateTranslation(1.35f, 0f, 0f), 0)));
    private static readonly Lazy<Mesh> LazyRoller = new(BuildRoller);
    private static readonly Lazy<Mesh> LazyRollerFrame = new(BuildRollerFrame);
    private static readonly Lazy<Mesh> LazyLiftSeat = new(BuildLiftSeat);
    private static readonly Lazy<Mesh> LazyLiftRails = new(BuildLiftRails);
    private static readonly Lazy<Mesh> LazyRider = new(BuildRider);
    private static readonly Lazy<Mesh> LazyBalustrade = new(BuildBalustrade);
    private static readonly Lazy<Mesh> LazyDriveWheel = new(BuildDriveWheel);
    private static readonly Lazy<Mesh> LazyAxle = new(BuildAxle);
    private static readonly Lazy<Mesh> LazyFerryDeck = new(BuildFerryDeck);
    private static readonly Lazy<Mesh> LazyFerryRail = new(BuildFerryRail);
    private static readonly Lazy<Mesh> LazyPennant = new(BuildPennant);
    private static readonly Lazy<Mesh> LazyBouncerPedestal = new(BuildBouncerPedestal);
    private static readonly Lazy<Mesh> LazyTrampolineBase = new(BuildTrampolineBase);
    private static readonly Lazy<Mesh> LazyMill = new(BuildMill);
    private static readonly Lazy<Mesh> LazyMillSails = new(BuildMillSails);
    private static readonly Lazy<Mesh> LazyFinishLine = new(BuildFinishLine);
    private static readonly Lazy<Mesh> LazyFinishGate = new(BuildFinishGate);
    private static readonly Lazy<Mesh> LazyFinishRack = new(BuildFinishRack);

    /// <summary>Builds every fixed prop now, on the calling thread (any thread), so that no frame has to wait for one.</summary>
    public static void BuildAll()
    {
        Lazy<Mesh>[] all =
        [
            LazyCoil, LazyCoilTrio, LazyRoller, LazyRollerFrame, LazyLiftSeat, LazyLiftRails, LazyRider, LazyBalustrade, LazyDriveWheel,
            LazyAxle, LazyFerryDeck, LazyFerryRail, LazyPennant, LazyBouncerPedestal, LazyTrampolineBase, LazyMill, LazyMillSails,
            LazyFinishLine, LazyFinishGate, LazyFinishRack,
        ];
        foreach (var mesh in all) _ = mesh.Value;
    }

    /// <summary>
    /// A mover's slab: the rounded body (sub-mesh 0) wrapped by <paramref name="bands"/> straps spread evenly along x
    /// (sub-mesh 1), standing a hair proud of the body so they read from every side.
    /// </summary>
    public static Mesh BandedSlab(Vector3 size, int bands) => BandedSlabs.GetOrAdd((size, bands), key =>
    {
        var parts = new List<MeshPart> { new(ContentMeshes.RoundedBox(key.Size), Matrix4x4.Identity, 0) };
        for (int k = 0; k < key.Bands; k++)
        {
            float x = -key.Size.X / 2f + key.Size.X * (k + 0.5f) / key.Bands;
            parts.Add(Box(new Vector3(BandWidth, key.Size.Y + 0.03f, key.Size.Z + 0.03f), new Vector3(x, 0f, 0f), 1));
        }
        return MeshFactory.Combine("BandedSlab", [.. parts]);
    });

    /// <summary>A coil spring of unit diameter standing on its origin, one unit high: scale it in y to squash it.</summary>
    public static Mesh SpringCoil => LazyCoil.Value;

    /// <summary>Three coils 0.8 across in a row along x, 1.35 apart, one unit high, for the wide spring.</summary>
    public static Mesh SpringCoilTrio => LazyCoilTrio.Value;

    /// <summary>A roller's drum along z, 1.1 across and 2.6 long: the drum (0), and its stripes, end bands and front spokes (1).</summary>
    public static Mesh Roller => LazyRoller.Value;

    /// <summary>The rollers' bed behind the lane: a beam with an axle stub for each of three rollers 1.2 apart (0).</summary>
    public static Mesh RollerFrame => LazyRollerFrame.Value;

    /// <summary>The lift's seat, 2.8 by 0.4 by 2.6: the body (0), and its bands with the shoes that ride the rails (1).</summary>
    public static Mesh LiftSeat => LazyLiftSeat.Value;

    /// <summary>The lift's guide rails behind the lane, round the shaft's centre, with arrows pointing up between them (0) on a plate (1).</summary>
    public static Mesh LiftRails => LazyLiftRails.Value;

    /// <summary>An escalator step, 1.3 by 0.4 by 2.6 with its rim at the front: the tread (0), and the rim with its bright nose (1).</summary>
    public static Mesh EscalatorStep => LazyRider.Value;

    /// <summary>The escalator's balustrade behind the riders, along the riders' path: the panel (0), and its handrail and arrows (1).</summary>
    public static Mesh Balustrade => LazyBalustrade.Value;

    /// <summary>A handrail wheel in the xy plane, 0.9 across, with spokes that show it turning (0).</summary>
    public static Mesh DriveWheel => LazyDriveWheel.Value;

    /// <summary>The drawbridge's axle along z through its hinge: the axle with its caps (0), and the bearing blocks (1).</summary>
    public static Mesh Axle => LazyAxle.Value;

    /// <summary>The ferry's deck, 3.6 by 0.1 by 2.6: the deck (0), and its stripes wrapping deck and hull with the rail shoes (1).</summary>
    public static Mesh FerryDeck => LazyFerryDeck.Value;

    /// <summary>The ferry's guide rail behind the lane, 7.4 long from its origin: the rail and its arrows (0), its posts and the arrows' plate (1).</summary>
    public static Mesh FerryRail => LazyFerryRail.Value;

    /// <summary>The ferry's flag on its pole, 1.8 long and centred on the origin: the pole (0) and the cloth (1).</summary>
    public static Mesh Pennant => LazyPennant.Value;

    /// <summary>The column the bouncer's spring stands on, with the spring's seat at its origin (0).</summary>
    public static Mesh BouncerPedestal => LazyBouncerPedestal.Value;

    /// <summary>The plate the wide spring's coils stand on, its top at the origin (0).</summary>
    public static Mesh TrampolineBase => LazyTrampolineBase.Value;

    /// <summary>A windmill's tower on its rock, the hub 3 above the origin: the tower (0) and its roof and door (1).</summary>
    public static Mesh Mill => LazyMill.Value;

    /// <summary>A windmill's four sails round the origin, in the xy plane: the spars (0) and the cloth (1).</summary>
    public static Mesh MillSails => LazyMillSails.Value;

    /// <summary>The chequered finish line across the lane, 1.2 along x: dark squares (0) and light squares (1).</summary>
    public static Mesh FinishLine => LazyFinishLine.Value;

    /// <summary>The finish gate over the line, centred on it at the run's surface: the frame (0), dark squares (1), light squares (2).</summary>
    public static Mesh FinishGate => LazyFinishGate.Value;

    /// <summary>The rack that holds the finish wall's blocks, centred on the column at the run's surface (0).</summary>
    public static Mesh FinishRack => LazyFinishRack.Value;

    private static Mesh BuildRoller()
    {
        const float radius = 0.55f, length = 2.6f;
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var parts = new List<MeshPart>
        {
            new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(2f * radius, length, 2f * radius) * alongZ, 0),
        };
        // Three stripes along the drum: seen from the camera they sweep over the top, the way the surface moves.
        for (int k = 0; k < 3; k++)
        {
            float angle = MathF.Tau * k / 3f;
            var at = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (radius - 0.005f);
            parts.Add(new(ContentMeshes.Box, Matrix4x4.CreateScale(0.05f, 0.16f, length + 0.02f) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(at), 1));
        }
        // A band near each end, and three spokes on the end the camera sees.
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(2f * radius + 0.04f, 0.14f, 2f * radius + 0.04f) * alongZ * Matrix4x4.CreateTranslation(0f, 0f, side * (length / 2f - 0.2f)), 1));
        }
        parts.Add(new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.28f, 0.06f, 0.28f) * alongZ * Matrix4x4.CreateTranslation(0f, 0f, length / 2f + 0.02f), 1));
        for (int k = 0; k < 3; k++)
        {
            float angle = MathF.Tau * k / 3f + MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 0.27f + new Vector3(0f, 0f, length / 2f + 0.02f);
            parts.Add(new(ContentMeshes.Box, Matrix4x4.CreateScale(0.46f, 0.09f, 0.04f) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(at), 1));
        }
        return MeshFactory.Combine("Roller", [.. parts]);
    }

    private static Mesh BuildRollerFrame()
    {
        var parts = new List<MeshPart> { Rounded(new Vector3(3.9f, 0.3f, 0.16f), new Vector3(1.2f, 0f, -1.58f), 0) };
        for (int k = 0; k < 3; k++)
        {
            parts.Add(new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.16f, 0.3f, 0.16f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(k * 1.2f, 0f, -1.4f), 0));
        }
        return MeshFactory.Combine("RollerFrame", [.. parts]);
    }

    private static Mesh BuildLiftSeat()
    {
        var size = new Vector3(2.8f, 0.4f, 2.6f);
        var parts = new List<MeshPart>
        {
            new(ContentMeshes.RoundedBox(size), Matrix4x4.Identity, 0),
            Box(new Vector3(BandWidth, size.Y + 0.03f, size.Z + 0.03f), new Vector3(-0.7f, 0f, 0f), 1),
            Box(new Vector3(BandWidth, size.Y + 0.03f, size.Z + 0.03f), new Vector3(0.7f, 0f, 0f), 1),
        };
        // Shoes at the back corners reach the rails, so the seat is seen to run on them.
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(Rounded(new Vector3(0.34f, 0.3f, 0.4f), new Vector3(side * 1.2f, 0f, -1.42f), 1));
        }
        return MeshFactory.Combine("LiftSeat", [.. parts]);
    }

    private static Mesh BuildLiftRails()
    {
        const float bottom = -1.5f, top = 3.3f, z = -1.62f, half = 1.2f;
        var parts = new List<MeshPart>();
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.14f, top - bottom, 0.14f) * Matrix4x4.CreateTranslation(side * half, (top + bottom) / 2f, z), 0));
        }
        parts.Add(Rounded(new Vector3(2f * half + 0.3f, 0.18f, 0.18f), new Vector3(0f, top, z), 0));
        parts.Add(Rounded(new Vector3(2f * half + 0.3f, 0.18f, 0.18f), new Vector3(0f, bottom, z), 0));
        for (int k = 0; k < 3; k++) Chevron(parts, new Vector3(0f, 0.25f + k * 0.75f, z + 0.06f), 0f, 0.6f, 0);
        // The arrows stand on a plate between the rails, so they read against any sky.
        parts.Add(Rounded(new Vector3(0.9f, 2.5f, 0.06f), new Vector3(0f, 0.7f, z - 0.02f), 1));
        return MeshFactory.Combine("LiftRails", [.. parts]);
    }

    private static Mesh BuildRider()
    {
        return MeshFactory.Combine("EscalatorStep",
            new MeshPart(ContentMeshes.RoundedBox(new Vector3(1.3f, 0.4f, 2.6f)), Matrix4x4.Identity, 0),
            Rounded(new Vector3(0.15f, 0.3f, 2.6f), new Vector3(0.575f, 0.35f, 0f), 1),
            Box(new Vector3(0.2f, 0.06f, 2.64f), new Vector3(0.5f, 0.205f, 0f), 1));
    }

    /// <summary>Where an escalator rider's centre runs, in the piece's space (the escalator's path points).</summary>
    private static readonly Vector2[] RiderPath = [new(3.3f, -0.5f), new(5.6f, -0.5f), new(9.6f, 1.65f), new(11.8f, 1.65f)];

    private static Mesh BuildBalustrade()
    {
        const float z = -1.58f;
        var panel = Strip(RiderPath, -0.45f, 0.95f, z - 0.07f, z + 0.07f);
        var rail = Strip(RiderPath, 0.95f, 1.13f, z - 0.1f, z + 0.1f);
        var skirt = Strip(RiderPath, -0.5f, -0.38f, z - 0.09f, z + 0.09f);
        var parts = new List<MeshPart>
        {
            new(panel, Matrix4x4.Identity, 0),
            new(rail, Matrix4x4.Identity, 1),
            new(skirt, Matrix4x4.Identity, 1),
        };
        // Arrows up the slope, the way the steps go.
        var slope = RiderPath[2] - RiderPath[1];
        float angle = MathF.Atan2(slope.Y, slope.X) - MathF.PI / 2f;
        for (int k = 0; k < 2; k++)
        {
            var at = RiderPath[1] + slope * (0.4f + 0.25f * k) + new Vector2(0f, 0.35f);
            Chevron(parts, new Vector3(at, z + 0.11f), angle, 0.6f, 1);
        }
        return MeshFactory.Combine("Balustrade", [.. parts]);
    }

    private static Mesh BuildDriveWheel()
    {
        var parts = new List<MeshPart>
        {
            new(ContentMeshes.Ring, Matrix4x4.CreateScale(0.9f, 0.9f, 0.9f) * Matrix4x4.CreateRotationX(MathF.PI / 2f), 0),
            new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.2f, 0.12f, 0.2f) * Matrix4x4.CreateRotationX(MathF.PI / 2f), 0),
        };
        for (int k = 0; k < 3; k++)
        {
            float angle = MathF.Tau * k / 3f;
            parts.Add(new(ContentMeshes.Box, Matrix4x4.CreateScale(0.42f, 0.07f, 0.06f) * Matrix4x4.CreateTranslation(0.21f, 0f, 0f) * Matrix4x4.CreateRotationZ(angle), 0));
        }
        return MeshFactory.Combine("DriveWheel", [.. parts]);
    }

    private static Mesh BuildAxle()
    {
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var parts = new List<MeshPart>
        {
            new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.34f, 3.5f, 0.34f) * alongZ, 0),
        };
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.46f, 0.1f, 0.46f) * alongZ * Matrix4x4.CreateTranslation(0f, 0f, side * 1.76f), 0));
            parts.Add(Rounded(new Vector3(0.6f, 0.7f, 0.18f), new Vector3(-0.12f, -0.2f, side * 1.62f), 1));
        }
        return MeshFactory.Combine("Axle", [.. parts]);
    }

    private static Mesh BuildFerryDeck()
    {
        var size = new Vector3(3.6f, 0.1f, 2.6f);
        var parts = new List<MeshPart> { new(ContentMeshes.RoundedBox(size), Matrix4x4.Identity, 0) };
        // The stripes wrap the deck and the hull under it (its bottom 0.2 below the deck's centre).
        for (int k = 0; k < 3; k++)
        {
            float x = -1.2f + 1.2f * k;
            parts.Add(Box(new Vector3(0.22f, 0.28f, size.Z + 0.03f), new Vector3(x, -0.075f, 0f), 1));
        }
        // Shoes at the back reach the guide rail behind the lane.
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(Rounded(new Vector3(0.4f, 0.2f, 0.4f), new Vector3(side * 1.3f, -0.1f, -1.42f), 1));
        }
        return MeshFactory.Combine("FerryDeck", [.. parts]);
    }

    private static Mesh BuildFerryRail()
    {
        const float length = 7.4f, z = -1.62f;
        var parts = new List<MeshPart>
        {
            new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.12f, length, 0.12f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(length / 2f, 0f, z), 0),
            Rounded(new Vector3(0.14f, 0.36f, 0.24f), new Vector3(0.05f, 0f, z), 0),
            Rounded(new Vector3(0.14f, 0.36f, 0.24f), new Vector3(length - 0.05f, 0f, z), 0),
        };
        // A double arrow on a plate in the middle: the ferry goes both ways.
        Chevron(parts, new Vector3(length / 2f + 0.5f, 0.5f, z + 0.05f), -MathF.PI / 2f, 0.45f, 0);
        Chevron(parts, new Vector3(length / 2f - 0.5f, 0.5f, z + 0.05f), MathF.PI / 2f, 0.45f, 0);
        parts.Add(Box(new Vector3(0.75f, 0.12f, 0.05f), new Vector3(length / 2f, 0.5f, z + 0.05f), 0));
        parts.Add(Rounded(new Vector3(1.4f, 0.55f, 0.06f), new Vector3(length / 2f, 0.5f, z - 0.02f), 1));
        parts.Add(Rounded(new Vector3(0.12f, 0.3f, 0.06f), new Vector3(length / 2f, 0.12f, z - 0.02f), 1));
        // Posts up to the jetty at the near end and down to the exit at the far end.
        parts.Add(Rounded(new Vector3(0.16f, 1.25f, 0.16f), new Vector3(0.05f, 0.6f, z - 0.02f), 1));
        parts.Add(Rounded(new Vector3(0.16f, 1.25f, 0.16f), new Vector3(length - 0.05f, -0.62f, z - 0.02f), 1));
        return MeshFactory.Combine("FerryRail", [.. parts]);
    }

    private static Mesh BuildPennant()
    {
        return MeshFactory.Combine("Pennant",
            new MeshPart(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.08f, 1.8f, 0.08f), 0),
            new MeshPart(ContentMeshes.RoundedBox(new Vector3(0.7f, 0.45f, 0.05f)), Matrix4x4.CreateTranslation(0.38f, 0.6f, 0f), 1));
    }

    private static Mesh BuildBouncerPedestal()
    {
        return MeshFactory.Combine("BouncerPedestal",
            new MeshPart(ContentMeshes.Cylinder, Matrix4x4.CreateScale(1.3f, 0.24f, 1.3f) * Matrix4x4.CreateTranslation(0f, -0.12f, 0f), 0),
            new MeshPart(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.7f, 2.6f, 0.7f) * Matrix4x4.CreateTranslation(0f, -1.5f, 0f), 0));
    }

    private static Mesh BuildTrampolineBase()
    {
        return MeshFactory.Combine("TrampolineBase",
            Rounded(new Vector3(4.0f, 0.3f, 2.2f), new Vector3(0f, -0.15f, 0f), 0));
    }

    private static Mesh BuildMill()
    {
        return MeshFactory.Combine("Mill",
            Rounded(new Vector3(2.2f, 0.7f, 1.8f), new Vector3(0f, -0.35f, 0f), 0),
            new MeshPart(ContentMeshes.Cylinder, Matrix4x4.CreateScale(1.05f, 3.1f, 1.05f) * Matrix4x4.CreateTranslation(0f, 1.55f, 0f), 0),
            new MeshPart(ContentMeshes.Cone, Matrix4x4.CreateScale(1.4f, 1.0f, 1.4f) * Matrix4x4.CreateTranslation(0f, 3.55f, 0f), 1),
            Rounded(new Vector3(0.36f, 0.6f, 0.1f), new Vector3(0f, 0.3f, 0.52f), 1),
            new MeshPart(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.16f, 0.5f, 0.16f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 3f, 0.6f), 1));
    }

    private static Mesh BuildMillSails()
    {
        var parts = new List<MeshPart> { new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.24f, 0.14f, 0.24f) * Matrix4x4.CreateRotationX(MathF.PI / 2f), 0) };
        for (int k = 0; k < 4; k++)
        {
            var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f * k);
            parts.Add(new(ContentMeshes.Box, Matrix4x4.CreateScale(0.08f, 1.5f, 0.05f) * Matrix4x4.CreateTranslation(0f, 0.8f, 0f) * turn, 0));
            parts.Add(new(ContentMeshes.Box, Matrix4x4.CreateScale(0.36f, 1.05f, 0.03f) * Matrix4x4.CreateTranslation(0.22f, 0.95f, -0.02f) * turn, 1));
        }
        return MeshFactory.Combine("MillSails", [.. parts]);
    }

    private static Mesh BuildFinishLine()
    {
        const int across = 8, along = 3;
        const float square = CourseKit.LaneDepth / across;
        var parts = new List<MeshPart>();
        for (int i = 0; i < along; i++)
        {
            for (int j = 0; j < across; j++)
            {
                var at = new Vector3((i - (along - 1) / 2f) * square, 0f, (j - (across - 1) / 2f) * square);
                parts.Add(Box(new Vector3(square, 0.03f, square), at, (i + j) % 2));
            }
        }
        return MeshFactory.Combine("FinishLine", [.. parts]);
    }

    private static Mesh BuildFinishGate()
    {
        // A gantry over the line, one leg at each corner outside the lane, under a chequered banner that faces the camera
        // across the whole lane, with a chequered flag standing on it.
        const float under = 4.6f, over = 5.3f, legX = 0.8f, legZ = 1.85f, half = 1.05f;
        var parts = new List<MeshPart>();
        for (int i = -1; i <= 1; i += 2)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                parts.Add(Rounded(new Vector3(0.22f, under, 0.22f), new Vector3(i * legX, under / 2f, side * legZ), 0));
            }
        }
        parts.Add(Rounded(new Vector3(2f * half, over - under, 2f * legZ + 0.3f), new Vector3(0f, (under + over) / 2f, 0f), 0));
        const int columns = 6, rows = 2;
        float cell = 2f * half / columns;
        for (int i = 0; i < columns; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                var at = new Vector3(-half + cell * (i + 0.5f), over - 0.02f - cell * (j + 0.5f), legZ + 0.17f);
                parts.Add(Box(new Vector3(cell, cell, 0.04f), at, 1 + (i + j) % 2));
            }
        }
        // The flag at the banner's back corner, square to the camera: a pole and a chequered cloth.
        parts.Add(new(ContentMeshes.Cylinder, Matrix4x4.CreateScale(0.1f, 1.7f, 0.1f) * Matrix4x4.CreateTranslation(half - 0.15f, over + 0.85f, -legZ), 0));
        const int flagColumns = 4, flagRows = 3;
        const float flagCell = 0.28f;
        for (int i = 0; i < flagColumns; i++)
        {
            for (int j = 0; j < flagRows; j++)
            {
                var at = new Vector3(half - 0.1f + flagCell * (i + 0.5f), over + 1.62f - flagCell * (j + 0.5f), -legZ);
                parts.Add(Box(new Vector3(flagCell, flagCell, 0.05f), at, 1 + (i + j) % 2));
            }
        }
        return MeshFactory.Combine("FinishGate", [.. parts]);
    }

    private static Mesh BuildFinishRack()
    {
        // The finish wall's blocks hang 1.2 apart from 1.95 up: the rack's back board runs from the lowest block's foot to over
        // the top one, on two legs that stand on the run, so the open space under the column shows the way through.
        const float foot = 1.35f, top = 7.5f, width = 2.5f, z = -1.45f;
        var parts = new List<MeshPart>
        {
            Rounded(new Vector3(width, top - foot, 0.14f), new Vector3(0f, (top + foot) / 2f, z - 0.05f), 0),
            Rounded(new Vector3(width + 0.3f, 0.3f, 0.5f), new Vector3(0f, top + 0.1f, z + 0.1f), 0),
        };
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(Rounded(new Vector3(0.24f, top + 0.1f, 0.3f), new Vector3(side * (width / 2f + 0.05f), (top + 0.1f) / 2f, z), 0));
        }
        return MeshFactory.Combine("FinishRack", [.. parts]);
    }

    // An arrow head of two bars meeting at its tip, pointing along +y turned by angle (radians, counter-clockwise seen from +z).
    private static void Chevron(List<MeshPart> parts, Vector3 tip, float angle, float size, int subMesh)
    {
        float arm = size * 0.75f;
        var turn = Matrix4x4.CreateRotationZ(angle);
        for (int side = -1; side <= 1; side += 2)
        {
            // Each bar runs from the tip down and out at 45 degrees.
            var local = Matrix4x4.CreateScale(arm, size * 0.3f, 0.05f) * Matrix4x4.CreateTranslation(-arm / 2f + size * 0.1f, 0f, 0f)
                * Matrix4x4.CreateRotationZ(side < 0 ? MathF.PI / 4f : MathF.PI * 3f / 4f);
            parts.Add(new(ContentMeshes.Box, local * turn * Matrix4x4.CreateTranslation(tip), subMesh));
        }
    }

    private static MeshPart Box(Vector3 size, Vector3 at, int subMesh) =>
        new(ContentMeshes.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), subMesh);

    private static MeshPart Rounded(Vector3 size, Vector3 at, int subMesh) =>
        new(ContentMeshes.RoundedBox(size), Matrix4x4.CreateTranslation(at), subMesh);

    /// <summary>
    /// A helix of <paramref name="turns"/> turns of a round wire of <paramref name="wire"/> radius, its centre line on a
    /// circle of radius 0.5 - wire, rising from y = wire to 1 - wire.
    /// </summary>
    internal static Mesh Coil(float turns, float wire, int steps, int sides)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        float radius = 0.5f - wire, rise = 1f - 2f * wire;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            float angle = MathF.Tau * turns * t;
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var centre = outward * radius + new Vector3(0f, wire + rise * t, 0f);
            var tangent = new Vector3(-MathF.Sin(angle) * radius * MathF.Tau * turns, rise, MathF.Cos(angle) * radius * MathF.Tau * turns);
            var binormal = Vector3.Normalize(Vector3.Cross(tangent, outward));
            for (int j = 0; j <= sides; j++)
            {
                float around = MathF.Tau * j / sides;
                var normal = outward * MathF.Cos(around) + binormal * MathF.Sin(around);
                positions.Add(centre + normal * wire);
                normals.Add(normal);
                uvs.Add(new Vector2(t, (float)j / sides));
            }
        }
        // Each quad runs round the wire, then along it: counter-clockwise seen from outside the wire.
        int columns = sides + 1;
        for (int i = 0; i < steps; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * columns + j;
                Quad(indices, a, a + 1, a + columns + 1, a + columns);
            }
        }
        return new Mesh("Coil", [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    /// <summary>
    /// A band along a polyline in the xy plane: from <paramref name="below"/> to <paramref name="above"/> over each point (a
    /// vertical offset, so slopes keep their height), from <paramref name="zFrom"/> to <paramref name="zTo"/> deep, closed at its ends.
    /// </summary>
    internal static Mesh Strip(ReadOnlySpan<Vector2> line, float below, float above, float zFrom, float zTo)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();

        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // Corners counter-clockwise seen from outside; the normal is the face's own.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            int first = positions.Count;
            positions.AddRange([a, b, c, d]);
            normals.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)]);
            Quad(indices, first, first + 1, first + 2, first + 3);
        }

        for (int i = 0; i + 1 < line.Length; i++)
        {
            var p = line[i];
            var q = line[i + 1];
            Vector3 Low(Vector2 at, float z) => new(at.X, at.Y + below, z);
            Vector3 High(Vector2 at, float z) => new(at.X, at.Y + above, z);
            Face(Low(p, zTo), Low(q, zTo), High(q, zTo), High(p, zTo));
            Face(Low(q, zFrom), Low(p, zFrom), High(p, zFrom), High(q, zFrom));
            Face(High(p, zTo), High(q, zTo), High(q, zFrom), High(p, zFrom));
            Face(Low(p, zFrom), Low(q, zFrom), Low(q, zTo), Low(p, zTo));
        }
        var first = line[0];
        var last = line[^1];
        Face(new Vector3(first.X, first.Y + below, zFrom), new Vector3(first.X, first.Y + below, zTo), new Vector3(first.X, first.Y + above, zTo), new Vector3(first.X, first.Y + above, zFrom));
        Face(new Vector3(last.X, last.Y + below, zTo), new Vector3(last.X, last.Y + below, zFrom), new Vector3(last.X, last.Y + above, zFrom), new Vector3(last.X, last.Y + above, zTo));
        return new Mesh("Strip", [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    private static void Quad(List<ushort> indices, int a, int b, int c, int d)
    {
        indices.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d]);
    }
}
