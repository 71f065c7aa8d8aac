/*
 * Tests the physics world's ray casts and overlap queries against a fixed row of three boxes. Row
 * builds that scene with its own layer table and runs one frame, and MaskOf turns the layer names
 * in the test data into a mask. The data-driven tests compare hits and names with positions worked
 * out from the row's geometry. The remaining tests cover trigger filtering, multi-shape colliders,
 * moved colliders and allocation.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

/// <summary>
/// One row of boxes on the x axis: "Near" (layer Ground) over x 2.5..3.5, a small trigger "Zone" (layer Default)
/// over x 4.25..4.75, y -0.25..0.25, and "Far" (layer Enemy) over x 5.5..6.5. Boxes are 1 m tall.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// Used both to place the boxes and to name the layers, so the names in the test data select
    /// the intended boxes. Index 2 is named Player but holds no box, which gives a valid mask that
    /// finds nothing.
    /// </summary>
    private const int Ground = 1, Enemy = 3;

    private static Engine Row()
    {
        var engine = PhysicsScene.Load(s =>
        {
            s.Entity("Near", 3f, 0f, layer: Ground).Box(1f, 1f);
            s.Entity("Zone", 4.5f, 0f).Box(0.5f, 0.5f, trigger: true);
            s.Entity("Far", 6f, 0f, layer: Enemy).Box(1f, 1f);
        }, configure: e =>
        {
            // The table belongs to this test, so changes to the game's layer file cannot alter the
            // results. Layer 0 is not named here, yet the test data relies on it being called
            // Default.
            var table = new LayerTable();
            table.SetName(Ground, "Ground");
            table.SetName(2, "Player");
            table.SetName(Enemy, "Enemy");
            e.Physics.Layers = table;
        });
        engine.Run(1);
        return engine;
    }

    /// <summary>
    /// "all" is a word of the test data, not a layer, and bypasses the lookup. Other texts are
    /// split at commas without trimming: "Default,Enemy" gives bits 0 and 3, so 9, and a space
    /// after the comma would become part of the name.
    /// </summary>
    private static int MaskOf(Engine engine, string layers) =>
        layers == "all" ? PhysicsWorld.AllLayers : engine.Physics.Layers.Mask(layers.Split(','));

    /// <summary>
    /// Distances run from the origin to the face that is hit. From x 3 the ray meets Zone's left
    /// face at 4.25 after 1.25, or Far's at 5.5 after 2.5 when triggers are left out. From x 10
    /// going left it meets Far's right face at 6.5 after 3.5. A reach of 2 stops short of Near at
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f, "all", true, "Near", 2.5f)]
    [InlineData(0f, 1f, 10f, "Enemy", true, "Far", 5.5f)]
    [InlineData(0f, 1f, 10f, "Default,Enemy", true, "Zone", 4.25f)]
    [InlineData(0f, 1f, 10f, "Player", true, null, 0f)]
    [InlineData(0f, 1f, 2f, "all", true, null, 0f)]
    [InlineData(0f, -1f, 10f, "all", true, null, 0f)]
    // From inside Near: Near itself is not reported, the next thing along is.
    [InlineData(3f, 1f, 10f, "all", true, "Zone", 1.25f)]
    [InlineData(3f, 1f, 10f, "all", false, "Far", 2.5f)]
    [InlineData(10f, -1f, 10f, "all", false, "Far", 3.5f)]
    public void RayCastFindsTheNearestColliderInTheMask(float originX, float directionX, float distance, string layers,
        bool includeTriggers, string? expected, float expectedDistance)
    {
        Engine engine = Row();
        // The direction is passed with length 2 on purpose: reach and reported distance must be in
        // world units, not multiples of the vector.
        bool hit = engine.Physics.RayCast(new Vector2(originX, 0f), new Vector2(directionX * 2f, 0f), distance,
            MaskOf(engine, layers), includeTriggers, out RayHit h);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Entity.Name);
        Assert.Equal(expectedDistance, h.Distance, 3);
        // Fraction is the share of the requested reach, so a hit at 2.5 on a ray of 10 gives 0.25.
        Assert.Equal(expectedDistance / distance, h.Fraction, 3);
        Assert.Equal(originX + directionX * expectedDistance, h.Point.X, 3);
        // The normal points back towards the ray's origin.
        Assert.Equal(-directionX, h.Normal.X, 3);
    }

    /// <summary>
    /// The overload without the flag reports triggers. The mask leaves out Ground, otherwise Near
    /// would be hit first in both casts and hide the difference.
    /// </summary>
    [Fact]
    public void RayCastIncludesTriggersUnlessAsked()
    {
        Engine engine = Row();
        int mask = engine.Physics.Layers.Mask("Default", "Enemy");
        Assert.True(engine.Physics.RayCast(new Vector2(0f, 0f), Vector2.UnitX, 10f, mask, out RayHit withTriggers));
        Assert.Equal("Zone", withTriggers.Collider.Entity.Name);
        Assert.True(engine.Physics.RayCast(new Vector2(0f, 0f), Vector2.UnitX, 10f, mask, includeTriggers: false, out RayHit solidOnly));
        Assert.Equal("Far", solidOnly.Collider.Entity.Name);
    }

    /// <summary>
    /// A circle is x, y, radius; a box is centre, size and an angle in degrees; an area is two
    /// opposite corners in either order. Zone's top is at 0.25, so a circle centred at y 0.9 needs
    /// a radius of 0.65 to reach it: 0.5 misses and 0.7 touches. The box turned by 90 becomes 0.2
    /// wide and 4 tall and reaches Zone, whereas unturned it would pass above all three. An area
    /// ending at y -0.4 catches the tall boxes but stays below Zone's bottom at -0.25.
    /// </summary>
    public static TheoryData<string, string, string> Overlaps => new()
    {
        // query, layers, names found (sorted, comma-separated)
        { "point 3 0", "all", "Near" },
        { "point 3 0", "Enemy", "" },
        { "point 4 0", "all", "" },
        { "circle 4.5 0.9 0.5", "all", "" },
        { "circle 4.5 0.9 0.7", "all", "Zone" },
        { "circle 4.5 0 1.2", "all", "Far,Near,Zone" },
        { "circle 4.5 0 1.2", "Ground,Enemy", "Far,Near" },
        { "box 4.5 0 1.6 0.2 0", "all", "Zone" },
        { "box 4.5 0 4 0.2 0", "all", "Far,Near,Zone" },
        { "box 4.5 0.7 4 0.2 90", "all", "Zone" },
        { "area 2 -2 7 -0.4", "all", "Far,Near" },
        { "area 2 -2 7 -0.4", "Enemy", "Far" },
        { "area 7 -0.4 2 -2", "all", "Far,Near" },
        // Zero-width areas are segments, zero-size ones points.
        { "area 3.2 -2 3.2 2", "all", "Near" },
        { "area 3.8 -2 3.8 2", "all", "" },
        { "area 0 0.1 10 0.1", "all", "Far,Near,Zone" },
        { "area 0 0.1 10 0.1", "Ground", "Near" },
        { "area 3 0 3 0", "all", "Near" },
    };

    /// <summary>
    /// Runs each query through both overloads, the one returning a single collider and the one
    /// filling a list, so that they cannot disagree unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlapsFindWhatTheyTouchInTheMask(string query, string layers, string expected)
    {
        Engine engine = Row();
        int mask = MaskOf(engine, layers);
        string[] q = query.Split(' ');
        float F(int i) => float.Parse(q[i], System.Globalization.CultureInfo.InvariantCulture);
        var found = new List<Collider>();
        // The last arm takes any word other than the first three, so a misspelt query name in the
        // data would run as an area.
        Collider? first = q[0] switch
        {
            "point" => engine.Physics.OverlapPoint(new Vector2(F(1), F(2)), mask),
            "circle" => engine.Physics.OverlapCircle(new Vector2(F(1), F(2)), F(3), mask),
            "box" => engine.Physics.OverlapBox(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), F(5), mask),
            _ => engine.Physics.OverlapArea(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), mask),
        };
        int count = q[0] switch
        {
            "point" => engine.Physics.OverlapPoint(new Vector2(F(1), F(2)), mask, found),
            "circle" => engine.Physics.OverlapCircle(new Vector2(F(1), F(2)), F(3), mask, found),
            "box" => engine.Physics.OverlapBox(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), F(5), mask, found),
            _ => engine.Physics.OverlapArea(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), mask, found),
        };

        // Sorted before comparing because the order in which a query lists its finds is not part
        // of the test.
        string names = string.Join(",", found.Select(c => c.Entity.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(expected, names);
        Assert.Equal(found.Count, count);
        // With several matches any of them will do as the single result; nothing here requires the
        // nearest.
        if (expected.Length == 0) Assert.Null(first);
        else Assert.Contains(first!.Entity.Name, expected.Split(','));
    }

    /// <summary>
    /// The point lies inside Zone alone, so leaving triggers out finds nothing. The short call
    /// shows the defaults: all layers, triggers included.
    /// </summary>
    [Fact]
    public void OverlapsCanLeaveTriggersOut()
    {
        Engine engine = Row();
        Assert.Null(engine.Physics.OverlapPoint(new Vector2(4.5f, 0f), PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.NotNull(engine.Physics.OverlapPoint(new Vector2(4.5f, 0f)));
    }

    /// <summary>
    /// The area covers the whole capsule, so each of its shapes is touched, yet the count must be
    /// 1: finds are counted per collider.
    /// </summary>
    [Fact]
    public void AColliderMadeOfSeveralShapesIsListedOnce()
    {
        var engine = PhysicsScene.Load(s =>
        {
            var capsule = s.Entity("Capsule", 0f, 0f).AddComponent<CapsuleCollider>();
            capsule.Size = new Vector2(1f, 3f);
        });
        engine.Run(1);
        var found = new List<Collider>();
        Assert.Equal(1, engine.Physics.OverlapArea(new Vector2(-2f, -2f), new Vector2(2f, 2f), PhysicsWorld.AllLayers, found));
        // A ray from inside the capsule's middle sees past all of its parts.
        Assert.False(engine.Physics.RayCast(Vector2.Zero, Vector2.UnitY, 5f, PhysicsWorld.AllLayers, out _));
    }

    /// <summary>
    /// The entity has no body and is moved by assigning Position. One further frame must be enough
    /// for queries to find it at x 10 and no longer at the origin.
    /// </summary>
    [Fact]
    public void QueriesSeeCollidersMovedByCodeAtTheNextFrame()
    {
        Sendero.Platform.Entities.Entity mover = null!;
        var engine = PhysicsScene.Load(s =>
        {
            mover = s.Entity("Mover", 0f, 0f);
            mover.Box(1f, 1f);
        });
        engine.Run(1);
        mover.Position = new Vector2(10f, 0f);
        engine.Run(1);

        Assert.Null(engine.Physics.OverlapPoint(Vector2.Zero));
        Assert.Same(mover, engine.Physics.OverlapPoint(new Vector2(10f, 0f))?.Entity);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        Engine engine = Row();
        var physics = engine.Physics;
        // Room for 16 is reserved up front, and no query here can find more than three. The test
        // holds only if a query refills the list instead of adding to it, since otherwise it would
        // keep outgrowing its capacity.
        var found = new List<Collider>(16);

        void Queries()
        {
            physics.RayCast(new Vector2(3f, 0f), Vector2.UnitX, 10f, PhysicsWorld.AllLayers, out _);
            physics.RayCast(Vector2.Zero, Vector2.UnitX, 10f, PhysicsWorld.AllLayers, includeTriggers: false, out _);
            physics.OverlapPoint(new Vector2(3f, 0f));
            physics.OverlapCircle(new Vector2(4.5f, 0f), 1.2f, PhysicsWorld.AllLayers, found);
            physics.OverlapBox(new Vector2(4.5f, 0f), new Vector2(4f, 0.2f), 30f, PhysicsWorld.AllLayers, found);
            physics.OverlapArea(new Vector2(0f, 0.1f), new Vector2(10f, 0.1f), PhysicsWorld.AllLayers, found);
            physics.OverlapArea(new Vector2(2f, -2f), new Vector2(7f, -0.4f));
        }

        // Warm-up rounds let one-time costs such as growing internal buffers happen before the
        // measurement.
        for (int i = 0; i < 50; i++) Queries();
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it, and a single allocated byte in 100 rounds fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Queries();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
